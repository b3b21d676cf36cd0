using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Menus;

/// <summary>Shows the level being played (the scene builds only that one) when the level scene starts.</summary>
public sealed class LevelLoader : Behaviour
{
    public VehicleType vehicleType;
    public SceneObject? Level;
    /// <summary>The level's place in the class's career; -1 for a player's own level.</summary>
    public int Index = -1;

    /// <summary>The career level shown (-1 for a player's own), once the scene has started.</summary>
    public int Shown { get; private set; } = -1;

    protected override void Start()
    {
        if (Level == null) return;
        Shown = Index;
        Level.SetActive(true);
    }
}
