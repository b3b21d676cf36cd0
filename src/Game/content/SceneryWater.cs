using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

public sealed partial class Scenery
{
    /// <summary>
    /// The sea: a "Water" surface of <paramref name="size"/> metres round <paramref name="centre"/>
    /// (its y is the water level), fine enough for the shader's swell, scrolling by "_ScrollSpeed", and
    /// under it a plain open sea reaching <paramref name="reach"/> metres further. Hand
    /// the returned renderer to the settings loader: with the sea setting off it takes the plain
    /// shader and the two surfaces look alike. Keep land ground out of the sea's area, or above it.
    /// </summary>
    public MeshRenderer Sea(Vector3 centre, Vector2 size, float reach = 900f)
    {
        // Cells of 4 m carry the shader's swell; a very large sea gets larger ones so that its mesh
        // stays within 16-bit indices (four corners a cell).
        float cell = MathF.Max(4f, MathF.Sqrt(size.X * size.Y / 15000f));
        int nx = Math.Max(1, (int)MathF.Ceiling(size.X / cell)), nz = Math.Max(1, (int)MathF.Ceiling(size.Y / cell));
        var b = new MeshBuilder();
        float cx = size.X / nx, cz = size.Y / nz;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                var c = new Vector3(-size.X / 2 + cx * (i + 0.5f), 0, -size.Y / 2 + cz * (j + 0.5f));
                int k = b.VertexCount;
                b.Quad(c, Vector3.UnitX, Vector3.UnitZ, cx, cz, Vector3.UnitY);
                // World-aligned texture coordinates, one wave tile per 16 m, so cells join without seams.
                SetQuadUv(b, k, new Vector2(c.X / 16f, c.Z / 16f), new Vector2(cx / 16f, cz / 16f));
            }
        var water = new Material("Water", SceneryPalette.Sea, "Sea Water") { MainTexture = SceneryPalette.Waves.Value, Glossiness = 0.85f };
        water.SetVector("_ScrollSpeed", new Vector4(0.03f, 0.012f, -0.012f, 0.02f));
        var near = s.Create("Sea");
        near.Transform.Position = centre;
        var nearR = near.Add<MeshRenderer>(r => { r.Mesh = BuildWithUvs(b, "Sea"); r.SharedMaterial = water; r.CastShadows = false; });

        // The open sea joins the batch and is drawn after the land, so the depth test skips it wherever
        // land covers it instead of shading it first and painting the land over it.
        var farSize = new Vector2(size.X + 2 * reach, size.Y + 2 * reach);
        var farAt = centre - new Vector3(0, 0.12f, 0);
        batch.Builder(M.OpenSea, farAt, 4).Quad(farAt, Vector3.UnitX, Vector3.UnitZ, farSize.X, farSize.Y, Vector3.UnitY);
        return nearR;
    }

    // MeshBuilder gives every quad 0..1 texture coordinates; the sea's cells need world-aligned ones,
    // so they are kept aside by vertex and written into the built mesh.
    readonly Dictionary<MeshBuilder, List<(int index, Vector2 uv)>> uvFixes = new();

    void SetQuadUv(MeshBuilder b, int first, Vector2 centre, Vector2 size)
    {
        if (!uvFixes.TryGetValue(b, out var list)) uvFixes[b] = list = new();
        var h = size / 2;
        list.Add((first, new Vector2(centre.X - h.X, centre.Y + h.Y)));
        list.Add((first + 1, new Vector2(centre.X + h.X, centre.Y + h.Y)));
        list.Add((first + 2, new Vector2(centre.X + h.X, centre.Y - h.Y)));
        list.Add((first + 3, new Vector2(centre.X - h.X, centre.Y - h.Y)));
    }

    Mesh BuildWithUvs(MeshBuilder b, string name)
    {
        var m = b.Build(name);
        if (uvFixes.Remove(b, out var list)) foreach (var (i, uv) in list) m.Uvs[i] = uv;
        return m;
    }

    /// <summary>
    /// A quay edge along the sea from <paramref name="from"/> to <paramref name="to"/>: a concrete lip
    /// that stops a vehicle, its face dropping to <paramref name="waterLevel"/>, with mooring bollards.
    /// </summary>
    public void Quay(Vector3 from, Vector3 to, float waterLevel = -1.2f)
    {
        var d = to - from; d.Y = 0;
        float len = d.Length();
        if (len < 1e-3f) return;
        var dir = d / len; var rot = Yaw(HeadingOf(dir));
        var mid = (from + to) / 2;
        float depth = MathF.Max(0.2f, -waterLevel + 0.6f);
        batch.Box(mid + new Vector3(0, -depth / 2 + 0.05f, 0), new Vector3(1.2f, depth + 0.1f, len), rot, M.Concrete);
        batch.Box(mid + new Vector3(0, 0.17f, 0), new Vector3(0.5f, 0.24f, len), rot, M.Concrete);
        Strip(from, to, 0.12f, 0.3f, M.PaintYellow);
        Solid("Quay", mid + new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1f, len), rot);
        for (float t = 4f; t < len - 2f; t += 10f)
        {
            var p = from + dir * t;
            batch.Add(Mesh.Cylinder, Matrix4x4.CreateScale(0.34f, 0.5f, 0.34f) * Matrix4x4.CreateTranslation(p + new Vector3(0, 0.5f, 0)), M.Metal);
        }
    }

    /// <summary>A water channel on the ground, with concrete edges a vehicle cannot cross.</summary>
    public void Water(Vector3 from, Vector3 to, float width)
    {
        var d = to - from; d.Y = 0;
        float len = d.Length();
        if (len < 1e-3f) return;
        var dir = d / len; var side = new Vector3(dir.Z, 0, -dir.X);
        Strip(from, to, width, 0.03f, M.Canal, 8f);
        foreach (var k in new[] { -1f, 1f })
        {
            var off = side * k * (width / 2 + 0.2f);
            var rot = Yaw(HeadingOf(dir));
            var c = (from + to) / 2 + off + new Vector3(0, 0.2f, 0);
            batch.Box(c, new Vector3(0.4f, 0.4f, len + 0.8f), rot, M.Concrete);
            Solid("Channel Edge", c, new Vector3(0.4f, 0.4f, len + 0.8f), rot);
        }
    }

    /// <summary>
    /// Far scenery on a ring round <paramref name="centre"/>: a city skyline at <paramref name="radius"/>
    /// over <paramref name="skylineArc"/> degrees starting at <paramref name="skylineFrom"/>, and rolling
    /// hills all round behind it. Flat unlit silhouettes; the fog turns them hazy blue with distance.
    /// </summary>
    public void Backdrop(Vector3 centre, float radius = 220f, float skylineFrom = -60f, float skylineArc = 120f, int seed = 1)
    {
        var hills = batch.Builder(M.Hills, centre, 800);
        const int segments = 120;
        float hr = radius * 1.4f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            float h0 = HillHeight(a0, seed) * radius / 220f, h1 = HillHeight(a1, seed) * radius / 220f;
            var p0 = centre + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * hr; var p1 = centre + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * hr;
            var inward = -Vector3.Normalize((p0 + p1) / 2 - centre);
            var down = new Vector3(0, -6, 0);
            SceneryShapes.Tri(hills, p0 + down, p1 + down, p1 + new Vector3(0, h1, 0), inward);
            SceneryShapes.Tri(hills, p0 + down, p1 + new Vector3(0, h1, 0), p0 + new Vector3(0, h0, 0), inward);
        }
        var city = batch.Builder(M.Skyline, centre, 2000);
        float a = skylineFrom * MathX.Deg2Rad, end = (skylineFrom + skylineArc) * MathX.Deg2Rad;
        int n = 0;
        while (a < end)
        {
            float r = Rand(seed, n);
            float w = (10 + r * 16) / radius;
            float h = (10 + Rand(seed + 7, n) * Rand(seed + 3, n) * 48) * radius / 220f;
            float rr = radius * (1 + (Rand(seed + 5, n) - 0.5f) * 0.08f);
            var p0 = centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * rr;
            var p1 = centre + new Vector3(MathF.Sin(a + w), 0, MathF.Cos(a + w)) * rr;
            var mid = (p0 + p1) / 2;
            var inward = -Vector3.Normalize(mid - centre);
            var along = Vector3.Normalize(p1 - p0);
            city.Quad(mid + new Vector3(0, (h - 6) / 2, 0), along, Vector3.UnitY, Vector3.Distance(p0, p1), h + 6, inward);
            if (r > 0.6f) city.Quad(mid + new Vector3(0, h + 2, 0), along, Vector3.UnitY, Vector3.Distance(p0, p1) * 0.4f, 4, inward);
            a += w * (1.02f + Rand(seed + 9, n) * 0.3f);
            n++;
        }
    }

    static float HillHeight(float a, int seed) =>
        18 + 10 * MathF.Sin(a * 3 + seed) + 6 * MathF.Sin(a * 7 + seed * 2.3f) + 3 * MathF.Sin(a * 17 + seed * 0.7f);

    static float Rand(int seed, int i)
    {
        unchecked
        {
            uint h = (uint)(seed * 2654435761u ^ (uint)i * 40503u);
            h = (h ^ (h >> 15)) * 2246822519u;
            return ((h ^ (h >> 13)) & 0xFFFF) / 65535f;
        }
    }
}
