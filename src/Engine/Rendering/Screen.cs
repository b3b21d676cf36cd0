using System.Collections.Immutable;
namespace Curbside.Engine.Rendering;

/// <summary>
/// The window's size and mode. Requests are recorded here and applied by the desktop backend at the
/// start of the next frame; headless, the request simply becomes the size.
/// </summary>
public sealed class Screen
{
    public int Width { get; internal set; } = 1280;
    public int Height { get; internal set; } = 720;
    public bool FullScreen { get; private set; }
    /// <summary>Counts resolution requests; the backend applies when it changes.</summary>
    public int RequestVersion { get; private set; }
    public int RequestedWidth { get; private set; } = 1280;
    public int RequestedHeight { get; private set; } = 720;

    /// <summary>Asks for a size and mode. The desktop honours full screen with a borderless window of that size on the current monitor.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A screen size must be positive.");
        RequestedWidth = width; RequestedHeight = height; FullScreen = fullScreen; RequestVersion++;
        if (Headless) { Width = width; Height = height; }
    }

    /// <summary>Player toggles (F11, Alt+Enter) go through here too.</summary>
    public void SetFullScreen(bool on) { FullScreen = on; RequestVersion++; }

    /// <summary>The backend reports the mode actually in force when it keeps the player's own choice over a request.</summary>
    public void ReportFullScreen(bool on) => FullScreen = on;

    /// <summary>The backend reports the window's real size every frame.</summary>
    public void ReportActualSize(int width, int height) { Width = width; Height = height; }

    public bool Headless { get; set; } = true;

    /// <summary>Whether the mouse pointer is drawn over the window (a free-flying camera hides it).</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary><see cref="FrameRate"/>: frames wait for the display's refresh.</summary>
    public const int FrameRateVSync = 0;
    /// <summary><see cref="FrameRate"/>: frames follow each other as fast as they are drawn.</summary>
    public const int FrameRateUnlimited = -1;

    /// <summary>The frame-rate limit asked for: <see cref="FrameRateVSync"/>, <see cref="FrameRateUnlimited"/> or frames a second.</summary>
    public int FrameRate { get; private set; }
    /// <summary>Counts frame-rate requests; 0 until the first, so a window keeps its own limit until asked.</summary>
    public int FrameRateVersion { get; private set; }

    /// <summary>Asks for a frame-rate limit; the desktop applies it before the next frame.</summary>
    public void SetFrameRate(int limit)
    {
        if (limit < FrameRateUnlimited) throw new ArgumentOutOfRangeException(nameof(limit), "A frame-rate limit is VSync (0), unlimited (-1) or frames a second.");
        FrameRate = limit; FrameRateVersion++;
    }
}

/// <summary>Graphics quality levels 0 ("Fastest") to 5 ("Fantastic") and what each one draws.</summary>
public sealed class QualitySettings
{
    public static readonly ImmutableArray<string> Names = [ "Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic" ];

    /// <summary>The engine's own level when nothing has chosen one.</summary>
    public const int DefaultLevel = 3;

    public int Level { get; private set; } = DefaultLevel;
    public int Version { get; private set; }

    /// <summary>Changes the level. Without <paramref name="applyExpensiveChanges"/> anti-aliasing waits for the next window re-creation.</summary>
    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        Level = Math.Clamp(level, 0, Names.Length - 1);
        ApplyExpensive = applyExpensiveChanges;
        Version++;
    }

    public bool ApplyExpensive { get; private set; }

    /// <summary>Shadow map size (0 = no shadows).</summary>
    public int ShadowMapSize => Level switch { >= 5 => 2048, 4 => 1024, _ => 0 };
    /// <summary>Whether the picture's edges are smoothed (the top level).</summary>
    public bool EdgeSmoothing => Level >= 5;
    /// <summary>Objects farther than this are not drawn.</summary>
    public float DrawDistance => Level switch { 0 => 120f, 1 => 160f, 2 => 220f, 3 => 320f, _ => 500f };
    /// <summary>Per-pixel lighting (below: per-vertex only).</summary>
    public bool PixelLighting => Level >= 2;
}
