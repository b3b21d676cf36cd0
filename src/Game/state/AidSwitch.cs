using Curbside.Engine.Storage;

namespace Curbside.Game.State;

/// <summary>The driving aids' switches in the saved game: on unless the player switched the aid off.</summary>
public static class AidSwitch
{
    public static bool IsOn(PreferenceStore prefs, string key) => !prefs.HasKey(key) || Keys.IsYes(prefs.GetInt(key));
}
