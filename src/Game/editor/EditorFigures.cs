using System.Globalization;
using System.Numerics;
using Curbside.Game.Content;
using Curbside.Game.Mission;

namespace Curbside.Game.Editor;

/// <summary>
/// What the editor works out from a level as it stands: its problems (the game's own checks) and which
/// items they concern, the autopilot's route to the spot, and the figures beside the problems: the
/// clearance from the spot to the nearest solid thing, a parallel slot's free length in vehicle lengths,
/// and an estimate of how hard the level drives.
/// </summary>
public static class EditorFigures
{
    /// <summary>The level's problems as the game's checks word them, each with the JSON path first.</summary>
    public static List<string> Problems(LevelLayout l)
    {
        var problems = new List<string>();
        if (l.Title.Trim().Length == 0) problems.Add("$.title: the level needs a title (press T and type one)");
        LevelChecks.Check(l, problems);
        return problems;
    }

    /// <summary>The item a problem concerns, from its JSON path; null for the level as a whole.</summary>
    public static EditorItem? ItemOf(string problem)
    {
        int colon = problem.IndexOf(':');
        var path = colon > 0 ? problem[..colon] : problem;
        if (path.StartsWith("$.spawn", StringComparison.Ordinal)) return new EditorItem(EditorItemKind.Spawn);
        if (path.StartsWith("$.spot", StringComparison.Ordinal)) return new EditorItem(EditorItemKind.Spot);
        if (path.StartsWith("$.cargo", StringComparison.Ordinal)) return new EditorItem(EditorItemKind.Cargo);
        foreach (var (prefix, kind) in ListPaths)
            if (path.StartsWith(prefix, StringComparison.Ordinal) && Index(path, prefix.Length) is int i) return new EditorItem(kind, i);
        return null;
    }

    static readonly (string, EditorItemKind)[] ListPaths =
    {
        ("$.parked[", EditorItemKind.Parked), ("$.cones[", EditorItemKind.Cone), ("$.blocks[", EditorItemKind.Block),
        ("$.noEntry[", EditorItemKind.NoEntry), ("$.kerbLines[", EditorItemKind.Line),
    };

    static int? Index(string path, int from)
    {
        int end = path.IndexOf(']', from);
        return end > from && int.TryParse(path.AsSpan(from, end - from), NumberStyles.None, CultureInfo.InvariantCulture, out int i) ? i : null;
    }

    /// <summary>A problem as the editor's status line words it: the path left off, the first letter raised.</summary>
    public static string Words(string problem)
    {
        int colon = problem.IndexOf(": ", StringComparison.Ordinal);
        var text = colon > 0 && problem.StartsWith("$", StringComparison.Ordinal) ? problem[(colon + 2)..] : problem;
        return text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
    }

    /// <summary>
    /// The autopilot's route to the spot, as the career's files have it: for a spot entered nose first, a
    /// point on the spot's line before it (the vehicle arrives straight); for one backed into, a point on
    /// its line beyond it, from which the last approach reverses in. The last approach itself comes from the spot.
    /// </summary>
    public static LevelWaypoint[] Route(LevelLayout l)
    {
        var fp = GarageRoster.Footprint(l.Class);
        float r = l.Heading * MathF.PI / 180f;
        var fwd = new Vector2(MathF.Sin(r), MathF.Cos(r));
        float reach = l.Bay.Y / 2 + fp.X + 2f;
        if (l.Entry == EntryRule.Reverse && l.Kind == SpotKind.Parallel)
        {
            // Up the lane beside the slot (on the start's side of it), past it, then onto its line just
            // beyond it and back in: the way the career's parallel slots are driven.
            var right = new Vector2(fwd.Y, -fwd.X);
            var side = Vector2.Dot(l.SpawnAt - l.Spot, right) >= 0 ? right : -right;
            var lane = side * (l.Bay.X / 2 + fp.Y / 2 + 1.6f);
            return new[]
            {
                new LevelWaypoint(Round(l.Spot + lane - fwd * reach), l.Heading),
                new LevelWaypoint(Round(l.Spot + lane), l.Heading),
                new LevelWaypoint(Round(l.Spot + fwd * (l.Bay.Y / 2 + fp.X * 1.2f)), l.Heading, false, 0.8f, 2f),
            };
        }
        if (l.Entry == EntryRule.Reverse)
        {
            // Drive past the spot on its own line, then back in.
            var beyond = l.Spot + fwd * reach;
            return new[] { new LevelWaypoint(Round(beyond), l.Heading, false, 0.8f, 2f) };
        }
        var before = l.Spot - fwd * reach;
        return new[] { new LevelWaypoint(Round(before), l.Heading, false, 1f, 3f) };
    }

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X * 100) / 100, MathF.Round(v.Y * 100) / 100);

    /// <summary>The level ready for a drive and for its file: its route made from its spot.</summary>
    public static LevelLayout WithRoute(LevelLayout l) => l with { Route = Route(l), ReverseIn = l.Entry == EntryRule.Reverse };

    /// <summary>Metres from the spot's paint to the nearest parked vehicle or block (infinity when there is none; 0 when one reaches in).</summary>
    public static float Clearance(LevelLayout l)
    {
        var spot = Corners(l.Spot, l.Bay, l.Heading);
        float best = float.PositiveInfinity;
        foreach (var it in LevelEdits.Items(l))
        {
            if (it.Kind is not (EditorItemKind.Parked or EditorItemKind.Block)) continue;
            var (at, size, heading) = LevelEdits.Footprint(l, it);
            best = MathF.Min(best, Distance(spot, Corners(at, size, heading)));
        }
        return best;
    }

    /// <summary>
    /// A parallel slot's free length along the kerb, in lengths of the longest vehicle the spot is for:
    /// from the nearest solid thing behind the spot to the nearest ahead of it, within the spot's width.
    /// A side with nothing counts only as far as the paint. 0 for other kinds of spot.
    /// </summary>
    public static float SlotLengths(LevelLayout l)
    {
        if (l.Kind != SpotKind.Parallel) return 0;
        float r = l.Heading * MathF.PI / 180f;
        var fwd = new Vector2(MathF.Sin(r), MathF.Cos(r));
        var right = new Vector2(fwd.Y, -fwd.X);
        float ahead = l.Bay.Y / 2, behind = l.Bay.Y / 2;
        bool foundAhead = false, foundBehind = false;
        foreach (var it in LevelEdits.Items(l))
        {
            if (it.Kind is not (EditorItemKind.Parked or EditorItemKind.Block)) continue;
            var (at, size, heading) = LevelEdits.Footprint(l, it);
            float lo = float.MaxValue, hi = float.MinValue, side = float.MaxValue, sideHi = float.MinValue;
            foreach (var c in Corners(at, size, heading))
            {
                var d = c - l.Spot;
                float a = Vector2.Dot(d, fwd), s = Vector2.Dot(d, right);
                lo = MathF.Min(lo, a); hi = MathF.Max(hi, a); side = MathF.Min(side, s); sideHi = MathF.Max(sideHi, s);
            }
            if (sideHi < -l.Bay.X / 2 || side > l.Bay.X / 2) continue;
            if (lo >= 0) { ahead = foundAhead ? MathF.Min(ahead, lo) : lo; foundAhead = true; }
            else if (hi <= 0) { behind = foundBehind ? MathF.Min(behind, -hi) : -hi; foundBehind = true; }
        }
        return (ahead + behind) / LongestFor(l);
    }

    /// <summary>
    /// How hard the level drives, 1 (an open bay) to 5: the spare room in the paint across and along, the
    /// clearance to the nearest solid, a parallel slot, backing in, a touch limit and a time limit. A quick
    /// estimate from the layout, before any drive.
    /// </summary>
    public static float Difficulty(LevelLayout l)
    {
        float width = WidestFor(l), length = LongestFor(l);
        float spareAcross = l.Bay.X - width, spareAlong = l.Bay.Y - length;
        float clear = Clearance(l);
        float d = 1f;
        d += 1.2f * Math.Clamp(1f - spareAcross / 1.2f, 0f, 1f);
        d += 0.8f * Math.Clamp(1f - spareAlong / 2.5f, 0f, 1f);
        d += 0.8f * (float.IsFinite(clear) ? Math.Clamp(1f - clear / 2f, 0f, 1f) : 0f);
        if (l.Kind == SpotKind.Parallel) d += 0.6f;
        if (l.Entry == EntryRule.Reverse) d += 0.4f;
        if (l.MaxTouches == 0) d += 0.2f;
        if (l.TimeLimit > 0) d += 0.2f;
        return MathF.Round(Math.Clamp(d, 1f, 5f) * 10f) / 10f;
    }

    /// <summary>The figures line: "CLEARANCE 0.85 m · SLOT 1.6 LENGTHS · D 2.4".</summary>
    public static string Line(LevelLayout l)
    {
        var inv = CultureInfo.InvariantCulture;
        float clear = Clearance(l);
        string c = float.IsFinite(clear) ? clear.ToString("0.00", inv) + " m" : "OPEN";
        string slot = l.Kind == SpotKind.Parallel ? SlotLengths(l).ToString("0.00", inv) + " LENGTHS" : "-";
        return "CLEARANCE " + c + "  ·  SLOT " + slot + "  ·  D " + Difficulty(l).ToString("0.0", inv) + " (ESTIMATE)";
    }

    static float LongestFor(LevelLayout l)
    {
        float len = 0;
        foreach (var v in Content.Vehicles.BuildsOf(l.Class))
            if (v.Trailer == null && (l.Vehicles.Length == 0 || Array.IndexOf(l.Vehicles, v.Name) >= 0)) len = MathF.Max(len, v.Length);
        return len > 0 ? len : GarageRoster.Footprint(l.Class).X;
    }

    static float WidestFor(LevelLayout l)
    {
        float w = 0;
        foreach (var v in Content.Vehicles.BuildsOf(l.Class))
            if (v.Trailer == null && (l.Vehicles.Length == 0 || Array.IndexOf(l.Vehicles, v.Name) >= 0)) w = MathF.Max(w, v.Width);
        return w > 0 ? w : GarageRoster.Footprint(l.Class).Y;
    }

    /// <summary>A rectangle's corners, in order round it.</summary>
    static Vector2[] Corners(Vector2 at, Vector2 size, float heading)
    {
        float r = heading * MathF.PI / 180f;
        var fwd = new Vector2(MathF.Sin(r), MathF.Cos(r)) * (size.Y / 2);
        var right = new Vector2(MathF.Cos(r), -MathF.Sin(r)) * (size.X / 2);
        return new[] { at + right + fwd, at + right - fwd, at - right - fwd, at - right + fwd };
    }

    /// <summary>The gap between two convex quadrilaterals, 0 when they overlap.</summary>
    static float Distance(Vector2[] a, Vector2[] b)
    {
        if (Overlap(a, b)) return 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
            {
                best = MathF.Min(best, PointSegment(a[i], b[j], b[(j + 1) % 4]));
                best = MathF.Min(best, PointSegment(b[j], a[i], a[(i + 1) % 4]));
            }
        return best;
    }

    static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    static bool Overlap(Vector2[] a, Vector2[] b)
    {
        foreach (var poly in new[] { a, b })
            for (int i = 0; i < 4; i++)
            {
                var e = poly[(i + 1) % 4] - poly[i];
                var n = new Vector2(-e.Y, e.X);
                float amin = float.MaxValue, amax = float.MinValue, bmin = float.MaxValue, bmax = float.MinValue;
                foreach (var p in a) { float d = Vector2.Dot(p, n); amin = MathF.Min(amin, d); amax = MathF.Max(amax, d); }
                foreach (var p in b) { float d = Vector2.Dot(p, n); bmin = MathF.Min(bmin, d); bmax = MathF.Max(bmax, d); }
                if (amax <= bmin || bmax <= amin) return false;
            }
        return true;
    }
}
