/*
 * Builds small scenes from the scenery kit and compares what is drawn, what is solid and what is
 * lit. Open loads a scene from a builder callback and keeps its host for Dispose; tests that need
 * a second game make their own hosts. The batch tests read the merged vertices directly as world
 * positions, and DrawnHit relies on the same thing to cast rays at the drawn triangles and compare
 * them with physics hits. The others cover mesh reuse between loads, surface tags, loose cones,
 * switching between night and day, and the showcase's draw count.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Content;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>The scenery kit: merged drawing, colliders that match it, loose cones, day and night.</summary>
public sealed class SceneryTests : IDisposable
{
    /// <summary>
    /// Set by Open or by the test itself. xUnit makes a new instance for each test case, so one
    /// case's host is gone before the field could be reused.
    /// </summary>
    GameHost? host;
    public void Dispose() => host?.Dispose();

    /// <summary>
    /// The field keeps just the latest host, so call this once per test. The test must not dispose
    /// the result itself.
    /// </summary>
    GameHost Open(Action<Scene> build)
    {
        host = VehicleTestScene.Open(build, "Scenery Test");
        return host;
    }

    /// <summary>
    /// Lists the renderers in the order the hierarchy yields them, so two loads can be compared
    /// entry by entry; a change in build order shows up as a mismatch.
    /// </summary>
    static List<(string label, Mesh mesh, Material material, bool casts)> GroundDrawing(GameHost h)
    {
        var rs = new List<MeshRenderer>();
        h.Find("Scenery")!.GetComponentsInChildren(rs);
        var list = new List<(string, Mesh, Material, bool)>();
        foreach (var r in rs) list.Add((r.Owner.Name, r.Mesh!, r.SharedMaterial!, r.CastShadows));
        return list;
    }

    [Fact]
    public void A_level_ground_laid_again_draws_the_same_meshes_with_its_own_materials_and_colliders()
    {
        using var h = new GameHost();
        h.Load("MainLevel");
        var first = GroundDrawing(h);
        int colliders = h.Find("Scenery Colliders")!.Transform.Children.Count;
        Assert.True(first.Count > 10);
        // The main menu lays the car ground with bays of its own; the level's kept meshes stay the level's.
        h.Load("MainMenu");
        // The night level comes between the two day loads, so the kept meshes have to survive both
        // another scene and the other time of day.
        h.Load("MainLevel Night");
        h.Load("MainLevel");
        var again = GroundDrawing(h);
        Assert.Equal(first.Count, again.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].label, again[i].label);
            // The very same mesh object, not an equal copy: the second load must reuse the merge
            // and not repeat it.
            Assert.Same(first[i].mesh, again[i].mesh);
            Assert.Equal(first[i].material.Name, again[i].material.Name);
            Assert.Equal(first[i].casts, again[i].casts);
            // The scene's own material, so its wind and time of day never reach an unloaded scene's.
            Assert.NotSame(first[i].material, again[i].material);
        }
        Assert.Equal(colliders, h.Find("Scenery Colliders")!.Transform.Children.Count);
        // Lamp lights hang under the colliders, and must be there again when the meshes are
        // reused.
        Assert.NotNull(h.Find("Scenery Colliders")!.Find("Street Lamp Light"));

        // Another game in the same process merges its own.
        using var other = new GameHost();
        other.Load("MainLevel");
        var theirs = GroundDrawing(other);
        Assert.Equal(first.Count, theirs.Count);
        // Kept meshes belong to one game: the second host gets a different object whose vertices
        // are equal.
        Assert.NotSame(first[0].mesh, theirs[0].mesh);
        Assert.Equal(first[0].mesh.Vertices, theirs[0].mesh.Vertices);
    }

    [Fact]
    public void A_kept_batch_laid_out_differently_under_the_same_key_is_refused()
    {
        var m = new Material("Standard", Color.Red, "Red");
        int boxes = 3;
        Open(s =>
        {
            // This first batch, finished under the key, is what the later two batches are measured
            // against.
            var b = new SceneryBatch(s, reuseKey: "Test yard");
            for (int i = 0; i < boxes; i++) b.Box(new Vector3(i * 2, 0, 0), Vector3.One, m);
            b.Finish();
        });
        var app = host!.App;
        var scene = app.Scenes.ActiveScene!;
        var same = new SceneryBatch(scene, reuseKey: "Test yard");
        for (int i = 0; i < boxes; i++) same.Box(new Vector3(i * 2, 0, 0), Vector3.One, m);
        // Reused is already true before Finish, while the pieces are still only described.
        Assert.True(same.Reused);
        Assert.Single(same.Finish());
        var more = new SceneryBatch(scene, reuseKey: "Test yard");
        // One box more than was kept. Box accepts it, and the mismatch is raised by Finish.
        for (int i = 0; i < boxes + 1; i++) more.Box(new Vector3(i * 2, 0, 0), Vector3.One, m);
        Assert.Throws<InvalidOperationException>(() => more.Finish());
    }

    [Fact]
    public void Batch_emits_one_renderer_per_material_with_every_piece_in_place()
    {
        var red = new Material("Standard", Color.Red, "Red");
        var white = new Material("Standard", Color.White, "White");
        var boxes = new List<(Vector3 c, Vector3 size, Material m)>();
        // Filled inside the builder, which runs while Open loads the scene.
        IReadOnlyList<MeshRenderer> made = Array.Empty<MeshRenderer>();
        Open(s =>
        {
            var b = new SceneryBatch(s);
            for (int i = 0; i < 40; i++)
            {
                // Spread so that no two boxes overlap and position, size and material vary
                // separately: i = 4 gives centre (-48, 1.5, 28), size (1, 1, 2) and white.
                var c = new Vector3(i * 3 - 60, 0.5f + i % 3, (i % 5) * 7);
                var size = new Vector3(1 + i % 2, 1, 2);
                var m = i % 3 == 0 ? red : white;
                boxes.Add((c, size, m));
                b.Box(c, size, m);
            }
            made = b.Finish();
        });

        Assert.Equal(2, made.Count);
        foreach (var r in made)
        {
            var mine = boxes.FindAll(x => x.m == r.SharedMaterial);
            var mesh = r.Mesh!;
            // A box is six faces of two triangles, so 12 each. Red takes every third of the 40
            // boxes, 14 in all, which makes 168 triangles.
            Assert.Equal(mine.Count * 12, mesh.Indices.Length / 3);
            // With its renderer at the origin, a merged vertex is a world position, which the
            // corner check below depends on.
            Assert.Equal(Vector3.Zero, r.Transform.Position);
            // Each piece's eight corners are in the merged mesh, in world space.
            foreach (var (c, size, _) in mine)
                for (int k = 0; k < 8; k++)
                {
                    // The three bits of k choose the side on X, Y and Z: k = 5 gives (+, -, +).
                    var corner = c + size / 2 * new Vector3((k & 1) == 0 ? -1 : 1, (k & 2) == 0 ? -1 : 1, (k & 4) == 0 ? -1 : 1);
                    Assert.Contains(mesh.Vertices, v => Vector3.Distance(v, corner) < 1e-4f);
                }
            // Faces still look outward: every triangle's winding agrees with its normal.
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                var a = mesh.Vertices[mesh.Indices[t]]; var b = mesh.Vertices[mesh.Indices[t + 1]]; var c = mesh.Vertices[mesh.Indices[t + 2]];
                // The cross product of two edges points the way the winding faces. A flipped
                // triangle gives a negative result and a collapsed one gives zero, so both fail.
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[mesh.Indices[t]]) > 0);
            }
        }
    }

    [Fact]
    public void Batch_splits_by_area_and_keeps_meshes_within_16_bit_indices()
    {
        var m = new Material("Standard", Color.White, "Grey");
        IReadOnlyList<MeshRenderer> areas = Array.Empty<MeshRenderer>(), big = Array.Empty<MeshRenderer>();
        Open(s =>
        {
            // With cell borders at multiples of 50, the first two boxes share cell (0, 0), the
            // third falls in (-1, 0) and the fourth in (0, 2), which makes three renderers.
            var byArea = new SceneryBatch(s, "Areas", cellSize: 50);
            byArea.Box(new Vector3(10, 0, 10), Vector3.One, m);
            byArea.Box(new Vector3(20, 0, 30), Vector3.One, m);
            byArea.Box(new Vector3(-10, 0, 10), Vector3.One, m);
            byArea.Box(new Vector3(10, 0, 140), Vector3.One, m);
            areas = byArea.Finish();

            var many = new SceneryBatch(s, "Many");
            // At 24 vertices a box this comes to 72,000, more than the 65,535 allowed for one
            // mesh, so the batch has to split although there is one material and no cell size.
            for (int i = 0; i < 3000; i++) many.Box(new Vector3(i, 0, 0), Vector3.One, m);
            big = many.Finish();
        });
        Assert.Equal(3, areas.Count);
        // The total shows that the split loses no vertices and repeats none.
        Assert.Equal(3000 * 24, big.Sum(r => r.Mesh!.Vertices.Length));
        Assert.All(big, r => Assert.True(r.Mesh!.Vertices.Length <= ushort.MaxValue));
        Assert.True(big.Count >= 2);
    }

    /// <summary>
    /// Each row is the piece's name for failure messages, the ray's origin, its unit direction and
    /// the allowed gap in metres between drawn and solid surface.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> Probes => new()
    {
        // Rays toward each piece from outside, at heights where the drawn shape is a plain box.
        { "building", new Vector3(-20, 3, 2), Vector3.UnitX, 0.03f },
        { "building", new Vector3(3, 5, -30), Vector3.UnitZ, 0.03f },
        { "kerb", new Vector3(-10, 0.08f, 24), Vector3.UnitX, 0.03f },
        { "barrier", new Vector3(30, 0.15f, -20), -Vector3.UnitX, 0.03f },
        { "dock", new Vector3(40, 0.6f, 60), -Vector3.UnitZ, 0.03f },
        { "quay", new Vector3(-30, 0.2f, 50), Vector3.UnitZ, 0.03f },
        // The fence is solid to a vehicle between its rails: its collider is a wall a few centimetres thicker.
        { "fence", new Vector3(-40, 0.54f, -40), Vector3.UnitX, 0.06f },
    };

    /// <summary>
    /// The Probes rays are aimed at these positions, so moving a piece means moving its ray as
    /// well.
    /// </summary>
    static void Props(Scene s)
    {
        var k = new Scenery(s);
        k.Building(new Vector3(0, 0, 0), new Vector3(12, 9.6f, 8), BuildingStyle.Office, 30);
        k.Kerb(new Vector3(-5, 0, 20), new Vector3(5, 0, 28));
        k.Barrier(new Vector3(20, 0, -20), 45, 2);
        k.LoadingDock(new Vector3(40, 0, 40), 0, 2);
        k.Quay(new Vector3(-60, 0, 80), new Vector3(0, 0, 80));
        k.Fence(new Vector3(-30, 0, -50), new Vector3(-25, 0, -30));
        k.Finish();
    }

    [Theory]
    [MemberData(nameof(Probes))]
    public void Colliders_stand_where_the_pieces_are_drawn(string piece, Vector3 from, Vector3 dir, float tolerance)
    {
        var h = Open(Props);
        h.Frame();
        float drawn = DrawnHit(h, from, dir);
        // DrawnHit gives float.MaxValue on a miss, so this fails with a clear message before the
        // distances are compared. 200 is also the reach of the physics ray.
        Assert.True(drawn < 200, $"the ray toward the {piece} misses what is drawn");
        Assert.True(h.App.Scenes.ActiveScene!.Physics.Raycast(from, dir, 200, out var hit), $"the ray toward the {piece} hits no collider");
        Assert.InRange(hit.Distance, drawn - tolerance, drawn + tolerance);
    }

    /// <summary>The nearest drawn scenery triangle along the ray.</summary>
    static float DrawnHit(GameHost h, Vector3 o, Vector3 d)
    {
        float best = float.MaxValue;
        foreach (var r in h.App.World.Components<MeshRenderer>())
        {
            // Takes opaque renderers directly under "Scenery" and leaves out see-through ones,
            // which would otherwise put a drawn surface in front of the solid one.
            if (r.Owner.Parent?.Name != "Scenery" || r.Mesh == null || r.DrawnMaterial.IsTransparent) continue;
            var m = r.Mesh;
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                // Solves o + t*d = a + u*e1 + v*e2 for one triangle. The vertices are used
                // untransformed because merged pieces are already in world space.
                var a = m.Vertices[m.Indices[t]]; var e1 = m.Vertices[m.Indices[t + 1]] - a; var e2 = m.Vertices[m.Indices[t + 2]] - a;
                var p = Vector3.Cross(d, e2);
                float det = Vector3.Dot(e1, p);
                // A determinant near zero means the ray runs along the triangle's plane, and
                // dividing by it would give a useless result. Its sign is not tested, so triangles
                // facing away count as well.
                if (MathF.Abs(det) < 1e-9f) continue;
                var tv = o - a;
                float u = Vector3.Dot(tv, p) / det;
                if (u < 0 || u > 1) continue;
                var q = Vector3.Cross(tv, e1);
                float v = Vector3.Dot(d, q) / det;
                // u and v are the shares of the two edges; the point is inside when neither is
                // negative and their sum is at most 1.
                if (v < 0 || u + v > 1) continue;
                float dist = Vector3.Dot(e2, q) / det;
                // Drops hits behind the origin and keeps the nearest. The value is in metres
                // because the probe directions have length 1.
                if (dist > 0 && dist < best) best = dist;
            }
        }
        return best;
    }

    [Fact]
    public void Wheels_find_road_on_roads_and_lots_and_not_on_the_verge()
    {
        var h = Open(s =>
        {
            var k = new Scenery(s);
            k.Ground(Vector3.Zero, new Vector2(100, 100));
            k.Road(new Vector3(-40, 0, 0), new Vector3(40, 0, 0), 8);
            k.Lot(new Vector3(0, 0, 20), new Vector2(20, 10));
            k.Finish();
        });
        h.Frame();
        // Casts down from 2 m and gives the tag of whatever is hit first, after checking that the
        // surface lies within a few centimetres of zero height.
        string TagUnder(float x, float z)
        {
            Assert.True(h.App.Scenes.ActiveScene!.Physics.Raycast(new Vector3(x, 2, z), -Vector3.UnitY, 5, out var hit));
            Assert.InRange(hit.Point.Y, -0.01f, 0.03f);
            return hit.Owner!.Tag;
        }
        // The road is 8 m wide about z = 0, so 3.5 is just inside its edge at 4 and the 5 tested
        // last is just outside. The second point lies in the lot, which spans x -10 to 10 and z 15
        // to 25.
        Assert.Equal("Road", TagUnder(10, 3.5f));
        Assert.Equal("Road", TagUnder(-5, 22));
        Assert.NotEqual("Road", TagUnder(10, 5));
    }

    [Fact]
    public void Cones_rest_on_the_road_and_a_push_knocks_them_loose()
    {
        SceneObject cone = null!, kept = null!;
        var h = Open(s =>
        {
            var k = new Scenery(s);
            k.Lot(new Vector3(0, 0, 0), new Vector2(40, 40));
            // Both cones start 5 cm up, so they have to drop and settle before the resting height
            // is checked.
            cone = k.Cone(new Vector3(0, 0.05f, 0));
            kept = k.Cone(new Vector3(5, 0.05f, 0));
            k.Finish();
        });
        h.Seconds(1.5f);
        Assert.InRange(cone.Transform.Position.Y, -0.02f, 0.03f);
        // A dot product above 0.99 allows about 8 degrees of lean.
        Assert.True(Vector3.Dot(cone.Transform.Up, Vector3.UnitY) > 0.99f);

        // The impulse acts 0.6 m above the cone's position, so it turns the cone as well as
        // pushing it. Struck at the base, it might slide without tipping.
        cone.GetComponent<Rigidbody>()!.AddForceAtPosition(new Vector3(6, 0, 0), cone.Transform.Position + new Vector3(0, 0.6f, 0), ForceMode.Impulse);
        h.Seconds(1.5f);
        Assert.True(cone.Transform.Position.X > 0.5f, "a struck cone slides away");
        // Below 0.5 means it leans more than 60 degrees.
        Assert.True(Vector3.Dot(cone.Transform.Up, Vector3.UnitY) < 0.5f, "a cone struck high tips over");
        // The untouched cone shows that the movement came from the push and not from the ground or
        // the settling.
        Assert.InRange(kept.Transform.Position.X, 4.99f, 5.01f);
    }

    /// <summary>
    /// Night may be set before the pieces exist or after they are finished, and the lamps have to
    /// light in both orders.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Night_lights_the_lamps_and_day_puts_them_out(bool lightingFirst)
    {
        var h = Open(s =>
        {
            if (lightingFirst) Lighting.Night(s);
            var k = new Scenery(s);
            k.StreetLight(new Vector3(0, 0, 0), 0);
            k.Building(new Vector3(20, 0, 0), new Vector3(10, 6.4f, 10), BuildingStyle.Apartments);
            k.Finish();
            if (!lightingFirst) Lighting.Night(s);
        });
        var scene = h.App.Scenes.ActiveScene!;
        var lamp = h.Find("Street Lamp Light")!.GetComponent<Light>()!;
        // Finds a merged renderer by its shared material's name and throws if there is none. The
        // glow is then read from DrawnMaterial, the one in use for drawing.
        MeshRenderer Batch(string material) => h.App.World.Components<MeshRenderer>().First(r => r.SharedMaterial.Name == material);

        Assert.True(lamp.Enabled);
        Assert.Equal(LightType.Point, lamp.Type);
        Assert.True(Batch("Scenery Lamp Glass").DrawnMaterial.Emission.r > 0.5f);
        Assert.True(Batch("Scenery Lit Window").DrawnMaterial.Emission.r > 0.3f);
        // Single also fails on a second directional light, so the moon has to replace the sun and
        // not join it.
        Assert.Equal("Moon", h.App.World.Components<Light>().Single(l => l.Type == LightType.Directional).Name);
        Assert.True(scene.Environment.Sky.b < 0.2f);
        Assert.True(Batch("Scenery Light Pool").IsVisible);

        // Applied to the scene that is already at night, so everything Night switched on has to be
        // undone in place.
        Lighting.Day(scene);
        Assert.False(lamp.Enabled);
        Assert.False(Batch("Scenery Light Pool").IsVisible);
        Assert.Equal(Color.Black, Batch("Scenery Lamp Glass").DrawnMaterial.Emission);
        Assert.Equal(Color.Black, Batch("Scenery Lit Window").DrawnMaterial.Emission);
        Assert.Single(h.App.World.Components<Light>(), l => l.Type == LightType.Directional && l.Name == "Sun");
    }

    [Fact]
    public void Showcase_runs_headless_within_a_few_dozen_scenery_draws()
    {
        var h = new GameHost();
        // Handing the host to the field lets Dispose release it, even when an assertion fails.
        host = h;
        h.Load(SceneryShowcase.Day);
        h.Seconds(1);
        var scenery = h.Find("Scenery")!;
        // Children of "Scenery" are the merged renderers, so their count is a measure of draw
        // calls. The upper bound catches pieces that stop being merged, the lower one a nearly
        // empty scene.
        Assert.InRange(scenery.Transform.ChildCount, 10, 60);
        var sea = h.Find("Sea")!.GetComponent<MeshRenderer>()!;
        Assert.Equal("Water", sea.SharedMaterial.Shader);
        Assert.True(sea.SharedMaterial.HasVector("_ScrollSpeed"));
    }
}
