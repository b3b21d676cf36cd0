using Curbside.Engine.Core;

namespace Curbside.Game.Content;

/// <summary>Every scene of the game and its builder.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens first.</summary>
    public const string First = "MainMenu";

    // Written out rather than discovered: a start of the game (or of a one-level tool run) then costs no
    // scan of the assembly, and nothing a trimmed or ahead-of-time build could drop goes unnoticed.
    static readonly (string name, SceneBuilder build)[] all = Sorted(new (string, SceneBuilder)[]
    {
        (MainMenuScene.Name, MainMenuScene.Build),
        (GarageScenes.Car, GarageScenes.BuildCar),
        (GarageScenes.Bus, GarageScenes.BuildBus),
        (GarageScenes.Truck, GarageScenes.BuildTruck),
        (LevelScenes.CarDay, LevelScenes.BuildCarDay),
        (LevelScenes.CarNight, LevelScenes.BuildCarNight),
        (LevelScenes.BusDay, LevelScenes.BuildBusDay),
        (LevelScenes.BusNight, LevelScenes.BuildBusNight),
        (LevelScenes.TruckDay, LevelScenes.BuildTruckDay),
        (LevelScenes.TruckNight, LevelScenes.BuildTruckNight),
        (EditorScene.Car, EditorScene.BuildCar),
        (EditorScene.Bus, EditorScene.BuildBus),
        (EditorScene.Truck, EditorScene.BuildTruck),
        (TestTrack.Name, TestTrack.Build),
        (SceneryShowcase.Day, SceneryShowcase.BuildDay),
        (SceneryShowcase.Night, SceneryShowcase.BuildNight),
        (SceneryShowcase.Overview, SceneryShowcase.BuildOverview),
        (SceneryShowcase.NightOverview, SceneryShowcase.BuildNightOverview),
    });

    public static IEnumerable<string> Names => all.Select(a => a.name);

    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var (name, build) in all) scenes.Register(name, build);
        scenes.App.SceneLoaded += SaveTroubleRig.Ensure;
    }

    static (string, SceneBuilder)[] Sorted((string, SceneBuilder)[] scenes)
    {
        Array.Sort(scenes, (x, y) => string.CompareOrdinal(x.Item1, y.Item1));
        return scenes;
    }
}
