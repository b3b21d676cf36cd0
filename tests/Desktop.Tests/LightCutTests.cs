/*
 * Checks how large meshes are split so that each part is lit by few lamps. LightCut.Rects turns
 * lamps into ground rectangles, LightCut.Cut divides a mesh along them, and StaticBatcher uses the
 * resulting pieces in a running scene. The tests follow that order: rectangles alone, then a cut
 * with hand-made rectangles whose areas can be worked out, then a whole Application with a lamp
 * that moves. Ground supplies the mesh for the last two. The rectangles lie in the X-Z plane, so
 * height plays no part in the cut.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Desktop;
using Curbside.Engine.Rendering;

namespace Curbside.Desktop.Tests;

/// <summary>Big scenery is cut around the lamps, so each part is shaded with only the lamps that reach it.</summary>
public class LightCutTests
{
    /// <summary>
    /// A lamp is packed as its position in X, Y and Z and its range in W. The slack widens the
    /// range, so the rectangles must hold a little more than the light itself.
    /// </summary>
    static float Reach(Vector4 l) => l.W + LightCut.Slack;

    static bool Covered(IReadOnlyList<LightCut.Rect> rects, float x, float z) =>
        rects.Any(r => x >= r.MinX && x <= r.MaxX && z >= r.MinZ && z <= r.MaxZ);

    /// <summary>
    /// Each row gives a name for failure messages, the lamps, and the number of rectangles
    /// expected. Close lamps share one, distant lamps are kept apart, and no lamps give no
    /// rectangles.
    /// </summary>
    public static TheoryData<string, Vector4[], int> Layouts => new()
    {
        // A street's row of lamps 23.45 m apart, reach 16 m: too many for one rectangle.
        { "row of five", Enumerable.Range(0, 5).Select(i => new Vector4(-80, 6.5f, -2 + i * 23.45f, 16)).ToArray(), 2 },
        { "two far apart", new[] { new Vector4(0, 6, 0, 10), new Vector4(100, 6, 0, 10) }, 2 },
        { "a cluster", new[] { new Vector4(0, 6, 0, 10), new Vector4(8, 6, 0, 10), new Vector4(0, 6, 8, 10) }, 1 },
        { "none", Array.Empty<Vector4>(), 0 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_lamp_reach_lies_in_a_rectangle_that_lists_it_among_few(string layout, Vector4[] lamps, int expectedRects)
    {
        var rects = LightCut.Rects(lamps);
        Assert.True(expectedRects == rects.Count, $"{layout}: {rects.Count} rectangles");
        // Every rectangle must list at least one lamp and no more than the limit.
        foreach (var r in rects) Assert.InRange(r.Lights.Length, 1, LightCut.MaxLightsPerRect);
        for (int i = 0; i < lamps.Length; i++)
        {
            var l = lamps[i];
            // Points around the edge of its reach and at its foot: each inside a rectangle that lists the lamp
            // (the first rectangle holding it, as the cut gives it to that one).
            for (int a = 0; a <= 16; a++)
            {
                // Steps 0 to 15 walk round the circle, 22.5 degrees apart, and step 16 has
                // distance 0, the lamp's foot. The factor 0.999 keeps the points just inside the
                // edge, so rounding can't push one out of its rectangle.
                float ang = a * MathF.Tau / 16, d = a == 16 ? 0 : Reach(l) * 0.999f;
                float x = l.X + MathF.Cos(ang) * d, z = l.Z + MathF.Sin(ang) * d;
                Assert.True(Covered(rects, x, z), $"{layout}: lamp {i} reaches ({x}, {z}) outside every rectangle");
                // Where rectangles overlap, their order decides, so the lamp must be listed by the
                // first one that holds the point, not merely by some later one.
                var first = rects.First(r => x >= r.MinX && x <= r.MaxX && z >= r.MinZ && z <= r.MaxZ);
                Assert.Contains(i, first.Lights);
            }
        }
    }

    /// <summary>A 200 m square of ground in two triangles, with a wall standing on x = -64 (a cut line).</summary>
    static (Vector3[] v, Vector3[] n, Vector2[] uv, int[] idx) Ground()
    {
        var v = new[]
        {
            new Vector3(-100, 0, -100), new Vector3(100, 0, -100), new Vector3(100, 0, 100), new Vector3(-100, 0, 100),
            new Vector3(-64, 0, 10), new Vector3(-64, 0, 20), new Vector3(-64, 3, 20), new Vector3(-64, 3, 10),
        };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX };
        var uv = v.Select(p => new Vector2(p.X / 10, p.Z / 10)).ToArray();
        // The first two triangles are the ground and the last two the wall. They share no
        // vertices, so the wall keeps its sideways normals.
        return (v, n, uv, new[] { 0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7 });
    }

    /// <summary>
    /// Adds up triangle areas, each half the length of the cross product of two edges. The optional
    /// filter sees the triangle's centre: height 0 picks out the ground, and a height above 0 the
    /// wall.
    /// </summary>
    static float Area(LightCut.Part p, Func<Vector3, bool>? where = null)
    {
        float sum = 0;
        for (int i = 0; i < p.Indices.Length; i += 3)
        {
            Vector3 a = p.Vertices[p.Indices[i]], b = p.Vertices[p.Indices[i + 1]], c = p.Vertices[p.Indices[i + 2]];
            if (where != null && !where((a + b + c) / 3)) continue;
            sum += Vector3.Cross(b - a, c - a).Length() * 0.5f;
        }
        return sum;
    }

    [Fact]
    public void Cutting_keeps_every_square_metre_once_and_each_part_in_its_place()
    {
        var (v, n, uv, idx) = Ground();
        var rects = new List<LightCut.Rect>
        {
            new(-96, -18, -64, 56, new[] { 0 }),
            new(-96, 56, -64, 108, new[] { 1 }),
            new(70, 70, 130, 130, new[] { 2 }),    // runs off the ground's edge
        };
        var parts = LightCut.Cut(v, n, uv, idx, rects);
        // Part i belongs to rectangle i, and one more part at the end holds all that lies outside
        // them.
        Assert.Equal(rects.Count + 1, parts.Length);
        // 200 x 200 of ground and a 10 x 3 wall, neither lost nor doubled.
        Assert.Equal(200f * 200f + 30f, parts.Sum(p => Area(p)), 1);
        // The first rectangle is 32 m wide and runs from z = -18 to 56, hence 74. The second is
        // named to z = 108, but the ground stops at 100, hence 44 and not 52. The third keeps only
        // 70 to 100 on both axes.
        Assert.Equal(32f * 74f, Area(parts[0], c => c.Y == 0), 1);
        Assert.Equal(32f * 44f, Area(parts[1], c => c.Y == 0), 1);
        Assert.Equal(30f * 30f, Area(parts[2]), 1);
        // The wall on the cut line goes to one side only.
        Assert.Equal(30f, parts.Sum(p => Area(p, c => c.Y > 0)), 1);
        // A part may not stick out of its rectangle. The 1e-3 allows for rounding in vertices made
        // on a cut line.
        for (int r = 0; r < rects.Count; r++)
            foreach (var p in parts[r].Vertices)
                Assert.True(p.X >= rects[r].MinX - 1e-3f && p.X <= rects[r].MaxX + 1e-3f && p.Z >= rects[r].MinZ - 1e-3f && p.Z <= rects[r].MaxZ + 1e-3f);
        // Nothing of the rest lies inside a rectangle; texture coordinates follow the surface.
        var rest = parts[^1];
        for (int i = 0; i < rest.Indices.Length; i += 3)
        {
            var c = (rest.Vertices[rest.Indices[i]] + rest.Vertices[rest.Indices[i + 1]] + rest.Vertices[rest.Indices[i + 2]]) / 3;
            // The comparisons are strict, so a triangle standing exactly on a border, as the wall
            // does, may belong to the rest.
            Assert.False(rects.Any(r => c.X > r.MinX && c.X < r.MaxX && c.Z > r.MinZ && c.Z < r.MaxZ), $"rest triangle at {c}");
        }
        // Ground's texture coordinates are x / 10 and z / 10, so the right value is known for any
        // point at height 0, also for vertices that the cut created in the middle of a triangle.
        foreach (var part in parts)
            for (int i = 0; i < part.Vertices.Length; i++)
                if (part.Vertices[i].Y == 0) Assert.True(Vector2.Distance(new Vector2(part.Vertices[i].X / 10, part.Vertices[i].Z / 10), part.Uvs[i]) < 1e-4f);
    }

    [Fact]
    public void Big_scenery_near_a_lit_lamp_is_drawn_in_parts_that_list_only_the_lamps_reaching_them()
    {
        var dir = Path.Combine(Path.GetTempPath(), "curbside-cut-" + Guid.NewGuid().ToString("N"));
        var app = new Application(new AppOptions { DataFolder = dir });
        // The finally block shuts the application down before deleting its data folder, and
        // ignores an IOException from the deletion.
        try
        {
            var (v, n, uv, idx) = Ground();
            var ground = app.World.Create("Lawn").Add<MeshRenderer>(r => { r.Mesh = new Mesh("Lawn", v, n, uv, idx); r.SharedMaterial = new Material("Standard", Color.Green); });
            var small = app.World.Create("Post").Add<MeshRenderer>(r => { r.Mesh = Mesh.Cube; r.SharedMaterial = new Material("Standard", Color.Red); });
            var lamp = app.World.Create("Street Lamp").Add<Light>(l => { l.Type = LightType.Point; l.Range = 16; });
            // With a range of 16 m the light spans x = -96 to -64, over one side of the lawn only,
            // so there must be both a lit piece and a rest.
            lamp.Transform.Position = new Vector3(-80, 6.5f, 20);
            var batcher = new StaticBatcher(_ => { });
            // The counter lives outside Frames, so the second call goes on from the first one's
            // number. The batcher sees one rising sequence that starts at 1.
            int frame = 0;
            void Frames(int count) { for (int i = 0; i < count; i++) { app.Frame(1f / 60f); batcher.Update(app.World.Components<MeshRenderer>(), app.World.Components<Light>(), ++frame, 0); } }
            Frames(StaticBatcher.SettleFrames + StaticBatcher.FormEvery + 1);

            Assert.True(batcher.IsBatched(ground));
            Assert.False(batcher.IsBatched(small));
            var g = Assert.Single(batcher.Groups);
            // The pieces keep the order of the cut: first the part round the lamp, which lists it,
            // then the rest, which lists none.
            Assert.Equal(2, g.Pieces.Count);
            Assert.Same(lamp, Assert.Single(g.Pieces[0].Lights!));
            Assert.Empty(g.Pieces[1].Lights!);
            Assert.Same(lamp, Assert.Single(batcher.Lamps));

            // Moved, the lamp is cut around again where it now stands.
            lamp.Transform.Position = new Vector3(50, 6.5f, 50);
            // Another FormEvery + 1 frames are enough for the group to be formed anew after the
            // move.
            Frames(StaticBatcher.FormEvery + 1);
            var piece = Assert.Single(batcher.Groups).Pieces[0];
            // Allows the 16 m range and 1 m more to each side, so x must lie between 33 and 67. A
            // piece left from the lamp's old place at x = -80 would fail.
            Assert.All(piece.Mesh.Vertices, p => Assert.InRange(p.X, 50 - 17, 50 + 17));
        }
        finally { app.Shutdown(); try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
