using Curbside.Engine.Core;
using Curbside.Engine.Input;

namespace Curbside.Game.Controls;

/// <summary>The game's bindable actions, in the order the controls page lists them.</summary>
public enum GameAction
{
    Throttle, Brake, SteerLeft, SteerRight, Handbrake, Pause, Camera, LookBack, Horn, Lights,
    PathAid, SensorsAid, RearViewAid, FreeCamera,
}

/// <summary>
/// The driver's actions with their default keys and pad controls, and the one binding map every part
/// of the game reads them through (the driver's input, the pause menu, the camera, horn and lights, the
/// controls page and the pause menu's overlay).
/// </summary>
public static class PlayerControls
{
    public static readonly InputBindings Map = new(new InputAction[]
    {
        new("Throttle", "Throttle", Key.W, Key.Up, PadControl.RightTrigger),
        new("Brake", "Brake / reverse", Key.S, Key.Down, PadControl.LeftTrigger),
        new("SteerLeft", "Steer left", Key.A, Key.Left, PadControl.LeftStickLeft),
        new("SteerRight", "Steer right", Key.D, Key.Right, PadControl.LeftStickRight),
        new("Handbrake", "Handbrake", Key.Space, Key.None, PadControl.South),
        new("Pause", "Pause", Key.P, Key.None, PadControl.Start),
        new("Camera", "Change camera", Key.C, Key.None, PadControl.North),
        new("LookBack", "Look back", Key.B, Key.None, PadControl.West),
        // Not H: on the main menu H clears the whole saved game, and a horn habit must not lead there.
        new("Horn", "Horn", Key.G, Key.None, PadControl.LeftBumper),
        new("Lights", "Lights", Key.L, Key.None, PadControl.RightBumper),
        new("PathAid", "Path aid on/off", Key.Alpha1, Key.None, PadControl.None),
        new("SensorsAid", "Sensors on/off", Key.Alpha2, Key.None, PadControl.None),
        new("RearViewAid", "Rear view on/off", Key.Alpha3, Key.None, PadControl.None),
        new("FreeCamera", "Free camera on/off", Key.F, Key.None, PadControl.None),
    });

    /// <summary>The parking aids' saved switches, in the order of the aid actions (3 on, 0 off; absent is on).</summary>
    public static readonly string[] AidSwitchKeys = { State.Keys.AidPath, State.Keys.AidSensors, State.Keys.AidRearView };

    /// <summary>The aid switched by an action (PathAid, SensorsAid, RearViewAid) is on.</summary>
    public static bool AidOn(Engine.Storage.PreferenceStore prefs, int aid) => State.AidSwitch.IsOn(prefs, AidSwitchKeys[aid]);

    /// <summary>Switches an aid over, as its switch on the settings screen does.</summary>
    public static void ToggleAid(Engine.Storage.PreferenceStore prefs, int aid) =>
        prefs.SetInt(AidSwitchKeys[aid], AidOn(prefs, aid) ? State.Keys.No : State.Keys.Yes);

    public static bool Held(Application app, GameAction a) => Map.Held(app, (int)a);
    public static bool Pressed(Application app, GameAction a) => Map.Pressed(app, (int)a);
    public static bool KeyHeld(Application app, GameAction a) => Map.KeyHeld(app, (int)a);
    public static bool KeyPressed(Application app, GameAction a) => Map.KeyPressed(app, (int)a);
    public static float PadValue(Application app, GameAction a) => Map.PadValue(app, (int)a);

    /// <summary>"W / Up" or "Space": the keys of an action as the player reads them.</summary>
    public static string KeysText(Engine.Storage.PreferenceStore prefs, int action)
    {
        var a = Map.GetKey(prefs, action, InputBindings.KeySlot);
        var b = Map.GetKey(prefs, action, InputBindings.AltKeySlot);
        if (b == Key.None) return InputBindings.KeyName(a);
        if (a == Key.None) return InputBindings.KeyName(b);
        return InputBindings.KeyName(a) + " / " + InputBindings.KeyName(b);
    }
}
