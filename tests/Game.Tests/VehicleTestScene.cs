using Curbside.Engine.Core;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>A headless game with one small scene built by the test, loaded and started.</summary>
public static class VehicleTestScene
{
    public const string Name = "Vehicle Test";

    /// <summary>Registers <paramref name="build"/> under <paramref name="sceneName"/>, loads it and runs its start frame.</summary>
    public static GameHost Open(Action<Scene> build, string sceneName = Name, Action<GameHost>? beforeLoad = null)
    {
        var host = new GameHost();
        host.App.Scenes.Register(sceneName, s => build(s));
        beforeLoad?.Invoke(host);
        host.Load(sceneName);
        return host;
    }
}
