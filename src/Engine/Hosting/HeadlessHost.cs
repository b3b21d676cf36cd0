using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.UI;

namespace Curbside.Engine.Hosting;

/// <summary>
/// An application without a window: a data folder of its own, scripted input and a fixed frame length.
/// Scenes are registered by the owner (or by a subclass that knows a game); frames then run exactly as a
/// window's would.
/// </summary>
public class HeadlessHost : IDisposable
{
    readonly bool ownsFolder;

    /// <param name="dataFolder">Where the saved game and log go; a fresh temporary folder when null.</param>
    /// <param name="urlOpener">The platform's opener of outside addresses; none (every address counts as opened) when null.</param>
    /// <param name="diskHook">Wraps the streams the game writes its files through (see <see cref="FaultyDisk"/>).</param>
    public HeadlessHost(string? dataFolder = null, float frameSeconds = 1f / 60f, Func<string, bool>? urlOpener = null, Func<Stream, Stream>? diskHook = null)
    {
        ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "curbside-" + Guid.NewGuid().ToString("N"));
        App = new Application(new AppOptions { DataFolder = DataFolder, Headless = true, UrlOpener = urlOpener, DiskHook = diskHook });
        Input = new ScriptedInput();
        App.Input.Source = Input;
        FrameSeconds = frameSeconds;
    }

    public Application App { get; }
    public ScriptedInput Input { get; }
    public string DataFolder { get; }
    public float FrameSeconds { get; set; }

    public Storage.PreferenceStore Prefs => App.Prefs;
    public string ActiveScene => App.Scenes.ActiveSceneName;
    public IReadOnlyList<string> LogLines => App.Log.Lines;

    /// <summary>Asks for a scene and runs the frame that loads it.</summary>
    public void Load(string scene)
    {
        App.Scenes.LoadScene(scene);
        Frame();
    }

    public void Frame() => App.Frame(FrameSeconds);

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>Runs frames for this many seconds of real time at the fixed frame length.</summary>
    public void Seconds(float s)
    {
        int n = (int)MathF.Ceiling(s / FrameSeconds - 1e-4f);
        Frames(n);
    }

    /// <summary>Runs frames until the condition holds or the time runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int n = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public SceneObject? Find(string name) => App.World.FindByName(name);
    public SceneObject? FindHidden(string name) => App.World.FindByName(name, includeHidden: true);
    public SceneObject? FindWithTag(string tag) => App.World.FindWithTag(tag);

    public T? FindComponent<T>() where T : Component => App.World.FindComponent<T>();

    /// <summary>The window gaining or losing the player's attention, as the desktop reports it.</summary>
    public void SetFocus(bool focused) => App.SetFocused(focused);

    public void PressKey(Key k) => Input.Press(k);
    public void PressButton(GamepadButton b) => Input.PressButton(b);
    public void HoldKey(Key k) => Input.Hold(k);
    public void ReleaseKey(Key k) => Input.Release(k);

    /// <summary>Where the pointer goes to hit a shown UI object: the centre of its rectangle in window pixels.</summary>
    public Vector2 ScreenPointOf(string name)
    {
        var o = Find(name) ?? throw new InvalidOperationException($"No shown object named '{name}' in scene '{ActiveScene}'.");
        var rt = o.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{name}' is not a UI object (it has no RectTransform).");
        App.Ui.Layout();
        return rt.ScreenRect.Centre;
    }

    /// <summary>Clicks a UI object by name as the mouse would: move there, press for a frame, release.</summary>
    public void Click(string name)
    {
        PointerDown(name);
        PointerUp();
    }

    /// <summary>
    /// Clicks a UI object with a click that starts and ends between two frames (a touchpad tap, a click
    /// at a low frame rate): the button is never seen held. Runs the frame that sees it and the next.
    /// </summary>
    public void ShortClick(string name)
    {
        Input.MousePosition = ScreenPointOf(name);
        Frame();
        Input.Tap(0);
        Frame();
        Frame();
    }

    public void PointerDown(string name)
    {
        Input.MousePosition = ScreenPointOf(name);
        Frame();
        Input.SetMouseButton(0, true);
        Frame();
    }

    /// <summary>Moves the held pointer by a pixel offset over a number of frames.</summary>
    public void Drag(Vector2 delta, int frames = 5)
    {
        var start = Input.MousePosition;
        for (int i = 1; i <= frames; i++)
        {
            Input.MousePosition = start + delta * (i / (float)frames);
            Frame();
        }
    }

    public void PointerUp()
    {
        Input.SetMouseButton(0, false);
        Frame();
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        App.Shutdown();
        if (ownsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
