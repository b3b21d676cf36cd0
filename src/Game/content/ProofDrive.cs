using Curbside.Engine.Hosting;
using Curbside.Game.Ghosts;
using Curbside.Game.Menus;
using Curbside.Game.Mission;
using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// The autopilot's proof drive of a level, for SHOW ME: the level is played in a game of its own, with no
/// window, a fresh saved game in a temporary folder and the player's vehicle, by the autopilot along the
/// level's route, and the drive its recorder took is handed back (null when the autopilot did not park).
/// It touches nothing of the running game, so it may run on a thread of its own.
/// </summary>
public static class ProofDrive
{
    public const float Frame = 0.02f;

    public static ParkTape? Run(LevelLayout level, int levelIndex, int vehicle, bool night, float maxSeconds = 240f)
    {
        var type = level.Class;
        using var host = new HeadlessHost(frameSeconds: Frame);
        GameScenes.RegisterAll(host.App.Scenes);
        var prefs = host.Prefs;
        MainUtility.Seed(prefs, 1400);
        if (night) prefs.SetInt(Keys.NightMode, Keys.Yes);
        if (level.Player) LevelCatalog.Of(host.App).Custom = level;
        else
        {
            prefs.SetInt(Keys.LevelID(type), levelIndex);
            if (prefs.GetInt(Keys.LevelNum(type)) < levelIndex + 1) prefs.SetInt(Keys.LevelNum(type), levelIndex + 1);
        }
        prefs.SetInt(Keys.ID(type), vehicle);
        if (vehicle != 0) prefs.SetInt(Keys.Owned(type, vehicle), Keys.Yes);

        var scenes = host.App.Scenes;
        // A level entry builds its scene twice: the drive starts once the second build has begun.
        host.Load(night ? LevelScenes.NightScene(type) : LevelScenes.DayScene(type));
        if (!host.RunUntil(() => scenes.LoadCount >= 2 && !scenes.LoadPending, 3f)) return null;
        host.Frames(2);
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
