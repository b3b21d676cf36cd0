/*
 * Checks which shader features SceneRenderer.FeaturesOf picks for a material, and that WindOf
 * reports no wind when the wind vector has no horizontal part. Each test builds its own Material
 * and hands it to static methods, so the tests share no state and their order is free. The glow
 * test also carries the chosen features on into the fragment source.
 */
using System.Numerics;
using Curbside.Engine.Desktop;
using Curbside.Engine.Rendering;
using F = Curbside.Engine.Desktop.ShaderSource.Features;

namespace Curbside.Desktop.Tests;

/// <summary>Each surface is compiled with only the work its look needs: no highlight on matte surfaces, sway only with wind.</summary>
public class ShaderFeatureTests
{
    /// <summary>
    /// A gloss of 0.5 earns a highlight and 0.02 does not, so the cut-off lies between them. The
    /// flags travel as int and are cast back to F for the comparison.
    /// </summary>
    [Theory]
    [InlineData("Standard", 0.5f, false, (int)F.Specular)]
    [InlineData("Standard", 0.02f, false, (int)F.None)]          // too matte for a visible highlight
    [InlineData("Mobile/Diffuse", 0.5f, false, (int)F.None)]     // diffuse only, whatever its gloss
    [InlineData("Standard", 0.05f, true, (int)F.Wind)]
    [InlineData("Unlit", 0.5f, true, (int)F.Wind)]
    [InlineData("Water", 0.9f, true, (int)F.None)]              // water has its own waves
    [InlineData("Additive", 0f, false, (int)F.None)]
    public void Highlights_and_sway_follow_the_material(string shader, float gloss, bool windy, int expected)
    {
        var m = new Material(shader, Color.White) { Glossiness = gloss };
        // A level direction of length 1, since 0.36 + 0.64 = 1.
        if (windy) m.SetVector("_WindDirection", new Vector4(0.6f, 0, 0.8f, 0));
        // Mobile/Diffuse falls through to Lit like Standard, so what separates those two can only
        // come from the material.
        int mode = shader switch { "Unlit" => ShaderSource.Unlit, "Water" => ShaderSource.Water, "Additive" => ShaderSource.Additive, _ => ShaderSource.Lit };
        var f = SceneRenderer.FeaturesOf(m, mode, instanced: false, pixel: true, shadow: false, fog: false);
        // The mask drops the other flags, so only highlight and sway are compared.
        Assert.Equal((F)expected, f & (F.Specular | F.Wind));
    }

    [Fact]
    public void Glow_added_over_the_ground_takes_no_shadow_and_no_point_lights()
    {
        var m = new Material("Additive", Color.White);
        Assert.True(m.IsTransparent);
        // Shadow is asked for here, so its absence below comes from the additive look and not from
        // the caller.
        var f = SceneRenderer.FeaturesOf(m, ShaderSource.Additive, false, true, shadow: true, fog: true);
        Assert.Equal(F.None, f & F.Shadow);
        Assert.Contains("#define POINTS 0", ShaderSource.Fragment(ShaderSource.Additive, f, points: 8));
    }

    [Fact]
    public void A_calm_material_and_one_with_only_an_upward_wind_do_not_sway()
    {
        var calm = new Material("Standard");
        var up = new Material("Standard");
        up.SetVector("_WindDirection", new Vector4(0, 1, 0, 0));
        Assert.Equal(Vector4.Zero, SceneRenderer.WindOf(calm));
        Assert.Equal(Vector4.Zero, SceneRenderer.WindOf(up));
    }
}
