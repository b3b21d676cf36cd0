using Curbside.Engine.Core;

namespace Curbside.Game.Content;

/// <summary>The colliders of level scenery: trigger volumes and solid blocks, sized by their object's scale.</summary>
static class LevelPhysics
{
    public static void Trigger(SceneObject o) { _ = o; }
    public static void Solid(SceneObject o) { _ = o; }
}
