using Curbside.Engine.Audio;
using Curbside.Engine.Core;

namespace Curbside.Game.Vehicle;

/// <summary>
/// The horn buttons. Every sound goes through one source, so a new press cuts off whatever it was
/// playing and starts its own clip from the beginning.
/// </summary>
public sealed class VehicleHorn : Behaviour
{
    public AudioSource? hornSource;
    public AudioClip? horn;
    public AudioClip? airBrake;
    public AudioClip? kangnatera;
    public AudioClip? pepepe;

    public void HornOn() => PlayFromStart(horn);
    public void kangnaterani() => PlayFromStart(kangnatera);
    public void pepepeh() => PlayFromStart(pepepe);
    /// <summary>Letting go of the horn gives the air-brake hiss; the source is not silenced.</summary>
    public void HornOff() => PlayFromStart(airBrake);

    void PlayFromStart(AudioClip? clip)
    {
        if (hornSource == null) return;
        hornSource.Clip = clip;
        hornSource.Play();
    }
}
