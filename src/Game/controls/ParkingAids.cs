using System.Collections.Immutable;
using Curbside.Engine.Input;
using Curbside.Engine.Storage;
using Curbside.Game.State;

namespace Curbside.Game.Controls;

/// <summary>The parking aids, in the order the settings screen lists them and their shortcuts follow.</summary>
public enum AidId { Path, Sensors, RearView, ParkingCamera }

/// <summary>
/// One parking aid: the key its switch is saved under (3 on, 0 off; absent means <see cref="OnByDefault"/>),
/// the action that switches it over from the keyboard, the key that action has until rebound, and the
/// label its switch shows on the settings screen.
/// </summary>
public sealed record ParkingAid(AidId Id, string SavedKey, bool OnByDefault, GameAction Action, Key ShortcutKey, string Label)
{
    public bool IsOn(PreferenceStore prefs) => prefs.HasKey(SavedKey) ? Keys.IsYes(prefs.GetInt(SavedKey)) : OnByDefault;

    public void Set(PreferenceStore prefs, bool on) => prefs.SetInt(SavedKey, on ? Keys.Yes : Keys.No);

    /// <summary>Switches the aid over, as its switch on the settings screen does.</summary>
    public void Toggle(PreferenceStore prefs) => Set(prefs, !IsOn(prefs));

    /// <summary>"Rear View Aid Toggle": the switch's object on the settings screen, named after the action.</summary>
    public string ToggleName
    {
        get
        {
            var name = Action.ToString();
            var spaced = new System.Text.StringBuilder(name.Length + 8);
            for (int i = 0; i < name.Length; i++)
            {
                if (i > 0 && char.IsUpper(name[i])) spaced.Append(' ');
                spaced.Append(name[i]);
            }
            return spaced.Append(" Toggle").ToString();
        }
    }
}

/// <summary>
/// The one list of parking aids. The settings screen makes a switch for each, the controls a shortcut,
/// and each aid's behaviour in the level asks its entry whether it is on. An aid added here appears in
/// all three.
/// </summary>
public static class ParkingAids
{
    public static readonly ImmutableArray<ParkingAid> All = ImmutableArray.Create(
        new ParkingAid(AidId.Path, Keys.AidPath, true, GameAction.PathAid, Key.Alpha1, "Predicted path"),
        new ParkingAid(AidId.Sensors, Keys.AidSensors, true, GameAction.SensorsAid, Key.Alpha2, "Parking sensors"),
        new ParkingAid(AidId.RearView, Keys.AidRearView, true, GameAction.RearViewAid, Key.Alpha3, "Auto rear view"),
        new ParkingAid(AidId.ParkingCamera, Keys.AidParkingCamera, true, GameAction.ParkingCameraAid, Key.Alpha4, "Parking camera"));

    public static ParkingAid Of(AidId id) => All[(int)id];

    public static bool IsOn(PreferenceStore prefs, AidId id) => All[(int)id].IsOn(prefs);
}
