using Curbside.Engine.Core;
using Curbside.Engine.Physics;

using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>
/// A mission-entry trigger: when the player's vehicle drives in, up to eight scene objects are switched
/// on or off. Flag Level<i>k</i> governs object Level0<i>k</i>. Trigger notices reach this behaviour even
/// while it is disabled, and then every flag acts the other way round.
/// </summary>
public sealed class Entermission : Behaviour
{
    public SceneObject? Level00, Level01, Level02, Level03, Level04, Level05, Level06, Level07;
    public bool Level0, Level1, Level2, Level3, Level4, Level5, Level6, Level7;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Tags.IsPlayer(other)) return;
        bool live = IsActiveAndEnabled;
        // A missing object ends the run there: the pairs before it stay applied, the ones after are not.
        if (!Apply(Level00, Level0, live)) return;
        if (!Apply(Level01, Level1, live)) return;
        if (!Apply(Level02, Level2, live)) return;
        if (!Apply(Level03, Level3, live)) return;
        if (!Apply(Level04, Level4, live)) return;
        if (!Apply(Level05, Level5, live)) return;
        if (!Apply(Level06, Level6, live)) return;
        Apply(Level07, Level7, live);
    }

    static bool Apply(SceneObject? target, bool flag, bool live)
    {
        if (target == null || target.IsDestroyed) return false;
        target.SetActive(flag == live);
        return true;
    }
}
