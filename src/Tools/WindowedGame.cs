using Curbside.Engine.Core;
using Curbside.Engine.Desktop;
using Curbside.Game.Content;

namespace Curbside.Tools;

/// <summary>
/// The game set up for a tool's window: every scene registered (the game's and the desktop's
/// development scenes), in a fresh temporary data folder seeded as a first run, or in the folder given.
/// Disposing writes the store and removes a temporary folder.
/// </summary>
public sealed class WindowedGame : IDisposable
{
    readonly string folder;

    public WindowedGame(string? dataFolder, string purpose)
    {
        IsTemporary = dataFolder == null;
        folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "curbside-" + purpose + "-" + Guid.NewGuid().ToString("N"));
        App = new Application(new AppOptions { DataFolder = folder, Headless = false, UrlOpener = _ => false });
        GameScenes.RegisterAll(App.Scenes);
        DevScenes.RegisterAll(App.Scenes);
        // A fresh folder gets the store a first run would have, so garages and levels show what a player sees.
        if (IsTemporary) Curbside.Game.Menus.MainUtility.Seed(App.Prefs, 1400);
    }

    public Application App { get; }
    public bool IsTemporary { get; }

    public void Dispose()
    {
        App.Shutdown();
        if (!IsTemporary) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
