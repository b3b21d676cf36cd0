using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>The buttons of the cargo choice panel: each passes its own load index.</summary>
public sealed class selectcargo : Behaviour
{
    /// <summary>The hint to deliver, shown once a load is chosen.</summary>
    public SceneObject? DeliverHint;

    public void SelectLevel(int id)
    {
        Prefs.SetInt(Keys.CargoLevelID, id);
        DeliverHint?.SetActive(true);
        // The choice stands even when the panel is already gone (a second button in the same frame).
        var panel = FindWithTag(Tags.CargoPick);
        panel?.SetActive(false);
    }
}
