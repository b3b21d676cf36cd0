/*
 * Names the pad inputs that InputState queries take.
 */
namespace Curbside.Engine.Input;

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// Keep PadControl's order from South: InputBindings casts by offset.
/// </summary>
public enum GamepadButton { South, East, West, North, LeftBumper, RightBumper, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight }
