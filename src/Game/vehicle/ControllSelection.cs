using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Vehicle;

/// <summary>The buttons of the control-scheme choice panel.</summary>
public sealed class ControllSelection : Behaviour
{
    public void SelectControl(int id) => Prefs.SetInt(Keys.Controll, id);

    public void SetFalse(SceneObject? target) => target?.SetActive(false);
}
