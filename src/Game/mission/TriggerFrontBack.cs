using Curbside.Engine.Core;

namespace Curbside.Game.Mission;

/// <summary>
/// One of the spot's two sensors: holds the vehicle's front (or rear) for the controller. At every
/// physics step it sets its flag from the spot's judge, which reads where the vehicle's bodywork is,
/// so the flag always tells where the vehicle is now.
/// </summary>
public sealed class TriggerFrontBack : Behaviour
{
    public ParkingManager? manager;
    public TriggerType triggerType;
    public SpotJudge? judge;

    protected override void FixedUpdate()
    {
        if (manager == null || judge == null) return;
        bool holds = judge.Reports(triggerType);
        if (triggerType == TriggerType.Front) manager.tFront = holds;
        else manager.tBack = holds;
    }
}
