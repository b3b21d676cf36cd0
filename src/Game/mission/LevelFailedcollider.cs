using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.UI;

using Curbside.Game.State;

namespace Curbside.Game.Mission;

/// <summary>
/// An out-of-bounds volume: whatever enters it opens the failure panel and freezes the player's vehicle.
/// The level's limits open the same panel through <see cref="Fail"/>, with their own title and reason.
/// </summary>
public sealed class LevelFailedcollider : Behaviour
{
    public SceneObject? Outofterrain;
    public SceneObject? Controller;
    public SceneObject? TimerCountMen;
    public SceneObject? pause;
    public AudioSource? AlarmSound;
    public AudioClip? clipLost;
    /// <summary>The panel's title and reason, rewritten when a limit rather than the bounds fails the level.</summary>
    public Text? titleText, reasonText;

    protected override void OnTriggerEnter(Collider other)
    {
        // A cone the player knocked into a flower bed is not the player out of bounds.
        if (other.Tag == Tags.Prop || other.AttachedRigidbody?.Tag == Tags.Prop) return;
        Fail();
    }

    /// <summary>Opens the failure panel, with <paramref name="title"/> and <paramref name="reason"/> when given.</summary>
    public void Fail(string? title = null, string? reason = null)
    {
        if (title != null && titleText != null) titleText.Value = title;
        if (reason != null && reasonText != null) reasonText.Value = reason;
        Outofterrain?.SetActive(true);
        Controller?.SetActive(false);
        pause?.SetActive(false);
        PlayerVehicle.Freeze(FindWithTag(Tags.Player), Kit.HoldReason.Failed);
        TimerCountMen?.SetActive(false);
        if (AlarmSound != null) { AlarmSound.Clip = clipLost; AlarmSound.Play(); }
    }
}
