using System.Numerics;

namespace Curbside.Engine.Input;

/// <summary>
/// Keys, mouse, wheel, gamepad and touches as the game reads them. The mouse stands in for one touch
/// (finger 0) while its left button is held.
/// </summary>
public sealed class InputState
{
    InputFrame now = new(), before = new();
    readonly List<Touch> touches = new(4);
    // Keys and pad buttons that something earlier in the frame has acted on (the menus took Enter or
    // Escape): for the rest of the frame they read as up.
    readonly bool[] usedKeys = new bool[KeyCodes.Count];
    readonly bool[] usedButtons = new bool[12];
    readonly bool[] tapOwed = new bool[3];
    Vector2 lastMouse;
    bool firstFrame = true;

    public IInputSource? Source { get; set; }

    /// <summary>Reads the source for a new frame. The engine calls this once at the start of every frame.</summary>
    public void BeginFrame()
    {
        (before, now) = (now, before);
        now.Wheel = 0;
        Array.Clear(usedKeys);
        Array.Clear(usedButtons);
        if (Source != null) Source.Poll(now);
        else { before.CopyTo(now); Array.Clear(now.MouseTaps); }
        ShowTaps();
        MouseDelta = firstFrame ? Vector2.Zero : now.MousePosition - lastMouse;
        lastMouse = now.MousePosition;
        firstFrame = false;
        BuildTouches();
    }

    /// <summary>
    /// Every click counts, however short: a press and release that both fell between two frames shows
    /// as the button held for this frame and released in the next, so the UI sees a whole click. A tap
    /// while the button was still held from before is owed to the next frame, after the release.
    /// </summary>
    void ShowTaps()
    {
        for (int b = 0; b < 3; b++)
        {
            if (now.MouseButtons[b]) { tapOwed[b] = false; continue; }
            if (tapOwed[b] && !before.MouseButtons[b]) { now.MouseButtons[b] = true; tapOwed[b] = false; continue; }
            if (!now.MouseTaps[b]) continue;
            if (before.MouseButtons[b]) tapOwed[b] = true;
            else now.MouseButtons[b] = true;
        }
    }

    void BuildTouches()
    {
        touches.Clear();
        touches.AddRange(now.Touches);
        bool down = now.MouseButtons[0], wasDown = before.MouseButtons[0];
        if (down || wasDown)
        {
            var phase = down && !wasDown ? TouchPhase.Began : !down ? TouchPhase.Ended : MouseDelta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch(touches.Count, now.MousePosition, MouseDelta, phase));
        }
    }

    public bool GetKey(Key k) => now.Keys[(int)k] && !usedKeys[(int)k];
    public bool GetKeyDown(Key k) => now.Keys[(int)k] && !before.Keys[(int)k] && !usedKeys[(int)k];
    public bool GetKeyUp(Key k) => !now.Keys[(int)k] && before.Keys[(int)k];

    /// <summary>Marks a key as acted on: it reads as up for the rest of this frame.</summary>
    public void UseKey(Key k) => usedKeys[(int)k] = true;
    /// <summary>Marks a pad button as acted on: it reads as up for the rest of this frame.</summary>
    public void UseButton(GamepadButton b) => usedButtons[(int)b] = true;

    /// <summary>The first key that went down this frame, or None.</summary>
    public Key FirstKeyDown()
    {
        for (int i = 1; i < now.Keys.Length; i++) if (now.Keys[i] && !before.Keys[i] && !usedKeys[i]) return (Key)i;
        return Key.None;
    }
    public bool AnyKey { get { foreach (var k in now.Keys) if (k) return true; return false; } }

    public bool GetMouseButton(int b) => now.MouseButtons[b];
    public bool GetMouseButtonDown(int b) => now.MouseButtons[b] && !before.MouseButtons[b];
    public bool GetMouseButtonUp(int b) => !now.MouseButtons[b] && before.MouseButtons[b];
    public Vector2 MousePosition => now.MousePosition;
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel => now.Wheel;

    /// <summary>The characters typed this frame, for text fields.</summary>
    public ReadOnlySpan<char> TypedText => now.Typed.AsSpan(0, now.TypedCount);

    /// <summary>Files dropped onto the window this frame, by full path; empty in most frames.</summary>
    public IReadOnlyList<string> DroppedFiles => now.DroppedFiles;

    public int TouchCount => touches.Count;
    public Touch GetTouch(int i) => touches[i];

    public bool GamepadConnected => now.GamepadConnected;
    public float GetGamepadAxis(GamepadAxis a) => now.GamepadConnected ? now.GamepadAxes[(int)a] : 0f;
    public bool GetGamepadButton(GamepadButton b) => now.GamepadConnected && now.GamepadButtons[(int)b] && !usedButtons[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => now.GamepadConnected && now.GamepadButtons[(int)b] && !before.GamepadButtons[(int)b] && !usedButtons[(int)b];
    /// <summary>The pad's axis value in the previous frame (for edges of sticks and triggers).</summary>
    public float GetGamepadAxisBefore(GamepadAxis a) => before.GamepadConnected ? before.GamepadAxes[(int)a] : 0f;

    /// <summary>
    /// Named axes: "Mouse X" and "Mouse Y" (pointer movement this frame, a tenth of a unit per pixel, up
    /// positive), "Mouse ScrollWheel" (a tenth per notch), "Horizontal" and "Vertical" (keys and stick, -1..1).
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseDelta.X * 0.1f,
        "Mouse Y" => -MouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => now.Wheel * 0.1f,
        "Horizontal" => Math.Clamp((GetKey(Key.D) || GetKey(Key.Right) ? 1 : 0) - (GetKey(Key.A) || GetKey(Key.Left) ? 1 : 0) + GetGamepadAxis(GamepadAxis.LeftX), -1, 1),
        "Vertical" => Math.Clamp((GetKey(Key.W) || GetKey(Key.Up) ? 1 : 0) - (GetKey(Key.S) || GetKey(Key.Down) ? 1 : 0) - GetGamepadAxis(GamepadAxis.LeftY), -1, 1),
        _ => throw new ArgumentException($"There is no input axis named '{name}'. Known axes: Mouse X, Mouse Y, Mouse ScrollWheel, Horizontal, Vertical."),
    };
}
