using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>Reads a truck's bed from its floor collider ("BedFloor"), so cargo fits whichever truck was chosen.</summary>
public static class TruckBed
{
    /// <summary>The floor's top centre in the truck's own frame, and the floor's width (x) and length (z), in metres.</summary>
    public static bool TryRead(SceneObject truck, out Vector3 floorTop, out Vector2 size) => TryRead(truck, out _, out floorTop, out size);

    /// <summary>
    /// The same, for a load that rides on whatever carries it: the truck itself, or a tractor unit's
    /// trailer (tagged "Trailer"), in whose frame <paramref name="floorTop"/> is then given.
    /// </summary>
    public static bool TryRead(SceneObject truck, out SceneObject carrier, out Vector3 floorTop, out Vector2 size)
    {
        carrier = truck;
        if (Read(truck, out floorTop, out size)) return true;
        var trailer = truck.World.FindWithTag(Tags.Trailer);
        if (trailer == null || !Read(trailer, out floorTop, out size)) return false;
        carrier = trailer;
        return true;
    }

    static bool Read(SceneObject truck, out Vector3 floorTop, out Vector2 size)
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
