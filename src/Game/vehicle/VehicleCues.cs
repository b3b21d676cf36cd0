using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Game.Kit;

namespace Curbside.Game.Vehicle;

/// <summary>
/// The sounds a heavy vehicle makes by itself: the reverse beeper while reverse is engaged, and the
/// hiss of the air brakes as it comes to a stop.
/// </summary>
public sealed class VehicleCues : Behaviour
{
    public DrivableVehicle? vehicle;
    public AudioSource? reverseAlarm;
    public AudioSource? airBrakeSource;
    public AudioClip? airBrake;
    /// <summary>Speed in km/h the vehicle must have reached for a stop to hiss.</summary>
    public float hissFrom = 8f;

    bool moving;

    protected override void Update()
    {
        if (vehicle == null) return;
        bool reversing = vehicle.Gear < 0 && vehicle.EngineRunning;
        if (reverseAlarm != null)
        {
            if (reversing && !reverseAlarm.IsPlaying) reverseAlarm.Play();
            else if (!reversing && reverseAlarm.IsPlaying) reverseAlarm.Stop();
        }
        float kmh = vehicle.SpeedKmh;
        if (kmh > hissFrom) moving = true;
        else if (moving && kmh < 1f)
        {
            moving = false;
            if (airBrakeSource != null && airBrake != null) airBrakeSource.PlayOneShot(airBrake, 0.8f);
        }
    }
}
