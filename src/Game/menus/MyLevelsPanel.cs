using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Menus;

/// <summary>
/// The MY LEVELS page of a class's level panel: the player's own level files as tiles. Choosing one takes
/// it on to the vehicle panel as a career level does; the career's saved progress is left alone.
/// </summary>
public sealed class MyLevelsPanel : Behaviour
{
    public SceneObject? LevelSelectMenu;
    public SceneObject? CarSelectMenu;
    /// <summary>The page itself, over the career's tiles.</summary>
    public SceneObject? Page;
    /// <summary>Tile i's level id and the times of day it is offered at (1 day, 2 night, 3 both).</summary>
    public List<string> ids = new();
    public List<int> times = new();
    public List<string[]> vehicles = new();

    public void Open() => Page?.SetActive(true);

    public void Close() => Page?.SetActive(false);

    public void Choose(int i)
    {
        if (i < 0 || i >= ids.Count) return;
        LevelChoice.Of(App).Choose(ids[i], times[i], i < vehicles.Count ? vehicles[i] : null);
        Page?.SetActive(false);
        CarSelectMenu?.SetActive(true);
        LevelSelectMenu?.SetActive(false);
    }
}
