using System.Globalization;
using System.Numerics;
using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// What a level must be, beyond each field being well formed: a spot on the ground and inside the lot, big
/// enough for the vehicle it is drawn for, with nothing solid or forbidden inside it; a start clear of
/// every block and parked vehicle; models the class sells; cargo only where trucks drive. Each problem is
/// one line with the JSON path it concerns; the checks never stop at the first.
/// </summary>
public static class LevelChecks
{
    /// <summary>Metres a kerb block stands at most: a kerb is low, a wheel's height or less.</summary>
    public const float MaxKerbHeight = 0.4f;

    /// <summary>Appends the level's problems to <paramref name="problems"/>.</summary>
    public static void Check(LevelLayout l, List<string> problems)
    {
        var inv = CultureInfo.InvariantCulture;
        var builds = Vehicles.BuildsOf(l.Class);
        string cls = LevelJson.ClassNames[(int)l.Class];
        if (l.Id.Length > 0 && !l.Id.StartsWith(cls + ".", StringComparison.Ordinal))
            problems.Add($"$.id: a {cls} level's id starts with '{cls}.'");

        CheckSpot(l, l, "$.spot", problems);
        if (l.RigVariant is { } rig)
        {
            if (LevelLayouts.Rig() == null || l.Class != VehicleType.Truck) problems.Add("$.rig: only truck levels have a variant for the articulated rig");
            else CheckSpot(rig, l, "$.rig.spot", problems);
        }

        if (l.DrawnFor.Length > 0 && Find(builds, l.DrawnFor) == null)
            problems.Add($"$.spot.drawnFor: no {cls} called '{l.DrawnFor}'{LevelJson.Suggest(l.DrawnFor, GarageRoster.Names(l.Class))}");
        for (int i = 0; i < l.Vehicles.Length; i++)
            if (Find(builds, l.Vehicles[i]) == null)
                problems.Add($"$.vehicles[{i}]: no {cls} called '{l.Vehicles[i]}'{LevelJson.Suggest(l.Vehicles[i], GarageRoster.Names(l.Class))}");

        var bay = Box.Of(l.Spot, l.Bay, l.Heading);
        var fp = GarageRoster.Footprint(l.Class);
        var spawn = Box.Of(l.SpawnAt, new Vector2(fp.Y, fp.X), l.SpawnHeading);
        for (int i = 0; i < l.Parked.Length; i++)
        {
            var p = l.Parked[i];
            var model = ParkedModel(l.Class, p.Model);
            if (model == null)
            {
                problems.Add($"$.parked[{i}].model: no vehicle called '{p.Model}' to park{LevelJson.Suggest(p.Model, RigidNames(builds))}");
                continue;
            }
            var box = Box.Of(p.At, new Vector2(model.Width, model.Length), p.Heading);
            if (box.Overlaps(bay)) problems.Add($"$.parked[{i}]: the parked {model.Name} stands inside the spot");
            if (box.Overlaps(spawn)) problems.Add($"$.spawn: the vehicle starts inside parked[{i}] ({model.Name})");
        }
        for (int i = 0; i < l.NoEntry.Length; i++)
            if (Box.Of(l.NoEntry[i].At, l.NoEntry[i].Size, 0).Overlaps(bay))
                problems.Add($"$.noEntry[{i}]: the no-entry patch reaches into the spot");
        for (int i = 0; i < l.Blocks.Length; i++)
        {
            var b = l.Blocks[i];
            var box = Box.Of(b.At, new Vector2(b.Size.X, b.Size.Z), b.Yaw);
            if (box.Overlaps(spawn)) problems.Add($"$.spawn: the vehicle starts inside blocks[{i}] ({LevelJson.BlockNames[(int)b.Kind]})");
            if (box.Overlaps(bay)) problems.Add($"$.blocks[{i}]: the {LevelJson.BlockNames[(int)b.Kind]} stands inside the spot");
            if (b.Kind == LevelBlockKind.Kerb && b.Size.Y > MaxKerbHeight)
                problems.Add(string.Create(inv, $"$.blocks[{i}].size[1]: a kerb stands at most {MaxKerbHeight:0.##} m high, not {b.Size.Y:0.##} m"));
        }
        for (int i = 0; i < l.Cones.Length; i++)
            if (bay.Contains(l.Cones[i])) problems.Add($"$.cones[{i}]: the cone stands inside the spot");
        if (l.Cargo != null && l.Class != VehicleType.Truck)
            problems.Add($"$.cargo: only trucks carry cargo; this is a {cls} level");
        if (l.TimeLimit > 0 && l.TimeLimit < l.Par)
            problems.Add(string.Create(inv, $"$.limits.seconds: {l.TimeLimit:0.#} s is less than the level's par ({l.Par:0.#} s)"));
    }

    static void CheckSpot(LevelLayout l, LevelLayout level, string path, List<string> problems)
    {
        var inv = CultureInfo.InvariantCulture;
        var bay = Box.Of(l.Spot, l.Bay, l.Heading);
        float edge = LevelGrounds.HalfSize;
        var (half, far) = LevelLayouts.LotSize(level.Class);
        bool offGround = false, outside = false;
        foreach (var c in bay.Corners())
        {
            if (MathF.Abs(c.X) > edge || MathF.Abs(c.Y) > edge) offGround = true;
            if (MathF.Abs(c.X) > half + 1 || c.Y > far + 1 || c.Y < -45) outside = true;
        }
        if (offGround) problems.Add($"{path}: the spot runs past the ground's edge (±{edge.ToString("0", inv)} m)");
        else if (outside) problems.Add(string.Create(inv, $"{path}: the spot lies outside the lot (x within ±{half + 1:0.#} m, z up to {far + 1:0.#} m)"));

        // The vehicle it is drawn for, or every vehicle the level is offered to, must fit inside the paint.
        var builds = Vehicles.BuildsOf(level.Class);
        bool variant = !ReferenceEquals(l, level);
        var drawn = level.DrawnFor.Length > 0 ? Find(builds, level.DrawnFor) : null;
        foreach (var v in builds)
        {
            // The rig's variant is for the rig; a spot drawn for one vehicle, for it; any other, for every rigid vehicle.
            if (variant) { if (v.Trailer == null) continue; }
            else if (drawn != null) { if (v != drawn) continue; }
            else if (v.Trailer != null) continue;
            if (level.Vehicles.Length > 0 && System.Array.IndexOf(level.Vehicles, v.Name) < 0) continue;
            float len = v.Trailer != null ? v.RigLength : v.Length;
            float wid = v.Trailer != null ? MathF.Max(v.Width, v.Trailer.Width) : v.Width;
            if (l.Bay.X < wid || l.Bay.Y < len)
                problems.Add(string.Create(inv, $"{path}.size: {l.Bay.X:0.##} × {l.Bay.Y:0.##} m is smaller than the {v.Name} ({wid:0.##} × {len:0.##} m)"));
        }
    }

    /// <summary>
    /// The model a level parks by name: one of its own class's rigid vehicles, or any other garage's (cars
    /// parked at a bus stop), the class's own first.
    /// </summary>
    public static VehicleBuild? ParkedModel(VehicleType type, string name)
    {
        foreach (var t in new[] { type, VehicleType.Car, VehicleType.Bus, VehicleType.Truck })
            foreach (var v in Vehicles.BuildsOf(t))
                if (v.Trailer == null && v.Name == name) return v;
        return null;
    }

    static VehicleBuild? Find(IReadOnlyList<VehicleBuild> builds, string name)
    {
        for (int i = 0; i < builds.Count; i++) if (builds[i].Name == name) return builds[i];
        return null;
    }

    static string[] RigidNames(IReadOnlyList<VehicleBuild> builds)
    {
        var n = new List<string>();
        foreach (var b in builds) if (b.Trailer == null) n.Add(b.Name);
        return n.ToArray();
    }

    /// <summary>A rectangle on the ground: centre, half sizes across and along, and heading.</summary>
    readonly struct Box
    {
        readonly Vector2 centre, across, along;

        Box(Vector2 centre, Vector2 across, Vector2 along) { this.centre = centre; this.across = across; this.along = along; }

        /// <summary>A box of <paramref name="size"/> (across, along) centred at <paramref name="at"/>, its length along <paramref name="heading"/>.</summary>
        public static Box Of(Vector2 at, Vector2 size, float heading)
        {
            float r = heading * MathF.PI / 180f;
            var fwd = new Vector2(MathF.Sin(r), MathF.Cos(r));
            var right = new Vector2(fwd.Y, -fwd.X);
            return new Box(at, right * (size.X / 2), fwd * (size.Y / 2));
        }

        public IEnumerable<Vector2> Corners()
        {
            yield return centre + across + along;
            yield return centre + across - along;
            yield return centre - across + along;
            yield return centre - across - along;
        }

        public bool Contains(Vector2 p)
        {
            var d = p - centre;
            return MathF.Abs(Vector2.Dot(d, Vector2.Normalize(across))) < across.Length()
                && MathF.Abs(Vector2.Dot(d, Vector2.Normalize(along))) < along.Length();
        }

        /// <summary>Whether the two overlap by more than a couple of centimetres (boxes that touch do not count).</summary>
        public bool Overlaps(Box o)
        {
            foreach (var axis in new[] { across, along, o.across, o.along })
            {
                if (axis.LengthSquared() < 1e-8f) continue;
                var n = Vector2.Normalize(axis);
                float dist = MathF.Abs(Vector2.Dot(o.centre - centre, n));
                float ra = MathF.Abs(Vector2.Dot(across, n)) + MathF.Abs(Vector2.Dot(along, n));
                float rb = MathF.Abs(Vector2.Dot(o.across, n)) + MathF.Abs(Vector2.Dot(o.along, n));
                if (dist >= ra + rb - 0.02f) return false;
            }
            return true;
        }
    }
}
