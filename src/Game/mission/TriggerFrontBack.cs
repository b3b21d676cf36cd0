using Curbside.Engine.Core;
using Curbside.Engine.Physics;

using Curbside.Game.State;

namespace Curbside.Game.Mission;

/// <summary>One of the spot's two sensors: holds the vehicle's front (or rear) collider for the controller.</summary>
public sealed class TriggerFrontBack : Behaviour
{
    public ParkingManager? manager;
    public TriggerType triggerType;

    protected override void OnTriggerEnter(Collider other) => Set(other, true);
    protected override void OnTriggerExit(Collider other) => Set(other, false);

    void Set(Collider other, bool inside)
    {
        if (manager == null) return;
        if (triggerType == TriggerType.Front && other.Owner.CompareTag(Tags.Front)) manager.tFront = inside;
        else if (triggerType == TriggerType.Back && other.Owner.CompareTag(Tags.Back)) manager.tBack = inside;
    }
}
