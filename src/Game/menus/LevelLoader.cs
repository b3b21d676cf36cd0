using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Menus;

/// <summary>Shows the level object of the class's chosen level when the level scene starts.</summary>
public sealed class LevelLoader : Behaviour
{
    public VehicleType vehicleType;
    public List<SceneObject> Levels = new();

    /// <summary>The level shown, after the index past the end has been brought back to the first level.</summary>
    public int Shown { get; private set; } = -1;

    protected override void Start()
    {
        if (Levels.Count == 0) return;
        int id = Prefs.GetInt(Keys.LevelID(vehicleType));
        if (id < 0 || id >= Levels.Count)
        {
            // Continue on the last level of the class: every level is finished, so the tour starts over
            // at the first. Stored too, so the level panel and the next continue agree with what is played.
            Log.Write("Level " + id + " is past the last level; playing level 0 again.");
            id = 0;
            Prefs.SetInt(Keys.LevelID(vehicleType), 0);
        }
        Shown = id;
        Levels[id].SetActive(true);
    }
}
