using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.State;

/// <summary>
/// Applies the stored sound, sea and colour-grading choices when a level starts: the ambient sound plays
/// or stops, a sea switched off is drawn with the plain diffuse shader (on its own material copy, so
/// nothing that shares its material changes), and colour grading on lays a warm grade over the view.
/// </summary>
public sealed class SettingsLoader : Behaviour
{
    public AudioSource? AmbiantSound;
    public MeshRenderer? Sea;
    public Camera? mainCamera;

    /// <summary>
    /// The grade laid over the 3D view with colour grading on: a warm amber at low strength, which lifts
    /// reds and yellows and softens the blue cast of the sky.
    /// </summary>
    public Color grade = new(1.0f, 0.62f, 0.28f, 0.14f);

    public const string PlainSeaShader = "Mobile/Diffuse";

    protected override void Awake()
    {
        if (AmbiantSound != null)
        {
            if (Keys.IsYes(Prefs.GetInt(Keys.AmbientSound))) AmbiantSound.Play();
            else AmbiantSound.Stop();
        }
        if (Sea != null && !Keys.IsYes(Prefs.GetInt(Keys.Sea))) Sea.Material.Shader = PlainSeaShader;

        var scene = Scenes.ActiveScene;
        if (scene != null && Keys.IsYes(Prefs.GetInt(Keys.AmplifyColor))) scene.Environment.Grade = grade;
    }
}
