using Curbside.Game.Ghosts;
using Curbside.Game.Kit;
using Curbside.Game.Mission;
using Curbside.Game.State;

namespace Curbside.Harness;

/// <summary>How a recorded drive played back: whether it parked again, and how far it strayed from the recording.</summary>
public sealed record GhostReplayResult(bool Parked, float LargestErrorCm, bool Parted, int Steps);

/// <summary>
/// Recording and replaying parks headless: a level played by the autopilot leaves its drive on the
/// level's <see cref="ParkRecorder"/>, and a tape played back in a fresh game, through the level's own
/// replay request, drives the vehicle from the tape alone. Tests and `bench` use it.
/// </summary>
public static class GhostPlay
{
    /// <summary>The drive a level's recorder holds after a play.</summary>
    public static ParkRecorder? Recorder(GameHost h) => h.App.World.FindComponent<ParkRecorder>();

    /// <summary>Plays <paramref name="tape"/> in <paramref name="h"/> (a fresh game) on the level and vehicle it was recorded with.</summary>
    public static GhostReplayResult Replay(GameHost h, string scene, int level, int vehicle, ParkTape tape, float extraSeconds = 3f)
    {
        var type = LevelPlay.ClassOf(scene) ?? throw new ArgumentException($"'{scene}' is not a level scene.");
        LevelPlay.PrepareStore(h.Prefs, type, level, vehicle, LevelPlay.IsNight(scene));
        ReplayRequest.Of(h.App).Ask(tape);
        var v = LevelPlay.Enter(h, scene) ?? throw new InvalidOperationException($"{scene} made no player vehicle.");
        var player = h.App.World.FindComponent<TapePlayer>() ?? throw new InvalidOperationException("The level did not take the replay.");
        int frames = (int)((tape.DriveSeconds + extraSeconds) / LevelPlay.Frame);
        for (int i = 0; i < frames && !Parked(h); i++) h.Frame();
        return new GhostReplayResult(Parked(h), player.LargestError * 100f, player.Parted, player.Step);
    }

    static bool Parked(GameHost h)
    {
        var all = h.App.World.Components<ParkingManager>();
        for (int i = 0; i < all.Count; i++) if (all[i].IsActiveAndEnabled && all[i].FinisheD) return true;
        return false;
    }
}
