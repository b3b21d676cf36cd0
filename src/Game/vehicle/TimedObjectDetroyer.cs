using System.Collections;
using Curbside.Engine.Core;

namespace Curbside.Game.Vehicle;

/// <summary>Removes its object, and everything under it, after a while of game time (stands still while paused).</summary>
public sealed class TimedObjectDetroyer : Behaviour
{
    /// <summary>Seconds of scaled game time from start to removal.</summary>
    public float destroyTime = 3f;

    protected override void Start()
    {
        StartCoroutine(DestroyLater());
    }

    IEnumerator DestroyLater()
    {
        yield return new WaitForSeconds(destroyTime);
        Destroy(Owner);
    }
}
