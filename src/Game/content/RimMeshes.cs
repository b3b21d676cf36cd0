using System.Collections.Immutable;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// The four rim styles, made in code: five broad spokes, a closed dish with bolts, fourteen fine spokes,
/// and a cross-laced mesh. Each is built for a wheel of radius 1 and width 1 with its axle along local X,
/// the same from both sides, so one mesh serves left and right wheels; scale the rim object to the wheel.
/// </summary>
public static class RimMeshes
{
    public static readonly ImmutableArray<string> StyleNames = [ "Spokes", "Dish", "Multi-spoke", "Mesh" ];

    /// <summary>The look of each style: brushed silver, white gloss, graphite, gold.</summary>
    public static readonly ImmutableArray<Color> StyleColors =
    [
        Color.Bytes(205, 210, 218), Color.Bytes(244, 244, 240), Color.Bytes(58, 62, 70), Color.Bytes(214, 170, 72),
    ];

    static readonly Lazy<Mesh>[] meshes =
    {
        new(() => Spokes(5, 0.17f, "Rim Spokes")),
        new(Dish),
        new(() => Spokes(14, 0.055f, "Rim Multi-spoke")),
        new(MeshRim),
    };

    public static Mesh Get(int style) => meshes[style].Value;

    /// <summary>A shared material per style, so every car's rims of one style look the same.</summary>
    public static Material MaterialFor(int style) => materials[style].Value;

    static readonly Lazy<Material>[] materials = Enumerable.Range(0, 4)
        .Select(i => new Lazy<Material>(() => new Material("Standard", StyleColors[i], "Rim " + StyleNames[i]) { Glossiness = i == 2 ? 0.5f : 0.8f }.Freeze()))
        .ToArray();

    // The wheel is solid, so every feature reaches the rim's full width and shows past the tyre's faces;
    // what is not covered shows the dark tyre behind, like the gaps between real spokes.
    const float Outer = 0.97f;  // the rim's lip, just inside the tyre's tread
    const float Face = 1.0f;    // width of the spoke face along the axle

    static void Bar(MeshBuilder b, float angleDeg, float r0, float r1, float thick, float depth, float twistDeg = 0)
    {
        // A box from radius r0 to r1 at an angle round the axle, lying in the wheel's face.
        float len = r1 - r0;
        var m = Matrix4x4.CreateScale(depth, len, thick)
              * Matrix4x4.CreateRotationX(twistDeg * MathX.Deg2Rad)
              * Matrix4x4.CreateTranslation(0, r0 + len / 2, 0)
              * Matrix4x4.CreateRotationX(angleDeg * MathX.Deg2Rad);
        b.Add(Mesh.Cube, m);
    }

    static void Disc(MeshBuilder b, float radius, float depth, float offsetX = 0)
    {
        // The primitive cylinder stands along Y; lay it along the axle.
        var m = Matrix4x4.CreateScale(radius * 2, depth, radius * 2) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(offsetX, 0, 0);
        b.Add(Mesh.Cylinder, m);
    }

    static void Lip(MeshBuilder b, float radius, float band, float depth, int segments = 28)
    {
        float chord = 2 * radius * MathF.Tan(MathF.PI / segments) * 1.04f;
        for (int i = 0; i < segments; i++)
        {
            var m = Matrix4x4.CreateScale(depth, band, chord)
                  * Matrix4x4.CreateTranslation(0, radius - band / 2, 0)
                  * Matrix4x4.CreateRotationX(i * MathF.Tau / segments);
            b.Add(Mesh.Cube, m);
        }
    }

    static Mesh Spokes(int count, float thick, string name)
    {
        var b = new MeshBuilder();
        Lip(b, Outer, 0.12f, 1.04f);
        Disc(b, 0.24f, Face + 0.08f);
        for (int i = 0; i < count; i++) Bar(b, i * 360f / count, 0.18f, Outer - 0.08f, thick, Face);
        return b.Build(name);
    }

    static Mesh Dish()
    {
        var b = new MeshBuilder();
        Lip(b, Outer, 0.1f, 1.04f);
        Disc(b, Outer - 0.06f, 1.0f);
        Disc(b, 0.42f, 1.04f);
        Disc(b, 0.2f, 1.08f);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            var m = Matrix4x4.CreateScale(0.08f, 1.1f, 0.08f) * Matrix4x4.CreateRotationZ(MathF.PI / 2)
                  * Matrix4x4.CreateTranslation(0, MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f);
            b.Add(Mesh.Cylinder, m);
        }
        // Raised ribs round the dish's edge.
        for (int i = 0; i < 10; i++) Bar(b, i * 36f + 18f, 0.56f, 0.86f, 0.05f, 1.06f);
        return b.Build("Rim Dish");
    }

    static Mesh MeshRim()
    {
        var b = new MeshBuilder();
        Lip(b, Outer, 0.1f, 1.04f);
        Lip(b, 0.5f, 0.06f, Face);
        Disc(b, 0.2f, Face + 0.08f);
        // Eight spokes to the inner ring, then a lattice of crossing bars out to the lip.
        for (int i = 0; i < 8; i++) Bar(b, i * 45f, 0.18f, 0.46f, 0.06f, Face);
        for (int i = 0; i < 16; i++)
        {
            float a = i * 22.5f;
            Bar(b, a, 0.46f, Outer - 0.06f, 0.045f, Face, 32f);
            Bar(b, a, 0.46f, Outer - 0.06f, 0.045f, Face, -32f);
        }
        return b.Build("Rim Mesh");
    }
}
