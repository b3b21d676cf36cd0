using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>A trigger that shows a panel when the player's vehicle drives in; other bodies are ignored.</summary>
public abstract class ShowOnPlayerEntry : Behaviour
{
    /// <summary>The panel to show. Never hidden from here; its own controls hide it again.</summary>
    public SceneObject? NoFuel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Tags.IsPlayer(other)) return;
        NoFuel?.SetActive(true);
    }
}
