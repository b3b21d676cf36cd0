namespace Curbside.Game.Kit;

/// <summary>
/// A part in setting a vehicle's inputs at the start of each of its physics steps. The vehicle samples
/// its inputs once a step, in <see cref="DrivableVehicle.SampleInputs"/>: its driver first (the player's
/// hands), then its tap (what records the inputs it is about to drive on, or plays a recorded drive back
/// in their place). Whatever the step drives on has passed through that one call.
/// </summary>
public interface IInputStep
{
    void StepInputs(DrivableVehicle vehicle);
}
