using System.Numerics;

namespace Curbside.Engine.Input;

/// <summary>Input played from code: tests and tools press, hold and release keys and move the pointer.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<Key> held = new();
    readonly List<Key> tapped = new();
    readonly bool[] buttons = new bool[3];
    readonly bool[] taps = new bool[3];
    public Vector2 MousePosition { get; set; } = new(640, 360);
    float wheel;

    /// <summary>Key goes down in the next frame and up in the frame after.</summary>
    public void Press(Key k) => tapped.Add(k);
    public void Hold(Key k) => held.Add(k);
    public void Release(Key k) => held.Remove(k);
    public void ReleaseAll() { held.Clear(); Array.Clear(buttons); heldButtons.Clear(); Array.Clear(GamepadAxes); }
    public void SetMouseButton(int b, bool down) => buttons[b] = down;
    /// <summary>A click so short that it begins and ends before the next frame: the button is never seen held.</summary>
    public void Tap(int b = 0) => taps[b] = true;
    public void Scroll(float notches) => wheel += notches;

    readonly List<char> typed = new();
    readonly List<string> dropped = new();
    /// <summary>Text typed before the next frame, as a keyboard with its layout would deliver it.</summary>
    public void Type(string text) => typed.AddRange(text);
    /// <summary>Files dropped onto the window before the next frame.</summary>
    public void Drop(params string[] paths) => dropped.AddRange(paths);

    public readonly float[] GamepadAxes = new float[6];
    public bool GamepadConnected { get; set; }
    readonly HashSet<GamepadButton> heldButtons = new();
    readonly List<GamepadButton> tappedButtons = new();
    /// <summary>Pad button goes down in the next frame and up in the frame after (connects the pad).</summary>
    public void PressButton(GamepadButton b) { GamepadConnected = true; tappedButtons.Add(b); }
    public void HoldButton(GamepadButton b) { GamepadConnected = true; heldButtons.Add(b); }
    public void ReleaseButton(GamepadButton b) => heldButtons.Remove(b);

    public void Poll(InputFrame f)
    {
        Array.Clear(f.Keys);
        foreach (var k in held) f.Keys[(int)k] = true;
        foreach (var k in tapped) { f.Keys[(int)k] = true; }
        tapped.Clear();
        Array.Copy(buttons, f.MouseButtons, 3);
        Array.Copy(taps, f.MouseTaps, 3);
        Array.Clear(taps);
        f.MousePosition = MousePosition;
        f.Wheel = wheel; wheel = 0;
        f.GamepadConnected = GamepadConnected;
        Array.Copy(GamepadAxes, f.GamepadAxes, 6);
        Array.Clear(f.GamepadButtons);
        foreach (var b in heldButtons) f.GamepadButtons[(int)b] = true;
        foreach (var b in tappedButtons) f.GamepadButtons[(int)b] = true;
        tappedButtons.Clear();
        f.Touches.Clear();
        // What does not fit in one frame's buffer arrives in the next, as a fast typist's would.
        f.TypedCount = Math.Min(typed.Count, InputFrame.MaxTyped);
        for (int i = 0; i < f.TypedCount; i++) f.Typed[i] = typed[i];
        typed.RemoveRange(0, f.TypedCount);
        f.DroppedFiles.Clear();
        f.DroppedFiles.AddRange(dropped);
        dropped.Clear();
    }
}
