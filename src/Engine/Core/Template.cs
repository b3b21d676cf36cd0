namespace Curbside.Engine.Core;

/// <summary>
/// A factory for a tree of scene objects (a vehicle, a skid mark, a cargo crate). Creating an instance
/// builds the tree in the running world; the world then runs its creation steps.
/// </summary>
public sealed class Template
{
    readonly Func<World, SceneObject> build;

    public Template(string name, Func<World, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal SceneObject Create(World world) => build(world);

    public override string ToString() => $"Template {Name}";
}
