using System.Globalization;
using System.Numerics;
using Curbside.Engine.Rendering;
using Curbside.Game.Mission;
using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// The daily challenge's levels: one level a date, made from the date (yyyymmdd) as the seed, the same on
/// every machine and every run. The seed picks the class, the vehicle, the kind of spot and how hard it
/// is; seeded rules place the neighbours, the cones and the blocks. A candidate that the checks refuse is
/// passed over for the next one (the same date with the next attempt number); proving each by the
/// autopilot is the caller's, who asks for the next attempt when a proof fails.
/// </summary>
public static class DailyLevels
{
    /// <summary>Most candidates tried for one date.</summary>
    public const int MaxAttempts = 24;

    public enum Band { Easy, Medium, Hard }

    /// <summary>The date's seed: 20270104 for 4 January 2027.</summary>
    public static int Seed(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>The date's level id: "bus.daily-2027-01-04".</summary>
    public static string IdOf(VehicleType t, DateOnly date) => LevelJson.ClassNames[(int)t] + ".daily-" + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>What a proof of a candidate gave: parked or not, and in how many seconds.</summary>
    public readonly record struct Proof(bool Parked, double Seconds);

    /// <summary>
    /// The date's level: the first candidate the checks accept and <paramref name="prove"/> (the autopilot
    /// driving it with its vehicle) parks, its par from that drive; null when none of them does.
    /// </summary>
    public static (LevelLayout Level, int Vehicle, int Tried)? Generate(DateOnly date, Func<LevelLayout, int, Proof> prove)
    {
        int tried = 0;
        foreach (var (level, vehicle) in Candidates(date))
        {
            tried++;
            var proof = prove(level, vehicle);
            if (proof.Parked) return (level with { Par = (float)Math.Ceiling(proof.Seconds * 1.5) }, vehicle, tried);
        }
        return null;
    }

    /// <summary>
    /// The date's candidates in the order they are tried, each checked: the level and the vehicle it is for
    /// (by index in its class). Candidates the checks refuse are left out.
    /// </summary>
    public static IEnumerable<(LevelLayout Level, int Vehicle)> Candidates(DateOnly date)
    {
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var (level, vehicle) = Make(date, attempt);
            var problems = new List<string>();
            LevelChecks.Check(level, problems);
            if (problems.Count == 0) yield return (level, vehicle);
        }
    }

    /// <summary>Candidate <paramref name="attempt"/> of the date, unchecked.</summary>
    public static (LevelLayout Level, int Vehicle) Make(DateOnly date, int attempt)
    {
        var rng = new SeededRandom((uint)Seed(date), (uint)attempt);
        var type = rng.Pick(new[] { VehicleType.Car, VehicleType.Car, VehicleType.Bus, VehicleType.Truck });
        var rigid = new List<int>();
        var builds = Vehicles.BuildsOf(type);
        for (int i = 0; i < builds.Count; i++) if (builds[i].Trailer == null) rigid.Add(i);
        int vehicle = rng.Pick(rigid.ToArray());
        var v = builds[vehicle];
        var band = (Band)rng.Next(3);
        var kinds = type switch
        {
            VehicleType.Truck => new[] { SpotKind.Bay, SpotKind.Dock },
            VehicleType.Bus => new[] { SpotKind.Bay, SpotKind.Stop },
            _ => new[] { SpotKind.Bay },
        };
        var kind = rng.Pick(kinds);
        var level = kind switch
        {
            SpotKind.Dock => Dock(type, v, band, rng),
            SpotKind.Stop => Stop(type, v, band, rng),
            _ => Bay(type, v, band, rng),
        };
        string bandName = band.ToString().ToUpperInvariant();
        return (level with
        {
            Id = IdOf(type, date),
            Class = type,
            Order = 0,
            Title = "Daily " + date.ToString("d MMM", CultureInfo.InvariantCulture) + " · " + bandName,
            Times = type == VehicleType.Truck ? LevelTimes.Day : LevelTimes.Both,
            Vehicles = new[] { v.Name },
            DrawnFor = v.Name,
            Kind = kind,
        }, vehicle);
    }

    static float K(VehicleType t) => GarageRoster.Footprint(t).X / 4.4f;

    /// <summary>Parked vehicles' models and paints: the class's rigid models in their other colours.</summary>
    static LevelParked Neighbour(VehicleType t, SeededRandom rng, Vector2 at, float heading)
    {
        var models = new List<VehicleBuild>();
        foreach (var b in Vehicles.BuildsOf(t)) if (b.Trailer == null) models.Add(b);
        var m = rng.Pick(models.ToArray());
        var paint = m.Palette.Length > 1 ? m.Palette[1 + rng.Next(m.Palette.Length - 1)] : m.Palette[0];
        return new LevelParked(m.Name, at, heading, paint);
    }

    // The class's widest and longest rigid vehicle: the size its parked neighbours and rows are spaced for.
    static float Widest(VehicleType t) => GarageRoster.Footprint(t).Y;

    static float Longest(VehicleType t) => GarageRoster.Footprint(t).X;

    /// <summary>A bay among painted bays, neighbours either side: wider and longer when easy; backed into when hard.</summary>
    static LevelLayout Bay(VehicleType t, VehicleBuild v, Band band, SeededRandom rng)
    {
        float k = K(t);
        float spare = band switch { Band.Easy => 1.0f, Band.Medium => 0.8f, _ => 0.65f };
        var size = new Vector2(MathF.Max(v.Width + spare, t == VehicleType.Car ? 2.4f : 3.3f), v.Length + spare + 0.6f);
        // The row's pitch fits its widest parked vehicle, with room for the paint between.
        float pitch = MathF.Max(size.X, Widest(t) + 0.5f) + 0.15f;
        float x = Round(rng.Range(-2.5f, 2.5f) * pitch), z = Round(rng.Range(10f, 20f) * k);
        bool reverse = band == Band.Hard || (band == Band.Medium && rng.Next(2) == 0);
        float lead = v.Length * 1.6f;
        var parked = new List<LevelParked>();
        float heading = 0;
        for (int side = -1; side <= 1; side += 2)
            for (int n = 1; n <= 3; n++)
            {
                // Close neighbours are more likely the harder the day.
                if (rng.Next(10) >= (band == Band.Easy ? 4 : band == Band.Medium ? 7 : 9)) continue;
                parked.Add(Neighbour(t, rng, new Vector2(x + side * n * pitch, z), heading));
            }
        var cones = new List<Vector2>();
        if (band != Band.Easy)
            for (int c = 0; c < 2; c++) cones.Add(new Vector2(x + (c == 0 ? -1 : 1) * (size.X / 2 + 1.0f + rng.Range(0.2f, 0.8f)), z - size.Y / 2 - rng.Range(1.5f, 3f)));
        var route = reverse
            ? new[] { new LevelWaypoint(new Vector2(x, z - lead), 0), new LevelWaypoint(new Vector2(x, z + v.Length * 1.5f), 0, false, 0.8f, 3f) }
            : new[] { new LevelWaypoint(new Vector2(x, z - lead), 0) };
        return new LevelLayout("", new Vector2(x, z), heading, route)
        {
            Bay = size,
            Entry = reverse ? EntryRule.Reverse : EntryRule.Either,
            ReverseIn = reverse,
            Rows = new[] { new LevelRow(new Vector2(x, z), heading, pitch, size.Y, 4, 4, reverse ? RowEnd.Back : RowEnd.Front) },
            Parked = parked.ToArray(),
            Cones = cones.ToArray(),
            MaxTouches = band == Band.Hard ? 0 : -1,
            Par = 60,
        };
    }

    /// <summary>A loading dock between walls, the warehouse behind, backed into: narrower the harder the day.</summary>
    static LevelLayout Dock(VehicleType t, VehicleBuild v, Band band, SeededRandom rng)
    {
        float k = K(t), L = v.Length, W = Widest(t), w = W + 1.4f;
        float side = W / 2 + (band switch { Band.Easy => 1.4f, Band.Medium => 1.2f, _ => 1.0f });
        float x = Round(rng.Range(-1f, 2f) * w), z = Round(rng.Range(10f, 16f) * k);
        var size = new Vector2(2 * side - 0.6f, L + 1.6f + 0.2f * W);
        return new LevelLayout("", new Vector2(x, z), 0, new[]
        {
            new LevelWaypoint(new Vector2(x + 2.2f * w, z - L * 1.6f), 0),
            new LevelWaypoint(new Vector2(x + 2.2f * w, z + L * 0.8f), 0, Speed: 4f),
            new LevelWaypoint(new Vector2(x, z + L * 3.4f), 0, false, 0.8f, 3f),
        })
        {
            Bay = size,
            Entry = EntryRule.Reverse,
            ReverseIn = true,
            ArriveRadius = MathF.Max(0.35f, L * 0.08f),
            Blocks = new[]
            {
                new LevelBlock(new Vector2(x - side, z - L * 0.15f), new Vector3(0.5f, 1.6f, L * 0.7f), 0, LevelBlockKind.Wall),
                new LevelBlock(new Vector2(x + side, z - L * 0.15f), new Vector3(0.5f, 1.6f, L * 0.7f), 0, LevelBlockKind.Wall),
                new LevelBlock(new Vector2(x, z - size.Y / 2 - 3), new Vector3(side * 2 + 8, 7, 5), 0, LevelBlockKind.Building),
            },
            MaxTouches = band == Band.Hard ? 0 : -1,
            Par = 90,
        };
    }

    /// <summary>A stop at the left kerb by its shelter, a vehicle parked beyond it (and before it on harder days).</summary>
    static LevelLayout Stop(VehicleType t, VehicleBuild v, Band band, SeededRandom rng)
    {
        float k = K(t);
        var (half, _) = LevelLayouts.LotSize(t);
        float L = v.Length, W = Widest(t), w = W + 1.4f, longest = Longest(t);
        float x = -half + W / 2 + 2.2f, z = Round(rng.Range(16f, 20f) * k);
        float room = band switch { Band.Easy => 4f, Band.Medium => 2.8f, _ => 2.2f };
        var size = new Vector2(W + 1.0f, L + room);
        var parked = new List<LevelParked> { Neighbour(t, rng, new Vector2(x, z + size.Y / 2 + longest / 2 + 1.5f), 0) };
        return new LevelLayout("", new Vector2(x, z), 0, new[]
        {
            new LevelWaypoint(new Vector2(0, 2), 0),
            new LevelWaypoint(new Vector2(x + w + 1, z - 3.2f * L), 0),
            new LevelWaypoint(new Vector2(x + 0.4f, z - 1.3f * L), 0, Speed: 3.5f),
        })
        {
            Bay = size,
            Entry = EntryRule.Forward,
            Blocks = new[] { new LevelBlock(new Vector2(-half + 0.9f, z), new Vector3(1.4f, 2.6f, 6f), 0, LevelBlockKind.Shelter) },
            Parked = parked.ToArray(),
            NoEntry = new[] { new LevelZone(new Vector2(-half + 0.5f, z - L * 2), new Vector2(0.8f, L * 2)) },
            MaxTouches = band == Band.Hard ? 0 : -1,
            Par = 80,
        };
    }

    static float Round(float v) => MathF.Round(v * 4) / 4;

    /// <summary>A small seeded generator (PCG32): the same numbers from the same seed on every machine and runtime.</summary>
    public sealed class SeededRandom
    {
        ulong state;
        readonly ulong inc;

        public SeededRandom(uint seed, uint stream)
        {
            inc = ((ulong)stream << 1) | 1u;
            Step();
            state += seed;
            Step();
        }

        void Step() => state = state * 6364136223846793005UL + inc;

        public uint NextUInt()
        {
            ulong old = state;
            Step();
            uint xorshifted = (uint)(((old >> 18) ^ old) >> 27);
            int rot = (int)(old >> 59);
            return (xorshifted >> rot) | (xorshifted << ((-rot) & 31));
        }

        /// <summary>0 to n - 1.</summary>
        public int Next(int n) => (int)(NextUInt() % (uint)n);

        /// <summary>From <paramref name="min"/> up to <paramref name="max"/>, in steps fine enough for metres.</summary>
        public float Range(float min, float max) => min + (max - min) * (NextUInt() >> 8) / (float)(1 << 24);

        public T Pick<T>(T[] items) => items[Next(items.Length)];
    }
}
