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

    [Fact]
    public void Without_monitors_nothing_is_restored()
    {
        Assert.False(WindowKeys.TitleBarVisible(0, 0, ReadOnlySpan<(int, int, int, int)>.Empty));
    }
}
