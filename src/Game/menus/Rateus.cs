using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Menus;

/// <summary>Opens the game's store page so the player can rate it; says so when nothing here can open it.</summary>
public sealed class Rateus : Behaviour
{
    public MenuNotice? Notice;

    public void Rate()
    {
        if (!App.OpenURL(Links.StorePage)) Notice?.Show(MenuNotice.NoOpenerTitle, MenuNotice.NoOpenerText(Links.StorePage));
    }
}
