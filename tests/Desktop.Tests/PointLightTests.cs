using System.Numerics;
using Curbside.Engine.Desktop;

namespace Curbside.Desktop.Tests;

/// <summary>Each draw is shaded with only the point lights that can reach it, in a variant compiled for that many.</summary>
public class PointLightTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(5, 8)]
    [InlineData(8, 8)]
    public void A_draw_gets_the_smallest_variant_that_holds_its_lights(int lights, int slots)
    {
        Assert.Equal(slots, ShaderSource.PointBuckets[ShaderSource.PointBucket(lights)]);
    }

    [Fact]
    public void Only_lights_whose_range_reaches_the_bounds_are_given()
    {
        // Lamps of 10 m range along a street; an object of radius 1 at the origin.
        var lamps = new[]
        {
            new Vector4(5, 0, 0, 10),    // well inside
            new Vector4(10.5f, 0, 0, 10), // its reach (10 + 1) just touches the object
            new Vector4(0, 0, 12, 10),   // 12 m off: out of reach, adds exactly nothing
            new Vector4(-40, 0, 0, 10),
        };
        Assert.Equal(0b0011, SceneRenderer.LightsReaching(lamps, lamps.Length, Vector3.Zero, 1f));
        // Only the gathered lights count.
        Assert.Equal(0b0001, SceneRenderer.LightsReaching(lamps, 1, Vector3.Zero, 1f));
        Assert.Equal(0b1111, SceneRenderer.LightsReaching(lamps, lamps.Length, Vector3.Zero, 60f));
    }
}

/// <summary>A scene's programs are compiled before its first frame: every variant its renderers can meet.</summary>
public class ProgramPreparationTests
{
    [Fact]
    public void Each_renderer_gets_every_light_count_that_can_reach_it_and_instancing_where_shared()
    {
        using var host = new Curbside.Harness.GameHost();
        // Each material draws with features of its own, so no two share a program.
        var texture = new Curbside.Engine.Rendering.Texture(1, 1, new byte[] { 200, 200, 200, 255 }, "Grey");
        var lit = new Curbside.Engine.Rendering.Material("Standard", Curbside.Engine.Rendering.Color.White, "Lit") { Glossiness = 0.5f };
        var plain = new Curbside.Engine.Rendering.Material("Mobile/Diffuse", Curbside.Engine.Rendering.Color.Red, "Plain");
        var shared = new Curbside.Engine.Rendering.Material("Standard", Curbside.Engine.Rendering.Color.Bytes(40, 60, 200), "Shared") { Glossiness = 0.5f, MainTexture = texture };
        var glow = new Curbside.Engine.Rendering.Material("Unlit", Curbside.Engine.Rendering.Color.Green, "Glow");
        var body = new Curbside.Engine.Rendering.Material("Mobile/Diffuse", Curbside.Engine.Rendering.Color.Black, "Body") { MainTexture = texture };
        host.App.Scenes.Register("Variants", s =>
        {
            Curbside.Engine.Core.SceneObject Cube(string name, Vector3 at, Curbside.Engine.Rendering.Material m, Curbside.Engine.Core.SceneObject? parent = null)
            {
                var o = s.Create(name, parent);
                o.Transform.Position = at;
                o.Add<Curbside.Engine.Rendering.MeshRenderer>(r => { r.Mesh = Curbside.Engine.Rendering.Mesh.Cube; r.SharedMaterial = m; });
                return o;
            }
            // Three lamps lit round the origin, one switched off.
            foreach (var x in new[] { -2f, 0f, 2f })
                s.Create("Lamp").Add<Curbside.Engine.Rendering.Light>(l => { l.Type = Curbside.Engine.Rendering.LightType.Point; l.Range = 6; }).Owner.Transform.Position = new Vector3(x, 3, 0);
            s.Create("Off Lamp").Add<Curbside.Engine.Rendering.Light>(l => { l.Type = Curbside.Engine.Rendering.LightType.Point; l.Enabled = false; }).Owner.Transform.Position = new Vector3(100, 3, 0);
            Cube("Under The Lamps", Vector3.Zero, lit);
            Cube("Out Of Reach", new Vector3(100, 0, 0), plain);
            Cube("Twin A", new Vector3(200, 0, 0), shared);
            Cube("Twin B", new Vector3(203, 0, 0), shared);
            Cube("Glowing", Vector3.Zero, glow);
            // Far from every lamp now, but it drives: it may meet all of them.
            var car = s.Create("Car");
            car.Transform.Position = new Vector3(300, 0, 0);
            car.Add<Curbside.Engine.Physics.Rigidbody>();
            car.Add<Curbside.Engine.Physics.BoxCollider>();
            Cube("Car Body", new Vector3(300, 0.5f, 0), body, car).SetActive(false);
        });
        host.Load("Variants");

        var needed = new HashSet<int>();
        SceneRenderer.ProgramsNeeded(host.App.World.Components<Curbside.Engine.Rendering.MeshRenderer>(), host.App.World.Components<Curbside.Engine.Rendering.Light>(),
            pixel: true, shadow: true, fog: true, needed);
        HashSet<int> Keys(Curbside.Engine.Rendering.Material m, bool instanced, int topBucket)
        {
            int mode = SceneRenderer.ModeOf(m);
            var set = new HashSet<int>();
            for (int b = 0; b <= topBucket; b++) set.Add(SceneRenderer.ProgramKey(mode, SceneRenderer.FeaturesOf(m, mode, instanced, true, true, true), b));
            return set;
        }
        int three = ShaderSource.PointBucket(3);
        var expected = new HashSet<int>();
        foreach (var set in new[]
        {
            Keys(lit, false, three),     // within reach of the three lit lamps
            Keys(plain, false, 0),       // only the switched-off lamp is near
            Keys(shared, false, 0), Keys(shared, true, 0),
            Keys(glow, false, 0),        // unlit: no point lights whatever reaches it
            Keys(body, false, three),    // hidden and far, but under a rigidbody
        })
            expected.UnionWith(set);
        // The lit renderer and the body three each (none, two and four lights), the rest one or two.
        Assert.Equal(10, expected.Count);
        Assert.Equal(expected.OrderBy(k => k), needed.OrderBy(k => k));
    }
}

/// <summary>Textures go up with a mipmap chain made on our side, each level the mean of the one above.</summary>
public class MipChainTests
{
    [Fact]
    public void Each_level_averages_the_texels_above_it_down_to_one()
    {
        // 4 x 2: red rises along the row, alpha is full on the left half only.
        var px = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
            {
                int i = (y * 4 + x) * 4;
                px[i] = (byte)(x * 80); px[i + 1] = (byte)(y * 100); px[i + 2] = 7; px[i + 3] = (byte)(x < 2 ? 255 : 0);
            }
        var chain = GpuResources.MipChain(px, 4, 2, out int levels);
        Assert.Equal(3, levels);                       // 4x2, 2x1, 1x1
        Assert.Equal((4 * 2 + 2 + 1) * 4, chain.Length);
        Assert.Equal(px, chain[..px.Length]);
        // Level 1, left texel: mean of x 0..1 over both rows.
        Assert.Equal(new byte[] { 40, 50, 7, 255 }, chain[32..36]);
        Assert.Equal(new byte[] { 200, 50, 7, 0 }, chain[36..40]);
        // Level 2: mean of level 1 (rounded).
        Assert.Equal(new byte[] { 120, 50, 7, 128 }, chain[40..44]);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(64, 64, 7)]
    [InlineData(64, 8, 7)]
    [InlineData(5, 3, 3)]
    public void The_chain_runs_to_a_single_texel(int w, int h, int expected)
    {
        var chain = GpuResources.MipChain(new byte[w * h * 4], w, h, out int levels);
        Assert.Equal(expected, levels);
        long total = 0;
        for (int lw = w, lh = h, l = 0; l < levels; l++) { total += lw * lh; lw = Math.Max(1, lw / 2); lh = Math.Max(1, lh / 2); }
        Assert.Equal(total * 4, chain.Length);
    }
}
