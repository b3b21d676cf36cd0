using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Menus;

/// <summary>Opens the maker's video channel.</summary>
public sealed class youtube : Behaviour
{
    public void subscribe() => App.OpenURL(Links.VideoChannel);
}
