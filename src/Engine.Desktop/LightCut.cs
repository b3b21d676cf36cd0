using System.Numerics;

namespace Curbside.Engine.Desktop;

/// <summary>
/// Cuts big merged scenery around the scene's fixed lamps. A lamp lights only a few metres, yet a
/// ground sheet or a street's baked facades span the map, so the whole of them was shaded with every
/// lamp per pixel. Lamps whose reach touches are gathered into rectangles on the ground (at most
/// <see cref="MaxLightsPerRect"/> lamps reaching each), and a mesh is cut along them: the part inside a
/// rectangle is lit by the lamps reaching it, the part outside every rectangle by none of them.
/// </summary>
static class LightCut
{
    /// <summary>The most lamps one rectangle may be reached by, where the lamps' spacing allows it (a shader variant's count).</summary>
    public const int MaxLightsPerRect = 4;

    /// <summary>Reach is widened by this much: swaying foliage and rippling water move their vertices a little.</summary>
    public const float Slack = 0.5f;

    /// <summary>An area on the ground (world x and z) and the lamps (indices into the list given) whose reach touches it.</summary>
    public sealed record Rect(float MinX, float MinZ, float MaxX, float MaxZ, int[] Lights)
    {
        public bool Overlaps(float minX, float minZ, float maxX, float maxZ) => minX < MaxX && maxX > MinX && minZ < MaxZ && maxZ > MinZ;
    }

    /// <summary>The rectangles for lamps at these places (xyz) with these reaches (w, metres).</summary>
    public static List<Rect> Rects(IReadOnlyList<Vector4> lamps)
    {
        int n = lamps.Count;
        var root = new int[n];
        for (int i = 0; i < n; i++) root[i] = i;
        int Find(int i) { while (root[i] != i) i = root[i] = root[root[i]]; return i; }
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                float dx = lamps[i].X - lamps[j].X, dz = lamps[i].Z - lamps[j].Z, r = Reach(lamps[i]) + Reach(lamps[j]);
                if (dx * dx + dz * dz < r * r) root[Find(i)] = Find(j);
            }

        var rects = new List<Rect>();
        var members = new List<int>();
        for (int c = 0; c < n; c++)
        {
            if (Find(c) != c) continue;
            members.Clear();
            for (int i = 0; i < n; i++) if (Find(i) == c) members.Add(i);
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (int i in members)
            {
                float r = Reach(lamps[i]);
                minX = MathF.Min(minX, lamps[i].X - r); maxX = MathF.Max(maxX, lamps[i].X + r);
                minZ = MathF.Min(minZ, lamps[i].Z - r); maxZ = MathF.Max(maxZ, lamps[i].Z + r);
            }
            if (members.Count <= MaxLightsPerRect) { rects.Add(Make(lamps, minX, minZ, maxX, maxZ)); continue; }

            // A row of lamps is cut across its length, between two lamps, into runs reached by few enough.
            bool alongX = maxX - minX >= maxZ - minZ;
            float Along(int i) => alongX ? lamps[i].X : lamps[i].Z;
            members.Sort((a, b) => Along(a).CompareTo(Along(b)));
            float start = alongX ? minX : minZ, end = alongX ? maxX : maxZ;
            Rect Span(float from, float to) => alongX ? Make(lamps, from, minZ, to, maxZ) : Make(lamps, minX, from, maxX, to);
            float CutAt(int j) => j < members.Count ? (Along(members[j - 1]) + Along(members[j])) * 0.5f : end;
            for (int i = 0; i < members.Count;)
            {
                int best = i + 1;
                for (int j = i + 1; j <= members.Count; j++)
                {
                    if (Span(start, CutAt(j)).Lights.Length > MaxLightsPerRect) break;
                    best = j;
                }
                float cut = CutAt(best);
                rects.Add(Span(start, cut));
                start = cut;
                i = best;
            }
        }
        return rects;
    }

    static float Reach(Vector4 lamp) => MathF.Max(0.01f, lamp.W) + Slack;

    static Rect Make(IReadOnlyList<Vector4> lamps, float minX, float minZ, float maxX, float maxZ)
    {
        var reaching = new List<int>();
        for (int i = 0; i < lamps.Count; i++)
        {
            var l = lamps[i];
            float dx = MathF.Max(0, MathF.Max(minX - l.X, l.X - maxX)), dz = MathF.Max(0, MathF.Max(minZ - l.Z, l.Z - maxZ));
            float r = Reach(l);
            if (dx * dx + dz * dz < r * r) reaching.Add(i);
        }
        return new Rect(minX, minZ, maxX, maxZ, reaching.ToArray());
    }

    /// <summary>Vertices of a mesh being cut: a position, normal and texture coordinate.</summary>
    public readonly record struct Part(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uvs, int[] Indices);

    /// <summary>
    /// Splits a world-space mesh along the rectangles: one part per rectangle (what lies inside it and
    /// in no earlier one; empty where nothing does), then the part outside all of them. Triangles that
    /// cross an edge are cut there; uncut ones keep sharing their vertices.
    /// </summary>
    public static Part[] Cut(Vector3[] v, Vector3[] n, Vector2[] uv, int[] idx, IReadOnlyList<Rect> rects)
    {
        var outs = new Builder[rects.Count + 1];
        for (int i = 0; i < outs.Length; i++) outs[i] = new Builder(v, n, uv);
        var remaining = new List<List<Corner>>();
        var next = new List<List<Corner>>();
        for (int t = 0; t < idx.Length; t += 3)
        {
            // Most triangles lie clear of every rectangle, or inside one: they go over whole.
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            float x0 = MathF.Min(v[a].X, MathF.Min(v[b].X, v[c].X)), x1 = MathF.Max(v[a].X, MathF.Max(v[b].X, v[c].X));
            float z0 = MathF.Min(v[a].Z, MathF.Min(v[b].Z, v[c].Z)), z1 = MathF.Max(v[a].Z, MathF.Max(v[b].Z, v[c].Z));
            int touched = -1, touches = 0;
            for (int r = 0; r < rects.Count && touches < 2; r++)
                if (rects[r].Overlaps(x0, z0, x1, z1)) { touched = r; touches++; }
            if (touches == 0) { outs[rects.Count].Add(a, b, c); continue; }
            var only = touches == 1 ? rects[touched] : null;
            if (only != null && x0 >= only.MinX && x1 <= only.MaxX && z0 >= only.MinZ && z1 <= only.MaxZ) { outs[touched].Add(a, b, c); continue; }

            remaining.Clear();
            remaining.Add(new List<Corner> { Corner.Of(v, n, uv, idx[t]), Corner.Of(v, n, uv, idx[t + 1]), Corner.Of(v, n, uv, idx[t + 2]) });
            for (int r = 0; r < rects.Count && remaining.Count > 0; r++)
            {
                var rect = rects[r];
                next.Clear();
                foreach (var poly in remaining)
                {
                    Bounds(poly, out float minX, out float minZ, out float maxX, out float maxZ);
                    if (!rect.Overlaps(minX, minZ, maxX, maxZ)) { next.Add(poly); continue; }
                    if (minX >= rect.MinX && maxX <= rect.MaxX && minZ >= rect.MinZ && maxZ <= rect.MaxZ) { outs[r].Add(poly); continue; }
                    // Peel off what lies beyond each edge in turn; what is left is inside.
                    var rest = poly;
                    rest = Peel(rest, 0, rect.MinX, +1, next);
                    rest = Peel(rest, 0, rect.MaxX, -1, next);
                    rest = Peel(rest, 2, rect.MinZ, +1, next);
                    rest = Peel(rest, 2, rect.MaxZ, -1, next);
                    outs[r].Add(rest);
                }
                (remaining, next) = (next, remaining);
            }
            foreach (var poly in remaining) outs[rects.Count].Add(poly);
        }
        var parts = new Part[outs.Length];
        for (int i = 0; i < outs.Length; i++) parts[i] = outs[i].ToPart();
        return parts;
    }

    /// <summary>Moves what lies on the far side of a line (sign &gt; 0: below the value) into <paramref name="beyond"/>; returns the near side.</summary>
    static List<Corner> Peel(List<Corner> poly, int axis, float value, int sign, List<List<Corner>> beyond)
    {
        var far = Clip(poly, axis, value, -sign, keepOnLine: false);
        if (far.Count >= 3) beyond.Add(far);
        return Clip(poly, axis, value, sign, keepOnLine: true);
    }

    /// <summary>
    /// The part of a convex polygon where sign * (coordinate - value) is at least 0. A polygon lying
    /// wholly on the line belongs to one side only (<paramref name="keepOnLine"/>), so nothing is drawn twice.
    /// </summary>
    static List<Corner> Clip(List<Corner> poly, int axis, float value, int sign, bool keepOnLine)
    {
        var result = new List<Corner>(poly.Count + 1);
        bool any = false;
        for (int i = 0; i < poly.Count; i++) if (poly[i].D(axis, value, sign) != 0) { any = true; break; }
        if (!any) { if (keepOnLine) result.AddRange(poly); return result; }
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % poly.Count];
            float da = a.D(axis, value, sign), db = b.D(axis, value, sign);
            if (da >= 0) result.Add(a);
            if ((da > 0 && db < 0) || (da < 0 && db > 0)) result.Add(Corner.Lerp(a, b, da / (da - db)));
        }
        return result;
    }

    static void Bounds(List<Corner> poly, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        minX = minZ = float.MaxValue; maxX = maxZ = float.MinValue;
        foreach (var c in poly)
        {
            minX = MathF.Min(minX, c.P.X); maxX = MathF.Max(maxX, c.P.X);
            minZ = MathF.Min(minZ, c.P.Z); maxZ = MathF.Max(maxZ, c.P.Z);
        }
    }

    /// <summary>A polygon corner: an original vertex (its index) or a new one made by a cut (-1).</summary>
    readonly record struct Corner(Vector3 P, Vector3 N, Vector2 U, int Source)
    {
        public static Corner Of(Vector3[] v, Vector3[] n, Vector2[] uv, int i) => new(v[i], n[i], uv[i], i);

        public float D(int axis, float value, int sign) => sign * ((axis == 0 ? P.X : P.Z) - value);

        public static Corner Lerp(Corner a, Corner b, float t)
        {
            var normal = Vector3.Lerp(a.N, b.N, t);
            float len = normal.Length();
            return new(Vector3.Lerp(a.P, b.P, t), len > 0 ? normal / len : a.N, Vector2.Lerp(a.U, b.U, t), -1);
        }
    }

    sealed class Builder
    {
        readonly Vector3[] v, n; readonly Vector2[] uv;
        // Where each source vertex went in this part, or -1.
        readonly int[] shared;
        readonly List<Vector3> pv = new(), pn = new(); readonly List<Vector2> pu = new(); readonly List<int> pi = new();

        public Builder(Vector3[] v, Vector3[] n, Vector2[] uv)
        {
            this.v = v; this.n = n; this.uv = uv;
            shared = new int[v.Length];
            Array.Fill(shared, -1);
        }

        int Index(Corner c)
        {
            if (c.Source >= 0) return Index(c.Source);
            int i = pv.Count;
            pv.Add(c.P); pn.Add(c.N); pu.Add(c.U);
            return i;
        }

        /// <summary>Adds an uncut triangle of the source mesh.</summary>
        public void Add(int a, int b, int c)
        {
            pi.Add(Index(a)); pi.Add(Index(b)); pi.Add(Index(c));
        }

        int Index(int source)
        {
            if (shared[source] >= 0) return shared[source];
            int i = pv.Count;
            pv.Add(v[source]); pn.Add(n[source]); pu.Add(uv[source]);
            shared[source] = i;
            return i;
        }

        /// <summary>Adds a convex polygon as a fan of triangles, leaving out slivers of no area.</summary>
        public void Add(List<Corner> poly)
        {
            for (int k = 1; k + 1 < poly.Count; k++)
            {
                var a = poly[0]; var b = poly[k]; var c = poly[k + 1];
                if (Vector3.Cross(b.P - a.P, c.P - a.P).LengthSquared() < 1e-12f) continue;
                pi.Add(Index(a)); pi.Add(Index(b)); pi.Add(Index(c));
            }
        }

        public Part ToPart() => new(pv.ToArray(), pn.ToArray(), pu.ToArray(), pi.ToArray());
    }
}
