using System.Numerics;
using Curbside.Engine.Desktop;

namespace Curbside.Desktop.Tests;

/// <summary>UI shapes are filled in triangles that cover their outline exactly once, whatever its point count.</summary>
public class UiPolygonTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(24)]   // the smallest circle
    [InlineData(68)]   // a rounded panel at the most corner segments
    [InlineData(97)]
    [InlineData(512)]  // the outline buffer's size
    public void A_convex_outline_is_covered_once_with_every_triangle_facing_as_the_fan_did(int n)
    {
        // A regular polygon, clockwise on screen (y down) as the UI's outlines run.
        var p = Enumerable.Range(0, n).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n)) * 100).ToArray();
        var corners = new int[3 * 512];
        int count = UiRenderer.SplitPolygon(n, corners);

        Assert.Equal(3 * (n - 2), count);
        double area = 0, outline = 0;
        for (int i = 0; i < n; i++) outline += Cross(p[i], p[(i + 1) % n]) / 2;
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < count; t += 3)
        {
            int a = corners[t], b = corners[t + 1], c = corners[t + 2];
            Assert.All(new[] { a, b, c }, k => Assert.InRange(k, 0, n - 1));
            double signed = Cross(p[b] - p[a], p[c] - p[a]) / 2;
            // Against the outline's order: the opposite sign of the outline's own area, never a sliver of nothing.
            Assert.True(signed * outline < 0, $"triangle {a},{b},{c} faces the wrong way or is empty");
            area += Math.Abs(signed);
            foreach (var (u, v) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = (Math.Min(u, v), Math.Max(u, v));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        Assert.Equal(Math.Abs(outline), area, Math.Abs(outline) * 1e-6);
        // Every side of the outline belongs to one triangle; every inner chord to two.
        for (int i = 0; i < n; i++) Assert.Equal(1, edges[(Math.Min(i, (i + 1) % n), Math.Max(i, (i + 1) % n))]);
        Assert.All(edges, e => Assert.InRange(e.Value, 1, 2));
    }

    [Fact]
    public void Fewer_than_three_points_fill_nothing() => Assert.Equal(0, UiRenderer.SplitPolygon(2, new int[6]));

    static double Cross(Vector2 a, Vector2 b) => (double)a.X * b.Y - (double)a.Y * b.X;
}
