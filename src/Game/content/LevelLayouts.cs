using System.Numerics;
using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// A point of a level's planned route: where the vehicle's centre should pass (ground x, z), which way its
/// nose points there (degrees about +Y, 0 = +Z), whether it is driven backwards, and how close counts.
/// </summary>
public readonly record struct LevelWaypoint(Vector2 At, float Heading, bool Reverse = false, float Radius = 2f, float Speed = 5f);

/// <summary>
/// One level: where its spot is (centre on the ground, the heading a parked vehicle's nose points), what
/// stands around it, and the route a careful driver takes from the spawn to just before the final
/// approach. The final approach itself is the spot, driven forwards or, with <see cref="ReverseIn"/>, backwards.
/// </summary>
public sealed record LevelLayout(string Title, Vector2 Spot, float Heading, Vector2[] ParkedBeside, LevelWaypoint[] Route)
{
    public bool ReverseIn { get; init; }

    /// <summary>The whole route the autopilot drives: the approach points, then the spot itself.</summary>
    public LevelWaypoint[] FullRoute()
    {
        var all = new LevelWaypoint[Route.Length + 1];
        Route.CopyTo(all, 0);
        all[^1] = new LevelWaypoint(Spot, Heading, ReverseIn, 0.35f, 2.2f);
        return all;
    }
}

/// <summary>The levels of each class, easiest first.</summary>
public static class LevelLayouts
{
    public static LevelLayout[] Of(VehicleType t)
    {
        var fp = GarageRoster.Footprint(t);
        float k = fp.X / 4.4f;
        float w = fp.Y + 1.4f;
        float lead = fp.X * 1.6f;
        LevelWaypoint Before(float x, float z) => new(new Vector2(x, z - lead), 0);
        return new[]
        {
            new LevelLayout("Open bay", new Vector2(0, 8 * k), 0,
                new[] { new Vector2(-w * 2, 8 * k), new Vector2(w * 2, 8 * k) },
                Array.Empty<LevelWaypoint>()),
            new LevelLayout("Between neighbours", new Vector2(w * 2, 14 * k), 0,
                new[] { new Vector2(w, 14 * k), new Vector2(w * 3, 14 * k) },
                new[] { Before(w * 2, 14 * k) }),
            new LevelLayout("Tight bay on the left", new Vector2(-w * 3, 18 * k), 0,
                new[] { new Vector2(-w * 2, 18 * k), new Vector2(-w * 4, 18 * k), new Vector2(-w, 18 * k) },
                new[] { Before(-w * 3, 18 * k) }),
        };
    }
}
