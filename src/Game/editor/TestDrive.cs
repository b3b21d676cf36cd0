using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Game.Ui;

namespace Curbside.Game.Editor;

/// <summary>
/// A level scene playing the editor's test drive: the way back to the editor takes the garage buttons'
/// places in the pause, success and out-of-bounds menus; a park is noted as the author's run; a test
/// drive pays no coins.
/// </summary>
public sealed class TestDriveWatch : Behaviour
{
    public ParkScore? score;
    bool noted;

    protected override void Update()
    {
        if (noted || score == null || !score.Rated) return;
        // The recorder closes its tape in the late steps of the frame the park was rated in.
        var recorder = World.FindComponent<Ghosts.ParkRecorder>();
        if (recorder != null && !recorder.Finished) return;
        noted = true;
        EditorSession.Of(App).RecordPark(score.ParkTime, recorder?.Tape);
    }

    /// <summary>Ends the test drive and opens the editor again, with the level as it was.</summary>
    public void BackToEditor()
    {
        Time.timeScale = 1;
        var type = EditorSession.Of(App).Class;
        EditorSession.EndTestDrive(App);
        Scenes.LoadScene(EditorScene.NameOf(type));
    }

    /// <summary>Fits a level scene for the test drive when it plays one; does nothing otherwise.</summary>
    public static void Fit(Scene s, int chosenIndex, SceneObject level, ParkingManager pm, SceneObject ui)
    {
        var session = EditorSession.Of(s.App);
        if (!session.TestDriving || chosenIndex >= 0) return;
        pm.CollisionScore0 = 0;
        // A test drive pays nothing, so it shows no award.
        Find(ui, "Level Badge")?.SetActive(false);
        var watch = level.Add<TestDriveWatch>(w => w.score = level.GetComponent<ParkScore>());
        foreach (var (garage, name) in new[] { ("Pause Garage Button", "Pause Back To Editor"), ("Next Button", "Next Back To Editor"), ("Lost Garage Button", "Lost Back To Editor") })
        {
            var old = Find(ui, garage);
            if (old == null) continue;
            // The success menu's next level makes no sense for a test drive: it goes back too.
            var rt = old.GetComponent<RectTransform>()!;
            var parent = old.Transform.Parent!.Owner;
            old.SetActive(false);
            var b = UiKit.Button(parent, name, "BACK TO EDITOR", rt.AnchorMin, rt.Position, rt.Size, watch.BackToEditor, garage == "Next Button" ? UiKit.Style.Primary : UiKit.Style.Ghost, rt.Size.X < 300 ? 20 : 28, "back");
            UiKit.Rect(b.Owner).Pivot = rt.Pivot;
        }
    }

    static SceneObject? Find(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var c in root.Transform.Children)
            if (Find(c.Owner, name) is { } f) return f;
        return null;
    }
}
