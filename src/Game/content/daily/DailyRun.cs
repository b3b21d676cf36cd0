using System.Globalization;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Game.Ui;

namespace Curbside.Game.Daily;

/// <summary>
/// A daily challenge being played: a HUD line saying whether this is the day's scored attempt or
/// practice, the day's result kept when the first attempt ends (parked or failed), and on the success
/// menu the line to share with a COPY button.
/// </summary>
public static class DailyRun
{
    /// <summary>Adds the daily's parts to a level scene when the level is the daily challenge the panel chose.</summary>
    public static void Attach(Scene s, SceneObject ui, SceneObject finishBox, SceneObject lostPanel, ParkScore score, LevelLayout level)
    {
        if (LevelChoice.Of(s.App).DailyId != level.Id || DateOf(level.Id) is not { } date) return;
        // Under the free-camera button, clear of the left column's panels.
        var box = UiKit.Panel_(ui, "Daily Badge", new Vector2(0, 0), new Vector2(24, 302), new Vector2(250, 54), Color.Bytes(10, 20, 40, 190), 14);
        var hud = UiKit.Label(box, "Daily Badge Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(236, 50), 16, UiKit.Accent, bold: true);
        var share = UiKit.Label(finishBox, "Daily Share Text", "", new Vector2(0.5f, 0), new Vector2(-62, 390), new Vector2(490, 34), 19, UiKit.TextLight, bold: true);
        var attempt = ui.Add<DailyAttempt>(a => { a.date = date; a.score = score; a.lostPanel = lostPanel; a.hudText = hud; a.shareText = share; });
        var copy = UiKit.Button(finishBox, "Daily Copy Button", "COPY", new Vector2(0.5f, 0), new Vector2(252, 390), new Vector2(110, 34), attempt.Copy, UiKit.Style.Secondary, 18);
        attempt.copyButton = copy.Owner;
    }

    /// <summary>The date in a daily level's id ("car.daily-2027-01-04"), or null.</summary>
    public static DateOnly? DateOf(string id)
    {
        int i = id.IndexOf(".daily-", StringComparison.Ordinal);
        if (i < 0) return null;
        return DateOnly.TryParseExact(id[(i + 7)..], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;
    }
}

/// <summary>
/// Scores the day's first attempt (a park, a failure, or leaving it once driven: an abandoned run counts as
/// not parked), says on the HUD whether this one counts, and shows and copies the line to share.
/// </summary>
public sealed class DailyAttempt : Behaviour
{
    public DateOnly date;
    public ParkScore? score;
    public SceneObject? lostPanel;
    public Text? hudText, shareText;
    public SceneObject? copyButton;

    public const string ScoredText = "DAILY · SCORED ATTEMPT";

    /// <summary>Whether this attempt is the day's scored one (decided as the level starts).</summary>
    public bool Counts { get; private set; }
    bool ended, driven;

    protected override void Start()
    {
        Counts = !DailyRecord.Scored(Prefs, date);
        if (hudText != null) hudText.Value = Counts ? ScoredText : "DAILY · PRACTICE\nSCORED: " + DailyRecord.ResultText(Prefs, date);
    }

    protected override void Update()
    {
        if (ended || score == null) return;
        // Once the player has driven off, leaving the level before it ends (RETRY or GARAGE from the pause
        // menu, closing the game) still spends the day's scored attempt: retrying a bad run is practice.
        if (!driven && Kit.VehicleKit.ActivePlayer(World) is { } v && MathF.Abs(v.ForwardSpeed) > 1f) driven = true;
        if (score.Rated)
        {
            ended = true;
            if (Counts) DailyRecord.Keep(Prefs, date, score.GradeLevel, score.ParkTime, score.Touches);
            if (shareText != null) shareText.Value = DailyRecord.ShareLine(Prefs, date);
        }
        else if (lostPanel != null && lostPanel.ActiveInHierarchy)
        {
            ended = true;
            if (Counts) DailyRecord.Keep(Prefs, date, DailyRecord.NotParked, 0, score.bumps?.Touches ?? 0);
        }
    }

    protected override void OnDestroy()
    {
        if (Counts && driven && !ended)
        {
            ended = true;
            DailyRecord.Keep(Prefs, date, DailyRecord.NotParked, 0, score?.bumps?.Touches ?? 0);
        }
    }

    /// <summary>Puts the day's share line on the clipboard.</summary>
    public void Copy()
    {
        var line = DailyRecord.ShareLine(Prefs, date);
        if (line.Length > 0) App.SetClipboardText(line);
    }
}
