/*
 * Checks the angle and rotation maths in MathX, which addresses Application agrees to open, and
 * how a device path is mapped into the data folder. The maths and address tests call static
 * methods and share no state, while the path test builds an Application on a temporary folder and
 * deletes it at the end.
 */
using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Tests;

public class TransformAndUrlTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(10, 200, 15)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.FromEuler(x, y, z));
        var q1 = MathX.FromEuler(x, y, z); var q2 = MathX.FromEuler(e);
        // Different angles can describe one rotation, and q and -q turn a vector the same way. So
        // the rotations are compared, by an absolute dot product near 1, and not the angles.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{e}");
    }

    [Fact]
    public void Yaw_90_turns_forward_to_the_right_and_look_rotation_agrees()
    {
        var q = MathX.FromEuler(0, 90, 0);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(f, Vector3.UnitX) < 1e-5f, $"{f}");
        var look = MathX.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, look), Vector3.Normalize(new Vector3(1, 0, 1))) < 1e-5f);
        // A roll about the forward axis would pass the check before this one, so up is tested too.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, look), Vector3.UnitY) > 0.999f);
    }

    /// <summary>
    /// From 350 to 10 the way through zero is +20, not -340. A half turn could go either way and is
    /// expected as +180.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    public void Angles_turn_the_short_way(float from, float to, float delta) => Assert.Equal(delta, MathX.DeltaAngle(from, to), 3);

    [Theory]
    [InlineData("https://www.youtube.com/@velmoragames", true)]
    [InlineData("http://example.com/a?b=c", true)]
    [InlineData("market://details?id=com.velmora.curbside", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com/; rm -rf ~", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_web_and_store_addresses_are_opened(string url, bool ok) => Assert.Equal(ok, Application.IsOpenableAddress(url));

    [Fact]
    public void Device_paths_map_into_the_data_folder_and_cannot_leave_it()
    {
        using var app = new Application(new AppOptions { DataFolder = Path.Combine(Path.GetTempPath(), "curbside-map-" + Guid.NewGuid().ToString("N")) });
        var p = app.MapDevicePath("/mnt/sdcard/Velmora/Plate/");
        Assert.StartsWith(app.DeviceStorageRoot, p);
        // Two steps up would leave the mapped folder, so the call throws and returns no path.
        Assert.Throws<ArgumentException>(() => app.MapDevicePath("/mnt/sdcard/../../etc"));
        Directory.Delete(app.Options.DataFolder, true);
    }
}
