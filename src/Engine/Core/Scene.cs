using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Core;

/// <summary>A loaded scene: its name, its physics world and its environment. Its objects live in the world.</summary>
public sealed class Scene
{
    internal Scene(Application app, string name)
    {
        App = app;
        Name = name;
        Physics = new PhysicsWorld(app);
    }

    public Application App { get; }
    public string Name { get; }
    public World World => App.World;
    public PhysicsWorld Physics { get; }
    public SceneEnvironment Environment { get; } = new();
    /// <summary>What lives with this scene and goes with it at the next load.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Creates a shown object in this scene.</summary>
    public SceneObject Create(string name, SceneObject? parent = null) => App.World.Create(name, parent);
}

/// <summary>Builds a scene's objects. Registered by name; runs each time the scene loads.</summary>
public delegate void SceneBuilder(Scene scene);
