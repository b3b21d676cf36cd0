/*
 * Checks the places where the engine meets raylib and the operating system, mostly by calling
 * static tables and functions, so no window or gamepad is needed. Input tests cover the key and
 * button tables and the scaling of raw axis values. The others check how an address is opened,
 * where saves go on Linux, and how a frame rate is taken from frame times.
 */
using Curbside.Engine.Desktop;
using Curbside.Engine.Input;
using Raylib_cs;

namespace Curbside.Desktop.Tests;

public class PlatformTests
{
    [Fact]
    public void Every_key_maps_to_its_own_raylib_key()
    {
        // Indexed by raylib's key, so when two engine keys share one, the second finds the first
        // and the message can name both.
        var seen = new Dictionary<KeyboardKey, Key>();
        foreach (Key k in Enum.GetValues<Key>())
        {
            // None stands for no key, so it is left out of the check.
            if (k == Key.None) continue;
            var rk = RaylibInput.KeyMap[(int)k];
            Assert.NotEqual(KeyboardKey.Null, rk);
            Assert.False(seen.TryGetValue(rk, out var other), $"{k} and {other} both read raylib's {rk}");
            seen[rk] = k;
        }
        Assert.Equal(KeyboardKey.A, RaylibInput.KeyMap[(int)Key.A]);
        Assert.Equal(KeyboardKey.Z, RaylibInput.KeyMap[(int)Key.Z]);
        Assert.Equal(KeyboardKey.Nine, RaylibInput.KeyMap[(int)Key.Alpha9]);
        Assert.Equal(KeyboardKey.F12, RaylibInput.KeyMap[(int)Key.F12]);
    }

    [Fact]
    public void Every_gamepad_button_is_mapped_once()
    {
        // Equal lengths and no duplicates together mean one distinct raylib button for each engine
        // button. The enum's name is written in full because Raylib_cs has a GamepadButton too.
        Assert.Equal(Enum.GetValues<Curbside.Engine.Input.GamepadButton>().Length, RaylibInput.ButtonMap.Length);
        Assert.Equal(RaylibInput.ButtonMap.Length, RaylibInput.ButtonMap.Distinct().Count());
    }

    /// <summary>
    /// The raw range -1 to 1 becomes 0 to 1, so the middle, 0, reads 0.5. Values past the end, such
    /// as 1.3, are held at 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.3f, 1f)]
    public void Triggers_read_from_released_to_pressed(float raw, float expected) => Assert.Equal(expected, RaylibInput.TriggerValue(raw), 4);

    /// <summary>
    /// Small values read as 0, and the remaining travel is stretched to reach 1. That is why 0.56
    /// gives 0.5 and does not pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.56f, 0.5f)]
    public void Sticks_ignore_rest_noise_and_still_reach_full_travel(float raw, float expected) => Assert.Equal(expected, RaylibInput.StickValue(raw), 4);

    [Theory]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/?q=1;rm -rf ~&x=$(id)")]
    [InlineData("market://details?id=com.example.game")]
    public void An_address_is_handed_over_as_one_argument_without_a_shell(string url)
    {
        var psi = UrlOpener.StartInfo(url);
        // On Windows the address itself is the file name and the system picks the program, so the
        // argument checks below don't apply.
        if (OperatingSystem.IsWindows()) { Assert.True(psi.UseShellExecute); Assert.Equal(url, psi.FileName); return; }
        Assert.False(psi.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
        // An entry in ArgumentList stays one argument, whatever spaces or symbols it holds, with
        // no quoting needed.
        Assert.Equal(new[] { url }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [LinuxFact]
    public void The_save_folder_follows_the_xdg_data_home()
    {
        Assert.Equal("/tmp/xdg-test/Curbside", Curbside.App.Program.DataFolder("/tmp/xdg-test"));
        // A relative value is invalid under the XDG rules and falls back to the default, as does none.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(Path.Combine(home, ".local", "share", "Curbside"), Curbside.App.Program.DataFolder("relative/dir"));
        Assert.Equal(Path.Combine(home, ".local", "share", "Curbside"), Curbside.App.Program.DataFolder(null));
        Assert.Equal(Path.Combine(home, ".local", "share", "Curbside"), Curbside.App.Program.DataFolder(""));
    }

    [Fact]
    public void Median_frame_rate_ignores_a_stall()
    {
        // Sorted, the middle of the five times is 1/60 s, which gives 60. An average would let the
        // half-second stall pull the result down to about 9.
        float[] times = { 1 / 60f, 1 / 60f, 0.5f, 1 / 60f, 1 / 50f };
        Assert.Equal(60, DesktopHost.MedianFps(times), 1);
        // With no frames there is no middle value, and the answer is 0.
        Assert.Equal(0, DesktopHost.MedianFps(Span<float>.Empty));
    }
}
