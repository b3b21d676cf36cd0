using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Game.Ui;

namespace Curbside.Game.Editor;

/// <summary>
/// Level files dropped onto the window: each is imported into the levels folder if the game's checks
/// pass it, or its reasons are shown and nothing is copied. In a garage the page of the player's own
/// levels is built again to show the new one, with the word of what happened on it.
/// </summary>
public sealed class LevelDrops : Behaviour
{
    public Toast? message;
    /// <summary>Build the garage again after an import, opening its MY LEVELS page.</summary>
    public bool reloadGarage;

    /// <summary>What the last drop did, one line a file.</summary>
    public IReadOnlyList<string> LastReport => report;
    readonly List<string> report = new();

    protected override void Update()
    {
        var dropped = Input.DroppedFiles;
        if (dropped.Count == 0) return;
        report.Clear();
        int imported = 0;
        for (int i = 0; i < dropped.Count; i++)
        {
            var outcome = LevelFiles.Import(App, dropped[i]);
            string name = Path.GetFileName(dropped[i]);
            if (outcome.Done) { imported++; report.Add(name + " imported as " + Path.GetFileName(outcome.Path)); }
            else
            {
                report.Add("Not imported: " + name + ": " + outcome.Problems[0] + (outcome.Problems.Count > 1 ? $" (and {outcome.Problems.Count - 1} more)" : ""));
                foreach (var p in outcome.Problems) Log.Write("Level file not imported: " + dropped[i] + ": " + p);
            }
        }
        string text = string.Join("\n", report);
        if (reloadGarage && imported > 0)
        {
            var notice = MyLevelsNotice.Of(App);
            notice.Text = text; notice.Good = imported == dropped.Count; notice.OpenPage = true;
            Scenes.LoadScene(Scenes.ActiveSceneName);
            return;
        }
        message?.Show(text);
    }

    /// <summary>Adds the drop target to a scene, its word shown on a strip of <paramref name="ui"/>.</summary>
    public static LevelDrops Add(Scene s, SceneObject ui, bool reloadGarage)
    {
        // The strip's timer lives on the drop target itself, not on the canvas, whose own message it would shadow.
        var owner = s.Create("Level Drops");
        var toast = UiKit.Toast(ui, "Drop Message", new Vector2(0.5f, 1), new Vector2(0, -230), 980, owner);
        return owner.Add<LevelDrops>(d => { d.message = toast; d.reloadGarage = reloadGarage; });
    }
}
