using Curbside.Engine.Core;
using Curbside.Engine.Physics;

using Curbside.Game.State;

namespace Curbside.Game.Mission;

/// <summary>
/// A corner sensor of the spot: reports the vehicle (or its trailer) over that corner. The controller's
/// rule never reads the corner flags and the rating measures the pose from the vehicle's markers.
/// </summary>
public sealed class ParkingTrigger : Behaviour
{
    /// <summary>Corner 1 to 4.</summary>
    public int tNum;
    public ParkingManager? tManager;

    protected override void OnTriggerStay(Collider other) => Set(other, true);
    protected override void OnTriggerExit(Collider other) => Set(other, false);

    void Set(Collider other, bool inside)
    {
        if (tManager == null || !(other.Owner.CompareTag(Tags.Player) || other.Owner.CompareTag(Tags.Trailer))) return;
        switch (tNum)
        {
            case 1: tManager.t0 = inside; break;
            case 2: tManager.t1 = inside; break;
            case 3: tManager.t2 = inside; break;
            case 4: tManager.t3 = inside; break;
        }
    }
}
