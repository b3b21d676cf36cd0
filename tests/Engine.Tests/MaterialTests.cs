/*
 * Checks that a frozen material throws on the changes listed in Changes, and that an unfrozen
 * clone takes the same change. The theory builds a new material for each entry, so one entry's
 * edit cannot reach the next.
 */
using System.Numerics;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests;

public class MaterialTests
{
    public static TheoryData<string, Action<Material>> Changes => new()
    {
        { "colour", m => m.Color = Color.White },
        { "emission", m => m.Emission = Color.White },
        { "glossiness", m => m.Glossiness = 1f },
        { "texture scale", m => m.TextureScale = new Vector2(2, 2) },
        { "shader", m => m.Shader = "Unlit" },
        { "vector", m => m.SetVector("_WindDirection", Vector4.One) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frozen_material_refuses_every_change_and_its_clone_takes_it(string what, Action<Material> change)
    {
        var shared = new Material("Standard", Color.Bytes(10, 20, 30), "Trim") { Glossiness = 0.3f }.Freeze();
        Assert.Throws<InvalidOperationException>(() => change(shared));
        // For the colour, glossiness and vector entries these reads also catch a setter that
        // writes first and throws afterwards.
        Assert.Equal(Color.Bytes(10, 20, 30), shared.Color);
        Assert.Equal(0.3f, shared.Glossiness);
        Assert.False(shared.HasVector("_WindDirection"));
        var own = shared.Clone();
        Assert.False(own.IsFrozen, what);
        change(own);
    }
}
