using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.State;

/// <summary>
/// The settings screen: shows the stored choices when it opens and stores each new one. Buttons store at
/// once; a toggle stores its state 0.3 s after it changes, so a quick on-off stores whatever it ends on.
/// </summary>
public sealed class Settings : Behaviour
{
    public Toggle? AmbientSound;
    public Toggle? Sea;
    public Toggle? amplifyColor;
    public Text? resolutionState;
    public Text? qualityState;

    const float SaveDelay = 0.3f;

    protected override void Awake()
    {
        AmbientSound?.SetIsOnWithoutNotify(Keys.IsYes(Prefs.GetInt(Keys.AmbientSound)));
        Sea?.SetIsOnWithoutNotify(Keys.IsYes(Prefs.GetInt(Keys.Sea)));
        amplifyColor?.SetIsOnWithoutNotify(Keys.IsYes(Prefs.GetInt(Keys.AmplifyColor)));

        ShowQuality(Prefs.GetInt(Keys.Quality));
        int resolution = Prefs.GetInt(Keys.Resolution);
        if (resolution == 0)
        {
            resolution = 720;
            Prefs.SetInt(Keys.Resolution, resolution);
        }
        ShowResolution(resolution);
    }

    public void Set_AmbientSound() => StartCoroutine(AmbiantSound_Save());
    public void Set_Sea() => StartCoroutine(Sea_Save());
    public void amplifyColor_Sea() => StartCoroutine(amplifyColor_Save());

    public IEnumerator AmbiantSound_Save() => SaveLater(AmbientSound, Keys.AmbientSound);
    public IEnumerator Sea_Save() => SaveLater(Sea, Keys.Sea);
    public IEnumerator amplifyColor_Save() => SaveLater(amplifyColor, Keys.AmplifyColor);

    IEnumerator SaveLater(Toggle? toggle, string key)
    {
        yield return new WaitForSeconds(SaveDelay);
        // The state at the end of the wait is stored, not the one that started it.
        if (toggle == null || toggle.IsDestroyed) yield break;
        Prefs.SetInt(key, toggle.IsOn ? Keys.Yes : Keys.No);
    }

    public void SetQualityLevel(int id)
    {
        Prefs.SetInt(Keys.Quality, id);
        // Anti-aliasing and the like wait for the next window re-creation instead of stalling the menu.
        App.Quality.SetQualityLevel(id, false);
        ShowQuality(id);
    }

    /// <summary>Stores the chosen screen height; the levels' follow camera applies it.</summary>
    public void SetResolution(int id)
    {
        Prefs.SetInt(Keys.Resolution, id);
        ShowResolution(id);
    }

    void ShowQuality(int level)
    {
        var label = level switch { 0 => "Fastest", 3 => "Good", 5 => "Fantastic", _ => null };
        if (label != null && qualityState != null) qualityState.Value = label;
    }

    void ShowResolution(int height)
    {
        var label = height switch { 506 => "506", 720 => "720P", 1080 => "1080P", _ => null };
        if (label != null && resolutionState != null) resolutionState.Value = label;
    }
}
