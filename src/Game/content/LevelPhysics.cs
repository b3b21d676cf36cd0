using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Content;

/// <summary>The colliders of level scenery: trigger volumes and solid blocks, one unit box scaled by their object.</summary>
static class LevelPhysics
{
    public static void Trigger(SceneObject o) => o.Add<BoxCollider>(c => c.IsTrigger = true);
    public static void Solid(SceneObject o) => o.Add<BoxCollider>();
}
