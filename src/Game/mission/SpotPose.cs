using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.State;

namespace Curbside.Game.Mission;

/// <summary>
/// Where a vehicle stands in a bay, in the bay's own frame: how far its centre is from the bay's centre
/// line and from the bay's middle along it, and how far its heading turns from the bay's. The centre is
/// the midpoint of its "Front" and "Back" markers (a towed trailer's "Back" marker when it has one).
/// </summary>
public readonly record struct SpotPose(float Side, float Along, float Angle)
{
    /// <summary>The pose of the vehicle's markers in the bay whose centre and heading <paramref name="spot"/> carries.</summary>
    public static SpotPose Of(Transform spot, Vector3 front, Vector3 back)
    {
        var f = spot.InverseTransformPoint(front);
        var b = spot.InverseTransformPoint(back);
        var mid = (f + b) * 0.5f;
        float angle = MathF.Atan2(f.X - b.X, f.Z - b.Z) * MathX.Rad2Deg;
        return new SpotPose(mid.X, mid.Z, angle);
    }

    /// <summary>The pose of the player's vehicle in the bay, or null when the scene has no vehicle with both markers.</summary>
    public static SpotPose? OfPlayer(World world, Transform spot)
    {
        var (front, back) = Markers(world);
        if (front == null || back == null) return null;
        return Of(spot, front.Transform.Position, back.Transform.Position);
    }

    /// <summary>The player's "Front" marker and the rearmost "Back" marker: the towed trailer's, else the vehicle's own.</summary>
    public static (SceneObject? front, SceneObject? back) Markers(World world)
    {
        var player = world.FindWithTag(Tags.Player);
        if (player == null) return (null, null);
        var front = Tagged(player.Transform, Tags.Front);
        var trailer = world.FindWithTag(Tags.Trailer);
        var back = (trailer != null ? Tagged(trailer.Transform, Tags.Back) : null) ?? Tagged(player.Transform, Tags.Back);
        return (front, back);
    }

    static SceneObject? Tagged(Transform t, string tag)
    {
        if (t.Owner.CompareTag(tag) && t.Owner.GetComponent<Collider>() != null) return t.Owner;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var hit = Tagged(t.GetChild(i), tag);
            if (hit != null) return hit;
        }
        return null;
    }
}
