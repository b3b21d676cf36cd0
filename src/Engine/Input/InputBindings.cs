using System.Collections.Immutable;
using Curbside.Engine.Core;
using Curbside.Engine.Storage;

namespace Curbside.Engine.Input;

/// <summary>A pad control an action can be bound to: a button, a trigger, or one direction of a stick.</summary>
public enum PadControl
{
    None = 0,
    South, East, West, North, LeftBumper, RightBumper, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftTrigger, RightTrigger,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
}

/// <summary>One action a player can bind: its saved name, its label and its default keys and pad control.</summary>
public sealed record InputAction(string Id, string Label, Key Key, Key AltKey, PadControl Pad);

/// <summary>What a rebinding did: done, or refused and why (the text is for the player).</summary>
public readonly record struct BindResult(bool Done, string Message);

/// <summary>
/// Actions mapped to two keyboard keys and one pad control each. The bindings live in the saved game
/// under keys of the form "Bind.&lt;id&gt;.Key", ".AltKey" and ".Pad" (absent, 0 or anything that names no
/// key or a reserved one: the default; -1: none, though an action never loses both keys),
/// and are read from the store on every query, so a rebinding applies at once everywhere and a cleared
/// save falls back to the defaults. Queries do not allocate.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Keys no action may take: the full-screen key, and Escape, which always backs out.</summary>
    public static readonly ImmutableArray<Key> Reserved = [ Key.Escape, Key.F11 ];
    /// <summary>Slot index of the main key, the second key and the pad control.</summary>
    public const int KeySlot = 0, AltKeySlot = 1, PadSlot = 2;

    readonly InputAction[] actions;
    readonly string[][] storeKeys;

    public InputBindings(IReadOnlyList<InputAction> actions)
    {
        this.actions = actions.ToArray();
        storeKeys = new string[this.actions.Length][];
        for (int i = 0; i < this.actions.Length; i++)
        {
            var id = this.actions[i].Id;
            storeKeys[i] = new[] { "Bind." + id + ".Key", "Bind." + id + ".AltKey", "Bind." + id + ".Pad" };
        }
    }

    public int Count => actions.Length;
    public InputAction this[int action] => actions[action];
    /// <summary>The saved-game key of one slot of an action.</summary>
    public string StoreKey(int action, int slot) => storeKeys[action][slot];

    /// <summary>
    /// The key in one slot. A saved value that names no key, or a reserved one (a hand-edited save), reads
    /// as the slot's default, and when both slots would be empty the main one reads as its default: every
    /// action keeps a key.
    /// </summary>
    public Key GetKey(PreferenceStore prefs, int action, int slot)
    {
        var k = SavedKey(prefs, action, slot);
        if (k != Key.None || slot != KeySlot) return k;
        return SavedKey(prefs, action, AltKeySlot) == Key.None ? actions[action].Key : Key.None;
    }

    Key SavedKey(PreferenceStore prefs, int action, int slot)
    {
        int v = prefs.GetInt(storeKeys[action][slot]);
        if (v == None) return Key.None;
        if (v > 0 && v < KeyCodes.Count && !IsReserved((Key)v)) return (Key)v;
        return slot == KeySlot ? actions[action].Key : actions[action].AltKey;
    }

    public static bool IsReserved(Key k)
    {
        for (int i = 0; i < Reserved.Length; i++) if (Reserved[i] == k) return true;
        return false;
    }

    /// <summary>The saved value of a slot left empty on purpose.</summary>
    const int None = -1;

    public PadControl GetPad(PreferenceStore prefs, int action)
    {
        int v = prefs.GetInt(storeKeys[action][PadSlot]);
        if (v == None) return PadControl.None;
        return v > 0 && v <= (int)PadControl.RightStickDown ? (PadControl)v : actions[action].Pad;
    }

    /// <summary>Either key of the action is held.</summary>
    public bool KeyHeld(Application app, int action)
    {
        var a = GetKey(app.Prefs, action, KeySlot); var b = GetKey(app.Prefs, action, AltKeySlot);
        return (a != Key.None && app.Input.GetKey(a)) || (b != Key.None && app.Input.GetKey(b));
    }

    /// <summary>Either key of the action went down this frame.</summary>
    public bool KeyPressed(Application app, int action)
    {
        var a = GetKey(app.Prefs, action, KeySlot); var b = GetKey(app.Prefs, action, AltKeySlot);
        return (a != Key.None && app.Input.GetKeyDown(a)) || (b != Key.None && app.Input.GetKeyDown(b));
    }

    /// <summary>How far the action's pad control is pressed, 0..1 (buttons read 0 or 1).</summary>
    public float PadValue(Application app, int action) => PadValue(app.Input, GetPad(app.Prefs, action), false);

    /// <summary>The pad control went past half-way this frame.</summary>
    public bool PadPressed(Application app, int action)
    {
        var c = GetPad(app.Prefs, action);
        return PadWentDown(app.Input, c);
    }

    /// <summary>A pad control went down (a button) or past half-way (an axis) this frame.</summary>
    public static bool PadWentDown(InputState input, PadControl c)
    {
        if (c == PadControl.None) return false;
        if (c <= PadControl.DpadRight) return input.GetGamepadButtonDown((GamepadButton)(c - PadControl.South));
        return PadValue(input, c, false) >= 0.5f && PadValue(input, c, true) < 0.5f;
    }

    /// <summary>Any key or the pad control is held (pad: past half-way).</summary>
    public bool Held(Application app, int action) => KeyHeld(app, action) || PadValue(app, action) >= 0.5f;
    /// <summary>A key or the pad control went down this frame.</summary>
    public bool Pressed(Application app, int action) => KeyPressed(app, action) || PadPressed(app, action);

    public static float PadValue(InputState input, PadControl c, bool previousFrame)
    {
        if (c == PadControl.None) return 0;
        if (c <= PadControl.DpadRight)
        {
            var b = (GamepadButton)(c - PadControl.South);
            return previousFrame ? 0 : input.GetGamepadButton(b) ? 1 : 0;
        }
        float axis(GamepadAxis a) => previousFrame ? input.GetGamepadAxisBefore(a) : input.GetGamepadAxis(a);
        return c switch
        {
            PadControl.LeftTrigger => axis(GamepadAxis.LeftTrigger),
            PadControl.RightTrigger => axis(GamepadAxis.RightTrigger),
            PadControl.LeftStickLeft => MathF.Max(0, -axis(GamepadAxis.LeftX)),
            PadControl.LeftStickRight => MathF.Max(0, axis(GamepadAxis.LeftX)),
            PadControl.LeftStickUp => MathF.Max(0, -axis(GamepadAxis.LeftY)),
            PadControl.LeftStickDown => MathF.Max(0, axis(GamepadAxis.LeftY)),
            PadControl.RightStickLeft => MathF.Max(0, -axis(GamepadAxis.RightX)),
            PadControl.RightStickRight => MathF.Max(0, axis(GamepadAxis.RightX)),
            PadControl.RightStickUp => MathF.Max(0, -axis(GamepadAxis.RightY)),
            _ => MathF.Max(0, axis(GamepadAxis.RightY)),
        };
    }

    /// <summary>
    /// Binds a key to one of the action's two key slots, unless another slot already holds it or it is
    /// reserved; then nothing changes and the message says why.
    /// </summary>
    public BindResult TryBindKey(PreferenceStore prefs, int action, int slot, Key key)
    {
        if (slot != KeySlot && slot != AltKeySlot) throw new ArgumentOutOfRangeException(nameof(slot));
        if (key == Key.None) return new(false, "No key was pressed.");
        if (IsReserved(key))
            return new(false, KeyName(key) + (key == Key.Escape ? " is kept for going back." : " is kept for full screen."));
        for (int a = 0; a < actions.Length; a++)
            for (int s = KeySlot; s <= AltKeySlot; s++)
            {
                if (a == action && s == slot) continue;
                if (GetKey(prefs, a, s) == key)
                    return new(false, KeyName(key) + " is already used for " + actions[a].Label + ".");
            }
        prefs.SetInt(storeKeys[action][slot], (int)key);
        return new(true, actions[action].Label + ": " + KeyName(key) + ".");
    }

    /// <summary>Binds a pad control to the action, unless another action already has it.</summary>
    public BindResult TryBindPad(PreferenceStore prefs, int action, PadControl control)
    {
        if (control == PadControl.None) return new(false, "Nothing on the pad was pressed.");
        for (int a = 0; a < actions.Length; a++)
            if (a != action && GetPad(prefs, a) == control)
                return new(false, PadName(control) + " is already used for " + actions[a].Label + ".");
        prefs.SetInt(storeKeys[action][PadSlot], (int)control);
        return new(true, actions[action].Label + ": " + PadName(control) + ".");
    }

    /// <summary>Leaves the second key empty (the main key and the pad always keep one).</summary>
    public void ClearAltKey(PreferenceStore prefs, int action) => prefs.SetInt(storeKeys[action][AltKeySlot], None);

    /// <summary>Every action back to its defaults.</summary>
    public void ResetToDefaults(PreferenceStore prefs)
    {
        for (int a = 0; a < actions.Length; a++)
            for (int s = 0; s < 3; s++) if (prefs.HasKey(storeKeys[a][s])) prefs.SetInt(storeKeys[a][s], 0);
    }

    /// <summary>The pad control moved past half-way this frame (for capturing a new binding), or None.</summary>
    public static PadControl FirstPadPressed(InputState input)
    {
        for (var c = PadControl.South; c <= PadControl.RightStickDown; c++)
            if (PadWentDown(input, c)) return c;
        return PadControl.None;
    }

    static readonly string[] keyNames = BuildKeyNames();

    static string[] BuildKeyNames()
    {
        var n = new string[KeyCodes.Count];
        for (int i = 0; i < n.Length; i++) n[i] = ((Key)i).ToString();
        for (int i = 0; i < 10; i++) n[(int)Key.Alpha0 + i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        n[(int)Key.None] = "-";
        n[(int)Key.LeftShift] = "Left Shift"; n[(int)Key.RightShift] = "Right Shift";
        n[(int)Key.LeftControl] = "Left Ctrl"; n[(int)Key.RightControl] = "Right Ctrl";
        n[(int)Key.LeftAlt] = "Left Alt"; n[(int)Key.RightAlt] = "Right Alt";
        n[(int)Key.PageUp] = "Page Up"; n[(int)Key.PageDown] = "Page Down";
        n[(int)Key.Minus] = "Minus"; n[(int)Key.Equals] = "Equals";
        return n;
    }

    static readonly string[] padNames =
    {
        "-", "South (A)", "East (B)", "West (X)", "North (Y)", "Left bumper", "Right bumper", "Start", "Select",
        "D-pad up", "D-pad down", "D-pad left", "D-pad right", "Left trigger", "Right trigger",
        "Left stick left", "Left stick right", "Left stick up", "Left stick down",
        "Right stick left", "Right stick right", "Right stick up", "Right stick down",
    };

    /// <summary>A key's name as the player reads it (cached; no allocation).</summary>
    public static string KeyName(Key k) => (int)k >= 0 && (int)k < keyNames.Length ? keyNames[(int)k] : "?";
    public static string PadName(PadControl c) => (int)c >= 0 && (int)c < padNames.Length ? padNames[(int)c] : "?";
}
