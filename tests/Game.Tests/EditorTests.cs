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

        // Saved with the author's time as its par, under a name from its id; then listed under MY LEVELS.
        e = h.FindComponent<LevelEditor>()!;
        Assert.Equal(2, e.Level.Parked.Length);
        h.Click("Save Button");
        var file = Path.Combine(levels, "car.test-yard.json");
        Assert.True(File.Exists(file), Label(h, "Editor Message Text"));
        var saved = LevelCatalog.Parse(File.ReadAllText(file), new List<string>())!;
        Assert.Equal(MathF.Ceiling(time), saved.Par);
        Assert.Equal(2, saved.Parked.Length);
        Assert.Single(saved.Cones);
        Assert.NotEmpty(saved.Route);
        h.Click("Editor Back");
        Assert.True(h.RunUntil(() => h.ActiveScene == GarageScenes.Car, 2));
        h.Frames(2);
        Assert.Equal("TEST YARD", Label(h, "My Level Title 1"));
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
}
