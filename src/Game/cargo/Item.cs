using System.Collections;
using Curbside.Engine.Core;

namespace Curbside.Game.Cargo;

/// <summary>
/// One cargo piece (its object is tagged "Item"). The cargo rules rest on the tag alone; the two fields
/// are bookkeeping for a scoring scheme nothing reads yet.
/// </summary>
public sealed class Item : Behaviour
{
    public bool taken;
    public int score = 1;

    /// <summary>Frees the piece for scoring again after 10 s of game time (stands still while paused).</summary>
    public IEnumerator ReScore()
    {
        yield return new WaitForSeconds(10f);
        taken = false;
    }
}
