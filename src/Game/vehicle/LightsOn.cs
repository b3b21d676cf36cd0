using Curbside.Engine.Core;

using Curbside.Game.State;

namespace Curbside.Game.Vehicle;

/// <summary>The light buttons: switch the player's vehicle's night lights on and off.</summary>
public sealed class LightsOn : Behaviour
{
    public void Lightson() => NightLights()?.SetActive(true);

    public void Lightsoff() => NightLights()?.SetActive(false);

    // A vehicle of the vehicle kit without the arcade controller has no lights to switch.
    SceneObject? NightLights() => FindWithTag(Tags.Player)?.GetComponent<CarController>()?.nightLights;
}
