using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.Mission;
using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// A point of a level's planned route: where the vehicle's centre should pass (ground x, z), which way its
/// nose points there (degrees about +Y, 0 = +Z), whether it is driven backwards, how close counts (metres)
/// and the pace on the way (metres per second).
/// </summary>
public readonly record struct LevelWaypoint(Vector2 At, float Heading, bool Reverse = false, float Radius = 2f, float Speed = 5f);

/// <summary>What a solid block of a level is, for its looks.</summary>
public enum LevelBlockKind { Barrier, Wall, Shelter, Building, Kerb }

/// <summary>A solid block standing on the ground: centre (x, z), size in metres, yaw in degrees.</summary>
public readonly record struct LevelBlock(Vector2 At, Vector3 Size, float Yaw = 0, LevelBlockKind Kind = LevelBlockKind.Barrier);

/// <summary>A patch of ground the vehicle must keep off (flower beds, pavements): entering it fails the level.</summary>
public readonly record struct LevelZone(Vector2 At, Vector2 Size);

/// <summary>What kind of place the spot is: it names the level's kind of parking, for the panel, the editor and the checks.</summary>
public enum SpotKind { Bay, Parallel, Stop, Dock, Angled, Garage }

/// <summary>Which end of a painted row carries the line across its bays' ends.</summary>
public enum RowEnd { None, Front, Back }

/// <summary>
/// A row of painted bays: the row's middle (x, z) and heading, the pitch between lines (metres), the lines'
/// length, how many lines stand left and right of the middle bay (a line every pitch, from one and a half
/// pitches out), and which end of the bays is closed by a line across the row. The lines run along the
/// heading; <see cref="Angle"/> is the angle between them and the aisle they stand along (90: square bays;
/// 60 or 45: angled bays), the pitch measured along the aisle.
/// </summary>
public readonly record struct LevelRow(Vector2 At, float Heading, float Pitch, float Length, int Left, int Right, RowEnd End, float Angle = 90);

/// <summary>A painted line on the ground (a kerb's lane edge): its middle, heading, length and width.</summary>
public readonly record struct LevelLine(Vector2 At, float Heading, float Length, float Width = 0.15f);

/// <summary>A vehicle parked in the level: one of the class's own models by name, where it stands, its heading and paint.</summary>
public readonly record struct LevelParked(string Model, Vector2 At, float Heading, Color Paint);

/// <summary>Loose cargo: where it is picked up, and the load ("any" lets the player choose one).</summary>
public sealed record LevelCargo(Vector2 Pickup, string Load = "any");

/// <summary>When a level is offered: by day, at night, or both.</summary>
[Flags]
public enum LevelTimes { Day = 1, Night = 2, Both = Day | Night }

/// <summary>
/// One level: where its spot is (centre on the ground, the heading a parked vehicle's nose points), what
/// stands around it, and the route a careful driver takes from the spawn to just before the final
/// approach. The final approach itself is the spot, driven forwards or, with <see cref="ReverseIn"/>, backwards.
/// </summary>
public sealed record LevelLayout(string Title, Vector2 Spot, float Heading, LevelWaypoint[] Route)
{
    /// <summary>The level's name in files, saves and ghosts: lower case letters, digits, '.', '-' and '_'.</summary>
    public string Id { get; init; } = "";
    public VehicleType Class { get; init; }
    /// <summary>Place in the class's career, from 1; player levels keep theirs but are listed apart.</summary>
    public int Order { get; init; }
    public LevelTimes Times { get; init; } = LevelTimes.Both;
    /// <summary>Where the vehicle starts (x, z) and its heading, degrees.</summary>
    public Vector2 SpawnAt { get; init; } = new(0, -30);
    public float SpawnHeading { get; init; }
    public SpotKind Kind { get; init; } = SpotKind.Bay;
    /// <summary>The inside of the spot's paint, metres across and along.</summary>
    public Vector2 Bay { get; init; }
    /// <summary>The way in the park must be made.</summary>
    public EntryRule Entry { get; init; } = EntryRule.Either;
    /// <summary>The touches a park may have at most (-1: any number), and the seconds it must be made in (0: no limit).</summary>
    public int MaxTouches { get; init; } = -1;
    public float TimeLimit { get; init; }
    /// <summary>The vehicle the spot is drawn for, by name; empty: every vehicle of the class.</summary>
    public string DrawnFor { get; init; } = "";
    /// <summary>The vehicles the level is offered to, by name; empty: every vehicle of the class.</summary>
    public string[] Vehicles { get; init; } = Array.Empty<string>();
    public LevelRow[] Rows { get; init; } = Array.Empty<LevelRow>();
    public LevelLine[] Lines { get; init; } = Array.Empty<LevelLine>();
    public LevelParked[] Parked { get; init; } = Array.Empty<LevelParked>();
    public LevelCargo? Cargo { get; init; }
    /// <summary>The tank's fill at the start, 0 to 1; below zero: as the vehicle comes.</summary>
    public float Fuel { get; init; } = -1f;
    /// <summary>A good driver's time, seconds: the autopilot's slowest vehicle's park.</summary>
    public float Par { get; init; } = 60f;
    /// <summary>How hard the level drives, from the autopilot's proof of it; 0 until proven.</summary>
    public float Difficulty { get; init; }
    /// <summary>The autopilot's own time on the level, seconds: its fastest vehicle's park; 0 until proven.</summary>
    public float AutopilotSeconds { get; init; }
    /// <summary>The level as it is drawn for the articulated rig, when it differs (a longer spot, another route).</summary>
    public LevelLayout? RigVariant { get; init; }
    /// <summary>A player's own level, from the data folder, not the career's.</summary>
    public bool Player { get; init; }

    public bool ReverseIn { get; init; }
    public Vector2[] Cones { get; init; } = Array.Empty<Vector2>();
    public LevelBlock[] Blocks { get; init; } = Array.Empty<LevelBlock>();
    public LevelZone[] NoEntry { get; init; } = Array.Empty<LevelZone>();
    /// <summary>How close to the spot's centre the autopilot's final approach counts as there, metres.</summary>
    public float ArriveRadius { get; init; } = 0.35f;
    /// <summary>
    /// Metres the driven vehicle's own centre stands ahead of the spot's centre when parked: a tractor
    /// unit is at the front of its rig, whose middle is over the spot's middle.
    /// </summary>
    public float TractorAhead { get; init; }
    /// <summary>A level built for an articulated rig: the garage's tractor unit and its trailer.</summary>
    public bool ForTrailer => TractorAhead > 0;

    /// <summary>
    /// This level as it is drawn when the player drives the articulated rig: its variant for the rig (a
    /// spot as long as the rig, the route the rig takes), or the level itself when it has none.
    /// </summary>
    public LevelLayout ForRig() => RigVariant ?? this;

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

    /// <summary>The whole route as the autopilot's legs; the rig's own route when <paramref name="towing"/>.</summary>
    public Kit.RouteLeg[] Legs(bool towing)
    {
        var points = (towing ? ForRig() : this).FullRoute(towing);
        var legs = new Kit.RouteLeg[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            float r = p.Heading * MathF.PI / 180f;
            legs[i] = new Kit.RouteLeg(new Vector3(p.At.X, 0, p.At.Y), new Vector3(MathF.Sin(r), 0, MathF.Cos(r)), p.Reverse, p.Speed, p.Radius);
        }
        return legs;
    }
}

/// <summary>Figures of the class's ground and the articulated rig that levels are drawn around.</summary>
public static class LevelLayouts
{
    /// <summary>Half the lot's width and its far edge (z) for a class, in metres.</summary>
    public static (float half, float far) LotSize(VehicleType t)
    {
        float k = GarageRoster.Footprint(t).X / 4.4f;
        return (26 * k + 10, 30 * k + 10);
    }

    /// <summary>Metres the rig's tractor stands ahead of the rig's middle; 0 without a rig.</summary>
    public static float RigAhead() => Rig() is { } rig ? rig.RigLength / 2 - rig.Length / 2 : 0f;

    /// <summary>The truck garage's articulated rig, if it sells one.</summary>
    public static VehicleBuild? Rig()
    {
        var builds = Vehicles.BuildsOf(VehicleType.Truck);
        for (int i = 0; i < builds.Count; i++) if (builds[i].Trailer != null) return builds[i];
        return null;
    }
}
