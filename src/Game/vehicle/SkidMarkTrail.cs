using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Vehicle;

/// <summary>
/// Draws a flat strip on the ground along the path its object is moved through (a tyre mark dragged by
/// the wheel). The strip lives in world space on a child kept at the world origin, so moving the object
/// extends the mark instead of carrying it along. The longest marks drop their oldest end. A mark still
/// attached to its wheel is not being dragged by a slide (a slide of a single strong frame leaves it
/// riding on the wheel), so it lays no points until it is let go.
/// </summary>
public sealed class SkidMarkTrail : Behaviour
{
    /// <summary>Strip width in metres (about a tyre's tread).</summary>
    public float width = 0.24f;
    /// <summary>A new point is laid once the object has moved this far, in metres.</summary>
    public float segmentLength = 0.15f;
    /// <summary>Segments kept; beyond this the oldest go, so a mark is at most this × segmentLength long.</summary>
    public int maxSegments = 160;
    /// <summary>Height of the strip above the object, in metres, so it does not flicker into the road.</summary>
    public float lift = 0.015f;
    public Color color = new(0.05f, 0.05f, 0.05f, 0.6f);

    /// <summary>Points laid so far (at most maxSegments + 1).</summary>
    public int PointCount => points;

    Vector3[] centres = Array.Empty<Vector3>();
    Mesh? mesh;
    SceneObject? strip;
    int points;

    protected override void Awake()
    {
        int capacity = Math.Max(1, maxSegments) + 1;
        centres = new Vector3[capacity];
        var vertices = new Vector3[capacity * 2];
        // Unlaid corners wait on the first point, so they add nothing to the bounds or the picture.
        var start = Transform.Position + new Vector3(0, lift, 0);
        for (int i = 0; i < vertices.Length; i++) vertices[i] = start;
        var normals = new Vector3[capacity * 2];
        for (int i = 0; i < normals.Length; i++) normals[i] = Vector3.UnitY;
        mesh = new Mesh("SkidMark", vertices, normals, new Vector2[capacity * 2], new int[(capacity - 1) * 6]);
        strip = World.Create("SkidMarkStrip", Owner);
        var material = new Material("Transparent", color, "SkidMark");
        strip.Add<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; r.CastShadows = false; });
        PinStrip();
        AddPoint(Transform.Position);
    }

    protected override void LateUpdate()
    {
        PinStrip();
        if (Owner.Parent != null) return;
        var p = Transform.Position;
        if (points == 0 || Vector3.DistanceSquared(p, centres[points - 1]) >= segmentLength * segmentLength) AddPoint(p);
    }

    void PinStrip()
    {
        if (strip == null) return;
        strip.Transform.Position = Vector3.Zero;
        strip.Transform.Rotation = Quaternion.Identity;
    }

    void AddPoint(Vector3 p)
    {
        if (mesh == null) return;
        if (points == centres.Length)
        {
            // Full: slide everything down one point, dropping the oldest end of the mark.
            Array.Copy(centres, 1, centres, 0, centres.Length - 1);
            Array.Copy(mesh.Vertices, 2, mesh.Vertices, 0, mesh.Vertices.Length - 2);
            points--;
        }
        centres[points] = p + new Vector3(0, lift, 0);
        points++;
        if (points >= 2)
        {
            var dir = centres[points - 1] - centres[points - 2];
            dir.Y = 0;
            var side = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) : Vector3.UnitX;
            var half = side * (width * 0.5f);
            SetPair(points - 1, half);
            // The first point takes its direction from the first segment.
            if (points == 2) SetPair(0, half);
            SetQuad(points - 2);
        }
        else SetPair(0, Vector3.Zero);
        if (points == centres.Length) for (int q = 0; q < points - 1; q++) SetQuad(q);
        mesh.MarkChanged();
    }

    void SetPair(int i, Vector3 half)
    {
        mesh!.Vertices[2 * i] = centres[i] - half;
        mesh.Vertices[2 * i + 1] = centres[i] + half;
    }

    /// <summary>Two triangles between points q and q + 1, wound to face up.</summary>
    void SetQuad(int q)
    {
        var v = mesh!.Vertices; var idx = mesh.Indices;
        int a = 2 * q, b = a + 1, c = a + 2, d = a + 3, k = q * 6;
        bool up = Vector3.Dot(Vector3.Cross(v[c] - v[a], v[b] - v[a]), Vector3.UnitY) >= 0;
        if (up) { idx[k] = a; idx[k + 1] = c; idx[k + 2] = b; idx[k + 3] = b; idx[k + 4] = c; idx[k + 5] = d; }
        else { idx[k] = a; idx[k + 1] = b; idx[k + 2] = c; idx[k + 3] = b; idx[k + 4] = d; idx[k + 5] = c; }
    }
}
