using System.Numerics;

namespace Curbside.Engine.Input;

/// <summary>What the devices report in one frame. Sources fill it; <see cref="InputState"/> compares it with the last.</summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[KeyCodes.Count];
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>
    /// A button went down and came up again since the last frame, so <see cref="MouseButtons"/> never
    /// showed it held (a quick click at a low frame rate, a touchpad tap). Sources that cannot tell leave it false.
    /// </summary>
    public readonly bool[] MouseTaps = new bool[3];
    /// <summary>Pointer position in window pixels, top-left origin.</summary>
    public Vector2 MousePosition;
    /// <summary>Wheel movement this frame in notches (up is positive).</summary>
    public float Wheel;
    public bool GamepadConnected;
    public readonly float[] GamepadAxes = new float[6];
    public readonly bool[] GamepadButtons = new bool[12];
    /// <summary>Real touches, when the device has a touch screen (the mouse adds one more below).</summary>
    public readonly List<Touch> Touches = new(4);
    /// <summary>Characters typed since the last frame, in order (the keyboard layout applied); at most <see cref="MaxTyped"/>.</summary>
    public readonly char[] Typed = new char[MaxTyped];
    public int TypedCount;
    public const int MaxTyped = 32;
    /// <summary>Paths of files dropped onto the window since the last frame (rare: a list made only then).</summary>
    public readonly List<string> DroppedFiles = new();

    public void CopyTo(InputFrame o)
    {
        Array.Copy(Keys, o.Keys, Keys.Length); Array.Copy(MouseButtons, o.MouseButtons, 3); Array.Copy(MouseTaps, o.MouseTaps, 3);
        o.MousePosition = MousePosition; o.Wheel = Wheel; o.GamepadConnected = GamepadConnected;
        Array.Copy(GamepadAxes, o.GamepadAxes, 6); Array.Copy(GamepadButtons, o.GamepadButtons, 12);
        o.Touches.Clear(); o.Touches.AddRange(Touches);
        // Typing and drops happen once: a frame copied from the last does not repeat them.
        o.TypedCount = 0; o.DroppedFiles.Clear();
    }
}
