using Curbside.Engine.Audio;
using Curbside.Engine.Input;
using Curbside.Engine.Rendering;
using Curbside.Engine.Storage;
using Curbside.Engine.UI;

namespace Curbside.Engine.Core;

/// <summary>How an application instance is set up: where it keeps its data and whether a window draws it.</summary>
public sealed record AppOptions
{
    /// <summary>The folder for the saved game, the log and the device-storage folder.</summary>
    public required string DataFolder { get; init; }
    public bool Headless { get; init; } = true;
    public bool EchoLog { get; init; }
    /// <summary>Opens an outside address in the platform's matching application. Headless: recorded only.</summary>
    public Func<string, bool>? UrlOpener { get; init; }
    /// <summary>The log's first line (the program and its version), before anything else is written.</summary>
    public string? LogHeader { get; init; }
    /// <summary>Puts text on the platform's clipboard. Headless: none, the text is only kept (<see cref="Application.ClipboardText"/>).</summary>
    public Action<string>? Clipboard { get; init; }
    /// <summary>Shows a local folder in the platform's file manager. Headless: recorded only.</summary>
    public Func<string, bool>? FolderOpener { get; init; }
    /// <summary>Wraps each stream the game writes its files through (the save's, the log's); tests use it for a full or frozen disk.</summary>
    public Func<Stream, Stream>? DiskHook { get; init; }
}

/// <summary>
/// One running game: its clock, input, saved state, log, scenes, objects, UI and audio, and the frame
/// loop that runs them in order. The desktop backend and the headless host both drive <see cref="Frame"/>.
/// </summary>
public sealed class Application : IDisposable
{
    readonly Func<string, bool>? opener;
    readonly List<string> openedUrls = new();

    readonly DataFolderLock folderLock;
    bool shutDown;

    /// <summary>
    /// Takes the data folder for this game (made when missing) before anything in it is opened, so a second
    /// game on the same folder stops here with a <see cref="DataFolderException"/> and never touches the
    /// first one's log or save. The same exception says what is wrong with a folder that cannot be used.
    /// </summary>
    public Application(AppOptions options)
    {
        Options = options;
        folderLock = DataFolderLock.Acquire(options.DataFolder);
        try
        {
            Log = new Log(Path.Combine(folderLock.Folder, Log.FileName), options.EchoLog, options.DiskHook);
            if (options.LogHeader != null) Log.Write(options.LogHeader);
            Prefs = new PreferenceStore(Path.Combine(folderLock.Folder, "prefs.txt"), Log) { SaveStreamHook = options.DiskHook };
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
        Time = new Time();
        Input = new InputState();
        World = new World(this);
        Scenes = new SceneManager(this);
        Screen = new Screen { Headless = options.Headless };
        Quality = new QualitySettings();
        Ui = new UiSystem(this);
        Audio = new AudioMixer(this);
        opener = options.UrlOpener;
    }

    public AppOptions Options { get; }
    public Log Log { get; }
    public PreferenceStore Prefs { get; }
    public Time Time { get; }
    public InputState Input { get; }
    public World World { get; }
    public SceneManager Scenes { get; }
    public Screen Screen { get; }
    public QualitySettings Quality { get; }
    public UiSystem Ui { get; }
    public AudioMixer Audio { get; }
    /// <summary>What lives for this run, across scene loads.</summary>
    public ServiceRegistry Services { get; } = new();
    public bool Headless => Options.Headless;

    /// <summary>The folder that stands in for the device's shared storage root "/mnt/sdcard/".</summary>
    public string DeviceStorageRoot => Path.Combine(Options.DataFolder, "sdcard");

    /// <summary>
    /// Maps a device path under "/mnt/sdcard/" to the real location it stands for in <see cref="DeviceStorageRoot"/>,
    /// with "." and ".." applied and every link followed; other paths are returned as they are. A device path
    /// whose real location is not inside the device folder (compared segment by segment) is refused with an
    /// <see cref="ArgumentException"/>, as is one that cannot be examined.
    /// </summary>
    public string MapDevicePath(string devicePath)
    {
        const string root = "/mnt/sdcard";
        ArgumentNullException.ThrowIfNull(devicePath);
        if (!devicePath.StartsWith(root, StringComparison.Ordinal)) return devicePath;
        if (devicePath.Length > root.Length && devicePath[root.Length] != '/') return devicePath;
        var rest = devicePath[root.Length..].TrimStart('/');
        if (rest.Contains('\0')) throw new ArgumentException($"'{devicePath}' is not a usable path.");
        if (Path.DirectorySeparatorChar != '/')
        {
            // Only '/' separates device path segments; this platform's backslash or drive colon is no part of one.
            if (rest.IndexOfAny(new[] { Path.DirectorySeparatorChar, Path.VolumeSeparatorChar }) >= 0)
                throw new ArgumentException($"'{devicePath}' is not a usable device path.");
            rest = rest.Replace('/', Path.DirectorySeparatorChar);
        }
        string real, realRoot;
        try
        {
            realRoot = FilePaths.Resolve(DeviceStorageRoot);
            real = FilePaths.Resolve(Path.Combine(realRoot, rest));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ArgumentException($"'{devicePath}' cannot be examined ({e.Message}).", e);
        }
        if (!FilePaths.IsInside(real, realRoot))
            throw new ArgumentException($"'{devicePath}' leaves the device storage folder.");
        return real;
    }

    /// <summary>
    /// Whether the window has the player's attention (not behind another window, not minimised). The
    /// desktop backend reports it every frame; headless it is true unless a test says otherwise. Sound is
    /// silent while it is false.
    /// </summary>
    public bool Focused { get; private set; } = true;

    public void SetFocused(bool focused)
    {
        if (focused == Focused) return;
        Focused = focused;
        Log.Write(focused ? "Window focused: sound on." : "Window lost focus: sound muted.");
    }

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Asks the application to end after this frame; the saved game is written first.</summary>
    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
        Log.Write($"Quit requested (exit code {exitCode}).");
    }

    /// <summary>Addresses handed to the platform so far.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>
    /// Hands a web (http, https) or app-store (market, itms-apps) address to the platform's opener as one
    /// argument. Anything else is refused and logged: an address never becomes a command line.
    /// </summary>
    public bool OpenURL(string url)
    {
        if (!IsOpenableAddress(url))
        {
            Log.Warn($"Refused to open '{url}': only web and store addresses are opened.");
            return false;
        }
        openedUrls.Add(url);
        if (opener == null) return true;
        try { return opener(url); }
        catch (Exception e)
        {
            Log.Warn($"Could not open {url}: {e.Message}");
            return false;
        }
    }

    /// <summary>The text last put on the clipboard by this game, or null.</summary>
    public string? ClipboardText { get; private set; }

    /// <summary>Puts <paramref name="text"/> on the clipboard through the platform (on the frame's thread); a failure is logged.</summary>
    public void SetClipboardText(string text)
    {
        ClipboardText = text;
        try { Options.Clipboard?.Invoke(text); }
        catch (Exception e) { Log.Warn("Could not copy to the clipboard: " + e.Message); }
    }

    public static bool IsOpenableAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        foreach (var ch in url) if (char.IsControl(ch) || ch == ' ') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        return u.Scheme switch
        {
            "http" or "https" => !string.IsNullOrEmpty(u.Host),
            "market" or "itms-apps" => true,
            _ => false,
        };
    }

    /// <summary>Folders handed to the platform's file manager so far.</summary>
    public IReadOnlyList<string> OpenedFolders => openedFolders;
    readonly List<string> openedFolders = new();

    /// <summary>
    /// Shows one of the game's own folders, <paramref name="name"/> directly inside the data folder (made
    /// when missing), in the platform's file manager, handed over as one argument. Only a plain name is
    /// taken, and only a real folder inside the data folder is opened: a link placed there that leads
    /// elsewhere, or a file of that name, is refused and logged.
    /// </summary>
    public bool OpenDataFolder(string name)
    {
        bool plain = name.Length is > 0 and <= 64 && name != "." && name != "..";
        foreach (char c in name) if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) plain = false;
        if (!plain) { Log.Warn($"Refused to open the folder '{name}': only the game's own folders are opened."); return false; }
        string path;
        try
        {
            var folder = Path.Combine(Options.DataFolder, name);
            if (!File.Exists(folder) && new FileInfo(folder).LinkTarget == null) Directory.CreateDirectory(folder);
            path = FilePaths.Resolve(folder);
            var data = FilePaths.Resolve(Options.DataFolder);
            if (!Directory.Exists(path) || new FileInfo(folder).LinkTarget != null || !FilePaths.IsInside(path, data, allowSame: false))
            {
                Log.Warn($"Refused to open {folder}: it is not a folder of the game's own.");
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Could not open the folder '{name}': {e.Message}");
            return false;
        }
        openedFolders.Add(path);
        if (Options.FolderOpener == null) return true;
        try { return Options.FolderOpener(path); }
        catch (Exception e)
        {
            Log.Warn($"Could not open {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Called by the scene manager after a scene is built.</summary>
    internal void OnSceneLoaded(Scene scene)
    {
        Ui.ResetPointer();
        SceneLoaded?.Invoke(scene);
    }

    public event Action<Scene>? SceneLoaded;

    /// <summary>Drawing, supplied by the desktop backend; headless there is none.</summary>
    public Action? Draw { get; set; }

    /// <summary>One frame of <paramref name="realDelta"/> seconds, in the order of docs/ARCHITECTURE.md.</summary>
    public void Frame(float realDelta)
    {
        Time.BeginFrame(realDelta);
        Input.BeginFrame();
        Scenes.ProcessPendingLoad();
        Ui.Dispatch();
        World.RunStarts();
        var physics = Scenes.ActiveScene?.Physics;
        while (Time.TakeFixedStep())
        {
            Time.inFixedStep = true;
            try
            {
                physics?.BeginStep();
                World.RunFixedUpdate();
                physics?.Step(Time.fixedDeltaTime);
            }
            finally { Time.inFixedStep = false; }
        }
        // Drawn poses of interpolating bodies sit between the last two steps, by how far into the next one the clock is.
        physics?.Interpolate((float)(Time.accumulator / Time.fixedDeltaTime));
        World.RunUpdate();
        World.Coroutines.RunFramePass();
        World.RunLateUpdate();
        if (Draw != null) { Ui.Layout(); Draw(); }
        else if (!Audio.DeviceAvailable) Audio.AdvanceSilently(Time.unscaledDeltaTime);
        World.Coroutines.RunEndOfFramePass();
        World.FlushDestroys();
        Prefs.Flush(Time.realtimeSinceStartupAsDouble);
    }

    /// <summary>Writes the saved game and closes the log. Call once when the game ends.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        // Each waits for the disk a bounded time (the save, then the log), so quitting ends whatever the
        // disk does. Last: the folder stays this game's until its save is on disk or given up on.
        try { Prefs.Flush(); }
        finally
        {
            try { Log.Dispose(); }
            finally { folderLock.Dispose(); }
        }
    }

    public void Dispose() => Shutdown();
}
