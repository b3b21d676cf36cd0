using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Desktop;
using Curbside.Engine.Rendering;

namespace Curbside.Desktop.Tests;

public class ShadowCasterTests
{
    static Matrix4x4 Pose(Vector3 scale, Vector3 euler) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.FromEuler(euler));

    /// <summary>Only horizontal sheets are left out of the shadow map; anything standing up still casts.</summary>
    [Theory]
    [InlineData("cube", 400f, 0.5f, 400f, 0f, 0f, true)]     // ground slab
    [InlineData("plane", 80f, 1f, 80f, 0f, 30f, true)]       // ground plane, turned
    [InlineData("cube", 0.15f, 0.02f, 5f, 0f, 0f, true)]     // road paint
    [InlineData("cube", 40f, 3f, 0.3f, 0f, 0f, false)]       // long thin wall
    [InlineData("plane", 4f, 1f, 2f, 90f, 0f, false)]        // a sign stood upright
    [InlineData("cube", 4.4f, 1.5f, 1.8f, 0f, 0f, false)]    // a car
    [InlineData("cylinder", 0.25f, 6f, 0.25f, 0f, 0f, false)] // lamp post
    public void Ground_sheets_cast_no_shadow_and_everything_upright_does(string mesh, float sx, float sy, float sz, float pitch, float yaw, bool slab)
    {
        var m = mesh switch { "plane" => Mesh.Plane, "cylinder" => Mesh.Cylinder, _ => Mesh.Cube };
        Assert.Equal(slab, SceneRenderer.IsGroundSlab(m, Pose(new Vector3(sx, sy, sz), new Vector3(pitch, yaw, 0))));
    }
}
