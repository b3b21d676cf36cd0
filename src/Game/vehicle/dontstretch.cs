using Curbside.Engine.Core;

namespace Curbside.Game.Vehicle;

/// <summary>Keeps the picture at the display's own pixel size: full screen at the current width and height.</summary>
public sealed class dontstretch : Behaviour
{
    protected override void Start()
    {
        Screen.SetResolution(Screen.Width, Screen.Height, true);
    }
}
