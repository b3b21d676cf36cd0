using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Game.Ui;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Ghosts;

/// <summary>What a level scene hands the ghosts as it is built.</summary>
public sealed record GhostRigBuild(string LevelKey, string VehicleKey, ParkingManager Manager, ParkScore Score,
    SceneObject FinishBox, SceneObject PauseBox, FreeCameraSwitch? FreeCamera)
{
    /// <summary>The HUD's canvas, for SHOW ME's button and banner; the pause menu's resume; the proof drive (run on a worker thread).</summary>
    public SceneObject? Hud { get; init; }
    public Action? Resume { get; init; }
    public Func<ParkTape?>? Prove { get; init; }
    /// <summary>The chase camera and its view from above, and what a replay hides (the driving controls, the pause button).</summary>
    public SmoothFollow? Follow { get; init; }
    public int AboveView { get; init; } = 2;
    public SceneObject[] HideInReplay { get; init; } = Array.Empty<SceneObject>();
    /// <summary>The row of the success menu's buttons where REPLAY goes.</summary>
    public float ReplayRow { get; init; } = 492;
    /// <summary>Where the success menu's line about the ghost goes, under its buttons.</summary>
    public float GhostLineRow { get; init; } = 560;
}

/// <summary>
/// A level's ghosts: the recorder of this drive, the kept ghost driving beside it, the success menu's
/// line about the ghost and the ghost switch in the pause menu.
/// </summary>
public static class GhostRig
{
    public static ParkRecorder? Build(Scene s, GhostRigBuild b)
    {
        var best = b.LevelKey.Length > 0 ? GhostStore.Load(s.App, b.LevelKey, b.VehicleKey) : null;
        var line = UiKit.Label(b.FinishBox, "Ghost Line", "", new Vector2(0.5f, 0), new Vector2(0, b.GhostLineRow), new Vector2(600, 32), 20, UiKit.TextMuted, bold: true);
        var root = s.Create("Ghosts");
        var request = ReplayRequest.Of(s.App);
        if (request.For(b.LevelKey, b.VehicleKey) is { } replay)
        {
            // A replay drives the vehicle from its tape in place of the player, and records nothing.
            var player = root.Add<TapePlayer>(p => p.tape = replay);
            if (request.Watched) ReplayParts(s, b, root, player);
            return null;
        }
        var recorder = root.Add<ParkRecorder>(r => { r.manager = b.Manager; r.score = b.Score; r.levelKey = b.LevelKey; r.vehicleKey = b.VehicleKey; r.best = best; r.ghostLine = line; });
        if (best != null) root.Add<GhostCar>(g => { g.tape = best; g.freeCamera = b.FreeCamera; });
        var toggle = UiKit.Toggle(b.PauseBox, "Ghost Toggle", "Ghost", new Vector2(0.5f, 0), new Vector2(100, 412), new Vector2(180, 44), GhostCar.SwitchOn(s.App.Prefs));
        var prefs = s.App.Prefs;
        toggle.OnValueChanged.Add(on => prefs.SetInt(GhostCar.SwitchKey, on ? Keys.Yes : Keys.No));
        if (b.Hud != null && b.Prove != null) ShowMeParts(s, b, root);
        var app = s.App;
        UiKit.Button(b.FinishBox, "Replay Button", "REPLAY", new Vector2(0.5f, 0), new Vector2(0, b.ReplayRow), new Vector2(180, 64), () =>
        {
            ReplayRequest.Of(app).Ask(recorder.Tape, watched: true);
            app.Scenes.LoadScene(app.Scenes.ActiveSceneName);
        }, UiKit.Style.Secondary, 26, "play");
        return recorder;
    }

    static void ReplayParts(Scene s, GhostRigBuild b, SceneObject root, TapePlayer player)
    {
        // A replay is watched, not judged: no award, no new best.
        b.Manager.Enabled = false;
        foreach (var o in b.HideInReplay) o.SetActive(false);
        var hud = b.Hud;
        if (hud == null) return;
        var director = root.Add<ReplayDirector>(d => { d.player = player; d.follow = b.Follow; d.aboveView = b.AboveView; });
        UiKit.Label(hud, "Replay Title", "REPLAY", new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(300, 50), 36, UiKit.Accent, bold: true);
        var bar = UiKit.Panel_(hud, "Replay Bar", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(1180, 96), Color.Bytes(10, 20, 40, 215), 16);
        var play = UiKit.Button(bar, "Replay Pause Button", "PAUSE", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(130, 64), director.TogglePause, UiKit.Style.Primary, 22);
        director.playText = play.Owner.GetComponentInChildren<Text>();
        UiKit.Button(bar, "Replay Slower Button", "-", new Vector2(0, 0.5f), new Vector2(152, 0), new Vector2(56, 64), director.Slower, UiKit.Style.Secondary, 30);
        director.speedText = UiKit.Label(bar, "Replay Speed", "1x", new Vector2(0, 0.5f), new Vector2(212, 0), new Vector2(72, 64), 26, bold: true);
        UiKit.Button(bar, "Replay Faster Button", "+", new Vector2(0, 0.5f), new Vector2(288, 0), new Vector2(56, 64), director.Faster, UiKit.Style.Secondary, 30);
        // The time bar: press or drag along it to seek.
        var track = s.Create("Replay Scrub Bar", bar);
        track.Add<RectTransform>().At(new Vector2(0, 0.5f), new Vector2(362, 0), new Vector2(300, 28));
        track.Add<Image>(i => { i.Color = Color.Bytes(255, 255, 255, 40); i.CornerRadius = 10; });
        track.Add<ScrubBar>(x => x.director = director);
        var fill = s.Create("Replay Scrub Fill", track);
        fill.Add<RectTransform>().Stretch();
        director.fill = fill.Add<Image>(i => { i.Color = UiKit.Accent; i.CornerRadius = 10; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; i.RaycastTarget = false; });
        director.timeText = UiKit.Label(bar, "Replay Time", "", new Vector2(0, 0.5f), new Vector2(672, 0), new Vector2(196, 64), 22, bold: true);
        var view = UiKit.Button(bar, "Replay View Button", "CHASE VIEW", new Vector2(1, 0.5f), new Vector2(-132, 0), new Vector2(170, 64), director.ToggleView, UiKit.Style.Secondary, 20);
        director.viewText = view.Owner.GetComponentInChildren<Text>();
        UiKit.Button(bar, "Replay Exit Button", "EXIT", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(110, 64), director.Exit, UiKit.Style.Ghost, 22);
        foreach (var name in new[] { "Replay Pause Button", "Replay Slower Button", "Replay Faster Button", "Replay View Button", "Replay Exit Button" })
            if (bar.Find(name)?.GetComponent<Button>() is { } button) button.Navigable = false;
    }

    static void ShowMeParts(Scene s, GhostRigBuild b, SceneObject root)
    {
        var hud = b.Hud!;
        var banner = UiKit.Panel_(hud, "Show Me Banner", new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(720, 56), Color.Bytes(60, 40, 6, 215), 14);
        var text = UiKit.Label(banner, "Show Me Text", "", new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(520, 48), 20, UiKit.Accent, TextAnchor.MiddleLeft, bold: true);
        var show = root.Add<ShowMe>(m => { m.prove = b.Prove; m.banner = banner; m.bannerText = text; m.freeCamera = b.FreeCamera; });
        UiKit.Button(banner, "Take Over Button", "TAKE OVER", new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(170, 44), show.TakeOver, UiKit.Style.Primary, 20).Navigable = false;
        banner.SetActive(false);
        // Offered on the HUD once the level has been missed twice with this vehicle this run.
        var offer = UiKit.Button(hud, "Show Me Button", "SHOW ME", new Vector2(0, 0), new Vector2(24, 302), new Vector2(140, 52), show.Show, UiKit.Style.Secondary, 20);
        offer.Navigable = false;
        offer.Owner.SetActive(LevelTries.Of(s.App).Missed(b.LevelKey, b.VehicleKey) >= ShowMe.TriesForOffer);
        var resume = b.Resume;
        UiKit.Button(b.PauseBox, "Pause Show Me Button", "SHOW ME", new Vector2(0.5f, 0), new Vector2(-110, 408), new Vector2(180, 52), () => { resume?.Invoke(); show.Show(); }, UiKit.Style.Secondary, 22);
    }
}
