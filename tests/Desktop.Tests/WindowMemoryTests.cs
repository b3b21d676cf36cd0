using Curbside.Engine.Desktop;

namespace Curbside.Desktop.Tests;

/// <summary>Where a remembered window may be put back: only where its title bar can still be grabbed.</summary>
public class WindowMemoryTests
{
    static readonly (int X, int Y, int W, int H)[] TwoMonitors = { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };

    [Theory]
    [InlineData(100, 100, true)]       // on the first monitor
    [InlineData(2000, 300, true)]      // on the second, to the right
    [InlineData(-60, 0, true)]         // half off the left edge, the title bar still in reach
    [InlineData(-200, 0, false)]       // off the left edge
    [InlineData(100, 1060, false)]     // below the bottom, only its top edge showing
    [InlineData(3300, 200, false)]     // where a third monitor used to be
    [InlineData(2000, 1040, false)]    // under the shorter second monitor
    public void A_window_is_put_back_only_where_its_title_bar_shows(int x, int y, bool expected)
    {
        Assert.Equal(expected, WindowKeys.TitleBarVisible(x, y, TwoMonitors));
    }

    [Theory]
    [InlineData(int.MaxValue, 100)]
    [InlineData(100, int.MaxValue)]
    [InlineData(int.MaxValue - 40, int.MaxValue - 20)]
    [InlineData(int.MinValue, int.MinValue)]
    [InlineData(int.MinValue + 5, 0)]
    public void A_place_whose_arithmetic_overflows_is_off_screen(int x, int y)
    {
        Assert.False(WindowKeys.TitleBarVisible(x, y, TwoMonitors));
    }

    // Remembered sizes against the monitor the window opens on (1280 x 720 here, or unknown: 0).
    [Theory]
    [InlineData(1024, 600, 1280, 720, 1024, 600)]      // fits: kept
    [InlineData(2560, 1440, 1280, 720, 1280, 720)]     // saved on a big monitor
    [InlineData(32767, 32767, 1280, 720, 1280, 720)]
    [InlineData(100000, 100000, 1280, 720, 1280, 720)]
    [InlineData(int.MaxValue, int.MaxValue, 1280, 720, 1280, 720)]
    [InlineData(int.MaxValue, int.MaxValue, 0, 0, 1280, 720)]   // junk is no size, whatever the monitor
    [InlineData(-5, 600, 1280, 720, 1280, 720)]        // junk: the game's own size
    [InlineData(0, 0, 1024, 600, 1024, 600)]           // nothing saved, on a small screen
    [InlineData(1900, 1000, 0, 0, 1900, 1000)]         // a monitor of unknown size bounds nothing usable
    public void A_remembered_window_is_cut_to_the_monitor_it_opens_on(int savedW, int savedH, int monitorW, int monitorH, int w, int h)
    {
        Assert.Equal((w, h), WindowKeys.Fit(savedW, savedH, 1280, 720, monitorW, monitorH));
    }

    [Fact]
    public void Without_monitors_nothing_is_restored()
    {
        Assert.False(WindowKeys.TitleBarVisible(0, 0, ReadOnlySpan<(int, int, int, int)>.Empty));
    }
}
