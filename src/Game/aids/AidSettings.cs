using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Controls;
using Curbside.Game.State;

namespace Curbside.Game.Aids;

/// <summary>
/// The parking aids' switches on the settings screen, one for each entry of <see cref="ParkingAids.All"/>
/// in its order: each shows its stored state when the screen opens and, like the screen's other
/// switches, stores the state it has 0.3 s after a change.
/// </summary>
public sealed class AidSettings : Behaviour
{
    /// <summary>The switches, by aid.</summary>
    public Toggle?[] switches = new Toggle?[ParkingAids.All.Length];

    protected override void Awake()
    {
        for (int i = 0; i < switches.Length && i < ParkingAids.All.Length; i++)
            switches[i]?.SetIsOnWithoutNotify(ParkingAids.All[i].IsOn(Prefs));
    }

    /// <summary>Bound to an aid's switch: stores its state a moment later.</summary>
    public void Changed(AidId aid) =>
        StartCoroutine(ToggleSave.Later(Prefs, (int)aid < switches.Length ? switches[(int)aid] : null, ParkingAids.Of(aid).SavedKey));
}
