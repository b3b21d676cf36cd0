using Curbside.Engine.Core;

namespace Curbside.Engine.Desktop;

/// <summary>Asks for a screen size when its scene starts, as the game's menus do; for checking the window by eye.</summary>
public sealed class DevScreenRequest : Behaviour
{
    public int Width = 1280;
    public int Height = 720;
    public bool FullScreen = true;

    protected override void Start() => Screen.SetResolution(Width, Height, FullScreen);
}
