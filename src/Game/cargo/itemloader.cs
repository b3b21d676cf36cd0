using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>
/// Shows the chosen cargo load on the truck. Load 0 is on from the first frame of every attempt, and a
/// load once shown stays shown: picking again adds a load, it never swaps one.
/// </summary>
public sealed class itemloader : Behaviour
{
    /// <summary>The cargo loads, one per choice on the panel, load 0 first.</summary>
    public SceneObject?[] Levels = System.Array.Empty<SceneObject?>();

    protected override void Start()
    {
        // A choice from an earlier attempt must not carry over into this one.
        Prefs.SetInt(Keys.CargoLevelID, 0);
    }

    protected override void Update()
    {
        int id = Prefs.GetInt(Keys.CargoLevelID);
        if (Levels == null || id < 0 || id >= Levels.Length) return;
        var load = Levels[id];
        if (load != null && !load.ActiveSelf) load.SetActive(true);
    }
}
