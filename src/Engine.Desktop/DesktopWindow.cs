using System.Diagnostics;
using System.Runtime.InteropServices;
using Curbside.Engine.Core;
using Raylib_cs;

namespace Curbside.Engine.Desktop;

/// <summary>How the desktop window is opened and run.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Curbside";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Open the sound device (false: the run is silent on purpose, as for screenshots).</summary>
    public bool Audio { get; init; } = true;
    /// <summary>Frame-rate cap; 0 runs as fast as the machine can draw.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Each frame counts as this many seconds instead of the measured time (repeatable screenshots).</summary>
    public float? FixedFrameSeconds { get; init; }
    /// <summary>Stop after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int MaxFrames { get; init; }
    /// <summary>The last frame drawn is saved here as a PNG.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Raylib's own console messages (warnings and errors only by default).</summary>
    public TraceLogLevel RaylibLog { get; init; } = TraceLogLevel.Warning;
    /// <summary>
    /// The window is the player's: its size, position and full-screen choice are kept in the saved game
    /// between starts, and once the player has chosen (F11, Alt+Enter) the game's own screen requests no
    /// longer override that choice.
    /// </summary>
    public bool RememberWindow { get; init; }
    /// <summary>A remembered window is cut to the monitor it opens on (off for pictures of a chosen size).</summary>
    public bool KeepWithinMonitor { get; init; } = true;
    /// <summary>The player's choice for this start (<see cref="WindowKeys.Windowed"/> or <see cref="WindowKeys.FullScreen"/>, from the
    /// command line), taken as if they had just made it; 0 keeps what they chose before.</summary>
    public int StartMode { get; init; }
    /// <summary>A PNG the window shows as its icon (title bar, task switcher); none when null or missing.</summary>
    public string? IconPath { get; init; }
}

/// <summary>The saved-game keys of the remembered window (keys of the desktop's own beside the game's).</summary>
public static class WindowKeys
{
    public const string Width = "Window.Width", Height = "Window.Height", X = "Window.X", Y = "Window.Y";
    /// <summary>3 when <see cref="X"/> and <see cref="Y"/> hold a position.</summary>
    public const string Placed = "Window.Placed";
    /// <summary>The player's choice: 0 none yet, 1 a window, 2 full screen.</summary>
    public const string Mode = "Window.Mode";
    public const int Windowed = 1, FullScreen = 2;
    /// <summary>The smallest window the game opens or remembers.</summary>
    public const int MinWidth = 480, MinHeight = 320;

    /// <summary>
    /// A window whose top-left corner is here shows enough of its title bar on one of the monitors to be
    /// grabbed (a monitor unplugged since, or a place off every screen, is not restored).
    /// </summary>
    public static bool TitleBarVisible(int x, int y, ReadOnlySpan<(int X, int Y, int W, int H)> monitors)
    {
        // In longs: a saved place near int.MaxValue must read as off screen, not wrap round onto one.
        foreach (var m in monitors)
            if ((long)x + 80 > m.X && (long)x + 80 < (long)m.X + m.W && (long)y >= (long)m.Y - 8 && (long)y + 40 < (long)m.Y + m.H) return true;
        return false;
    }

    /// <summary>
    /// The size a window opens at: the remembered one when it is a usable size (else
    /// <paramref name="fallbackW"/> × <paramref name="fallbackH"/>), never larger than the monitor it opens
    /// on, whatever the save says. A monitor of unknown size (0) bounds nothing but the sizes a window
    /// system takes at all.
    /// </summary>
    public static (int W, int H) Fit(int savedW, int savedH, int fallbackW, int fallbackH, int monitorW, int monitorH)
    {
        bool usable = savedW >= MinWidth && savedH >= MinHeight && savedW <= MaxSide && savedH <= MaxSide;
        int w = usable ? savedW : fallbackW, h = usable ? savedH : fallbackH;
        if (monitorW > 0) w = Math.Min(w, monitorW);
        if (monitorH > 0) h = Math.Min(h, monitorH);
        return (Math.Clamp(w, 64, MaxSide), Math.Clamp(h, 64, MaxSide));
    }

    /// <summary>Larger than any monitor: a saved side past it is damage, not a window.</summary>
    public const int MaxSide = 16384;
}

/// <summary>
/// The game's window: opens it, connects input, drawing and sound to an application, applies screen
/// requests and the full-screen keys, and runs frames. One window per process at a time.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    // glibc mallopt parameters.
    const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int Mallopt(int param, int value);

    readonly Application app;
    readonly DesktopOptions options;
    readonly GpuResources gpu;
    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    readonly AudioOutput audio;
    readonly RaylibInput input = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly Action draw;
    double lastTime;
    // Version 0 means no request yet: the window keeps the size it was opened with.
    int appliedScreenVersion, toggleVersion = -1, appliedQualityVersion;
    readonly EdgeSmoothing edges;
    readonly FrameGraph graph = new();
    int appliedFrameRateVersion;
    int loadsSeen, freeAtFrame = -1;
    string? pendingShot;
    // Full screen at a size below the monitor's: the game draws at that size and the picture is scaled up.
    RenderTexture2D target;
    bool scaled;
    int renderW, renderH;
    bool disposed;
    bool cursorShown = true;

    public int Frames { get; private set; }
    public float LastFrameSeconds { get; private set; }
    public int DrawnObjects => scene.DrawnObjects;
    public int DrawCalls => scene.DrawCalls;
    public bool ShotSaved { get; private set; }

    /// <summary>Makes steady frames cheaper under glibc: Mesa reallocates buffers on every draw and glibc
    /// would otherwise trim and re-map the heap each time (measured: about twice the frame rate).</summary>
    static void TuneAllocator()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            const int size = 256 << 20;
            Mallopt(M_TRIM_THRESHOLD, size);
            Mallopt(M_MMAP_THRESHOLD, size);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public DesktopWindow(Application app, DesktopOptions options)
    {
        if (app.Headless) throw new ArgumentException("The application was created headless; create it with Headless = false to open a window.", nameof(app));
        this.app = app;
        this.options = options;
        // Raylib crashes instead of failing when it finds no display, so look before opening.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException(NoDisplay);
        TuneAllocator();
        Raylib.SetTraceLogLevel(options.RaylibLog);
        // Always running: raylib otherwise stops the loop inside its event poll while the window is
        // minimised, so the game never saw the minimise (no pause) and a quit signal waited for a restore.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        // Edge smoothing is a pass of its own (see EdgeSmoothing), not multisampling: the window has none.
        Raylib.SetConfigFlags(flags);
        var prefs = app.Prefs;
        // Opened at the caller's size (kept within what a window system takes), then fitted to the monitor
        // it came up on, which is only known once it is open: a remembered size larger than this screen
        // (a big monitor's window, or a hand-edited save) must neither fail to open nor run off the screen.
        var (openW, openH) = WindowKeys.Fit(0, 0, options.Width, options.Height, 0, 0);
        Raylib.InitWindow(openW, openH, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException(NoDisplay);
        bool shrunk = false;
        if (options.RememberWindow)
        {
            int mon = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(mon), mh = Raylib.GetMonitorHeight(mon);
            int keptW = prefs.GetInt(WindowKeys.Width), keptH = prefs.GetInt(WindowKeys.Height);
            var fit = options.KeepWithinMonitor ? WindowKeys.Fit(keptW, keptH, options.Width, options.Height, mw, mh) : WindowKeys.Fit(keptW, keptH, options.Width, options.Height, 0, 0);
            shrunk = fit != (keptW, keptH);
            if (fit != (openW, openH))
            {
                (openW, openH) = fit;
                Raylib.SetWindowSize(openW, openH);
                var mpos = Raylib.GetMonitorPosition(mon);
                Raylib.SetWindowPosition((int)mpos.X + (mw - openW) / 2, (int)mpos.Y + (mh - openH) / 2);
            }
        }
        Raylib.SetWindowMinSize(Math.Min(openW, WindowKeys.MinWidth), Math.Min(openH, WindowKeys.MinHeight));
        if (options.IconPath != null && File.Exists(options.IconPath))
        {
            var icon = Raylib.LoadImage(options.IconPath);
            if (icon.Width > 0) Raylib.SetWindowIcon(icon);
            Raylib.UnloadImage(icon);
        }
        if (options.RememberWindow) RestoreWindow(placeToo: !shrunk);
        // Escape belongs to the game (pause, back), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);
        appliedQualityVersion = app.Quality.Version;

        var fontFolder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        if (!File.Exists(Path.Combine(fontFolder, "DejaVuSans.ttf")))
        {
            Raylib.CloseWindow();
            throw new FileNotFoundException($"The game's fonts are missing from {fontFolder}; rebuild so that assets/fonts is copied next to the program.");
        }
        gpu = new GpuResources();
        scene = new SceneRenderer(app, gpu);
        edges = new EdgeSmoothing();
        if (!edges.Usable) app.Log.Warn("Edge smoothing could not be set up on this graphics driver; edges stay sharp.");
        // Raylib notes every glyph taller than the nominal size; that is expected for accented capitals.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        FontSet fontSet;
        try { fontSet = new FontSet(fontFolder); }
        catch
        {
            scene.Dispose(); gpu.Dispose(); Raylib.CloseWindow();
            throw;
        }
        ui = new UiRenderer(app, gpu, fontSet);
        Raylib.SetTraceLogLevel(options.RaylibLog);
        audio = new AudioOutput(app, options.Audio, options.RaylibLog);
        if (!options.Audio) app.Log.Write("Sound output is off for this run.");

        app.Input.Source = input;
        var noShortClicks = input.WatchShortClicks();
        if (noShortClicks != null) app.Log.Write("Clicks shorter than a frame may be missed: " + noShortClicks + ".");
        draw = DrawFrame;
        app.Draw = draw;
        app.Screen.ReportActualSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        app.Log.Write($"Window open: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, quality {app.Quality.Level} ({Rendering.QualitySettings.Names[app.Quality.Level]}).");
        lastTime = clock.Elapsed.TotalSeconds;
    }

    /// <summary>How long after the process started the first frame was on screen (`bench` reads the line).</summary>
    void LogFirstFrame()
    {
        double ms;
        try { ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { return; }
        app.Log.Write($"First frame drawn {ms:0} ms after the start.");
    }

    /// <summary>Shader programs compiled mid-frame since the window opened (none foreseen by the scene's preparation).</summary>
    public int LateShaderCompiles => scene.LateCompiles;

    /// <summary>The player's remembered choice: 0 none yet, or <see cref="WindowKeys.Windowed"/> / <see cref="WindowKeys.FullScreen"/>.</summary>
    int playerMode;
    int savedW, savedH, savedX, savedY;
    int pendingW, pendingH, pendingX, pendingY;
    double pendingSince = -1;
    bool everFocused;

    /// <summary>Puts the window back where the player left it, if that place is still on a monitor, and in the mode they chose.</summary>
    void RestoreWindow(bool placeToo)
    {
        var prefs = app.Prefs;
        playerMode = prefs.GetInt(WindowKeys.Mode);
        if (options.StartMode is WindowKeys.Windowed or WindowKeys.FullScreen)
        {
            playerMode = options.StartMode;
            prefs.SetInt(WindowKeys.Mode, playerMode);
        }
        if (playerMode != WindowKeys.Windowed && playerMode != WindowKeys.FullScreen) playerMode = 0;
        // A window cut down to this monitor stays where it was centred: its old place was for a bigger one.
        if (placeToo && prefs.GetInt(WindowKeys.Placed) == 3)
        {
            int x = prefs.GetInt(WindowKeys.X), y = prefs.GetInt(WindowKeys.Y);
            if (OnAMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        }
        var pos = Raylib.GetWindowPosition();
        savedW = Raylib.GetScreenWidth(); savedH = Raylib.GetScreenHeight(); savedX = (int)pos.X; savedY = (int)pos.Y;
        if (playerMode == WindowKeys.FullScreen)
        {
            app.Screen.SetFullScreen(true);
            toggleVersion = app.Screen.RequestVersion;
        }
        if (playerMode != 0) app.Log.Write($"Window as the player left it: {savedW}x{savedH}{(playerMode == WindowKeys.FullScreen ? ", full screen" : "")}.");
    }

    /// <summary>A window placed here would show its title bar on one of the monitors.</summary>
    static bool OnAMonitor(int x, int y)
    {
        int n = Math.Min(Raylib.GetMonitorCount(), 16);
        Span<(int X, int Y, int W, int H)> monitors = stackalloc (int, int, int, int)[n];
        for (int m = 0; m < n; m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            monitors[m] = ((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
        return WindowKeys.TitleBarVisible(x, y, monitors);
    }

    /// <summary>Keeps the window's size and place once the player has left it alone for half a second (not on every frame of a drag).</summary>
    void RememberSizeAndPlace(double now)
    {
        if (!options.RememberWindow || app.Screen.FullScreen || scaled || Raylib.IsWindowMinimized()) { pendingSince = -1; return; }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var pos = Raylib.GetWindowPosition();
        int x = (int)pos.X, y = (int)pos.Y;
        if (w < WindowKeys.MinWidth || h < WindowKeys.MinHeight) return;
        if (w == savedW && h == savedH && x == savedX && y == savedY) { pendingSince = -1; return; }
        if (pendingSince < 0 || w != pendingW || h != pendingH || x != pendingX || y != pendingY)
        {
            pendingW = w; pendingH = h; pendingX = x; pendingY = y; pendingSince = now;
            return;
        }
        if (now - pendingSince < 0.5) return;
        SaveWindow(w, h, x, y);
    }

    void SaveWindow(int w, int h, int x, int y)
    {
        var prefs = app.Prefs;
        prefs.SetInt(WindowKeys.Width, w); prefs.SetInt(WindowKeys.Height, h);
        prefs.SetInt(WindowKeys.X, x); prefs.SetInt(WindowKeys.Y, y); prefs.SetInt(WindowKeys.Placed, 3);
        savedW = w; savedH = h; savedX = x; savedY = y; pendingSince = -1;
    }

    /// <summary>
    /// Whether the player is with the game: not minimised, and focused. Some desktops (a bare X server)
    /// never report focus at all, so only a loss after the window once had focus counts.
    /// </summary>
    bool HasPlayerFocus()
    {
        if (Raylib.IsWindowMinimized()) return false;
        bool focused = Raylib.IsWindowFocused();
        if (focused) everFocused = true;
        return focused || !everFocused;
    }

    const string NoDisplay = "The game window could not be opened: there is no display (DISPLAY or WAYLAND_DISPLAY is unset). On a machine without a screen run it under xvfb-run.";

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Saves the next drawn frame to a PNG file.</summary>
    public void CaptureNextFrame(string path) => pendingShot = path;

    /// <summary>Runs one frame: screen requests, full-screen keys, the engine's frame (which draws).</summary>
    public void Step()
    {
        double now = clock.Elapsed.TotalSeconds;
        float real = (float)(now - lastTime);
        lastTime = now;
        LastFrameSeconds = real;
        float dt = options.FixedFrameSeconds ?? real;

        input.CollectPresses();
        if (input.WasPressed(Engine.Input.Key.F11) ||
            (input.WasPressed(Engine.Input.Key.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
        {
            app.Screen.SetFullScreen(!app.Screen.FullScreen);
            toggleVersion = app.Screen.RequestVersion;
            if (options.RememberWindow)
            {
                playerMode = app.Screen.FullScreen ? WindowKeys.FullScreen : WindowKeys.Windowed;
                app.Prefs.SetInt(WindowKeys.Mode, playerMode);
            }
        }
        if (input.WasPressed(Engine.Input.Key.F3)) graph.Shown = !graph.Shown;
        graph.Add(real);
        if (app.Screen.FrameRateVersion != appliedFrameRateVersion) ApplyFrameRate();
        if (app.Screen.RequestVersion != appliedScreenVersion) ApplyScreen();
        if (app.Quality.Version != appliedQualityVersion)
        {
            appliedQualityVersion = app.Quality.Version;
        }
        if (scaled && (Raylib.GetScreenWidth() < renderW || Raylib.GetScreenHeight() < renderH)) StopScaling();
        if (scaled) { UpdateMouseMapping(); app.Screen.ReportActualSize(renderW, renderH); }
        else app.Screen.ReportActualSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        app.SetFocused(HasPlayerFocus());
        // Minimised, nobody sees the frames: a few a second keep the paused game answering (a quit, a restore).
        if (Raylib.IsWindowMinimized()) Thread.Sleep(50);
        RememberSizeAndPlace(now);
        app.Frame(Math.Max(0f, dt));
        Frames++;
        if (Frames == 1) LogFirstFrame();
        if (app.Screen.CursorVisible != cursorShown)
        {
            cursorShown = app.Screen.CursorVisible;
            if (cursorShown) Raylib.ShowCursor(); else Raylib.HideCursor();
        }

        // A scene change leaves the last scene's meshes and textures unused; free them once it has settled.
        if (app.Scenes.LoadCount != loadsSeen) { loadsSeen = app.Scenes.LoadCount; freeAtFrame = Frames + 120; }
        if (Frames == freeAtFrame) gpu.FreeUnused(scene.Frame - 60);
    }

    void DrawFrame()
    {
        Raylib.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        if (scaled)
        {
            Raylib.BeginTextureMode(target);
            Rlgl.DisableBackfaceCulling();
            scene.Draw(renderW, renderH, target.Id);
            ui.Draw();
            Raylib.EndTextureMode();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            var (dst, _) = Letterbox();
            // Render textures are stored bottom-up: the source height is negative to show them upright.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, renderW, -renderH), dst, System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        else if (app.Quality.EdgeSmoothing && edges.Usable && edges.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) is var fb && fb != 0)
        {
            scene.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), fb);
            edges.End();
            ui.Draw();
        }
        else
        {
            scene.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            ui.Draw();
        }
        graph.Draw(Raylib.GetScreenWidth());
        audio.Update(app.Time.unscaledDeltaTime);
        if (pendingShot != null)
        {
            // Read back before the buffers swap: afterwards the back buffer is undefined.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            var dir = Path.GetDirectoryName(Path.GetFullPath(pendingShot));
            if (dir != null) Directory.CreateDirectory(dir);
            ShotSaved = Raylib.ExportImage(img, pendingShot);
            Raylib.UnloadImage(img);
            if (!ShotSaved) app.Log.Error($"The screenshot could not be written to {pendingShot}.");
            pendingShot = null;
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The frame-rate limit the game asked for: vsync waits for the display's refresh in the buffer swap,
    /// a number is raylib's frame timer, unlimited neither. Where a desktop ignores vsync, the timer still
    /// holds it to twice the display's rate, which never delays a frame that the swap already held back.
    /// </summary>
    void ApplyFrameRate()
    {
        appliedFrameRateVersion = app.Screen.FrameRateVersion;
        int limit = app.Screen.FrameRate;
        int guard = 0;
        if (limit == Rendering.Screen.FrameRateVSync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            guard = 2 * (hz > 0 ? hz : 60);
        }
        else if (Raylib.IsWindowState(ConfigFlags.VSyncHint)) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(limit > 0 ? limit : guard);
        app.Log.Write(limit switch
        {
            Rendering.Screen.FrameRateVSync => $"Frame rate: vsync (at most {guard} a second where the display does not wait).",
            Rendering.Screen.FrameRateUnlimited => "Frame rate: unlimited.",
            _ => $"Frame rate: at most {limit} a second.",
        });
    }

    void ApplyScreen()
    {
        appliedScreenVersion = app.Screen.RequestVersion;
        var s = app.Screen;
        // The player chose a window: the game's own requests (the menu's format, the level's resolution)
        // leave it as it is.
        if (playerMode == WindowKeys.Windowed && toggleVersion != appliedScreenVersion)
        {
            app.Log.Write($"Screen: the player's {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window is kept (the game asked for {s.RequestedWidth}x{s.RequestedHeight}{(s.FullScreen ? " full screen" : "")}).");
            s.ReportFullScreen(false);
            return;
        }
        int mon = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(mon), mh = Raylib.GetMonitorHeight(mon);
        var mpos = Raylib.GetMonitorPosition(mon);
        if (mw <= 0 || mh <= 0) { mw = Math.Max(s.RequestedWidth, Raylib.GetScreenWidth()); mh = Math.Max(s.RequestedHeight, Raylib.GetScreenHeight()); }
        int w, h;
        if (s.FullScreen)
        {
            // Full screen is a borderless window over the whole monitor: it never changes the monitor's
            // mode (which fails or flickers on many desktops) and the UI scales to any size.
            w = mw; h = mh;
            if (!Raylib.IsWindowState(ConfigFlags.UndecoratedWindow)) Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition((int)mpos.X, (int)mpos.Y);
            // The keys fill the monitor at its own size; a requested smaller size is drawn at that size
            // and scaled up, as a game's resolution setting does. Never larger than the monitor.
            int rw = Math.Min(s.RequestedWidth, mw), rh = Math.Min(s.RequestedHeight, mh);
            if (toggleVersion == appliedScreenVersion || (rw == mw && rh == mh)) StopScaling();
            else StartScaling(rw, rh);
        }
        else
        {
            StopScaling();
            if (Raylib.IsWindowState(ConfigFlags.UndecoratedWindow)) Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
            // A window never grows past the monitor; on a small screen it keeps a margin for the title bar.
            w = Math.Min(s.RequestedWidth, mw); h = Math.Min(s.RequestedHeight, mh);
            bool toggled = toggleVersion == appliedScreenVersion;
            if (toggled && (w >= mw || h >= mh)) { w = mw * 3 / 4; h = mh * 3 / 4; }
            // Back from full screen to the window the player last had, where they had it.
            var prefs = app.Prefs;
            int lastW = prefs.GetInt(WindowKeys.Width), lastH = prefs.GetInt(WindowKeys.Height);
            bool back = toggled && options.RememberWindow && lastW >= WindowKeys.MinWidth && lastH >= WindowKeys.MinHeight && lastW <= mw && lastH <= mh;
            if (back) { w = lastW; h = lastH; }
            Raylib.SetWindowSize(w, h);
            int lastX = prefs.GetInt(WindowKeys.X), lastY = prefs.GetInt(WindowKeys.Y);
            if (back && prefs.GetInt(WindowKeys.Placed) == 3 && OnAMonitor(lastX, lastY)) Raylib.SetWindowPosition(lastX, lastY);
            else Raylib.SetWindowPosition((int)mpos.X + (mw - w) / 2, (int)mpos.Y + (mh - h) / 2);
        }
        app.Log.Write(scaled
            ? $"Screen: full screen on a {mw}x{mh} monitor, drawn at {renderW}x{renderH}."
            : $"Screen: {w}x{h} {(s.FullScreen ? "full screen" : "windowed")} on a {mw}x{mh} monitor.");
    }

    void StartScaling(int w, int h)
    {
        if (scaled && w == renderW && h == renderH) return;
        StopScaling();
        target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0) { app.Log.Warn($"Could not draw at {w}x{h}; drawing at the window's size."); return; }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        renderW = w; renderH = h; scaled = true;
        UpdateMouseMapping();
    }

    void StopScaling()
    {
        if (!scaled) return;
        scaled = false;
        Raylib.UnloadRenderTexture(target);
        target = default;
        Raylib.SetMouseOffset(0, 0);
        Raylib.SetMouseScale(1, 1);
    }

    /// <summary>Where the scaled picture sits in the window (aspect kept, bars around it) and its scale.</summary>
    (Rectangle dst, float scale) Letterbox()
    {
        float ww = Raylib.GetRenderWidth(), wh = Raylib.GetRenderHeight();
        float k = MathF.Min(ww / renderW, wh / renderH);
        float dw = renderW * k, dh = renderH * k;
        return (new Rectangle((ww - dw) / 2, (wh - dh) / 2, dw, dh), k);
    }

    /// <summary>The pointer is reported in the game's drawing size, not the window's.</summary>
    void UpdateMouseMapping()
    {
        var (dst, k) = Letterbox();
        Raylib.SetMouseOffset(-(int)dst.X, -(int)dst.Y);
        Raylib.SetMouseScale(1 / k, 1 / k);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // A size or place the player set in the last half second is kept too.
        if (pendingSince >= 0 && !app.Screen.FullScreen && !scaled) SaveWindow(pendingW, pendingH, pendingX, pendingY);
        if (ReferenceEquals(app.Draw, draw)) app.Draw = null;
        if (ReferenceEquals(app.Input.Source, input)) app.Input.Source = null;
        app.Audio.DeviceAvailable = false;
        StopScaling();
        audio.Dispose();
        input.Dispose();
        ui.Fonts.Dispose();
        edges.Dispose();
        scene.Dispose();
        gpu.Dispose();
        Raylib.CloseWindow();
    }
}
