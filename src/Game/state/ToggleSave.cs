using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.Storage;
using Curbside.Engine.UI;

namespace Curbside.Game.State;

/// <summary>
/// How a switch on a menu is saved: 0.3 s of game time after it changes, the state it has then is written
/// (yes or no) under its key. Every change starts its own wait, so a quick on-off saves whatever it ends on.
/// </summary>
public static class ToggleSave
{
    public const float DelaySeconds = 0.3f;

    /// <summary>The timed routine that saves <paramref name="toggle"/> under <paramref name="key"/>; its owner starts it.</summary>
    public static IEnumerator Later(PreferenceStore prefs, Toggle? toggle, string key)
    {
        yield return new WaitForSeconds(DelaySeconds);
        // The state at the end of the wait is saved, not the one that started it; a switch gone by then saves nothing.
        if (toggle == null || toggle.IsDestroyed) yield break;
        prefs.SetInt(key, toggle.IsOn ? Keys.Yes : Keys.No);
    }
}
