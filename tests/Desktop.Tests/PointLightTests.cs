using System.Numerics;
using Curbside.Engine.Desktop;

namespace Curbside.Desktop.Tests;

/// <summary>Each draw is shaded with only the point lights that can reach it, in a variant compiled for that many.</summary>
public class PointLightTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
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
