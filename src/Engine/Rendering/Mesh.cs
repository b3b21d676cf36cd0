using System.Numerics;

namespace Curbside.Engine.Rendering;

/// <summary>
/// Triangles with normals and texture coordinates, in the object's local space. Built in code
/// (<see cref="MeshBuilder"/> and the primitives below); the renderer uploads it once, and again after
/// <see cref="Version"/> changes (a mesh whose arrays are rewritten in place, such as a growing trail).
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': normals and uvs must have one entry per vertex.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': indices must come in triangles.");
        Name = name; Vertices = vertices; Normals = normals; Uvs = uvs; Indices = indices;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it differs from what it drew.</summary>
    public int Version { get; private set; }

    /// <summary>Call after rewriting the arrays' contents in place: refreshes the bounds and asks for a re-upload.</summary>
    public void MarkChanged()
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < Vertices.Length; i++) { min = Vector3.Min(min, Vertices[i]); max = Vector3.Max(max, Vertices[i]); }
        BoundsMin = Vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = Vertices.Length > 0 ? max : Vector3.Zero;
        Version++;
    }
    public Vector3 BoundsSize => BoundsMax - BoundsMin;
    /// <summary>
    /// The renderer's upload of this mesh (owned by the desktop backend). One handle per object, not per
    /// window: the game draws in one window per process, so a mesh shared by every game in the process
    /// (the built-in shapes, the vehicles' cached bodies) is uploaded once and drawn from that upload.
    /// A second window in the same process would need the backend to key its uploads by window instead.
    /// </summary>
    public object? BackendHandle { get; set; }

    // Made once a run on first use; reading one after that takes no lock (scenery asks for them per piece).
    static readonly Lazy<Mesh> cube = new(() => new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build("Cube"));
    static readonly Lazy<Mesh> cylinder = new(() => new MeshBuilder().Cylinder(Vector3.Zero, 0.5f, 1f, 24).Build("Cylinder"));
    static readonly Lazy<Mesh> sphere = new(() => new MeshBuilder().Sphere(Vector3.Zero, 0.5f, 16, 12).Build("Sphere"));
    static readonly Lazy<Mesh> plane = new(() => new MeshBuilder().Quad(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, 1, 1, Vector3.UnitY).Build("Plane"));

    /// <summary>A unit cube centred on the origin (scale the object to size it).</summary>
    public static Mesh Cube => cube.Value;
    /// <summary>A cylinder of diameter 1 and height 1 along Y, centred on the origin.</summary>
    public static Mesh Cylinder => cylinder.Value;
    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => sphere.Value;
    /// <summary>A 1 x 1 plane in XZ facing up.</summary>
    public static Mesh Plane => plane.Value;
}

/// <summary>Accumulates shapes into one mesh; cuts draw calls for static scenery.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> v = new(); readonly List<Vector3> n = new(); readonly List<Vector2> uv = new(); readonly List<int> idx = new();

    public int VertexCount => v.Count;

    public Mesh Build(string name) => new(name, v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());

    /// <summary>Empties the builder, keeping its storage for the next shapes.</summary>
    public void Clear() { v.Clear(); n.Clear(); uv.Clear(); idx.Clear(); }

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        var nn = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = v.Count;
        v.Add(a); v.Add(b); v.Add(c); n.Add(nn); n.Add(nn); n.Add(nn); uv.Add(ua); uv.Add(ub); uv.Add(uc);
        idx.Add(i); idx.Add(i + 1); idx.Add(i + 2);
        return this;
    }

    /// <summary>A flat rectangle centred at <paramref name="centre"/>, spanning u × w along two axes, facing <paramref name="normal"/>.</summary>
    public MeshBuilder Quad(Vector3 centre, Vector3 uAxis, Vector3 vAxis, float uSize, float vSize, Vector3 normal, float uvRepeatU = 1, float uvRepeatV = 1)
    {
        var hu = uAxis * (uSize / 2); var hv = vAxis * (vSize / 2);
        var p0 = centre - hu - hv; var p1 = centre + hu - hv; var p2 = centre + hu + hv; var p3 = centre - hu + hv;
        int i = v.Count;
        v.Add(p0); v.Add(p1); v.Add(p2); v.Add(p3);
        for (int k = 0; k < 4; k++) n.Add(normal);
        uv.Add(new(0, uvRepeatV)); uv.Add(new(uvRepeatU, uvRepeatV)); uv.Add(new(uvRepeatU, 0)); uv.Add(new(0, 0));
        // Wind so that the face looks along the normal whichever way the axes were given.
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) >= 0) { idx.Add(i); idx.Add(i + 1); idx.Add(i + 2); idx.Add(i); idx.Add(i + 2); idx.Add(i + 3); }
        else { idx.Add(i); idx.Add(i + 2); idx.Add(i + 1); idx.Add(i); idx.Add(i + 3); idx.Add(i + 2); }
        return this;
    }

    public MeshBuilder Box(Vector3 centre, Vector3 size)
    {
        var h = size / 2;
        Quad(centre + new Vector3(0, h.Y, 0), Vector3.UnitX, Vector3.UnitZ, size.X, size.Z, Vector3.UnitY);
        Quad(centre - new Vector3(0, h.Y, 0), Vector3.UnitX, Vector3.UnitZ, size.X, size.Z, -Vector3.UnitY);
        Quad(centre + new Vector3(h.X, 0, 0), Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y, Vector3.UnitX);
        Quad(centre - new Vector3(h.X, 0, 0), Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y, -Vector3.UnitX);
        Quad(centre + new Vector3(0, 0, h.Z), Vector3.UnitX, Vector3.UnitY, size.X, size.Y, Vector3.UnitZ);
        Quad(centre - new Vector3(0, 0, h.Z), Vector3.UnitX, Vector3.UnitY, size.X, size.Y, -Vector3.UnitZ);
        return this;
    }

    /// <summary>A cylinder along Y with caps.</summary>
    public MeshBuilder Cylinder(Vector3 centre, float radius, float height, int segments)
    {
        float h = height / 2;
        int start = v.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            v.Add(centre + d * radius + new Vector3(0, -h, 0)); n.Add(d); uv.Add(new((float)s / segments, 1));
            v.Add(centre + d * radius + new Vector3(0, h, 0)); n.Add(d); uv.Add(new((float)s / segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int i = start + s * 2;
            idx.Add(i); idx.Add(i + 1); idx.Add(i + 3); idx.Add(i); idx.Add(i + 3); idx.Add(i + 2);
        }
        FixWinding(start);
        for (int cap = -1; cap <= 1; cap += 2)
        {
            int c0 = v.Count;
            var cn = new Vector3(0, cap, 0);
            v.Add(centre + cn * h); n.Add(cn); uv.Add(new(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                v.Add(centre + new Vector3(MathF.Cos(a) * radius, cap * h, MathF.Sin(a) * radius)); n.Add(cn);
                uv.Add(new(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2));
            }
            int first = idx.Count;
            for (int s = 0; s < segments; s++) { idx.Add(c0); idx.Add(c0 + 1 + s); idx.Add(c0 + 2 + s); }
            FixWindingFrom(first);
        }
        return this;
    }

    public MeshBuilder Sphere(Vector3 centre, float radius, int slices, int stacks)
    {
        int start = v.Count; int first = idx.Count;
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            for (int j = 0; j <= slices; j++)
            {
                float th = MathF.Tau * j / slices;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v.Add(centre + d * radius); n.Add(d); uv.Add(new((float)j / slices, (float)i / stacks));
            }
        }
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = start + i * (slices + 1) + j, b = a + slices + 1;
                idx.Add(a); idx.Add(b); idx.Add(a + 1); idx.Add(a + 1); idx.Add(b); idx.Add(b + 1);
            }
        FixWindingFrom(first);
        return this;
    }

    /// <summary>Adds another mesh, moved by a matrix (row vectors).</summary>
    public MeshBuilder Add(Mesh m, Matrix4x4 transform)
    {
        int start = v.Count;
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            v.Add(Vector3.Transform(m.Vertices[i], transform));
            n.Add(Vector3.Normalize(Vector3.TransformNormal(m.Normals[i], transform)));
            uv.Add(m.Uvs[i]);
        }
        foreach (var i in m.Indices) idx.Add(start + i);
        return this;
    }

    void FixWinding(int vertexStart)
    {
        // Side faces: flip triangles whose geometric normal points away from their vertex normals.
        for (int t = 0; t < idx.Count; t += 3)
        {
            if (idx[t] < vertexStart) continue;
            FlipIfInward(t);
        }
    }

    void FixWindingFrom(int firstIndex)
    {
        for (int t = firstIndex; t < idx.Count; t += 3) FlipIfInward(t);
    }

    void FlipIfInward(int t)
    {
        var a = v[idx[t]]; var b = v[idx[t + 1]]; var c = v[idx[t + 2]];
        var g = Vector3.Cross(b - a, c - a);
        var avg = n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]];
        if (Vector3.Dot(g, avg) < 0) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
    }
}
