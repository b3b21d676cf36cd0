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
        var line = UiKit.Label(b.FinishBox, "Ghost Line", "", new Vector2(0.5f, 0), new Vector2(0, 560), new Vector2(600, 32), 20, UiKit.TextMuted, bold: true);
        var root = s.Create("Ghosts");
        if (ReplayRequest.Of(s.App).For(b.LevelKey, b.VehicleKey) is { } replay)
        {
            // A replay drives the vehicle from its tape in place of the player, and records nothing.
            root.Add<TapePlayer>(p => p.tape = replay);
            return null;
        }
        var recorder = root.Add<ParkRecorder>(r => { r.manager = b.Manager; r.score = b.Score; r.levelKey = b.LevelKey; r.vehicleKey = b.VehicleKey; r.best = best; r.ghostLine = line; });
        if (best != null) root.Add<GhostCar>(g => { g.tape = best; g.freeCamera = b.FreeCamera; });
        var toggle = UiKit.Toggle(b.PauseBox, "Ghost Toggle", "Ghost", new Vector2(0.5f, 0), new Vector2(100, 412), new Vector2(180, 44), GhostCar.SwitchOn(s.App.Prefs));
        var prefs = s.App.Prefs;
        toggle.OnValueChanged.Add(on => prefs.SetInt(GhostCar.SwitchKey, on ? Keys.Yes : Keys.No));
        if (b.Hud != null && b.Prove != null) ShowMeParts(s, b, root);
        return recorder;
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
