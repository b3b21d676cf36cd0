using System.Globalization;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.State;
using Curbside.Game.Ui;

namespace Curbside.Game.Daily;

/// <summary>
/// The DAILY tile at the foot of a garage's level panel: today's date, and once the challenge is ready
/// its class, vehicle, kind of spot and difficulty, the day's score and the streak. In the garage of the
/// day's class it starts the level with the lent vehicle; in another it says where the day's challenge
/// is and takes the player to that garage.
/// </summary>
public static class DailyTile
{
    public static readonly Vector2 Size = new(292, 78);

    public static DailyTileView Build(SceneObject levelMenu, VehicleType type, SceneObject loading)
    {
        var view = levelMenu.Add<DailyTileView>(v => { v.garage = type; v.loading = loading; });
        var b = UiKit.Button(levelMenu, "Daily Tile", "", new Vector2(0, 1), new Vector2(16, -8), Size, view.Click, UiKit.Style.Secondary);
        var o = b.Owner;
        view.title = UiKit.Label(o, "Daily Title", "DAILY", new Vector2(0, 0), new Vector2(14, 4), new Vector2(Size.X - 28, 26), 20, UiKit.Accent, TextAnchor.MiddleLeft, bold: true);
        view.detail = UiKit.Label(o, "Daily Detail", "", new Vector2(0, 0), new Vector2(14, 29), new Vector2(Size.X - 24, 22), 14, UiKit.TextLight, TextAnchor.MiddleLeft, bold: true);
        view.note = UiKit.Label(o, "Daily Note", "", new Vector2(0, 0), new Vector2(14, 51), new Vector2(Size.X - 24, 22), 14, UiKit.TextMuted, TextAnchor.MiddleLeft);
        foreach (var t in new[] { view.title, view.detail, view.note }) t.Wrap = false;
        return view;
    }

    /// <summary>"CAR GARAGE", "BUS DEPOT", "TRUCK YARD".</summary>
    public static string GarageName(VehicleType t) => t switch { VehicleType.Car => "CAR GARAGE", VehicleType.Bus => "BUS DEPOT", _ => "TRUCK YARD" };
}

/// <summary>The DAILY tile's texts and its click; the texts are written only when the day's state changes.</summary>
public sealed class DailyTileView : Behaviour
{
    public const string PreparingText = "PREPARING TODAY'S CHALLENGE…";

    public VehicleType garage;
    public Text? title, detail, note;
    public SceneObject? loading;

    DailyChallenge? daily;
    DailyChallenge.Day? day;
    DailyChallenge.State shown;

    /// <summary>The day the tile shows.</summary>
    public DailyChallenge.Day? Day => day;

    protected override void Update()
    {
        daily ??= DailyChallenge.Of(App);
        var d = daily.Current();
        if (d == day && d.Status == shown) return;
        day = d;
        shown = d.Status;
        Refresh();
    }

    void Refresh()
    {
        if (day == null) return;
        var inv = CultureInfo.InvariantCulture;
        if (title != null) title.Value = "DAILY · " + day.Date.ToString("ddd d MMM yyyy", inv).ToUpperInvariant();
        string detailText, noteText;
        int streak = DailyRecord.Streak(Prefs, day.Date);
        string streakText = "STREAK " + streak.ToString(inv) + (streak == 1 ? " DAY" : " DAYS");
        if (day.Status == DailyChallenge.State.Preparing) { detailText = PreparingText; noteText = streakText; }
        else if (day.Level is not { } l) { detailText = "NO CHALLENGE COULD BE MADE TODAY"; noteText = "CLICK TO TRY AGAIN · " + streakText; }
        else
        {
            string vehicle = l.Vehicles[0].ToUpperInvariant();
            string cls = LevelJson.ClassNames[(int)l.Class].ToUpperInvariant();
            detailText = cls + " · " + vehicle + " · " + DailyChallenge.KindOf(l) + " · " + DailyChallenge.BandOf(l);
            noteText = l.Class != garage
                ? "TODAY'S CHALLENGE IS IN THE " + DailyTile.GarageName(l.Class)
                : DailyRecord.Scored(Prefs, day.Date)
                    ? "SCORED " + DailyRecord.ResultText(Prefs, day.Date) + " · " + streakText
                    : "ONE SCORED ATTEMPT · " + streakText;
        }
        if (detail != null) detail.Value = detailText;
        if (note != null) note.Value = noteText;
    }

    /// <summary>In the day's garage: the day's level with the lent vehicle; in another: to the day's garage; a day that could not be made is tried again.</summary>
    public void Click()
    {
        if (day is { Status: DailyChallenge.State.Failed } failed) { daily?.Retry(failed.Date); return; }
        if (day?.Level is not { } l) return;
        if (l.Class != garage)
        {
            loading?.SetActive(true);
            Scenes.LoadScene(GarageScenes.GarageOf(l.Class));
            return;
        }
        DailyChallenge.Of(App).Choose(day);
        loading?.SetActive(true);
        bool night = LevelChoice.Of(App).AtNight(Prefs.GetInt(Keys.NightMode) == Keys.Yes);
        Scenes.LoadScene(night ? LevelScenes.NightScene(l.Class) : LevelScenes.DayScene(l.Class));
    }
}
