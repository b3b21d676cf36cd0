/*
 * Checks the strip of mesh that a skid mark lays behind itself. Each test places the Skid template
 * in an empty scene and moves it a little every frame, since the trail grows as frames run. The
 * results are read from the trail's point count and from the mesh of a separate "SkidMarkStrip"
 * object.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Tests;

public class VehicleSkidMarkTrailTests
{
    [Fact]
    public void A_mark_dragged_along_the_ground_draws_a_strip_along_its_path_and_goes_away_later()
    {
        using var host = VehicleTestScene.Open(_ => { });
        var mark = host.App.World.Instantiate(SkidMarkTemplates.Skid, new Vector3(0, 0.1f, 0), Quaternion.Identity);
        var trail = mark.GetComponent<SkidMarkTrail>()!;
        for (int i = 1; i <= 30; i++)
        {
            mark.Transform.Position = new Vector3(i * 0.1f, 0.1f, 0);
            host.Frame();
        }
        // Far fewer points than the 30 moves: they are spaced by distance travelled, not laid one
        // a frame.
        Assert.InRange(trail.PointCount, 15, 21);
        var renderer = host.App.World.Components<MeshRenderer>().Single(r => r.Owner.Name == "SkidMarkStrip");
        var mesh = renderer.Mesh!;
        // The strip stays where it was laid, in world space, however the mark object moves.
        Assert.Equal(Vector3.Zero, renderer.Owner.Transform.Position);
        Assert.Equal(0, mesh.BoundsMin.X, 3);
        Assert.InRange(mesh.BoundsMax.X, 2.8f, 3.01f);
        Assert.Equal(0.1f + trail.lift, mesh.BoundsMax.Y, 4);
        Assert.Equal(0.1f + trail.lift, mesh.BoundsMin.Y, 4);
        // The path runs along X, so the width spreads over Z, half to each side.
        Assert.Equal(-trail.width / 2, mesh.BoundsMin.Z, 4);
        Assert.Equal(trail.width / 2, mesh.BoundsMax.Z, 4);
        Assert.True(mesh.Version > 10);
        Assert.True(renderer.DrawnMaterial.IsTransparent);

        // Every laid quad faces up.
        int quads = trail.PointCount - 1;
        // Points bound quads, and a quad is two triangles of three indices: 16 points give 15
        // quads and 30 triangles.
        for (int q = 0; q < quads * 2; q++)
        {
            var a = mesh.Vertices[mesh.Indices[q * 3]]; var b = mesh.Vertices[mesh.Indices[q * 3 + 1]]; var c = mesh.Vertices[mesh.Indices[q * 3 + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0, $"triangle {q} faces down");
        }

        host.Seconds(SkidMarkTemplates.MarkSeconds);
        Assert.True(mark.IsDestroyed);
        // The strip is an object of its own, so it has to disappear along with the mark.
        Assert.DoesNotContain(host.App.World.Components<MeshRenderer>(), r => r.Owner.Name == "SkidMarkStrip");
    }

    [Fact]
    public void A_long_mark_keeps_its_newest_stretch()
    {
        using var host = VehicleTestScene.Open(_ => { });
        var mark = host.App.World.Instantiate(SkidMarkTemplates.Skid, Vector3.Zero, Quaternion.Identity);
        var trail = mark.GetComponent<SkidMarkTrail>()!;
        // Twice the length the trail can hold, so about half of the path must be dropped.
        float end = trail.maxSegments * trail.segmentLength * 2;
        for (float z = 0; z <= end; z += 0.2f)
        {
            mark.Transform.Position = new Vector3(0, 0, z);
            host.Frame();
        }
        var mesh = host.App.World.Components<MeshRenderer>().Single(r => r.Owner.Name == "SkidMarkStrip").Mesh!;
        // A chain of maxSegments pieces has one point more than it has pieces.
        Assert.Equal(trail.maxSegments + 1, trail.PointCount);
        Assert.InRange(mesh.BoundsMax.Z, end - 0.25f, end + 0.01f);
        // The kept stretch should begin near end / 2; a quarter leaves room for spacing, while an
        // untrimmed strip would begin at 0.
        Assert.True(mesh.BoundsMin.Z > end / 4, $"the oldest end at {mesh.BoundsMin.Z} was not dropped");
    }
}
