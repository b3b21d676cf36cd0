using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

using Curbside.Game.State;

namespace Curbside.Game.Mission;

/// <summary>An out-of-bounds volume: whatever enters it opens the failure panel and freezes the player's vehicle.</summary>
public sealed class LevelFailedcollider : Behaviour
{
    public SceneObject? Outofterrain;
    public SceneObject? Controller;
    public SceneObject? TimerCountMen;
    public SceneObject? pause;
    public AudioSource? AlarmSound;
    public AudioClip? clipLost;

    protected override void OnTriggerEnter(Collider other)
    {
        Outofterrain?.SetActive(true);
        Controller?.SetActive(false);
        pause?.SetActive(false);
        PlayerVehicle.Freeze(FindWithTag(Tags.Player), Kit.HoldReason.Failed);
        TimerCountMen?.SetActive(false);
        if (AlarmSound != null) { AlarmSound.Clip = clipLost; AlarmSound.Play(); }
    }
}
