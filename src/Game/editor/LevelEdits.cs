using System.Numerics;
using Curbside.Engine.Rendering;
using Curbside.Game.Content;
using Curbside.Game.Mission;
using Curbside.Game.State;

namespace Curbside.Game.Editor;

/// <summary>What a thing placed in the editor is: the spot and the start are one each, the rest are lists.</summary>
public enum EditorItemKind { Spot, Spawn, Parked, Cone, Block, NoEntry, Line, Cargo }

/// <summary>One thing of a level in the editor: its kind and, for lists, its place in the level's list.</summary>
public readonly record struct EditorItem(EditorItemKind Kind, int Index = 0);

/// <summary>What the palette places. The bay and the start exist once: choosing them moves them.</summary>
public enum EditorTool { Bay, Spawn, Vehicle, Cone, Barrier, Wall, Shelter, Building, NoEntry, Kerb, Cargo }

/// <summary>
/// The edits the level editor makes, each from one level to a new one (levels never change in place,
/// so the one before an edit is its undo step): place, move, turn, resize, delete, and step an item
/// through its kinds, models, paints and ways in. Every position a level can hold is kept on the ground.
/// </summary>
public static class LevelEdits
{
    /// <summary>The grid positions snap to, metres; turning steps, degrees.</summary>
    public const float Snap = 0.25f, TurnStep = 15f, FineTurnStep = 5f;
    /// <summary>The smallest side a spot, block, patch or line may be sized to, metres.</summary>
    public const float MinSide = 0.25f;

    /// <summary>The paints parked vehicles step through.</summary>
    public static readonly Color[] Paints =
    {
        Color.Bytes(242, 242, 238), Color.Bytes(110, 30, 42), Color.Bytes(40, 70, 130), Color.Bytes(30, 30, 34),
        Color.Bytes(200, 200, 204), Color.Bytes(60, 120, 70), Color.Bytes(230, 180, 40), Color.Bytes(120, 90, 160),
    };

    /// <summary>A block's size when placed: [across, up, along] metres, by kind.</summary>
    public static Vector3 BlockSize(LevelBlockKind k) => k switch
    {
        LevelBlockKind.Barrier => new Vector3(2.4f, 1f, 0.5f),
        LevelBlockKind.Wall => new Vector3(0.5f, 1.6f, 6f),
        LevelBlockKind.Shelter => new Vector3(1.4f, 2.6f, 6f),
        LevelBlockKind.Kerb => new Vector3(0.3f, 0.18f, 6f),
        _ => new Vector3(12f, 7f, 8f),
    };

    /// <summary>The level a new one starts as: a bay ahead of the start, sized for the class's vehicles, nothing else.</summary>
    public static LevelLayout NewLevel(VehicleType t)
    {
        var fp = GarageRoster.Footprint(t);
        float width = MathF.Ceiling((fp.Y + 0.6f) / Snap) * Snap, length = MathF.Ceiling((fp.X + 0.8f) / Snap) * Snap;
        return new LevelLayout("My level", new Vector2(0, 10 + MathF.Ceiling(fp.X)), 0, Array.Empty<LevelWaypoint>())
        {
            Id = LevelIds.From(t, "My level"),
            Class = t,
            Bay = new Vector2(width, length),
            Player = true,
        };
    }

    /// <summary>Every item of the level, the spot and the start first.</summary>
    public static IEnumerable<EditorItem> Items(LevelLayout l)
    {
        yield return new EditorItem(EditorItemKind.Spot);
        yield return new EditorItem(EditorItemKind.Spawn);
        for (int i = 0; i < l.Parked.Length; i++) yield return new EditorItem(EditorItemKind.Parked, i);
        for (int i = 0; i < l.Cones.Length; i++) yield return new EditorItem(EditorItemKind.Cone, i);
        for (int i = 0; i < l.Blocks.Length; i++) yield return new EditorItem(EditorItemKind.Block, i);
        for (int i = 0; i < l.NoEntry.Length; i++) yield return new EditorItem(EditorItemKind.NoEntry, i);
        for (int i = 0; i < l.Lines.Length; i++) yield return new EditorItem(EditorItemKind.Line, i);
        if (l.Cargo != null) yield return new EditorItem(EditorItemKind.Cargo);
    }

    /// <summary>Whether the item is still in the level (an undo may have taken it away).</summary>
    public static bool Exists(LevelLayout l, EditorItem it) => it.Kind switch
    {
        EditorItemKind.Spot or EditorItemKind.Spawn => true,
        EditorItemKind.Parked => it.Index < l.Parked.Length,
        EditorItemKind.Cone => it.Index < l.Cones.Length,
        EditorItemKind.Block => it.Index < l.Blocks.Length,
        EditorItemKind.NoEntry => it.Index < l.NoEntry.Length,
        EditorItemKind.Line => it.Index < l.Lines.Length,
        _ => l.Cargo != null,
    };

    /// <summary>
    /// Where the item lies on the ground: centre, size (across, along) and heading. The size of the
    /// start and of parked vehicles is the vehicle's own; cones and the pick-up have a token size.
    /// </summary>
    public static (Vector2 At, Vector2 Size, float Heading) Footprint(LevelLayout l, EditorItem it)
    {
        switch (it.Kind)
        {
            case EditorItemKind.Spot: return (l.Spot, l.Bay, l.Heading);
            case EditorItemKind.Spawn:
                var fp = GarageRoster.Footprint(l.Class);
                return (l.SpawnAt, new Vector2(fp.Y, fp.X), l.SpawnHeading);
            case EditorItemKind.Parked:
                var p = l.Parked[it.Index];
                var m = Model(l.Class, p.Model);
                return (p.At, m != null ? new Vector2(m.Width, m.Length) : new Vector2(1.8f, 4.4f), p.Heading);
            // Drawn and picked a little larger than its 0.5 m base, so it can be seen and caught from above.
            case EditorItemKind.Cone: return (l.Cones[it.Index], new Vector2(0.8f, 0.8f), 0);
            case EditorItemKind.Block:
                var b = l.Blocks[it.Index];
                return (b.At, new Vector2(b.Size.X, b.Size.Z), b.Yaw);
            case EditorItemKind.NoEntry: return (l.NoEntry[it.Index].At, l.NoEntry[it.Index].Size, 0);
            case EditorItemKind.Line:
                var line = l.Lines[it.Index];
                return (line.At, new Vector2(MathF.Max(line.Width, 0.3f), line.Length), line.Heading);
            default: return (l.Cargo!.Pickup, new Vector2(3, 3), 0);
        }
    }

    /// <summary>The item under a ground point, the smallest first where several overlap; null for none.</summary>
    public static EditorItem? At(LevelLayout l, Vector2 p, float slack = 0.15f)
    {
        EditorItem? best = null;
        float bestArea = float.MaxValue;
        foreach (var it in Items(l))
        {
            var (at, size, heading) = Footprint(l, it);
            float r = heading * MathF.PI / 180f;
            var d = p - at;
            float across = d.X * MathF.Cos(r) - d.Y * MathF.Sin(r), along = d.X * MathF.Sin(r) + d.Y * MathF.Cos(r);
            if (MathF.Abs(across) > size.X / 2 + slack || MathF.Abs(along) > size.Y / 2 + slack) continue;
            float area = size.X * size.Y;
            if (area < bestArea) { bestArea = area; best = it; }
        }
        return best;
    }

    /// <summary>A ground point on the grid, kept on the ground.</summary>
    public static Vector2 Snapped(Vector2 p, bool free)
    {
        if (!free) p = new Vector2(MathF.Round(p.X / Snap) * Snap, MathF.Round(p.Y / Snap) * Snap);
        float e = LevelGrounds.HalfSize - 1;
        // Rounding leaves a float's noise (10.000001): positions are written as they stand, so trim it.
        return new Vector2(Trim(Math.Clamp(p.X, -e, e)), Trim(Math.Clamp(p.Y, -e, e)));
    }

    static float Trim(float v) => MathF.Round(v * 1000f) / 1000f;

    /// <summary>Adds what the tool places at <paramref name="at"/> (the bay and the start move there); returns the level and the item.</summary>
    public static (LevelLayout Level, EditorItem Item) Place(LevelLayout l, EditorTool tool, Vector2 at)
    {
        switch (tool)
        {
            case EditorTool.Bay: return (l with { Spot = at }, new EditorItem(EditorItemKind.Spot));
            case EditorTool.Spawn: return (l with { SpawnAt = at }, new EditorItem(EditorItemKind.Spawn));
            case EditorTool.Vehicle:
                var model = FirstRigid(l.Class);
                var paint = Paints[l.Parked.Length % Paints.Length];
                return (l with { Parked = Append(l.Parked, new LevelParked(model, at, l.Heading, paint)) }, new EditorItem(EditorItemKind.Parked, l.Parked.Length));
            case EditorTool.Cone: return (l with { Cones = Append(l.Cones, at) }, new EditorItem(EditorItemKind.Cone, l.Cones.Length));
            case EditorTool.Barrier or EditorTool.Wall or EditorTool.Shelter or EditorTool.Building:
                var kind = tool switch { EditorTool.Barrier => LevelBlockKind.Barrier, EditorTool.Wall => LevelBlockKind.Wall, EditorTool.Shelter => LevelBlockKind.Shelter, _ => LevelBlockKind.Building };
                return (l with { Blocks = Append(l.Blocks, new LevelBlock(at, BlockSize(kind), 0, kind)) }, new EditorItem(EditorItemKind.Block, l.Blocks.Length));
            case EditorTool.NoEntry: return (l with { NoEntry = Append(l.NoEntry, new LevelZone(at, new Vector2(4, 3))) }, new EditorItem(EditorItemKind.NoEntry, l.NoEntry.Length));
            case EditorTool.Kerb: return (l with { Lines = Append(l.Lines, new LevelLine(at, l.Heading, 12f)) }, new EditorItem(EditorItemKind.Line, l.Lines.Length));
            default:
                // Only trucks carry cargo; on other levels the tool is not offered, and does nothing.
                if (l.Class != VehicleType.Truck) return (l, new EditorItem(EditorItemKind.Spot));
                return (l with { Cargo = new LevelCargo(at, l.Cargo?.Load ?? "any") }, new EditorItem(EditorItemKind.Cargo));
        }
    }

    /// <summary>Puts the item's centre at <paramref name="at"/>.</summary>
    public static LevelLayout Move(LevelLayout l, EditorItem it, Vector2 at) => it.Kind switch
    {
        EditorItemKind.Spot => l with { Spot = at },
        EditorItemKind.Spawn => l with { SpawnAt = at },
        EditorItemKind.Parked => l with { Parked = With(l.Parked, it.Index, l.Parked[it.Index] with { At = at }) },
        EditorItemKind.Cone => l with { Cones = With(l.Cones, it.Index, at) },
        EditorItemKind.Block => l with { Blocks = With(l.Blocks, it.Index, l.Blocks[it.Index] with { At = at }) },
        EditorItemKind.NoEntry => l with { NoEntry = With(l.NoEntry, it.Index, l.NoEntry[it.Index] with { At = at }) },
        EditorItemKind.Line => l with { Lines = With(l.Lines, it.Index, l.Lines[it.Index] with { At = at }) },
        _ => l.Cargo == null ? l : l with { Cargo = l.Cargo with { Pickup = at } },
    };

    /// <summary>Turns the item by <paramref name="degrees"/> (headings kept within 0 to 360); round things and patches do not turn.</summary>
    public static LevelLayout Rotate(LevelLayout l, EditorItem it, float degrees)
    {
        static float Turn(float h, float d) { float r = (h + d) % 360f; return r < 0 ? r + 360f : r; }
        return it.Kind switch
        {
            EditorItemKind.Spot => l with { Heading = Turn(l.Heading, degrees) },
            EditorItemKind.Spawn => l with { SpawnHeading = Turn(l.SpawnHeading, degrees) },
            EditorItemKind.Parked => l with { Parked = With(l.Parked, it.Index, l.Parked[it.Index] with { Heading = Turn(l.Parked[it.Index].Heading, degrees) }) },
            EditorItemKind.Block => l with { Blocks = With(l.Blocks, it.Index, l.Blocks[it.Index] with { Yaw = Turn(l.Blocks[it.Index].Yaw, degrees) }) },
            EditorItemKind.Line => l with { Lines = With(l.Lines, it.Index, l.Lines[it.Index] with { Heading = Turn(l.Lines[it.Index].Heading, degrees) }) },
            _ => l,
        };
    }

    /// <summary>Grows (or shrinks, by negative amounts) the item across and along, metres; things of a fixed size stay as they are.</summary>
    public static LevelLayout Resize(LevelLayout l, EditorItem it, float across, float along)
    {
        static float Side(float v, float d) => MathF.Round(MathF.Max(MinSide, v + d) * 1000f) / 1000f;
        switch (it.Kind)
        {
            case EditorItemKind.Spot: return l with { Bay = new Vector2(Side(l.Bay.X, across), Side(l.Bay.Y, along)) };
            case EditorItemKind.Block:
                var b = l.Blocks[it.Index];
                return l with { Blocks = With(l.Blocks, it.Index, b with { Size = new Vector3(Side(b.Size.X, across), b.Size.Y, Side(b.Size.Z, along)) }) };
            case EditorItemKind.NoEntry:
                var z = l.NoEntry[it.Index];
                return l with { NoEntry = With(l.NoEntry, it.Index, z with { Size = new Vector2(Side(z.Size.X, across), Side(z.Size.Y, along)) }) };
            case EditorItemKind.Line:
                var line = l.Lines[it.Index];
                return l with { Lines = With(l.Lines, it.Index, line with { Length = Side(line.Length, along) }) };
            default: return l;
        }
    }

    /// <summary>Takes the item out of the level; the spot and the start cannot be taken out.</summary>
    public static LevelLayout Delete(LevelLayout l, EditorItem it) => it.Kind switch
    {
        EditorItemKind.Parked => l with { Parked = Without(l.Parked, it.Index) },
        EditorItemKind.Cone => l with { Cones = Without(l.Cones, it.Index) },
        EditorItemKind.Block => l with { Blocks = Without(l.Blocks, it.Index) },
        EditorItemKind.NoEntry => l with { NoEntry = Without(l.NoEntry, it.Index) },
        EditorItemKind.Line => l with { Lines = Without(l.Lines, it.Index) },
        EditorItemKind.Cargo => l with { Cargo = null },
        _ => l,
    };

    /// <summary>The next of the item's variants: the spot's kind, a parked vehicle's model, a block's kind, the cargo's load.</summary>
    public static LevelLayout NextVariant(LevelLayout l, EditorItem it)
    {
        switch (it.Kind)
        {
            case EditorItemKind.Spot: return l with { Kind = (SpotKind)(((int)l.Kind + 1) % LevelJson.KindNames.Length) };
            case EditorItemKind.Parked:
                var rigid = RigidModels(l.Class);
                var p = l.Parked[it.Index];
                int i = Array.IndexOf(rigid, p.Model);
                return l with { Parked = With(l.Parked, it.Index, p with { Model = rigid[(i + 1) % rigid.Length] }) };
            case EditorItemKind.Block:
                var b = l.Blocks[it.Index];
                var kind = (LevelBlockKind)(((int)b.Kind + 1) % LevelJson.BlockNames.Length);
                return l with { Blocks = With(l.Blocks, it.Index, b with { Kind = kind, Size = BlockSize(kind) }) };
            case EditorItemKind.Cargo:
                int li = Array.IndexOf(LevelJson.LoadNames, l.Cargo!.Load);
                return l with { Cargo = l.Cargo with { Load = LevelJson.LoadNames[(li + 1) % LevelJson.LoadNames.Length] } };
            default: return l;
        }
    }

    /// <summary>A parked vehicle's next paint.</summary>
    public static LevelLayout NextPaint(LevelLayout l, EditorItem it)
    {
        if (it.Kind != EditorItemKind.Parked) return l;
        var p = l.Parked[it.Index];
        int i = Array.IndexOf(Paints, p.Paint);
        return l with { Parked = With(l.Parked, it.Index, p with { Paint = Paints[(i + 1) % Paints.Length] }) };
    }

    /// <summary>The spot's next way in: either, forward, reverse.</summary>
    public static LevelLayout NextEntry(LevelLayout l)
    {
        var next = (EntryRule)(((int)l.Entry + 1) % 3);
        return l with { Entry = next, ReverseIn = next == EntryRule.Reverse };
    }

    /// <summary>The model names the class parks in its levels (its rigid vehicles).</summary>
    public static string[] RigidModels(VehicleType t)
    {
        var list = new List<string>();
        foreach (var b in Content.Vehicles.BuildsOf(t)) if (b.Trailer == null) list.Add(b.Name);
        return list.ToArray();
    }

    static string FirstRigid(VehicleType t) => RigidModels(t)[0];

    internal static VehicleBuild? Model(VehicleType t, string name)
    {
        foreach (var b in Content.Vehicles.BuildsOf(t)) if (b.Name == name) return b;
        return null;
    }

    static T[] Append<T>(T[] a, T v)
    {
        var r = new T[a.Length + 1];
        a.CopyTo(r, 0);
        r[^1] = v;
        return r;
    }

    static T[] With<T>(T[] a, int i, T v)
    {
        var r = (T[])a.Clone();
        r[i] = v;
        return r;
    }

    static T[] Without<T>(T[] a, int i)
    {
        var r = new T[a.Length - 1];
        Array.Copy(a, 0, r, 0, i);
        Array.Copy(a, i + 1, r, i, a.Length - i - 1);
        return r;
    }
}
