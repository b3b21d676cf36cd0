using Curbside.Engine.Hosting;
using Curbside.Game.Content;

namespace Curbside.Harness;

/// <summary>
/// The whole game without a window: every scene registered, a data folder of its own, scripted input
/// and a fixed frame length. Tests, the tools and the benchmarks drive the game through it exactly as a
/// player's frames would.
/// </summary>
public sealed class GameHost : HeadlessHost
{
    /// <param name="dataFolder">Where the saved game and log go; a fresh temporary folder when null.</param>
    public GameHost(string? dataFolder = null, float frameSeconds = 1f / 60f, Func<string, bool>? urlOpener = null, Func<Stream, Stream>? diskHook = null) : base(dataFolder, frameSeconds, urlOpener, diskHook)
    {
        GameScenes.RegisterAll(App.Scenes);
        // As the game does when it starts: the saved frame-rate limit and volumes take effect.
        Curbside.Game.State.StoredSettings.Apply(App);
    }
}
