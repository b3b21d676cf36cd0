using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Game.Ui;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Ghosts;

/// <summary>What a level scene hands the ghosts as it is built.</summary>
public sealed record GhostRigBuild(string LevelKey, string VehicleKey, ParkingManager Manager, ParkScore Score,
    SceneObject FinishBox, SceneObject PauseBox, FreeCameraSwitch? FreeCamera);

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
        var toggle = UiKit.Toggle(b.PauseBox, "Ghost Toggle", "Ghost", new Vector2(0.5f, 0), new Vector2(0, 412), new Vector2(380, 44), GhostCar.SwitchOn(s.App.Prefs));
        var prefs = s.App.Prefs;
        toggle.OnValueChanged.Add(on => prefs.SetInt(GhostCar.SwitchKey, on ? Keys.Yes : Keys.No));
        return recorder;
    }
}
