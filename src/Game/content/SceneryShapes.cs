using System.Numerics;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// Low-poly shapes the engine's primitives lack, written straight into a builder in world space. Faces
/// are flat-shaded (one normal per triangle), which gives the faceted look of the kit.
/// </summary>
public static class SceneryShapes
{
    /// <summary>A triangle wound so that it faces <paramref name="outward"/>.</summary>
    public static void Tri(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward, Vector2 u0 = default, Vector2 u1 = default, Vector2 u2 = default)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) < 0) b.Triangle(p0, p2, p1, u0, u2, u1);
        else b.Triangle(p0, p1, p2, u0, u1, u2);
    }

    /// <summary>
    /// A truncated cone along +Y from <paramref name="baseCentre"/> (radius r0 at the bottom, r1 at the
    /// top; r1 = 0 for a point). Texture v runs from <paramref name="vTop"/> at the top to
    /// <paramref name="vBottom"/> at the bottom.
    /// </summary>
    public static void Frustum(MeshBuilder b, Vector3 baseCentre, float r0, float r1, float height, int segments,
        float vTop = 0, float vBottom = 1, bool bottomCap = false, float turn = 0)
    {
        var top = baseCentre + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = turn + i * MathF.Tau / segments, a1 = turn + (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)); var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var mid = Vector3.Normalize(d0 + d1);
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            var b0 = baseCentre + d0 * r0; var b1 = baseCentre + d1 * r0;
            var t0 = top + d0 * r1; var t1 = top + d1 * r1;
            var outward = mid + new Vector3(0, (r0 - r1) / MathF.Max(height, 1e-3f), 0);
            Tri(b, b0, b1, t1, outward, new(u0, vBottom), new(u1, vBottom), new(u1, vTop));
            if (r1 > 0) Tri(b, b0, t1, t0, outward, new(u0, vBottom), new(u1, vTop), new(u0, vTop));
            if (r1 > 0) Tri(b, top, t0, t1, Vector3.UnitY, new(0.5f, vTop), new(u0, vTop), new(u1, vTop));
            if (bottomCap) Tri(b, baseCentre, b0, b1, -Vector3.UnitY, new(0.5f, vBottom), new(u0, vBottom), new(u1, vBottom));
        }
    }

    /// <summary>A lumpy faceted ball (a tree crown, a bush): a sphere whose points are pushed in and out by a seeded hash.</summary>
    public static void Blob(MeshBuilder b, Vector3 centre, Vector3 radii, int slices, int stacks, int seed, float jitter = 0.14f)
    {
        var pts = new Vector3[(stacks + 1) * slices];
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            for (int j = 0; j < slices; j++)
            {
                float th = MathF.Tau * (j + (i % 2) * 0.5f) / slices;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                float k = 1 + jitter * (Noise(seed, i, i == 0 || i == stacks ? 0 : j) * 2 - 1);
                pts[i * slices + j] = centre + d * radii * k;
            }
        }
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                var a = pts[i * slices + j]; var c = pts[i * slices + (j + 1) % slices];
                var d = pts[(i + 1) * slices + j]; var e = pts[(i + 1) * slices + (j + 1) % slices];
                var o = (a + c + d + e) / 4 - centre;
                if (i > 0) Tri(b, a, c, d, o);
                if (i < stacks - 1) Tri(b, c, e, d, o);
            }
    }

    static float Noise(int seed, int i, int j)
    {
        unchecked
        {
            uint h = (uint)(seed * 73856093 ^ i * 19349663 ^ j * 83492791);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }
}
