using Raylib_cs;

namespace Curbside.App;

/// <summary>The icon files the game ships (assets/icons, drawn by `curbside-tools icon`) and the one its window shows.</summary>
public static class WindowIcon
{
    /// <summary>The window's own icon; the desktop scales it for the title bar and the task switcher.</summary>
    public const int WindowSize = 64;

    public static string PathFor(int size) => Path.Combine(AppContext.BaseDirectory, "assets", "icons", $"curbside-{size}.png");

    /// <summary>Reads the window icon through raylib (no window needed) and returns its width.</summary>
    public static int Measure()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(PathFor(WindowSize));
        try { return image.Width; }
        finally { Raylib.UnloadImage(image); }
    }
}
