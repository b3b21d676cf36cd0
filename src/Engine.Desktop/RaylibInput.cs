using System.Collections.Immutable;
using Curbside.Engine.Input;
using Raylib_cs;
using EngineAxis = Curbside.Engine.Input.GamepadAxis;
using EngineButton = Curbside.Engine.Input.GamepadButton;

namespace Curbside.Engine.Desktop;

/// <summary>
/// Reads the keyboard, mouse, wheel and the first gamepad from the window each frame. The desktop has
/// no touch screen: the engine already treats the held left mouse button as one touch, so raylib's own
/// mouse-emulated touches are not reported again.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    ShortClicks? shortClicks;
    readonly bool[] held = new bool[3];

    /// <summary>
    /// Starts watching for clicks shorter than a frame (call once the window is open). Returns why they
    /// cannot be seen on this system, or null when they can.
    /// </summary>
    public string? WatchShortClicks()
    {
        shortClicks ??= new ShortClicks();
        return shortClicks.Unavailable;
    }

    public void Dispose() { shortClicks?.Dispose(); shortClicks = null; }

    /// <summary>Raylib's key for each of ours, indexed by <see cref="Key"/>.</summary>
    internal static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[KeyCodes.Count];
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        return map;
    }

    /// <summary>Raylib's button for each of ours, indexed by <see cref="EngineButton"/>.</summary>
    public static readonly ImmutableArray<Raylib_cs.GamepadButton> ButtonMap =
    [
        Raylib_cs.GamepadButton.RightFaceDown,   // South
        Raylib_cs.GamepadButton.RightFaceRight,  // East
        Raylib_cs.GamepadButton.RightFaceLeft,   // West
        Raylib_cs.GamepadButton.RightFaceUp,     // North
        Raylib_cs.GamepadButton.LeftTrigger1,    // LeftBumper
        Raylib_cs.GamepadButton.RightTrigger1,   // RightBumper
        Raylib_cs.GamepadButton.MiddleRight,     // Start
        Raylib_cs.GamepadButton.MiddleLeft,      // Select
        Raylib_cs.GamepadButton.LeftFaceUp,      // DpadUp
        Raylib_cs.GamepadButton.LeftFaceDown,    // DpadDown
        Raylib_cs.GamepadButton.LeftFaceLeft,    // DpadLeft
        Raylib_cs.GamepadButton.LeftFaceRight,   // DpadRight
    ];

    /// <summary>Our key for each raylib key code (None for keys the game does not read).</summary>
    static readonly Key[] FromRaylib = BuildReverse();

    static Key[] BuildReverse()
    {
        var r = new Key[512];
        for (int i = 1; i < KeyMap.Length; i++) if ((int)KeyMap[i] > 0 && (int)KeyMap[i] < r.Length) r[(int)KeyMap[i]] = (Key)i;
        return r;
    }

    readonly bool[] tapped = new bool[KeyCodes.Count];

    /// <summary>
    /// Takes this frame's key presses from raylib's queue. A key pressed and released between two frames
    /// (a quick tap, a tap-hold keyboard, a remote) never shows as held, yet it was pressed: it counts as
    /// down for this one frame. Call once a frame, before <see cref="Poll"/>.
    /// </summary>
    public void CollectPresses()
    {
        Array.Clear(tapped);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < FromRaylib.Length && FromRaylib[k] != Key.None) tapped[(int)FromRaylib[k]] = true;
    }

    /// <summary>Pressed since the last frame, held now or already released.</summary>
    public bool WasPressed(Key k) => tapped[(int)k];

    /// <summary>Triggers rest at -1 in raylib; the game reads them as 0 (released) to 1 (fully pressed).</summary>
    public static float TriggerValue(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    /// <summary>Sticks report small values at rest; this much is read as centred.</summary>
    public const float StickDeadZone = 0.12f;

    public static float StickValue(float raw)
    {
        float a = MathF.Abs(raw);
        if (a < StickDeadZone) return 0f;
        return MathF.Sign(raw) * Math.Clamp((a - StickDeadZone) / (1f - StickDeadZone), 0f, 1f);
    }

    public void Poll(InputFrame f)
    {
        for (int i = 1; i < KeyMap.Length; i++) f.Keys[i] = tapped[i] || (KeyMap[i] != KeyboardKey.Null && Raylib.IsKeyDown(KeyMap[i]));
        f.MouseButtons[0] = held[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        f.MouseButtons[1] = held[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        f.MouseButtons[2] = held[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        if (shortClicks != null) shortClicks.Collect(held, Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen(), f.MouseTaps);
        else Array.Clear(f.MouseTaps);
        f.MousePosition = Raylib.GetMousePosition();
        f.Wheel = Raylib.GetMouseWheelMove();
        f.GamepadConnected = Raylib.IsGamepadAvailable(0);
        if (f.GamepadConnected)
        {
            f.GamepadAxes[(int)EngineAxis.LeftX] = StickValue(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
            f.GamepadAxes[(int)EngineAxis.LeftY] = StickValue(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
            f.GamepadAxes[(int)EngineAxis.RightX] = StickValue(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
            f.GamepadAxes[(int)EngineAxis.RightY] = StickValue(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
            f.GamepadAxes[(int)EngineAxis.LeftTrigger] = TriggerValue(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger));
            f.GamepadAxes[(int)EngineAxis.RightTrigger] = TriggerValue(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger));
            for (int i = 0; i < ButtonMap.Length; i++) f.GamepadButtons[i] = Raylib.IsGamepadButtonDown(0, ButtonMap[i]);
        }
        else
        {
            Array.Clear(f.GamepadAxes);
            Array.Clear(f.GamepadButtons);
        }
        f.Touches.Clear();
        f.TypedCount = 0;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Characters outside the basic plane are dropped: no field of the game takes them.
            if (c < 0x20 || c > 0xFFFF || f.TypedCount >= InputFrame.MaxTyped) continue;
            f.Typed[f.TypedCount++] = (char)c;
        }
        f.DroppedFiles.Clear();
        if (Raylib.IsFileDropped()) f.DroppedFiles.AddRange(Raylib.GetDroppedFiles());
    }
}
