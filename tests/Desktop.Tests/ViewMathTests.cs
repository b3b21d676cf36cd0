/*
 * Checks ViewMath's view, projection, viewport and frustum calculations, partly against the
 * engine's own Camera. MakeCamera places a camera in a headless game, and ViewProj turns it into
 * one combined matrix through which the tests put points, triangles and spheres. The game comes
 * back together with the camera, and each test must dispose it. The last test needs no camera, as
 * it works on viewport rectangles alone.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Desktop;
using Curbside.Engine.Hosting;
using Curbside.Engine.Rendering;

namespace Curbside.Desktop.Tests;

/// <summary>
/// The GL matrices must put every point where the engine's own projection (used by the UI to pin labels
/// on objects) says it is: right is right, up is up, and front faces reach the rasteriser clockwise.
/// </summary>
public class ViewMathTests
{
    /// <summary>
    /// Both the matrix and the engine's projection must be given this same window size, or their
    /// pixels cannot be compared.
    /// </summary>
    const int W = 1280, H = 720;

    /// <summary>A camera in a headless game, which removes its own data folder when disposed.</summary>
    static (HeadlessHost app, Camera cam) MakeCamera(Vector3 pos, Vector3 euler, bool ortho = false, Vector4? viewport = null)
    {
        // Not disposed here, since the camera lives in its world; the caller takes it over.
        var app = new HeadlessHost();
        var o = app.App.World.Create("cam");
        o.Transform.Position = pos;
        o.Transform.Rotation = MathX.FromEuler(euler);
        // The viewport is x, y, width and height as fractions of the window, and null means the
        // whole window.
        var cam = o.Add<Camera>(c => { c.Orthographic = ortho; c.OrthographicSize = 10; c.Viewport = viewport ?? new Vector4(0, 0, 1, 1); });
        return (app, cam);
    }

    static Matrix4x4 ViewProj(Camera cam)
    {
        // The aspect comes from the viewport's pixels, not the window's. Half of 1280 by 0.6 of
        // 720 is 640 x 432, about 1.48, where the window has 1.78.
        var (_, _, vw, vh) = ViewMath.ViewportPixels(cam.Viewport, W, H);
        float aspect = vw / (float)vh;
        var view = ViewMath.View(cam.Transform.Position, cam.Transform.Rotation);
        var proj = cam.Orthographic ? ViewMath.Orthographic(cam.OrthographicSize, aspect, cam.Near, cam.Far) : ViewMath.Perspective(cam.FieldOfView, aspect, cam.Near, cam.Far);
        // System.Numerics transforms row vectors, so the view is applied first and stands on the
        // left.
        return view * proj;
    }

    [Theory]
    [InlineData(0, 2, -10, 10, 0, 0, false)]
    [InlineData(5, 1, 3, 0, 90, 0, false)]
    [InlineData(-3, 8, -4, 35, -140, 0, false)]
    [InlineData(1, 6, 0, 20, 30, 15, false)]
    [InlineData(0, 40, 6, 90, 0, 0, true)]
    [InlineData(2, 30, -5, 60, 45, 0, true)]
    public void Points_land_where_the_engine_projects_them(float x, float y, float z, float pitch, float yaw, float roll, bool ortho)
    {
        // An off-centre viewport smaller than the window, so that a forgotten offset or a wrong
        // aspect shows up as a shift in pixels.
        var (app, cam) = MakeCamera(new Vector3(x, y, z), new Vector3(pitch, yaw, roll), ortho, new Vector4(0.1f, 0.2f, 0.5f, 0.6f));
        using var _ = app;
        var vp = ViewProj(cam);
        var (px, py, pw, ph) = ViewMath.ViewportPixels(cam.Viewport, W, H);
        // A fixed seed gives the same points on each run, so a failure can be repeated.
        var rng = new Random(7);
        // Points ahead of the camera, most of them inside its viewport (beside it both must agree too).
        int inside = 0;
        for (int i = 0; i < 200; i++)
        {
            // From 8 left to 8 right, 5 down to 5 up and 2 to 42 ahead. Nothing lies at or behind
            // the camera, where the divide by w would mean nothing.
            var local = new Vector3(rng.NextSingle() * 16 - 8, rng.NextSingle() * 10 - 5, 2 + rng.NextSingle() * 40);
            var world = cam.Transform.TransformPoint(local);
            var ndc = ViewMath.Project(world, vp);
            var expected = cam.WorldToScreenPoint(world, W, H);
            // NDC y is up; window pixels are y down from the viewport's top-left.
            float sx = px + (ndc.X + 1) / 2 * pw, sy = py + (1 - ndc.Y) / 2 * ph;
            // A twentieth of a pixel is left for float rounding.
            Assert.InRange(MathF.Abs(sx - expected.X), 0, 0.05f);
            Assert.InRange(MathF.Abs(sy - expected.Y), 0, 0.05f);
            // Depth must lie in GL's range of -1 to 1, not 0 to 1.
            Assert.InRange(ndc.Z, -1f, 1f);
            if (sx >= px && sx <= px + pw && sy >= py && sy <= py + ph) inside++;
        }
        // Guards the test itself: agreement only on points beside the viewport would prove little.
        Assert.True(inside >= 150, $"only {inside} of 200 points fell inside the viewport");
    }

    [Fact]
    public void Right_up_and_ahead_keep_their_sides()
    {
        // At the origin without rotation the camera looks along +Z, so world axes and camera axes
        // are the same.
        var (app, cam) = MakeCamera(Vector3.Zero, Vector3.Zero);
        using var _ = app;
        var vp = ViewProj(cam);
        Assert.True(ViewMath.Project(new Vector3(2, 0, 10), vp).X > 0.05f, "+X must be on the right");
        Assert.True(ViewMath.Project(new Vector3(-2, 0, 10), vp).X < -0.05f, "-X must be on the left");
        Assert.True(ViewMath.Project(new Vector3(0, 2, 10), vp).Y > 0.05f, "+Y must be up");
        Assert.True(ViewMath.Project(new Vector3(0, 0, 5), vp).Z < ViewMath.Project(new Vector3(0, 0, 50), vp).Z, "nearer must be shallower");
        // Transformed without the divide, because the sign of w is what is being checked and
        // Project returns the point after dividing.
        var behind = Vector4.Transform(new Vector4(0, 0, -5, 1), vp);
        Assert.True(behind.W < 0, "points behind the camera have negative w");
    }

    /// <summary>The renderer culls counter-clockwise triangles; every cube face turned to the camera must therefore arrive clockwise.</summary>
    [Theory]
    [InlineData(0, 3, -8, 15, 0)]
    [InlineData(6, 4, 6, 25, -135)]
    [InlineData(-5, -3, 0, -30, 90)]
    public void Faces_towards_the_camera_arrive_clockwise(float x, float y, float z, float pitch, float yaw)
    {
        var (app, cam) = MakeCamera(new Vector3(x, y, z), new Vector3(pitch, yaw, 0));
        using var _ = app;
        var vp = ViewProj(cam);
        var mesh = Mesh.Cube;
        int facing = 0, away = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]]; var b = mesh.Vertices[mesh.Indices[t + 1]]; var c = mesh.Vertices[mesh.Indices[t + 2]];
            // The index order gives the face's outward side. A positive dot product with the
            // direction from the face to the camera means the camera is on that side.
            var normal = Vector3.Cross(b - a, c - a);
            bool towards = Vector3.Dot(normal, cam.Transform.Position - a) > 0;
            var pa = ViewMath.Project(a, vp); var pb = ViewMath.Project(b, vp); var pc = ViewMath.Project(c, vp);
            // Twice the triangle's area with y up, positive when counter-clockwise: (0,0), (1,0),
            // (0,1) gives 1 * 1 - 0 * 0 = 1.
            float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            if (towards) { Assert.True(signedArea < 0, $"triangle {t / 3} faces the camera but arrives counter-clockwise"); facing++; }
            else { Assert.True(signedArea > 0, $"triangle {t / 3} faces away but arrives clockwise"); away++; }
        }
        // Both kinds must have occurred, or one of the two checks above never ran.
        Assert.True(facing > 0 && away > 0);
    }

    [Fact]
    public void Frustum_keeps_what_is_in_view_and_drops_what_is_not()
    {
        var (app, cam) = MakeCamera(Vector3.Zero, Vector3.Zero);
        using var _ = app;
        Span<Vector4> planes = stackalloc Vector4[6];
        ViewMath.FrustumPlanes(ViewProj(cam), planes);
        Assert.True(ViewMath.SphereVisible(planes, new Vector3(0, 0, 20), 1));
        Assert.False(ViewMath.SphereVisible(planes, new Vector3(0, 0, -20), 1));
        // 80 to the side at a depth of 20 is about 76 degrees off the axis, well outside the view.
        Assert.False(ViewMath.SphereVisible(planes, new Vector3(80, 0, 20), 1));
        // The centre is behind the camera, but the radius of 2 reaches 1.5 ahead, so testing the
        // centre alone would drop it.
        Assert.True(ViewMath.SphereVisible(planes, new Vector3(0, 0, -0.5f), 2), "a sphere around the camera is drawn");
        Assert.False(ViewMath.SphereVisible(planes, new Vector3(0, 0, cam.Far + 5), 1));
    }

    [Fact]
    public void Viewports_share_edges_and_stay_on_the_window()
    {
        // A third of 1280 is not a whole pixel, so the shared edge must round the same way for
        // both halves to leave neither gap nor overlap.
        var left = ViewMath.ViewportPixels(new Vector4(0, 0, 1 / 3f, 1), 1280, 720);
        var right = ViewMath.ViewportPixels(new Vector4(1 / 3f, 0, 2 / 3f, 1), 1280, 720);
        Assert.Equal(left.x + left.w, right.x);
        Assert.Equal(1280, right.x + right.w);
        // Cut to the window: x runs from 0.9 to 1, which is 1152 and 128 wide, and y from 0 to
        // 0.3, which is 216 high.
        var outside = ViewMath.ViewportPixels(new Vector4(0.9f, -0.2f, 0.5f, 0.5f), 1280, 720);
        Assert.Equal((1152, 0, 128, 216), outside);
        // Starts beyond the right edge, so the width must stop at 0 and not go negative.
        Assert.Equal(0, ViewMath.ViewportPixels(new Vector4(1.2f, 0, 0.3f, 1), 1280, 720).w);
    }
}
