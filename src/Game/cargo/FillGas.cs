using Curbside.Engine.Core;
using Curbside.Engine.Physics;

using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>The fuel station: driving in offers a refill, however full the tank is.</summary>
public sealed class FillGas : Behaviour
{
    /// <summary>The refill offer. Its own controls hide it again.</summary>
    public SceneObject? NoFuel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Tags.IsPlayer(other)) return;
        NoFuel?.SetActive(true);
    }
}
