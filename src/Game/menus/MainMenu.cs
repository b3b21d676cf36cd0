using Curbside.Engine.Core;

namespace Curbside.Game.Menus;

/// <summary>The main menu's scene buttons and quit.</summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>Loading panel, shown while a scene loads.</summary>
    public SceneObject? Loading;

    /// <summary>Shows the loading panel and loads the named scene. An unknown name leaves the panel up.</summary>
    public void LoadLevel(string name)
    {
        Loading?.SetActive(true);
        Scenes.LoadScene(name);
    }

    public void Exit() => App.Quit();
}
