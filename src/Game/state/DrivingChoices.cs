using Curbside.Engine.Core;
using Curbside.Engine.Storage;

namespace Curbside.Game.State;

/// <summary>
/// How the pedals and steering keys behave, chosen on the settings screen: whether the brake held at a
/// standstill engages reverse (or reverse needs a fresh press of the brake), and whether the steering
/// wheel returns to the centre when the steering keys are let go. Each pair of buttons stores its choice
/// at once and marks it.
/// </summary>
public sealed class DrivingChoices : Behaviour
{
    /// <summary>Marks on "Hold the brake" and "Press it again".</summary>
    public SceneObject? holdMark, pressMark;
    /// <summary>Marks on the steering's "Yes" (returns to centre) and "No".</summary>
    public SceneObject? returnsMark, staysMark;

    /// <summary>Holding the brake at a standstill engages reverse; otherwise it needs a fresh press.</summary>
    public static bool ReverseByHolding(PreferenceStore prefs) => Keys.IsYes(prefs.GetInt(Keys.ReverseByHold));
    /// <summary>The steering stays where the keys leave it instead of returning to the centre.</summary>
    public static bool SteeringStays(PreferenceStore prefs) => Keys.IsYes(prefs.GetInt(Keys.SteerStays));

    protected override void Awake() => Show();

    public void SetReverseByHolding(bool hold) { Prefs.SetInt(Keys.ReverseByHold, hold ? Keys.Yes : Keys.No); Show(); }
    public void SetSteeringReturns(bool returns) { Prefs.SetInt(Keys.SteerStays, returns ? Keys.No : Keys.Yes); Show(); }

    void Show()
    {
        bool hold = ReverseByHolding(Prefs), stays = SteeringStays(Prefs);
        holdMark?.SetActive(hold); pressMark?.SetActive(!hold);
        returnsMark?.SetActive(!stays); staysMark?.SetActive(stays);
    }
}
