namespace Curbside.Engine.Core;

/// <summary>Scenes by name; loads are deferred to the start of the next frame and replace the scene.</summary>
public sealed class SceneManager
{
    readonly Application app;
    readonly Dictionary<string, SceneBuilder> builders = new(StringComparer.Ordinal);
    string? pending;

    internal SceneManager(Application app) { this.app = app; }

    public Application App => app;
    public Scene? ActiveScene { get; private set; }
    public string ActiveSceneName => ActiveScene?.Name ?? "";
    public bool LoadPending => pending != null;
    /// <summary>Counts completed loads, for tools that wait for the level's own reload.</summary>
    public int LoadCount { get; private set; }
    /// <summary>Milliseconds the last load took, build and creation steps included.</summary>
    public double LastLoadMilliseconds { get; private set; }

    public IEnumerable<string> Names => builders.Keys;

    public void Register(string name, SceneBuilder builder)
    {
        if (builders.ContainsKey(name)) throw new ArgumentException($"A scene named '{name}' is registered twice; scene names must be unique.");
        builders[name] = builder;
    }

    public bool Exists(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a scene to replace the current one at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            app.Log.Error($"There is no scene named '{name}' in the game; nothing was loaded.");
            return;
        }
        pending = name;
    }

    internal void ProcessPendingLoad()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        LoadNow(name);
    }

    void LoadNow(string name)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        app.World.UnloadScene();
        ActiveScene?.Physics.Dispose();
        var scene = new Scene(app, name);
        ActiveScene = scene;
        app.World.Build(() => { builders[name](scene); return 0; });
        LoadCount++;
        LastLoadMilliseconds = sw.Elapsed.TotalMilliseconds;
        app.OnSceneLoaded(scene);
    }
}
