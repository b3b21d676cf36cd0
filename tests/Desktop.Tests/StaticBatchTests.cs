/*
 * Runs a StaticBatcher over renderers in a real Application and checks which ones it merges,
 * rebuilds and lets go. Box puts a renderer in the world, Frames steps the game and then the
 * batcher, and Settle steps long enough for groups to form. Combined meshes the batcher gives up
 * arrive in the released list through its callback. xUnit makes a new instance for each test, so
 * the world, the batcher and the frame count start afresh, and Dispose shuts the game down before
 * deleting its folder.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Desktop;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;

namespace Curbside.Desktop.Tests;

/// <summary>Which renderers the renderer merges into combined meshes, and what makes one leave again.</summary>
public class StaticBatchTests : IDisposable
{
    /// <summary>
    /// A new name for each instance, because a data folder admits only one running game at a time.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "curbside-batch-" + Guid.NewGuid().ToString("N"));
    readonly Application app;
    readonly List<Mesh> released = new();
    readonly StaticBatcher batcher;
    /// <summary>
    /// Rises across calls and is never reset within a test, so the batcher sees one continuous run
    /// of frames.
    /// </summary>
    int frame;

    public StaticBatchTests()
    {
        app = new Application(new AppOptions { DataFolder = dir });
        batcher = new StaticBatcher(released.Add);
    }

    /// <summary>
    /// The game shuts down first so that its files are closed. A folder that still cannot be
    /// deleted is left behind and does not fail the test.
    /// </summary>
    public void Dispose() { app.Shutdown(); try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Each call makes its own Material, so look-alikes are equal in look but never the same
    /// object. The scale makes a box reach 1 to either side of its x position.
    /// </summary>
    MeshRenderer Box(string name, Vector3 pos, Color colour, SceneObject? parent = null)
    {
        var o = app.World.Create(name, parent);
        o.Transform.Position = pos;
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        return o.Add<MeshRenderer>(r => { r.Mesh = Mesh.Cube; r.SharedMaterial = new Material("Standard", colour); });
    }

    void Frames(int n)
    {
        // The game steps first, so the batcher works on the state after that frame. The last
        // argument stays 0 here; a different number there makes the batcher drop its groups.
        for (int i = 0; i < n; i++) { app.Frame(1f / 60f); batcher.Update(app.World.Components<MeshRenderer>(), ++frame, 0); }
    }

    /// <summary>
    /// Enough frames to count as still, then a whole forming interval so that a pass falls inside
    /// it, and one to spare.
    /// </summary>
    void Settle() => Frames(StaticBatcher.SettleFrames + StaticBatcher.FormEvery + 1);

    [Fact]
    public void Still_look_alikes_merge_into_one_mesh_in_world_space()
    {
        var a = Box("Kerb A", new Vector3(0, 0, 0), Color.White);
        var b = Box("Kerb B", new Vector3(5, 0, 0), Color.White);
        var other = Box("Red kerb", new Vector3(10, 0, 0), Color.Red);
        Settle();
        Assert.True(batcher.IsBatched(a));
        Assert.True(batcher.IsBatched(b));
        // A look of its own keeps it instanced with nothing: merging a single object gains nothing.
        Assert.False(batcher.IsBatched(other));
        var g = Assert.Single(batcher.Groups);
        var m = g.Combined!;
        Assert.Equal(2 * Mesh.Cube.Vertices.Length, m.Vertices.Length);
        // The boxes stand at x 0 and 5 and reach 1 each way, so the merged mesh runs from -1 to 6.
        // These bounds come out right only if each box's position and scale went into its
        // vertices.
        Assert.Equal(new Vector3(-1, -0.5f, -0.5f), m.BoundsMin);
        Assert.Equal(new Vector3(6, 0.5f, 0.5f), m.BoundsMax);
        // The boxes are stretched to twice their length in x, so a normal along x merely scaled
        // with the vertices would have length 2.
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 4);
    }

    [Fact]
    public void Ground_sheets_pushed_back_by_different_depths_never_merge()
    {
        // Grass under asphalt: merged into one mesh, the two would lose the depth push that keeps them apart.
        var grass = new[] { Box("Grass A", new Vector3(0, 0, 0), Color.White), Box("Grass B", new Vector3(5, 0, 0), Color.White) };
        var lot = new[] { Box("Lot A", new Vector3(0, 0.004f, 0), Color.White), Box("Lot B", new Vector3(5, 0.004f, 0), Color.White) };
        foreach (var r in grass) r.SharedMaterial.DepthPush = 2;
        foreach (var r in lot) r.SharedMaterial.DepthPush = 1;
        Settle();
        // All four boxes share shader and colour, so the depth push is what divides them into two
        // groups.
        Assert.Equal(2, batcher.Groups.Count);
        foreach (var g in batcher.Groups)
            Assert.Single(g.Members.Select(m => m.Renderer.SharedMaterial.DepthPush).Distinct());
    }

    /// <summary>
    /// Each name must have a case in the switch below. One without would change nothing, and the
    /// test would then fail because A is still merged.
    /// </summary>
    public static TheoryData<string> Changes => new() { "moved", "parent moved", "hidden", "destroyed", "colour", "mesh", "transparent" };

    /// <summary>Whatever changes about a merged object, it draws on its own again and the rest are rebuilt without it.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_member_leaves_for_good_and_its_group_is_rebuilt(string change)
    {
        var parent = app.World.Create("Row");
        // Only A hangs under the parent, so moving the parent moves A and leaves B and C still.
        var a = Box("A", new Vector3(0, 0, 0), Color.White, parent);
        Box("B", new Vector3(3, 0, 0), Color.White);
        Box("C", new Vector3(6, 0, 0), Color.White);
        Settle();
        Assert.True(batcher.IsBatched(a));
        // Kept from before the change, because the rebuilt group carries a new combined mesh and
        // this one must turn up in released.
        var before = batcher.Groups[0].Combined!;

        switch (change)
        {
            case "moved": a.Transform.Position += Vector3.UnitY; break;
            case "parent moved": parent.Transform.Position += Vector3.UnitX; break;
            case "hidden": a.Owner.SetActive(false); break;
            // The batcher is still asked about this renderer afterwards and has to answer false
            // for a destroyed one.
            case "destroyed": a.Owner.Destroy(); break;
            // As the parking spot turns green: the object's own copy of its material changes colour.
            case "colour": a.Material.Color = Color.Green; break;
            case "mesh": a.Mesh = Mesh.Cylinder; break;
            case "transparent": a.Material.Color = new Color(1, 1, 1, 0.5f); break;
        }
        // One frame is enough: leaving a group does not wait for the settling time that joining
        // does.
        Frames(1);
        Assert.False(batcher.IsBatched(a));
        Assert.Contains(before, released);
        var g = Assert.Single(batcher.Groups);
        Assert.Equal(2, g.Members.Count);
        Assert.Equal(2 * Mesh.Cube.Vertices.Length, g.Combined!.Vertices.Length);

        // Even standing still again, it does not come back to cost another rebuild.
        if (change is "hidden") a.Owner.SetActive(true);
        // A full settling time, in which a still look-alike would normally be merged.
        Settle();
        Assert.False(batcher.IsBatched(a));
    }

    [Fact]
    public void Moving_things_and_anything_on_a_body_never_join()
    {
        // The body sits on the parent only. Its children stand still and look alike, so finding it
        // further up the hierarchy is what keeps them out.
        var car = app.World.Create("Car");
        car.Add<Rigidbody>(b => b.IsKinematic = true);
        var wheel = Box("Wheel", Vector3.Zero, Color.White, car);
        var body = Box("Body", Vector3.UnitX, Color.White, car);
        var drifting = Box("Drifting", new Vector3(0, 0, 20), Color.White);
        var drifting2 = Box("Drifting too", new Vector3(0, 0, 25), Color.White);
        // As many frames as Settle runs, taken one at a time so that both boxes move before each.
        // They stay 5 apart and look alike, leaving their motion as the reason not to merge.
        for (int i = 0; i < StaticBatcher.SettleFrames + StaticBatcher.FormEvery + 1; i++)
        {
            drifting.Transform.Position += new Vector3(0.01f, 0, 0);
            drifting2.Transform.Position += new Vector3(0.01f, 0, 0);
            Frames(1);
        }
        Assert.False(batcher.IsBatched(wheel));
        Assert.False(batcher.IsBatched(body));
        Assert.False(batcher.IsBatched(drifting));
        Assert.Empty(batcher.Groups);
    }

    [Fact]
    public void A_scene_load_drops_every_group()
    {
        Box("A", Vector3.Zero, Color.White);
        Box("B", Vector3.UnitX * 3, Color.White);
        Settle();
        var g = Assert.Single(batcher.Groups);
        // The boxes are unchanged and still in the world; only the last argument goes from 0 to 1,
        // so that alone must empty the groups and release their mesh.
        batcher.Update(app.World.Components<MeshRenderer>(), ++frame, 1);
        Assert.Empty(batcher.Groups);
        Assert.Contains(g.Combined!, released);
    }

    [Fact]
    public void Far_apart_scenery_is_split_by_map_cell_so_it_can_be_culled()
    {
        Box("Here", Vector3.Zero, Color.White);
        Box("Here too", Vector3.UnitX * 3, Color.White);
        // All four boxes look alike, so only distance can make two groups. The far pair starts
        // three cells away and lies 3 units apart, as the near pair does.
        Box("Far", new Vector3(StaticBatcher.CellSize * 3, 0, 0), Color.White);
        Box("Far too", new Vector3(StaticBatcher.CellSize * 3 + 3, 0, 0), Color.White);
        Settle();
        Assert.Equal(2, batcher.Groups.Count);
    }
}
