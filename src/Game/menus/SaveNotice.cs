using Curbside.Engine.Core;

namespace Curbside.Game.Menus;

/// <summary>
/// Tells the player, once a run, on the main menu, that the saved game could not be read and a fresh
/// one was started, and where the old file was kept.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public MenuNotice? Notice;

    public const string Title = "SAVED GAME DAMAGED";

    sealed class Told { }

    protected override void Awake()
    {
        var aside = Prefs.KeptAsidePath;
        if (aside == null || Notice == null || App.Services.Find<Told>() != null) return;
        App.Services.Set(new Told());
        Notice.Show(Title, "Your saved game could not be read, so a fresh one was started. The old file was kept as " + aside);
    }
}
