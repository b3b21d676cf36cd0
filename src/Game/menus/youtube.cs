using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Menus;

/// <summary>Opens the maker's video channel; says so when nothing here can open it.</summary>
public sealed class youtube : Behaviour
{
    public MenuNotice? Notice;

    public void subscribe()
    {
        if (!App.OpenURL(Links.VideoChannel)) Notice?.Show(MenuNotice.NoOpenerTitle, MenuNotice.NoOpenerText(Links.VideoChannel));
    }
}
