using Curbside.Engine.Core;
using Curbside.Engine.Input;

namespace Curbside.Game.Controls;

/// <summary>The game's bindable actions, in the order the controls page lists them.</summary>
public enum GameAction
{
    Throttle, Brake, SteerLeft, SteerRight, Handbrake, Pause, Camera, LookBack, Horn, Lights,
    PathAid, SensorsAid, RearViewAid, ParkingCameraAid, FreeCamera,
}

/// <summary>
/// The driver's actions with their default keys and pad controls, and the one binding map every part
/// of the game reads them through (the driver's input, the pause menu, the camera, horn and lights, the
/// controls page and the pause menu's overlay).
/// </summary>
public static class PlayerControls
{
    public static readonly InputBindings Map = new(Actions());

    static InputAction[] Actions()
    {
        var fixedActions = new InputAction[]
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
            new("FreeCamera", "Free camera on/off", Key.F, Key.None, PadControl.None),
        };
        // The aids' shortcuts come from the aid list, in the aid actions' place.
        var list = new List<InputAction>(fixedActions);
        int at = (int)GameAction.PathAid;
        foreach (var aid in ParkingAids.All)
            list.Insert(at++, new InputAction(aid.Action.ToString(), aid.Label + " on/off", aid.ShortcutKey, Key.None, PadControl.None));
        for (int i = 0; i < list.Count; i++)
            if (list[i].Id != ((GameAction)i).ToString()) throw new InvalidOperationException($"Action {i} is '{list[i].Id}', not {(GameAction)i}.");
        return list.ToArray();
    }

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
