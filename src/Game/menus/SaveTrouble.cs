using Curbside.Engine.Core;
using Curbside.Game.Ui;

namespace Curbside.Game.Menus;

/// <summary>
/// Says on screen, once each time saving starts to fail, that progress cannot be saved for now (on a full
/// disk: until space is freed), and once more when a save lands again. The game plays on meanwhile: the
/// last good save stays on disk and the store keeps trying every second. Lives for the whole run, over
/// every scene.
/// </summary>
public sealed class SaveTrouble : Behaviour
{
    public Toast? Say;

    public const string DiskFullText = "Progress can't be saved: the disk is full. Free some space; your last save is kept.";
    public const string CannotWriteText = "Progress can't be saved: the save folder can't be written. Your last save is kept.";
    public const string SavedAgainText = "Progress saved.";

    bool failing;

    protected override void Update()
    {
        if (Prefs.SaveFailing == failing) return;
        failing = Prefs.SaveFailing;
        if (Say == null) return;
        if (failing) { Say.Seconds = 8; Say.Show(Prefs.OutOfSpace ? DiskFullText : CannotWriteText); }
        else { Say.Seconds = 2.5f; Say.Show(SavedAgainText); }
    }
}
