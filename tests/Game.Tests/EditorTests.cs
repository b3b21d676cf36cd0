using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Editor;
using Curbside.Game.Menus;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Game.Ui;
using Curbside.Harness;
using Xunit;

namespace Curbside.Game.Tests;

/// <summary>The level editor, driven as a player would: clicks on the ground and the palette, keys, a test drive by the autopilot, the save.</summary>
public class EditorTests
{
    static GameHost Garage(out string levels)
    {
        var h = new GameHost();
        MainUtility.Seed(h.Prefs, 1400);
        levels = Path.Combine(h.DataFolder, LevelCatalog.FolderName);
        h.Load(GarageScenes.Car);
        MissionTests.NoFill(h);
        return h;
    }

    static LevelEditor OpenNew(GameHost h)
    {
        h.Click("My Levels Button");
        h.Click("New Level Button");
        Assert.True(h.RunUntil(() => h.ActiveScene == EditorScene.Car, 2));
        h.Frames(2);
        return h.FindComponent<LevelEditor>()!;
    }

    /// <summary>A left click on a ground point, where the editor draws it.</summary>
    static void ClickGround(GameHost h, LevelEditor e, Vector2 ground)
    {
        h.Input.MousePosition = e.ScreenAt(ground);
        h.Frame();
        h.Input.SetMouseButton(0, true);
        h.Frame();
        h.Input.SetMouseButton(0, false);
        h.Frame();
    }

    static void Key(GameHost h, Key k, params Key[] held)
    {
        foreach (var m in held) h.HoldKey(m);
        h.PressKey(k);
        h.Frame();
        foreach (var m in held) h.ReleaseKey(m);
        h.Frame();
    }

    static string Label(GameHost h, string name) => h.Find(name)!.GetComponent<Text>()!.Value;

    [Fact]
    public void A_level_built_with_clicks_and_keys_is_test_driven_parked_saved_and_listed_under_my_levels()
    {
        using var h = Garage(out var levels);
        var e = OpenNew(h);

        // The title, typed.
        h.Click("Editor Title");
        Assert.True(e.EditingTitle, "hit " + h.App.Ui.HitTest(h.ScreenPointOf("Editor Title"))?.Name + " " + h.ScreenPointOf("Editor Title"));
        Key(h, Engine.Input.Key.Backspace);
        for (int i = 0; i < 8; i++) Key(h, Engine.Input.Key.Backspace);
        h.Input.Type("Test Yard");
        h.Frame();
        Key(h, Engine.Input.Key.Enter);
        Assert.Equal("Test Yard", e.Level.Title);

        // The bay and the start by palette and click; one parked car by click, one by key and a drag.
        h.Click("Palette BAY");
        ClickGround(h, e, new Vector2(0.1f, 12.1f));
        Assert.Equal(new Vector2(0, 12), e.Level.Spot);
        h.Click("Palette START");
        ClickGround(h, e, new Vector2(0, -25));
        Assert.Equal(new Vector2(0, -25), e.Level.SpawnAt);
        h.Click("Palette VEHICLE");
        ClickGround(h, e, new Vector2(-3.5f, 12));
        Key(h, Engine.Input.Key.Alpha3);
        Assert.Equal(2, e.Level.Parked.Length);
        var placed = e.Level.Parked[1].At;
        h.Input.MousePosition = e.ScreenAt(placed);
        h.Frame();
        h.Input.SetMouseButton(0, true);
        h.Frame();
        h.Drag(e.ScreenAt(new Vector2(3.5f, 12)) - e.ScreenAt(placed), 8);
        h.Input.SetMouseButton(0, false);
        h.Frame();
        Assert.Equal(new Vector2(3.5f, 12), e.Level.Parked[1].At);

        // A cone by key, moved off the way in with the arrows.
        Key(h, Engine.Input.Key.Alpha4);
        var cone = e.Level.Cones[0];
        for (int i = 0; i < 12; i++) Key(h, Engine.Input.Key.Right);
        Assert.Equal(cone + new Vector2(3, 0), e.Level.Cones[0]);
        Assert.Empty(e.Problems);

        // Not saved before a test drive: the button is not offered and Ctrl+S says why.
        h.Click("Save Button");
        Key(h, Engine.Input.Key.S, Engine.Input.Key.LeftControl);
        Assert.Contains("TEST DRIVE first", Label(h, "Editor Message Text"));
        Assert.False(Directory.Exists(levels) && Directory.EnumerateFiles(levels).Any());

        // The test drive, parked by the autopilot along the route the editor made.
        int loads = h.App.Scenes.LoadCount;
        Key(h, Engine.Input.Key.F5);
        Assert.True(h.RunUntil(() => h.ActiveScene == LevelScenes.CarDay && h.App.Scenes.LoadCount >= loads + 2 && !h.App.Scenes.LoadPending, 5), h.ActiveScene);
        h.Frames(2);
        MissionTests.NoFill(h);
        var driven = LevelCatalog.Of(h.App).Custom!;
        Assert.Equal("Test Yard", driven.Title);
        h.App.World.Create("Test Driver").Add<Curbside.Game.Ghosts.RouteDriver>(d => d.Plan = driven.Legs);
        int coins = h.Prefs.GetInt(Keys.Coins);
        Assert.True(h.RunUntil(() => h.FindComponent<ParkingManager>() is { FinisheD: true }, 150), "the autopilot did not park the edited level");
        h.Frames(3);
        Assert.Equal(coins, h.Prefs.GetInt(Keys.Coins));
        float time = h.FindComponent<ParkScore>()!.ParkTime;
        h.Click("Next Back To Editor");
        Assert.True(h.RunUntil(() => h.ActiveScene == EditorScene.Car, 2));
        h.Frames(2);
        Assert.Null(LevelCatalog.Of(h.App).Custom);

        // Retitled after the drive (the park still counts), saved with the author's time as its par, under a
        // name from its id, with the author's run as its ghost; then listed under MY LEVELS.
        e = h.FindComponent<LevelEditor>()!;
        Assert.Equal(2, e.Level.Parked.Length);
        h.Click("Editor Title");
        h.Input.Type(" Two");
        h.Frame();
        Key(h, Engine.Input.Key.Enter);
        h.Click("Save Button");
        var file = Path.Combine(levels, "car.test-yard-two.json");
        Assert.True(File.Exists(file), Label(h, "Editor Message Text"));
        var saved = LevelCatalog.Parse(File.ReadAllText(file), new List<string>())!;
        Assert.Equal(MathF.Ceiling(time), saved.Par);
        Assert.Equal(2, saved.Parked.Length);
        Assert.Single(saved.Cones);
        Assert.NotEmpty(saved.Route);
        var ghost = Ghosts.GhostStore.Load(h.App, "car.test-yard-two", Content.Vehicles.BuildsOf(VehicleType.Car)[0].Name);
        Assert.NotNull(ghost);
        Assert.Equal(time, ghost!.Seconds);
        h.Click("Editor Back");
        Assert.True(h.RunUntil(() => h.ActiveScene == GarageScenes.Car, 2));
        h.Frames(2);
        Assert.Equal("TEST YARD TWO", Label(h, "My Level Title 1"));
    }

    [Fact]
    public void Undo_and_redo_walk_more_than_fifty_steps_and_a_drag_is_one_step()
    {
        using var h = Garage(out _);
        var e = OpenNew(h);
        var start = e.Level;
        // 60 cones, one key each.
        for (int i = 0; i < 60; i++) Key(h, Engine.Input.Key.Alpha4);
        Assert.Equal(60, e.Level.Cones.Length);
        for (int i = 0; i < 55; i++) Key(h, Engine.Input.Key.Z, Engine.Input.Key.LeftControl);
        Assert.Equal(5, e.Level.Cones.Length);
        for (int i = 0; i < 3; i++) Key(h, Engine.Input.Key.Y, Engine.Input.Key.LeftControl);
        Assert.Equal(8, e.Level.Cones.Length);
        h.Click("Undo Button");
        Assert.Equal(7, e.Level.Cones.Length);
        h.Click("Redo Button");
        Assert.Equal(8, e.Level.Cones.Length);

        // A drag over many frames undoes in one step, back to where it began.
        var bay = e.Level.Spot;
        h.Input.MousePosition = e.ScreenAt(bay);
        h.Frame();
        h.Input.SetMouseButton(0, true);
        h.Frame();
        h.Drag(new Vector2(60, -40), 10);
        h.Input.SetMouseButton(0, false);
        h.Frame();
        Assert.NotEqual(bay, e.Level.Spot);
        Key(h, Engine.Input.Key.Z, Engine.Input.Key.LeftControl);
        Assert.Equal(bay, e.Level.Spot);
        // A new change after undoing drops the redo steps.
        Key(h, Engine.Input.Key.Alpha4);
        Key(h, Engine.Input.Key.Y, Engine.Input.Key.LeftControl);
        Assert.Equal(9, e.Level.Cones.Length);
        Assert.Equal(bay, e.Level.Spot);
        _ = start;
    }

    [Fact]
    public void A_level_with_problems_shows_its_items_red_with_the_first_problem_and_is_not_test_driven()
    {
        using var h = Garage(out _);
        var e = OpenNew(h);
        // A cone dropped into the bay, and a parked car on the start.
        h.Click("Palette CONE");
        ClickGround(h, e, e.Level.Spot);
        h.Click("Palette VEHICLE");
        ClickGround(h, e, e.Level.SpawnAt);
        Assert.True(e.IsFlagged(new EditorItem(EditorItemKind.Cone, 0)));
        Assert.True(e.IsFlagged(new EditorItem(EditorItemKind.Spawn)));
        Assert.False(e.IsFlagged(new EditorItem(EditorItemKind.Spot)));
        var status = h.Find("Editor Status")!.GetComponent<Text>()!;
        Assert.Equal("2 PROBLEMS. The vehicle starts inside parked[0] (" + e.Level.Parked[0].Model + ")", status.Value);
        Assert.Equal(UiKit.Danger, status.Color);
        // The flagged items are drawn red; the others in their own colours.
        Engine.Rendering.Color Drawn(string item) => h.Find(item)!.Transform.Children[0].Owner.GetComponent<Engine.Rendering.MeshRenderer>()!.SharedMaterial!.Color;
        Assert.Equal(UiKit.Danger, Drawn("Editor Cone 0"));
        Assert.Equal(UiKit.Danger, Drawn("Editor Spawn 0"));
        Assert.Equal(e.Level.Parked[0].Paint, Drawn("Editor Parked 0"));

        h.Click("Test Drive Button");
        h.Frames(3);
        Assert.Equal(EditorScene.Car, h.ActiveScene);
        Assert.StartsWith("Fix this first: The vehicle starts inside parked[0]", Label(h, "Editor Message Text"));

        // Moved off the start and the cone taken out, the level is clean again.
        Key(h, Engine.Input.Key.Tab);
        Key(h, Engine.Input.Key.Tab, Engine.Input.Key.LeftShift);
        for (int i = 0; i < 10; i++) Key(h, Engine.Input.Key.Left);
        Assert.Equal(new EditorItem(EditorItemKind.Parked, 0), e.Selected);
        Key(h, Engine.Input.Key.Tab);
        Assert.Equal(new EditorItem(EditorItemKind.Cone, 0), e.Selected);
        Key(h, Engine.Input.Key.Delete);
        Assert.Empty(e.Level.Cones);
        Assert.Empty(e.Problems);
        Assert.Equal(UiKit.Success, status.Color);
    }

    /// <summary>Tabs through the menu until the control of that name has the focus, then presses Enter.</summary>
    static void TabTo(GameHost h, string name)
    {
        for (int i = 0; i < 60 && h.App.Ui.Navigation.Focused?.Name != name; i++) Key(h, Engine.Input.Key.Tab);
        Assert.Equal(name, h.App.Ui.Navigation.Focused?.Name);
        Key(h, Engine.Input.Key.Enter);
    }

    [Fact]
    public void The_whole_editor_works_from_the_keyboard_alone()
    {
        using var h = Garage(out _);
        TabTo(h, "My Levels Button");
        TabTo(h, "New Level Button");
        Assert.True(h.RunUntil(() => h.ActiveScene == EditorScene.Car, 2));
        h.Frames(2);
        var e = h.FindComponent<LevelEditor>()!;
        var start = e.Level;

        Key(h, Engine.Input.Key.T);
        for (int i = 0; i < 8; i++) Key(h, Engine.Input.Key.Backspace);
        h.Input.Type("Keys only");
        h.Frame();
        Key(h, Engine.Input.Key.Enter);
        Key(h, Engine.Input.Key.Tab);
        Assert.Equal(new EditorItem(EditorItemKind.Spot), e.Selected);
        for (int i = 0; i < 4; i++) Key(h, Engine.Input.Key.Up);
        Key(h, Engine.Input.Key.Right, Engine.Input.Key.LeftControl);
        Key(h, Engine.Input.Key.Up, Engine.Input.Key.LeftControl);
        Key(h, Engine.Input.Key.N);
        Key(h, Engine.Input.Key.E);
        Key(h, Engine.Input.Key.E, Engine.Input.Key.LeftShift);
        Assert.Equal(start.Spot + new Vector2(0, 1), e.Level.Spot);
        Assert.Equal(start.Bay + new Vector2(0.25f, 0.25f), e.Level.Bay);
        Assert.Equal(EntryRule.Forward, e.Level.Entry);
        Assert.Equal(20f, e.Level.Heading);

        // A parked car at the middle of the view, moved, turned and repainted; a cone placed, deleted and brought back.
        Key(h, Engine.Input.Key.Alpha3);
        for (int i = 0; i < 20; i++) Key(h, Engine.Input.Key.Right);
        Key(h, Engine.Input.Key.Q);
        Key(h, Engine.Input.Key.P);
        Key(h, Engine.Input.Key.M);
        var car = e.Level.Parked[0];
        Assert.Equal(LevelEdits.Snapped(e.Centre, false) + new Vector2(5, 0), car.At);
        // Placed facing the way the bay does, then turned back one step.
        Assert.Equal(5f, car.Heading);
        Assert.Equal(LevelEdits.Paints[1], car.Paint);
        Assert.Equal(LevelEdits.RigidModels(VehicleType.Car)[1], car.Model);
        // A held arrow repeats after a moment: a second's hold moves the cone 0.25 m, then 16 steps a second.
        Key(h, Engine.Input.Key.Alpha4);
        var placed = e.Level.Cones[0];
        h.HoldKey(Engine.Input.Key.Left);
        h.Seconds(1);
        h.ReleaseKey(Engine.Input.Key.Left);
        h.Frame();
        Assert.InRange(placed.X - e.Level.Cones[0].X, 2.4f, 3f);
        Key(h, Engine.Input.Key.Delete);
        Assert.Empty(e.Level.Cones);
        Key(h, Engine.Input.Key.Z, Engine.Input.Key.LeftControl);
        Assert.Single(e.Level.Cones);
        Assert.Empty(e.Problems);

        // The test drive and the way back through the pause menu, by keys.
        int loads = h.App.Scenes.LoadCount;
        Key(h, Engine.Input.Key.F5);
        Assert.True(h.RunUntil(() => h.ActiveScene == LevelScenes.CarDay && h.App.Scenes.LoadCount >= loads + 2 && !h.App.Scenes.LoadPending, 5));
        h.Frames(3);
        Key(h, Engine.Input.Key.Escape);
        Assert.NotNull(h.Find("PauseMenu"));
        Assert.Null(h.Find("Pause Garage Button"));
        TabTo(h, "Pause Back To Editor");
        Assert.True(h.RunUntil(() => h.ActiveScene == EditorScene.Car, 2));
        h.Frames(2);
        e = h.FindComponent<LevelEditor>()!;
        Assert.Equal("Keys only", e.Level.Title);
        Assert.Single(e.Level.Parked);
        Assert.Single(e.Level.Cones);
        Assert.Equal(1f, h.App.Time.timeScale);
        // Escape with nothing selected leaves for the MY LEVELS page, once the keys have answered that the level may be left.
        Key(h, Engine.Input.Key.Escape);
        TabTo(h, "Leave Dialog Leave");
        Assert.True(h.RunUntil(() => h.ActiveScene == GarageScenes.Car, 2));
        h.Frames(2);
        Assert.NotNull(h.Find("My Levels Page"));
    }

    [Fact]
    public void An_edited_level_is_saved_over_its_own_file_only_after_a_park_of_it_as_it_stands()
    {
        var h = new GameHost();
        using var _ = h;
        MainUtility.Seed(h.Prefs, 1400);
        var levels = Path.Combine(h.DataFolder, LevelCatalog.FolderName);
        Directory.CreateDirectory(levels);
        var mine = EditorFigures.WithRoute(LevelEdits.NewLevel(VehicleType.Car) with { Id = "car.mine", Title = "Mine", Par = 99 });
        var file = Path.Combine(levels, "old-name.json");
        File.WriteAllText(file, LevelJson.Write(mine));
        h.Load(GarageScenes.Car);
        MissionTests.NoFill(h);
        h.Click("My Levels Button");
        h.Click("My Level Edit 1");
        Assert.True(h.RunUntil(() => h.ActiveScene == EditorScene.Car, 2));
        h.Frames(2);
        var e = h.FindComponent<LevelEditor>()!;
        Assert.Equal("car.mine", e.Level.Id);

        // Opened, not yet parked: no save, the file as it was.
        Key(h, Engine.Input.Key.S, Engine.Input.Key.LeftControl);
        Assert.Contains("TEST DRIVE first", Label(h, "Editor Message Text"));
        Key(h, Engine.Input.Key.Alpha4);
        for (int i = 0; i < 16; i++) Key(h, Engine.Input.Key.Right);
        Assert.Equal(LevelJson.Write(mine), File.ReadAllText(file));

        int loads = h.App.Scenes.LoadCount;
        h.Click("Test Drive Button");
        Assert.True(h.RunUntil(() => h.ActiveScene == LevelScenes.CarDay && h.App.Scenes.LoadCount >= loads + 2 && !h.App.Scenes.LoadPending, 5));
        h.Frames(2);
        MissionTests.NoFill(h);
        h.App.World.Create("Test Driver").Add<Ghosts.RouteDriver>(d => d.Plan = LevelCatalog.Of(h.App).Custom!.Legs);
        Assert.True(h.RunUntil(() => h.FindComponent<ParkingManager>() is { FinisheD: true }, 150));
        h.Frames(3);
        h.Click("Next Back To Editor");
        Assert.True(h.RunUntil(() => h.ActiveScene == EditorScene.Car, 2));
        h.Frames(2);
        e = h.FindComponent<LevelEditor>()!;
        Assert.True(h.Find("Save Button")!.GetComponent<Button>()!.Interactable);

        // A change after the drive takes the save away again; undone, the parked level is back and may be saved.
        Key(h, Engine.Input.Key.Tab);
        Key(h, Engine.Input.Key.Left);
        Assert.False(h.Find("Save Button")!.GetComponent<Button>()!.Interactable);
        Key(h, Engine.Input.Key.Z, Engine.Input.Key.LeftControl);
        Assert.True(h.Find("Save Button")!.GetComponent<Button>()!.Interactable);
        // The title is not part of the drive: retitled, the park still counts.
        h.Click("Editor Title");
        h.Input.Type(" too");
        h.Frame();
        Key(h, Engine.Input.Key.Enter);
        h.Click("Save Button");
        Assert.Equal(new[] { "old-name.json" }, Directory.GetFiles(levels).Select(Path.GetFileName));
        var saved = LevelCatalog.Parse(File.ReadAllText(file), new List<string>())!;
        Assert.Equal("car.mine", saved.Id);
        Assert.Equal("Mine too", saved.Title);
        Assert.Single(saved.Cones);
        Assert.NotEqual(99f, saved.Par);
    }

    static bool Shown(GameHost h, string name) => h.Find(name) is { ActiveInHierarchy: true };

    /// <summary>A cone placed in a new level, and the editor left through its question: the level is kept unsaved.</summary>
    static void LeaveWithACone(GameHost h)
    {
        var e = OpenNew(h);
        Key(h, Engine.Input.Key.Alpha4);
        Assert.Single(e.Level.Cones);
        h.Click("Editor Back");
        h.Click("Leave Dialog Leave");
        Assert.True(h.RunUntil(() => h.ActiveScene == GarageScenes.Car, 2));
        h.Frames(2);
    }

    [Fact]
    public void Leaving_with_unsaved_changes_asks_stay_keeps_editing_and_continue_after_leave_brings_the_level_back()
    {
        using var h = Garage(out _);
        // A new level nobody has touched is left at once, and nothing waits to be continued.
        var e = OpenNew(h);
        Key(h, Engine.Input.Key.Escape);
        Assert.True(h.RunUntil(() => h.ActiveScene == GarageScenes.Car, 2));
        h.Frames(2);
        Assert.Null(h.Find("Continue Level Button"));

        // The first Escape lets go of the cone just placed, the second asks; the keys' focus lands on STAY.
        e = OpenNew(h);
        Key(h, Engine.Input.Key.Alpha4);
        Key(h, Engine.Input.Key.Escape);
        Assert.False(Shown(h, "Leave Dialog"));
        Key(h, Engine.Input.Key.Escape);
        Assert.True(Shown(h, "Leave Dialog"));
        Key(h, Engine.Input.Key.Down);
        Assert.Equal("Leave Dialog Stay", h.App.Ui.Navigation.Focused?.Name);
        // The editor's keys wait while it asks; Escape answers STAY, and the editor has its keys again.
        Key(h, Engine.Input.Key.Alpha4);
        Assert.Single(e.Level.Cones);
        Key(h, Engine.Input.Key.Escape);
        h.Frames(2);
        Assert.False(Shown(h, "Leave Dialog"));
        Assert.Equal(EditorScene.Car, h.ActiveScene);
        Key(h, Engine.Input.Key.Alpha4);
        Assert.Equal(2, e.Level.Cones.Length);
        var made = e.Level;

        h.Click("Editor Back");
        Assert.True(Shown(h, "Leave Dialog"));
        h.Click("Leave Dialog Leave");
        Assert.True(h.RunUntil(() => h.ActiveScene == GarageScenes.Car, 2));
        h.Frames(2);
        Assert.True(Shown(h, "My Levels Page"));
        h.Click("Continue Level Button");
        Assert.True(h.RunUntil(() => h.ActiveScene == EditorScene.Car, 2));
        h.Frames(2);
        e = h.FindComponent<LevelEditor>()!;
        Assert.Same(made, e.Level);
        // Its undo steps came back with it.
        Key(h, Engine.Input.Key.Z, Engine.Input.Key.LeftControl);
        Assert.Single(e.Level.Cones);
    }

    [Fact]
    public void New_and_edit_ask_before_discarding_an_unsaved_level_and_keep_keeps_it()
    {
        using var h = Garage(out var levels);
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "mine.json"), LevelJson.Write(EditorFigures.WithRoute(LevelEdits.NewLevel(VehicleType.Car) with { Id = "car.mine", Title = "Mine" })));
        LeaveWithACone(h);
        foreach (var start in new[] { "New Level Button", "My Level Edit 1" })
        {
            h.Click(start);
            h.Frames(2);
            Assert.True(Shown(h, "Discard Dialog"), start);
            Assert.Equal(GarageScenes.Car, h.ActiveScene);
            Key(h, Engine.Input.Key.Down);
            Assert.Equal("Discard Dialog Keep", h.App.Ui.Navigation.Focused?.Name);
            if (start == "New Level Button") Key(h, Engine.Input.Key.Escape);
        }
        // KEEP by Escape (above), then by click: the level stays, to be continued.
        h.Click("Discard Dialog Keep");
        Assert.False(Shown(h, "Discard Dialog"));
        h.Frames(30);
        Assert.NotNull(h.Find("Continue Level Button"));
        Assert.Equal(GarageScenes.Car, h.ActiveScene);
        Assert.Single(EditorSession.Of(h.App).Level!.Cones);

        // DISCARD starts afresh: an empty level, and nothing left to continue.
        h.Click("New Level Button");
        h.Click("Discard Dialog Discard");
        Assert.True(h.RunUntil(() => h.ActiveScene == EditorScene.Car, 2));
        h.Frames(2);
        Assert.Empty(h.FindComponent<LevelEditor>()!.Level.Cones);
        Key(h, Engine.Input.Key.Escape);
        Assert.True(h.RunUntil(() => h.ActiveScene == GarageScenes.Car, 2));
        h.Frames(2);
        Assert.Null(h.Find("Continue Level Button"));
    }

    public static TheoryData<VehicleType, string> NotForTestDrives => new()
    {
        { VehicleType.Car, "a vehicle not owned" },
        { VehicleType.Truck, "the articulated rig" },
    };

    [Theory]
    [MemberData(nameof(NotForTestDrives))]
    public void A_test_drive_lends_the_first_vehicle_and_leaves_the_garages_choice_as_it_was(VehicleType type, string what)
    {
        using var h = new GameHost();
        MainUtility.Seed(h.Prefs, 1400);
        var fleet = Content.Vehicles.BuildsOf(type);
        int choice = type == VehicleType.Car ? fleet.Count - 1 : fleet.ToList().FindIndex(b => b.Trailer != null);
        Assert.True(choice > 0, what);
        if (type == VehicleType.Truck) h.Prefs.SetInt(Keys.Owned(type, choice), Keys.Yes);
        else Assert.NotEqual(Keys.Yes, h.Prefs.GetInt(Keys.Owned(type, choice)));
        h.Prefs.SetInt(Keys.ID(type), choice);
        h.Load(GarageScenes.GarageOf(type));
        MissionTests.NoFill(h);
        Assert.Equal(choice, h.Prefs.GetInt(Keys.ID(type)));

        h.Click("My Levels Button");
        h.Click("New Level Button");
        Assert.True(h.RunUntil(() => h.ActiveScene == EditorScene.NameOf(type), 2));
        h.Frames(2);
        int loads = h.App.Scenes.LoadCount;
        h.Click("Test Drive Button");
        Assert.True(h.RunUntil(() => h.ActiveScene == LevelScenes.DayScene(type) && h.App.Scenes.LoadCount >= loads + 2 && !h.App.Scenes.LoadPending, 5), h.ActiveScene);
        h.Frames(2);
        Assert.Equal(fleet[0].Name, h.FindWithTag(Tags.Player)!.Name);
        Assert.Equal(choice, h.Prefs.GetInt(Keys.ID(type)));

        // Back in the editor the loan is over: the level scenes would create the garage's choice again.
        Key(h, Engine.Input.Key.Escape);
        h.Click("Pause Back To Editor");
        Assert.True(h.RunUntil(() => h.ActiveScene == EditorScene.NameOf(type), 2));
        h.Frames(2);
        Assert.Equal(choice, h.Prefs.GetInt(Keys.ID(type)));
        Assert.Equal(choice, LevelChoice.Of(h.App).VehicleFor(type, choice));
    }
}
