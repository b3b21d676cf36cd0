using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>
/// A trigger that shows a panel when the player's vehicle drives in; other bodies are ignored. A vehicle
/// touches the volume with several colliders (body, front and rear markers), so one drive-in is one
/// visit: the panel shows when the first of them enters, and again only after the last has left.
/// </summary>
public abstract class ShowOnPlayerEntry : Behaviour
{
    /// <summary>The panel to show. Never hidden from here; its own controls hide it again.</summary>
    public SceneObject? NoFuel;

    int inside;

    /// <summary>Some collider of the player's vehicle is inside the volume now.</summary>
    protected bool PlayerInside => inside > 0;
    /// <summary>The player's vehicle body, once it has come in.</summary>
    protected Rigidbody? PlayerBody { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Tags.IsPlayer(other)) return;
        PlayerBody = other.AttachedRigidbody ?? PlayerBody;
        if (inside++ == 0) Arrived();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Tags.IsPlayer(other) || inside == 0) return;
        if (--inside == 0) Left();
    }

    /// <summary>The vehicle has driven in: by default the panel comes up.</summary>
    protected virtual void Arrived() => NoFuel?.SetActive(true);

    /// <summary>The whole vehicle has left the volume.</summary>
    protected virtual void Left() { }
}
