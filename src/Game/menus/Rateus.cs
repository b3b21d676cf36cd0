using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Menus;

/// <summary>Opens the game's store page so the player can rate it.</summary>
public sealed class Rateus : Behaviour
{
    public void Rate() => App.OpenURL(Links.StorePage);
}
