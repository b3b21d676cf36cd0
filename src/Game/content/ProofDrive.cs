using Curbside.Game.Daily;
using Curbside.Game.Ghosts;

namespace Curbside.Game.Content;

/// <summary>
/// The autopilot's proof drive of a level, for SHOW ME: the level is played in a game of its own, with no
/// window, a fresh saved game in a temporary folder and the player's vehicle, by the autopilot along the
/// level's route, and the drive its recorder took is handed back (null when the autopilot did not park).
/// It touches nothing of the running game, so it may run on a thread of its own.
/// </summary>
public static class ProofDrive
{
    public const float Frame = LevelProof.Frame;

    public static ParkTape? Run(LevelLayout level, int levelIndex, int vehicle, bool night, float maxSeconds = 240f)
    {
        using var host = LevelProof.NewGame();
        // The store of a player sent to this level with this vehicle, and the level scene with its own reload.
        if (level.Player) LevelCatalog.Of(host.App).Custom = level;
        LevelProof.PrepareStore(host.Prefs, level.Class, level.Player ? 0 : levelIndex, vehicle, night);
        if (LevelProof.Enter(host, night ? LevelScenes.NightScene(level.Class) : LevelScenes.DayScene(level.Class)) == null) return null;
        host.App.World.Create("Route Driver").Add<RouteDriver>(d => d.Plan = level.Legs);
        var recorder = host.App.World.FindComponent<ParkRecorder>();
        if (recorder == null) return null;
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames && !recorder.Finished; i++)
        {
            if (host.Find("Outofterrain") != null) return null;
            host.Frame();
        }
        return recorder.Finished ? recorder.Tape : null;
    }
}
