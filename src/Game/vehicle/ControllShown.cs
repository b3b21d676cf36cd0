using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Vehicle;

/// <summary>
/// Shows the control scheme stored under "Controll" (0 the on-screen arrows, 1 the steering wheel):
/// in a level, the chosen control beside the pedals; on the settings screen, the mark on the chosen
/// button. Anything else stored reads as the arrows.
/// </summary>
public sealed class ControllShown : Behaviour
{
    public const int Arrows = 0, Wheel = 1;

    public SceneObject? arrows;
    public SceneObject? wheel;

    protected override void Awake() => Refresh();

    public void Refresh()
    {
        bool useWheel = Prefs.GetInt(Keys.Controll) == Wheel;
        arrows?.SetActive(!useWheel);
        wheel?.SetActive(useWheel);
    }
}
