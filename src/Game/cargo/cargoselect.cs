using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>
/// The cargo pick-up point: the player's truck coming to a stop inside it brings up the cargo choice
/// (<see cref="ShowOnPlayerEntry.NoFuel"/> holds the choice panel; the choice itself hides it). It opens
/// once per stop in the area: after a choice the truck drives off through the rest of the area without
/// it coming back, until the truck has left the area and stops in it again.
/// </summary>
public sealed class cargoselect : ShowOnPlayerEntry
{
    /// <summary>Below this speed, in km/h, the truck counts as stopped.</summary>
    public float StopSpeedKmh = 2f;

    /// <summary>How many of the player's colliders are inside the area now.</summary>
    int inside;
    bool shownThisStop;
    Rigidbody? body;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Tags.IsPlayer(other)) return;
        inside++;
        body ??= other.AttachedRigidbody;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Tags.IsPlayer(other)) return;
        if (--inside > 0) return;
        inside = 0;
        shownThisStop = false;
    }

    protected override void FixedUpdate()
    {
        if (inside == 0 || body == null || body.IsDestroyed) return;
        float kmh = body.Velocity.Length() * 3.6f;
        if (kmh >= StopSpeedKmh) return;
        if (shownThisStop) return;
        shownThisStop = true;
        NoFuel?.SetActive(true);
    }
}
