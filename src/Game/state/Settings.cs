using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.State;

/// <summary>
/// The settings screen: shows the choices in force when it opens and stores each new one. Buttons store at
/// once; a toggle stores its state 0.3 s after it changes, so a quick on-off stores whatever it ends on.
/// The quality label and marks show the level the game draws at now, which is the engine's own until a
/// quality button is pressed.
/// </summary>
public sealed class Settings : Behaviour
{
    public Toggle? AmbientSound;
    public Toggle? Sea;
    public Toggle? amplifyColor;
    public Text? resolutionState;
    public Text? qualityState;
    /// <summary>Marks on the quality and resolution buttons, by the id each button passes; the one in force is shown.</summary>
    public readonly List<(int id, SceneObject mark)> qualityMarks = new(), resolutionMarks = new();

    protected override void Awake()
    {
        AmbientSound?.SetIsOnWithoutNotify(Keys.IsYes(Prefs.GetInt(Keys.AmbientSound)));
        Sea?.SetIsOnWithoutNotify(Keys.IsYes(Prefs.GetInt(Keys.Sea)));
        amplifyColor?.SetIsOnWithoutNotify(Keys.IsYes(Prefs.GetInt(Keys.AmplifyColor)));

        ShowQuality(App.Quality.Level);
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

    public IEnumerator AmbiantSound_Save() => ToggleSave.Later(Prefs, AmbientSound, Keys.AmbientSound);
    public IEnumerator Sea_Save() => ToggleSave.Later(Prefs, Sea, Keys.Sea);
    public IEnumerator amplifyColor_Save() => ToggleSave.Later(Prefs, amplifyColor, Keys.AmplifyColor);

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
        var names = Engine.Rendering.QualitySettings.Names;
        if (qualityState != null && level >= 0 && level < names.Length) qualityState.Value = names[level];
        Mark(qualityMarks, level);
    }

    void ShowResolution(int height)
    {
        var label = height switch { 506 => "506", 720 => "720P", 1080 => "1080P", _ => null };
        if (label != null && resolutionState != null) resolutionState.Value = label;
        Mark(resolutionMarks, height);
    }

    static void Mark(List<(int id, SceneObject mark)> marks, int current)
    {
        for (int i = 0; i < marks.Count; i++) marks[i].mark.SetActive(marks[i].id == current);
    }
}
