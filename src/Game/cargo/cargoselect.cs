using Curbside.Engine.Core;
using Curbside.Engine.Physics;

using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>The cargo pick-up point: the player's vehicle driving in brings up the cargo choice.</summary>
public sealed class cargoselect : Behaviour
{
    /// <summary>The cargo choice panel. Never hidden from here; the choice itself hides it.</summary>
    public SceneObject? NoFuel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Tags.IsPlayer(other)) return;
        NoFuel?.SetActive(true);
    }
}
