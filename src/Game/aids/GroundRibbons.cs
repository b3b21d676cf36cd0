using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Aids;

/// <summary>
/// A few flat strips painted along polylines, in one mesh of fixed size whose vertices are rewritten
/// in place (the renderer re-sends it when its version moves). Drawn unlit and see-through, without
/// shadows, on an object of its own.
/// </summary>
public sealed class GroundRibbons
{
    readonly Mesh mesh;
    readonly int ribbons, points;

    public SceneObject Object { get; }
    public MeshRenderer Renderer { get; }
    /// <summary>How many of the strips are drawn; the rest fold to nothing.</summary>
    public int Drawn { get; private set; }

    public GroundRibbons(World world, string name, int ribbons, int points, Color color)
    {
        this.ribbons = ribbons;
        this.points = points;
        int vc = ribbons * points * 2;
        var normals = new Vector3[vc];
        for (int i = 0; i < vc; i++) normals[i] = Vector3.UnitY;
        var uvs = new Vector2[vc];
        var idx = new int[ribbons * (points - 1) * 6];
        int k = 0;
        for (int r = 0; r < ribbons; r++)
            for (int q = 0; q < points - 1; q++)
            {
                // Corners a (left) and b (right) at one point, c and d at the next: both triangles face up.
                int a = (r * points + q) * 2, b = a + 1, c = a + 2, d = a + 3;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        mesh = new Mesh(name, new Vector3[vc], normals, uvs, idx);
        Object = world.Create(name);
        var material = new Material("Unlit", color, name);
        Renderer = Object.Add<MeshRenderer>(m => { m.Mesh = mesh; m.SharedMaterial = material; m.CastShadows = false; });
    }

    /// <summary>Strip <paramref name="r"/> along <paramref name="line"/> (as many points as the strips have), <paramref name="width"/> metres wide at height <paramref name="y"/>.</summary>
    public void Write(int r, ReadOnlySpan<Vector3> line, float width, float y)
    {
        var v = mesh.Vertices;
        float half = width * 0.5f;
        int n = Math.Min(points, line.Length);
        for (int i = 0; i < n; i++)
        {
            // Across the line, from its direction at this point (the mean of the segments either side).
            var a = line[i > 0 ? i - 1 : i];
            var b = line[i < n - 1 ? i + 1 : i];
            var dir = new Vector3(b.X - a.X, 0, b.Z - a.Z);
            var side = dir.LengthSquared() > 1e-10f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) * half : new Vector3(half, 0, 0);
            var p = new Vector3(line[i].X, y, line[i].Z);
            int o = (r * points + i) * 2;
            v[o] = p - side;
            v[o + 1] = p + side;
        }
        if (r >= Drawn) Drawn = r + 1;
    }

    /// <summary>Folds strips from <paramref name="from"/> on to a point, so they draw nothing.</summary>
    public void Clear(int from)
    {
        var v = mesh.Vertices;
        var anchor = from > 0 ? v[0] : Vector3.Zero;
        for (int i = from * points * 2; i < v.Length; i++) v[i] = anchor;
        Drawn = Math.Min(Drawn, from);
    }

    /// <summary>Call once the strips are written: the renderer takes the new vertices.</summary>
    public void Commit() => mesh.MarkChanged();

    public Mesh Mesh => mesh;
}
