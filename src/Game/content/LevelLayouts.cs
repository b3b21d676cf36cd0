using System.Numerics;
using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// A point of a level's planned route: where the vehicle's centre should pass (ground x, z), which way its
/// nose points there (degrees about +Y, 0 = +Z), whether it is driven backwards, how close counts (metres)
/// and the pace on the way (metres per second).
/// </summary>
public readonly record struct LevelWaypoint(Vector2 At, float Heading, bool Reverse = false, float Radius = 2f, float Speed = 5f);

/// <summary>What a solid block of a level is, for its looks.</summary>
public enum LevelBlockKind { Barrier, Wall, Shelter, Building }

/// <summary>A solid block standing on the ground: centre (x, z), size in metres, yaw in degrees.</summary>
public readonly record struct LevelBlock(Vector2 At, Vector3 Size, float Yaw = 0, LevelBlockKind Kind = LevelBlockKind.Barrier);

/// <summary>A patch of ground the vehicle must keep off (flower beds, pavements): entering it fails the level.</summary>
public readonly record struct LevelZone(Vector2 At, Vector2 Size);

/// <summary>
/// One level: where its spot is (centre on the ground, the heading a parked vehicle's nose points), what
/// stands around it, and the route a careful driver takes from the spawn to just before the final
/// approach. The final approach itself is the spot, driven forwards or, with <see cref="ReverseIn"/>, backwards.
/// </summary>
public sealed record LevelLayout(string Title, Vector2 Spot, float Heading, Vector2[] ParkedBeside, LevelWaypoint[] Route)
{
    public bool ReverseIn { get; init; }
    /// <summary>Painted bays either side of the spot (a car park row); off for kerbside stops and docks.</summary>
    public bool Bays { get; init; } = true;
    /// <summary>A lane line along the kerb beside the spot, for kerbside spots.</summary>
    public bool KerbLine { get; init; }
    public Vector2[] Cones { get; init; } = Array.Empty<Vector2>();
    public LevelBlock[] Blocks { get; init; } = Array.Empty<LevelBlock>();
    public LevelZone[] NoEntry { get; init; } = Array.Empty<LevelZone>();
    /// <summary>How close to the spot's centre the autopilot's final approach counts as there, metres.</summary>
    public float ArriveRadius { get; init; } = 0.35f;
    /// <summary>Length and width in metres of the vehicle the spot is drawn for; zero for the class's largest.</summary>
    public Vector2 Fits { get; init; }
    /// <summary>
    /// Metres the driven vehicle's own centre stands ahead of the spot's centre when parked: a tractor
    /// unit is at the front of its rig, whose middle is over the spot's middle.
    /// </summary>
    public float TractorAhead { get; init; }
    /// <summary>A level built for an articulated rig: the garage's tractor unit and its trailer.</summary>
    public bool ForTrailer => TractorAhead > 0;

    /// <summary>
    /// This level as it is drawn when the player drives the articulated rig: the spot as long as the
    /// rig, grown away from the wall or neighbour a reversed-in vehicle backs up to (its back end stays
    /// where it was), and the tractor stopping ahead of the spot's middle. Levels drawn for the rig
    /// stay as they are.
    /// </summary>
    public LevelLayout ForRig()
    {
        var fits = LevelLayouts.RigFits();
        if (ForTrailer || fits == Vector2.Zero) return this;
        float grow = MathF.Max(0f, fits.X - GarageRoster.Footprint(VehicleType.Truck).X) / 2;
        float r = Heading * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(r), MathF.Cos(r));
        var spot = ReverseIn ? Spot + dir * grow : Spot;
        var route = Route;
        var (_, far) = LevelLayouts.LotSize(VehicleType.Truck);
        if (ReverseIn && !KerbLine && Route.Length > 0 && (Route[^1].At + dir * 10f).Y < far - 4f)
        {
            // Pull on along the spot's line before backing, so the trailer runs straight behind (not
            // along a kerb, where a parked vehicle stands ahead, nor into the lot's far kerb).
            var last = Route[^1];
            route = new LevelWaypoint[Route.Length + 1];
            Route.CopyTo(route, 0);
            route[^1] = last with { At = last.At + dir * 10f, Radius = 0.8f, Speed = 2.5f };
        }
        return this with { Spot = spot, Fits = fits, TractorAhead = LevelLayouts.RigAhead(), Route = route };
    }

    /// <summary>
    /// The whole route the autopilot drives: the approach points, then the spot itself, where a tractor
    /// towing a trailer stops <see cref="TractorAhead"/> beyond the spot's centre and any other vehicle on it.
    /// </summary>
    public LevelWaypoint[] FullRoute(bool towing = false)
    {
        var all = new LevelWaypoint[Route.Length + 1];
        Route.CopyTo(all, 0);
        float r = Heading * MathF.PI / 180f;
        var end = Spot + new Vector2(MathF.Sin(r), MathF.Cos(r)) * (towing ? TractorAhead : 0f);
        all[^1] = new LevelWaypoint(end, Heading, ReverseIn, ArriveRadius, 2.2f);
        return all;
    }
}

/// <summary>
/// The levels of each class, easiest first: open bays, tighter bays, a lane of cones, reversing in,
/// parallel parking, then each class's own (barriers for cars, a bus stop and a depot for buses, a
/// loading dock and a warehouse run for trucks). Sizes scale with the class's largest vehicle.
/// </summary>
public static class LevelLayouts
{
    /// <summary>Half the lot's width and its far edge (z) for a class, in metres.</summary>
    public static (float half, float far) LotSize(VehicleType t)
    {
        float k = GarageRoster.Footprint(t).X / 4.4f;
        return (26 * k + 10, 30 * k + 10);
    }

    public static LevelLayout[] Of(VehicleType t)
    {
        var fp = GarageRoster.Footprint(t);
        float L = fp.X, W = fp.Y;
        float k = L / 4.4f;
        float w = W + 1.4f;
        float lead = L * 1.6f;
        var (half, _) = LotSize(t);
        float spotLen = L + 1.6f;
        LevelWaypoint Before(float x, float z) => new(new Vector2(x, z - lead), 0);
        LevelWaypoint Beyond(float x, float z, float ahead) => new(new Vector2(x, z + ahead), 0, false, 0.8f, 3f);

        var levels = new List<LevelLayout>
        {
            new("Open bay", new Vector2(0, 8 * k), 0,
                new[] { new Vector2(-w * 2, 8 * k), new Vector2(w * 2, 8 * k) },
                Array.Empty<LevelWaypoint>())
            { NoEntry = new[] { new LevelZone(new Vector2(-w * 4, 4 * k), new Vector2(4, 3 * k)) } },

            new("Between neighbours", new Vector2(w * 2, 14 * k), 0,
                new[] { new Vector2(w, 14 * k), new Vector2(w * 3, 14 * k) },
                new[] { Before(w * 2, 14 * k) })
            { NoEntry = new[] { new LevelZone(new Vector2(-w * 2, 10 * k), new Vector2(w * 1.5f, 5 * k)) } },

            Tight(t, -w * 3, 18 * k, W, lead),

            ConeLane(w, 24 * k, L, W, k, lead, spotLen),

            new("Reverse in", new Vector2(-w * 2, 12 * k), 0,
                new[] { new Vector2(-w, 12 * k), new Vector2(-w * 3, 12 * k), new Vector2(0, 12 * k) },
                new[] { Before(-w * 2, 12 * k), Beyond(-w * 2, 12 * k, L * 1.5f) })
            { ReverseIn = true, NoEntry = new[] { new LevelZone(new Vector2(w * 2.5f, 12 * k), new Vector2(w, L)) } },

            Parallel("Parallel parking", half, 16 * k, L, W, w, 3.4f),
        };
        if (t == VehicleType.Car)
        {
            levels.Add(Barriers(w * 2, 20 * k, L, W, w, lead));
            levels.Add(Parallel("Tight parallel", half, 22 * k, L, W, w, 3.1f) with { Cones = new[] { new Vector2(half - 0.6f, 22 * k - 1), new Vector2(half - 0.6f, 22 * k + 1) } });
        }
        else if (t == VehicleType.Bus)
        {
            levels.Add(BusStop(half, 18 * k, L, W, w));
            levels.Add(Depot(-w * 2, 20 * k, L, W, w, lead));
        }
        else
        {
            levels.Add(Dock("Loading dock", w * 1.5f, 12 * k, L, W, w, lead));
            levels.Add(WarehouseRun(half, 12 * k, L, W, w, k));
        }
        if (t == VehicleType.Truck)
        {
            // The second and third truck levels carry loose cargo from the pick-up on the access road.
            levels[1] = levels[1] with { Title = "Cargo run" };
            levels[2] = levels[2] with { Title = "Cargo to a tight bay" };
            levels.AddRange(TrailerLevels(W, w));
        }
        return levels.ToArray();
    }

    /// <summary>Metres the rig's tractor stands ahead of the rig's middle; 0 without a rig.</summary>
    public static float RigAhead() => Rig() is { } rig ? rig.RigLength / 2 - rig.Length / 2 : 0f;

    /// <summary>Length and width of the rig, for spots drawn to fit it; zero without a rig.</summary>
    public static Vector2 RigFits() => Rig() is { } rig ? new Vector2(rig.RigLength, MathF.Max(rig.Width, rig.Trailer!.Width)) : Vector2.Zero;

    /// <summary>The truck garage's articulated rig, if it sells one.</summary>
    public static VehicleBuild? Rig()
    {
        var builds = Vehicles.BuildsOf(VehicleType.Truck);
        for (int i = 0; i < builds.Count; i++) if (builds[i].Trailer != null) return builds[i];
        return null;
    }

    /// <summary>
    /// Levels drawn for the articulated rig, after the truck class's own: backing the trailer into a
    /// loading dock, turning into a long bay, and a U-turn round the yard into a bay facing the gate.
    /// The spots fit the whole rig; the route points are where the tractor's centre passes.
    /// </summary>
    static IEnumerable<LevelLayout> TrailerLevels(float W, float w)
    {
        var rig = Rig();
        if (rig == null) yield break;
        // The tractor's centre is half a tractor short of the rig's front; the rig's middle, half a rig.
        float RL = rig.RigLength, ahead = RigAhead();
        var fits = new Vector2(RL, MathF.Max(W, rig.Trailer!.Width));
        float lead = RL * 1.2f;

        // Pass the dock on the lane to its right, swing over onto its line well beyond it, pull on till
        // the trailer runs straight, then back it in.
        float dx = -5, dz = 20, lane = 5;
        var dock = Dock("Trailer dock", dx, dz, RL, W, w, lead);
        yield return dock with
        {
            Fits = fits,
            TractorAhead = ahead,
            Route = new[]
            {
                new LevelWaypoint(new Vector2(lane, 0), 0, Speed: 4f),
                new LevelWaypoint(new Vector2(lane, dz + 4), 0, Speed: 4f),
                new LevelWaypoint(new Vector2(dx, 48), 0, false, 1.2f, 3f),
                new LevelWaypoint(new Vector2(dx, 57), 0, false, 0.8f, 2.5f),
            },
        };

        // A long bay to the right of the yard, entered nose first after a right turn.
        float bx = 30, bz = 34, pitch = fits.Y + 1.4f;
        yield return new LevelLayout("Trailer bay", new Vector2(bx, bz), 90,
            new[] { new Vector2(bx, bz + pitch), new Vector2(bx, bz - pitch) },
            new[]
            {
                new LevelWaypoint(new Vector2(0, 16), 0, Speed: 4f),
                new LevelWaypoint(new Vector2(9, bz), 90, false, 2.5f, 3f),
            })
        { Fits = fits, TractorAhead = ahead };

        // Up the yard, a U-turn at its far end, and down into a bay facing the gate.
        float ux = -30, uz = 20;
        yield return new LevelLayout("Yard U-turn", new Vector2(ux, uz), 180,
            new[] { new Vector2(ux + pitch, uz), new Vector2(ux - pitch, uz) },
            new[]
            {
                new LevelWaypoint(new Vector2(0, 20), 0, Speed: 4f),
                new LevelWaypoint(new Vector2(-6, 50), -30, false, 2.5f, 3.5f),
                new LevelWaypoint(new Vector2(-17, 59), -90, false, 2.5f, 3f),
                new LevelWaypoint(new Vector2(ux, 46), 180, false, 1.5f, 3f),
            })
        { Fits = fits, TractorAhead = ahead, NoEntry = new[] { new LevelZone(new Vector2(ux - pitch * 2 - 3, uz), new Vector2(3, RL)) } };
    }

    static LevelLayout Tight(VehicleType t, float x, float z, float W, float lead)
    {
        float gap = W + 0.9f;
        return new("Tight bay", new Vector2(x, z), 0,
            new[] { new Vector2(x - gap, z), new Vector2(x + gap, z), new Vector2(x + 2 * gap, z) },
            new[] { new LevelWaypoint(new Vector2(x, z - lead), 0) })
        { NoEntry = new[] { new LevelZone(new Vector2(x + 3 * gap + 2, z - lead), new Vector2(3, lead)) } };
    }

    static LevelLayout ConeLane(float x, float z, float L, float W, float k, float lead, float spotLen)
    {
        float laneHalf = W / 2 + 1.1f, start = 4 * k, end = z - spotLen / 2 - 0.6f;
        float step = MathF.Max(2.5f, L * 0.45f);
        var cones = new List<Vector2>();
        for (float c = start; c <= end; c += step) { cones.Add(new Vector2(x - laneHalf, c)); cones.Add(new Vector2(x + laneHalf, c)); }
        return new("Cone lane", new Vector2(x, z), 0,
            new[] { new Vector2(x - (W + 1.4f), z), new Vector2(x + (W + 1.4f), z) },
            new[] { new LevelWaypoint(new Vector2(x, start - L * 1.2f), 0, Speed: 4f) })
        {
            Cones = cones.ToArray(),
            NoEntry = new[] { new LevelZone(new Vector2(x - laneHalf - 4, (start + end) / 2), new Vector2(2.5f, MathF.Max(4, end - start))) },
        };
    }

    /// <summary>
    /// A kerbside spot on the right with a vehicle parked behind and one ahead, <paramref name="ahead"/>
    /// vehicle lengths from the spot's centre: drive past the spot along the kerb, then back into it.
    /// </summary>
    static LevelLayout Parallel(string title, float half, float z, float L, float W, float w, float ahead)
    {
        float x = half - W / 2 - 1.6f, lane = x - w - 0.6f;
        return new(title, new Vector2(x, z), 0,
            new[] { new Vector2(x, z + L * ahead), new Vector2(x, z - L * 1.6f - 2.6f) },
            new[]
            {
                // Lined up in the lane well before the parked vehicle behind the spot.
                new LevelWaypoint(new Vector2(lane, z - 3.6f * L), 0),
                new LevelWaypoint(new Vector2(lane, z - 2.4f * L), 0),
                new LevelWaypoint(new Vector2(x, z + L * 1.9f), 0, false, 0.8f, 2f),
            })
        {
            ReverseIn = true, Bays = false, KerbLine = true,
            // Backing in along the kerb, a long vehicle stops as soon as it is well in, before its last
            // steering corrections swing its tail at the kerb.
            ArriveRadius = MathF.Max(0.35f, L * 0.08f),
            NoEntry = new[] { new LevelZone(new Vector2(half + 0.6f, z), new Vector2(1.2f, L * 5)) },
        };
    }

    static LevelLayout Barriers(float x, float z, float L, float W, float w, float lead)
    {
        float side = W / 2 + 0.95f;
        return new("Between barriers", new Vector2(x, z), 0,
            new[] { new Vector2(x - w * 1.4f, z), new Vector2(x + w * 1.4f, z) },
            new[] { new LevelWaypoint(new Vector2(x, z - lead), 0), new LevelWaypoint(new Vector2(x, z + L * 1.6f), 0, false, 0.8f, 3f) })
        {
            ReverseIn = true,
            Blocks = new[]
            {
                new LevelBlock(new Vector2(x - side - 0.2f, z - 0.2f * L), new Vector3(0.4f, 0.9f, L * 0.6f)),
                new LevelBlock(new Vector2(x + side + 0.2f, z - 0.2f * L), new Vector3(0.4f, 0.9f, L * 0.6f)),
            },
            Cones = new[] { new Vector2(x - side - 0.3f, z + L * 0.35f), new Vector2(x + side + 0.3f, z + L * 0.35f) },
            NoEntry = new[] { new LevelZone(new Vector2(x + w * 2.6f, z - L * 0.3f), new Vector2(2, L * 1.2f)) },
        };
    }

    /// <summary>A stop on the left kerb with its shelter, and a bus waiting further on.</summary>
    static LevelLayout BusStop(float half, float z, float L, float W, float w)
    {
        float x = -half + W / 2 + 2.2f;
        return new("Bus stop", new Vector2(x, z), 0,
            new[] { new Vector2(x, z + L + 8) },
            new[]
            {
                // Up the access road into the car park first: cutting across to the far-left stop would
                // take the bus through the fuel station beside the road.
                new LevelWaypoint(new Vector2(0, 2), 0),
                new LevelWaypoint(new Vector2(x + w + 1, z - 3.2f * L), 0),
                new LevelWaypoint(new Vector2(x + 0.4f, z - 1.3f * L), 0, Speed: 3.5f),
            })
        {
            Bays = false,
            Blocks = new[] { new LevelBlock(new Vector2(-half + 0.9f, z), new Vector3(1.4f, 2.6f, 6f), 0, LevelBlockKind.Shelter) },
            NoEntry = new[] { new LevelZone(new Vector2(-half + 0.5f, z - L * 2), new Vector2(0.8f, L * 2)) },
        };
    }

    /// <summary>Reversing into a depot bay between two parked buses, a wall at its back.</summary>
    static LevelLayout Depot(float x, float z, float L, float W, float w, float lead)
    {
        float gap = W + 1.1f;
        return new("Depot bay", new Vector2(x, z), 0,
            new[] { new Vector2(x - gap, z), new Vector2(x + gap, z) },
            new[] { new LevelWaypoint(new Vector2(x, z - lead), 0), new LevelWaypoint(new Vector2(x, z + L * 1.5f), 0, false, 0.8f, 3f) })
        {
            ReverseIn = true,
            Blocks = new[] { new LevelBlock(new Vector2(x - gap * 1.6f, z - L / 2 - 3), new Vector3(gap * 1.2f, 4, 1), 0, LevelBlockKind.Wall) },
            NoEntry = new[] { new LevelZone(new Vector2(x + gap * 2.5f, z), new Vector2(3, L)) },
        };
    }

    /// <summary>A dock with walls either side and the warehouse behind: pass it, line up beyond, reverse in.</summary>
    static LevelLayout Dock(string title, float x, float z, float L, float W, float w, float lead)
    {
        float side = W / 2 + 1.2f;
        return new(title, new Vector2(x, z), 0,
            Array.Empty<Vector2>(),
            new[]
            {
                new LevelWaypoint(new Vector2(x + 2.2f * w, z - lead), 0),
                new LevelWaypoint(new Vector2(x + 2.2f * w, z + L * 0.8f), 0, Speed: 4f),
                new LevelWaypoint(new Vector2(x, z + L * 3.4f), 0, false, 0.8f, 3f),
            })
        {
            ReverseIn = true,
            Bays = false,
            // Backing in between the walls, a long truck stops as soon as it is well in, before its last
            // steering corrections swing it off the dock's line.
            ArriveRadius = MathF.Max(0.35f, L * 0.08f),
            Blocks = new[]
            {
                new LevelBlock(new Vector2(x - side, z - L * 0.15f), new Vector3(0.5f, 1.6f, L * 0.7f), 0, LevelBlockKind.Wall),
                new LevelBlock(new Vector2(x + side, z - L * 0.15f), new Vector3(0.5f, 1.6f, L * 0.7f), 0, LevelBlockKind.Wall),
                new LevelBlock(new Vector2(x, z - L / 2 - 4), new Vector3(side * 2 + 8, 7, 5), 0, LevelBlockKind.Building),
            },
            NoEntry = new[] { new LevelZone(new Vector2(x - side - 4, z), new Vector2(3, L)) },
        };
    }

    /// <summary>Round a warehouse in the middle of the yard to a dock on its far side.</summary>
    static LevelLayout WarehouseRun(float half, float z, float L, float W, float w, float k)
    {
        float x = -w * 2, dockZ = z + 8 * k;
        var dock = Dock("Warehouse run", x, dockZ, L, W, w, L * 1.6f);
        var blocks = new List<LevelBlock>(dock.Blocks) { new(new Vector2(-w * 2.5f, z), new Vector3(w * 4, 6, 6 * k), 0, LevelBlockKind.Building) };
        return dock with
        {
            Route = new[]
            {
                new LevelWaypoint(new Vector2(w * 2.2f, z - 6 * k), 0),
                new LevelWaypoint(new Vector2(w * 2.2f, z + 5 * k), 0),
                new LevelWaypoint(new Vector2(x + 2.2f * w, dockZ + L * 0.8f), 0, Speed: 4f),
                new LevelWaypoint(new Vector2(x, dockZ + L * 3.4f), 0, false, 0.8f, 3f),
            },
            Blocks = blocks.ToArray(),
            NoEntry = new[] { new LevelZone(new Vector2(-w * 2.5f, z - 3 * k - 2), new Vector2(w * 4, 2)) },
        };
    }
}
