using System.Globalization;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Editor;
using Curbside.Game.Menus;
using Curbside.Game.State;
using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>
/// The MY LEVELS page of a class's level panel: a button on the panel opens it over the career's tiles; it
/// shows the player's own levels of the class from the data folder (title, best time and grade kept under
/// the level's id), says how many files were skipped, and where the files go when there are none.
/// </summary>
static class MyLevelsUi
{
    public const int MaxTiles = 8;

    public static MyLevelsPanel Build(Scene s, SceneObject levelMenu, SceneObject carMenu, VehicleType type, Vector2 panelSize)
    {
        // Back from a test drive the level scenes play the garage's choice again.
        EditorSession.EndTestDrive(s.App);
        var catalog = LevelCatalog.Of(s.App);
        // Files the player put in the folder while the game ran (OPEN LEVELS FOLDER invites it) show at once.
        catalog.Rescan();
        var mine = catalog.Mine(type);
        var (said, good, open) = MyLevelsNotice.Of(s.App).Take();
        var page = UiKit.Panel_(levelMenu, "My Levels Page", new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize, Color.Bytes(18, 32, 58, 255));
        var panel = levelMenu.Add<MyLevelsPanel>(p => { p.LevelSelectMenu = levelMenu; p.CarSelectMenu = carMenu; p.Page = page; });
        UiKit.Button(levelMenu, "My Levels Button", "MY LEVELS", new Vector2(1, 1), new Vector2(-110, -36), new Vector2(180, 52), panel.Open, UiKit.Style.Ghost, 22);
        UiKit.Label(page, "My Levels Heading", "MY LEVELS", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(600, 50), 34, bold: true);
        UiKit.Button(page, "My Levels Back", "CAREER", new Vector2(0, 0), new Vector2(130, 46), new Vector2(200, 52), panel.Close, UiKit.Style.Ghost, 22, "back").IsCancel = true;
        // A level made and left unsaved is kept for the run: CONTINUE takes it up again, and starting
        // another asks before it goes.
        var session = EditorSession.Of(s.App);
        var discard = UnsavedAsk.Build(levelMenu.Transform.Parent?.Owner ?? levelMenu, "Discard Dialog", "Discard the level you were making?", "Its changes are not saved.", "DISCARD", "KEEP");
        void Start(LevelLayout? level)
        {
            if (session.Unsaved) discard.Ask(() => Edit(s.App, type, level));
            else Edit(s.App, type, level);
        }
        // Beside CONTINUE the two share the room right of the heading.
        bool resume = session.Class == type && session.Unsaved;
        UiKit.Button(page, "New Level Button", "NEW", new Vector2(1, 0), new Vector2(resume ? -85 : -110, 46), new Vector2(resume ? 140 : 180, 52), () => Start(null), UiKit.Style.Primary, resume ? 20 : 22, "play");
        if (resume)
            UiKit.Button(page, "Continue Level Button", "CONTINUE", new Vector2(1, 0), new Vector2(-235, 46), new Vector2(150, 52), () => s.App.Scenes.LoadScene(EditorScene.NameOf(type)), UiKit.Style.Secondary, 20);
        Text? notice = null;
        void Say(string text, bool ok) { if (notice != null) { notice.Value = text; notice.Color = ok ? UiKit.Success : UiKit.Danger; } }
        UiKit.Button(page, "Open Levels Folder", "OPEN LEVELS FOLDER", new Vector2(0, 1), new Vector2(150, -36), new Vector2(260, 46), () =>
        {
            if (!s.App.OpenDataFolder(LevelCatalog.FolderName)) Say("The folder could not be opened: it is " + catalog.Folder, false);
        }, UiKit.Style.Ghost, 18);

        int n = Math.Min(mine.Count, MaxTiles);
        const float cell = 190, gap = 22;
        int perRow = Math.Max(1, Math.Min(n, 4));
        float rowW = perRow * cell + (perRow - 1) * gap;
        for (int i = 0; i < n; i++)
        {
            var l = mine[i];
            int id = i, row = i / 4, col = i % 4;
            var pos = new Vector2(-rowW / 2 + cell / 2 + col * (cell + gap), -100 + row * (cell * 0.78f + 14));
            var b = UiKit.Button(page, "My Level " + (i + 1), "", new Vector2(0.5f, 0.5f), pos, new Vector2(cell, cell * 0.78f), () => panel.Choose(id), UiKit.Style.Secondary);
            UiKit.Button(b.Owner, "My Level Edit " + (i + 1), "EDIT", new Vector2(0.5f, 0.5f), new Vector2(-46, 8), new Vector2(84, 32), () => Start(l), UiKit.Style.Ghost, 16);
            UiKit.Button(b.Owner, "My Level Export " + (i + 1), "EXPORT", new Vector2(0.5f, 0.5f), new Vector2(46, 8), new Vector2(88, 32), () =>
            {
                var done = LevelFiles.Export(s.App, l.Id);
                Say(done.Done ? "Exported to " + done.Path : "Not exported: " + done.Problems[0], done.Done);
            }, UiKit.Style.Ghost, 16);
            UiKit.Label(b.Owner, "My Level Title " + (i + 1), l.Title.ToUpperInvariant(), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(cell - 20, 50), 20, UiKit.TextLight, bold: true);
            UiKit.Label(b.Owner, "My Level Best " + (i + 1), BestText(s.App, l.Id), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(cell - 12, 28), 18, UiKit.Accent, bold: true);
            panel.ids.Add(l.Id);
            panel.times.Add((int)l.Times);
            panel.vehicles.Add(l.Vehicles);
        }
        string hint = mine.Count == 0
            ? "No levels of your own yet: put level files (.json) in " + catalog.Folder
            : mine.Count > MaxTiles ? $"{mine.Count - MaxTiles} more in {catalog.Folder}" : "";
        UiKit.Label(page, "My Levels Hint", hint + (hint.Length > 0 ? "\n" : "") + "Drop a level file on the window to add it.", new Vector2(0.5f, 1), new Vector2(200, -86), new Vector2(panelSize.X - 460, 56), 18, UiKit.TextMuted);
        notice = UiKit.Label(page, "My Levels Notice", catalog.Notice, new Vector2(0.5f, 1), new Vector2(200, -30), new Vector2(panelSize.X - 460, 52), 18, UiKit.Danger, bold: true);
        if (said.Length > 0) Say(said, good);
        LevelDrops.Add(s, levelMenu.Transform.Parent?.Owner ?? levelMenu, reloadGarage: true);
        page.SetActive(open);
        return panel;
    }

    /// <summary>Opens the class's editor on a new level, or on a player level to change it, in place of the one it held.</summary>
    static void Edit(Application app, VehicleType type, LevelLayout? level)
    {
        var session = EditorSession.Of(app);
        if (level == null) session.Start(type, LevelEdits.NewLevel(type), null);
        else session.Start(type, level, LevelCatalog.Of(app).FileOf(level.Id));
        app.Scenes.LoadScene(EditorScene.NameOf(type));
    }

    /// <summary>"BEST 01:23 · GOOD", or "NOT PARKED YET".</summary>
    static string BestText(Application app, string id)
    {
        float t = BestRecord.Seconds(app.Prefs, Keys.MyLevelTime(id));
        if (t <= 0) return "NOT PARKED YET";
        int m = (int)(t / 60), sec = (int)(t % 60);
        var grade = Mission.ParkScore.GradeName(BestRecord.Grade(app.Prefs, Keys.MyLevelGrade(id))).ToUpperInvariant();
        return string.Create(CultureInfo.InvariantCulture, $"BEST {m:00}:{sec:00}") + (grade.Length > 0 ? " · " + grade : "");
    }
}
