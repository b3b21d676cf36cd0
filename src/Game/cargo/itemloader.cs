using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>
/// Shows the chosen cargo load on the truck, one load at a time. Load 0 is on from the first frame of
/// every attempt; a choice at the pick-up takes the load on the bed off and puts the chosen one on.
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
        if (load == null || load.ActiveSelf) return;
        // The old load comes off first, so the new one goes on the bare bed.
        for (int i = 0; i < Levels.Length; i++)
            if (i != id && Levels[i] != null && Levels[i]!.ActiveSelf) Levels[i]!.SetActive(false);
        load.SetActive(true);
    }
}
