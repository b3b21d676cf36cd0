using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.State;

namespace Curbside.Game.Aids;

/// <summary>
/// The driving aids' switches on the settings screen: each shows its stored state when the screen opens
/// and, like the screen's other switches, stores the state it has 0.3 s after a change.
/// </summary>
public sealed class AidSettings : Behaviour
{
    public Toggle? path;
    public Toggle? sensors;
    public Toggle? rearView;

    protected override void Awake()
    {
        path?.SetIsOnWithoutNotify(AidSwitch.IsOn(Prefs, Keys.AidPath));
        sensors?.SetIsOnWithoutNotify(AidSwitch.IsOn(Prefs, Keys.AidSensors));
        rearView?.SetIsOnWithoutNotify(AidSwitch.IsOn(Prefs, Keys.AidRearView));
    }

    public void Set_Path() => StartCoroutine(ToggleSave.Later(Prefs, path, Keys.AidPath));
    public void Set_Sensors() => StartCoroutine(ToggleSave.Later(Prefs, sensors, Keys.AidSensors));
    public void Set_RearView() => StartCoroutine(ToggleSave.Later(Prefs, rearView, Keys.AidRearView));
}
