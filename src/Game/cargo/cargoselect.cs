using Curbside.Engine.Core;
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

    /// <summary>The hint to deliver: it waits until the truck leaves the pick-up (or a load is chosen).</summary>
    public SceneObject? DeliverHint;

    bool shownThisStop;

    protected override void Arrived() => shownThisStop = false;

    protected override void Left()
    {
        shownThisStop = false;
        DeliverHint?.SetActive(true);
    }

    protected override void FixedUpdate()
    {
        var body = PlayerBody;
        if (shownThisStop || !PlayerInside || body == null || body.IsDestroyed) return;
        if (body.Velocity.Length() * 3.6f >= StopSpeedKmh) return;
        shownThisStop = true;
        NoFuel?.SetActive(true);
    }
}
