using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Cargo;

/// <summary>Reads a truck's bed from its floor collider ("BedFloor"), so cargo fits whichever truck was chosen.</summary>
public static class TruckBed
{
    /// <summary>The floor's top centre in the truck's own frame, and the floor's width (x) and length (z), in metres.</summary>
    public static bool TryRead(SceneObject truck, out Vector3 floorTop, out Vector2 size)
    {
        floorTop = default; size = default;
        var floor = truck.Transform.FindDeep("BedFloor")?.Owner;
        var box = floor?.GetComponent<BoxCollider>();
        if (floor == null || box == null) return false;
        var top = box.Center + new Vector3(0, box.Size.Y / 2, 0);
        floorTop = truck.Transform.InverseTransformPoint(floor.Transform.TransformPoint(top));
        size = new Vector2(box.Size.X, box.Size.Z);
        return true;
    }
}
