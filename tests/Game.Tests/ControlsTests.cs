/*
 * Tests rebinding from the click on a cell to the effect in a level. ControlsPageHost opens the
 * page through the menus, Rebind clicks a cell and presses a key, and Cell and Message read back
 * what the page shows. Most checks compare that text with the stored binding in PlayerControls.Map
 * or with what the car, camera, horn and pause do. Bindings live in the host's prefs, so a second
 * host on the same folder stands for a restart of the game.
 */
using Curbside.Engine.Input;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Controls;
using Curbside.Game.Kit;
using Curbside.Game.Menus;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>Rebinding the driver's controls on the settings screen's controls page, and what the new bindings drive.</summary>
public sealed class ControlsTests : IDisposable
{
    /// <summary>
    /// A name of its own for each test instance, so runs side by side don't share a saved game.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "curbside-controls-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that pass no folder to their host leave this one uncreated, and deleting it then
        // throws; that case is expected.
        try { Directory.Delete(folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>The main menu with the controls page open, reached by clicks as a player would.</summary>
    static GameHost ControlsPageHost(string? folder = null)
    {
        var h = new GameHost(folder);
        h.Load(MainMenuScene.Name);
        h.Click("Settings Button");
        h.Click("Controls Button");
        // Fails here if the clicks did not lead to the page, rather than later in a lookup that
        // finds nothing.
        Assert.NotNull(h.Find(ControlsPage.PanelName));
        return h;
    }

    static string Cell(GameHost h, string action, int slot) =>
        h.Find(ControlsPage.CellName(action, slot))!.GetComponentInChildren<Text>()!.Value;

    static string Message(GameHost h) => h.Find("Controls Message")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Checks that the cell is waiting before the key goes in, since a key pressed too early would
    /// be taken as ordinary input. The outcome is left to the caller, because refused keys come
    /// through here as well.
    /// </summary>
    static void Rebind(GameHost h, string action, int slot, Key key)
    {
        h.Click(ControlsPage.CellName(action, slot));
        Assert.Equal(ControlsMenu.WaitingForKey, Cell(h, action, slot));
        h.PressKey(key);
        h.Frames(2);
    }

    /// <summary>Forward speed after holding a key for a while in the car's first level.</summary>
    static float SpeedAfterHolding(GameHost h, Key key, float seconds = 2f)
    {
        var v = VehicleKit.ActivePlayer(h.App.World)!;
        h.HoldKey(key);
        h.Seconds(seconds);
        // Read before the key is let go, so the speed is the one reached under throttle.
        float speed = v.ForwardSpeed;
        h.ReleaseKey(key);
        return speed;
    }

    [Fact]
    public void A_rebound_throttle_drives_with_the_new_key_only_and_survives_a_restart()
    {
        // The block ends by disposing the first host, which has to be done with the saved game
        // before the second one opens the same folder.
        using (var h = ControlsPageHost(folder))
        {
            Rebind(h, "Throttle", InputBindings.KeySlot, Key.I);
            Rebind(h, "Throttle", InputBindings.AltKeySlot, Key.K);
            Assert.Equal("I", Cell(h, "Throttle", InputBindings.KeySlot));
            Assert.Equal("K", Cell(h, "Throttle", InputBindings.AltKeySlot));
        }

        // A new run on the same saved game: the page shows the new keys and the car obeys them.
        using (var h = ControlsPageHost(folder))
        {
            Assert.Equal("I", Cell(h, "Throttle", InputBindings.KeySlot));
            MainUtility.Seed(h.Prefs, 1400);
            LevelPlay.Enter(h, LevelScenes.CarDay);
            MissionTests.NoFill(h);
            h.Seconds(0.5f);
            // The replaced keys are tried first, while the car still stands; after a drive,
            // leftover speed could pass for their doing. Under 0.3 counts as standing and over 2
            // as driven.
            Assert.True(SpeedAfterHolding(h, Key.W) < 0.3f, "W no longer drives");
            Assert.True(SpeedAfterHolding(h, Key.Up) < 0.3f, "Up no longer drives");
            Assert.True(SpeedAfterHolding(h, Key.I) > 2f, "I drives");
            h.Seconds(3f);
            Assert.True(SpeedAfterHolding(h, Key.K, 1f) > 2f, "K drives");
        }
    }

    /// <summary>
    /// The cases cover a key held by another action, a key held by the same action's other slot (W,
    /// refused as Throttle's second key) and a key the game reserves.
    /// </summary>
    [Theory]
    [InlineData("Throttle", InputBindings.KeySlot, Key.S, "S is already used for Brake / reverse.")]
    [InlineData("Throttle", InputBindings.AltKeySlot, Key.W, "W is already used for Throttle.")]
    [InlineData("Horn", InputBindings.KeySlot, Key.Space, "Space is already used for Handbrake.")]
    [InlineData("Lights", InputBindings.AltKeySlot, Key.F11, "F11 is kept for full screen.")]
    public void A_key_in_use_or_kept_is_refused_with_a_message_and_nothing_changes(string action, int slot, Key key, string message)
    {
        using var h = ControlsPageHost();
        string before = Cell(h, action, slot);
        // An unchanged number of stored keys shows that the refusal added no entry to the prefs,
        // which the cell's text alone could not show.
        int keys = h.Prefs.KeyCount;
        Rebind(h, action, slot, key);
        Assert.Equal(message, Message(h));
        Assert.Equal(before, Cell(h, action, slot));
        Assert.Equal(keys, h.Prefs.KeyCount);
        Assert.Contains("Binding refused: " + message, h.LogLines);
    }

    [Fact]
    public void Pad_controls_rebind_refuse_a_taken_one_and_reset_to_the_defaults()
    {
        using var h = ControlsPageHost();
        h.Click(ControlsPage.CellName("Horn", InputBindings.PadSlot));
        Assert.Equal(ControlsMenu.WaitingForPad, Cell(h, "Horn", InputBindings.PadSlot));
        // Keys do nothing while the page waits for the pad.
        h.PressKey(Key.J);
        h.Frames(2);
        Assert.Equal(ControlsMenu.WaitingForPad, Cell(h, "Horn", InputBindings.PadSlot));
        // South belongs to the handbrake, so the wait ends with a refusal and the horn keeps its
        // left bumper. The cell has to be clicked again for another try.
        h.PressButton(GamepadButton.South);
        h.Frames(2);
        Assert.Equal("South (A) is already used for Handbrake.", Message(h));
        Assert.Equal("Left bumper", Cell(h, "Horn", InputBindings.PadSlot));

        h.Click(ControlsPage.CellName("Horn", InputBindings.PadSlot));
        h.Input.GamepadAxes[(int)GamepadAxis.RightY] = 0.9f;
        h.Frames(2);
        // The stick goes back to the middle so that its deflection cannot act on the steps that
        // follow.
        h.Input.GamepadAxes[(int)GamepadAxis.RightY] = 0;
        Assert.Equal("Right stick down", Cell(h, "Horn", InputBindings.PadSlot));
        // The label could be right while the stored binding is not, so the map is asked too.
        Assert.Equal(PadControl.RightStickDown, PlayerControls.Map.GetPad(h.Prefs, (int)GameAction.Horn));

        // Escape stops waiting and leaves the page open; Backspace empties a second key.
        h.Click(ControlsPage.CellName("Brake", InputBindings.KeySlot));
        h.PressKey(Key.Escape);
        h.Frames(2);
        Assert.Equal("Nothing changed.", Message(h));
        Assert.NotNull(h.Find(ControlsPage.PanelName));
        Rebind(h, "Brake", InputBindings.AltKeySlot, Key.Backspace);
        Assert.Equal("-", Cell(h, "Brake", InputBindings.AltKeySlot));

        // By now the horn's pad control is the right stick and the brake's second key is empty, so
        // the reset has to replace one binding and refill another.
        h.Click("Controls Reset");
        Assert.Equal("Left bumper", Cell(h, "Horn", InputBindings.PadSlot));
        Assert.Equal("Down", Cell(h, "Brake", InputBindings.AltKeySlot));
        Assert.Equal(Key.Down, PlayerControls.Map.GetKey(h.Prefs, (int)GameAction.Brake, InputBindings.AltKeySlot));
    }

    [Fact]
    public void Rebound_pause_camera_horn_and_aid_keys_act_in_a_level_and_the_pause_menu_lists_them()
    {
        using var h = MissionTests.Level(LevelScenes.CarDay, VehicleType.Car);
        var map = PlayerControls.Map;
        // Binds through the map instead of the page, with the level already running, so the new
        // keys must take effect without a reload.
        Assert.True(map.TryBindKey(h.Prefs, (int)GameAction.Pause, InputBindings.KeySlot, Key.O).Done);
        Assert.True(map.TryBindKey(h.Prefs, (int)GameAction.Camera, InputBindings.KeySlot, Key.V).Done);
        h.Frame();
        // The key cap on the on-screen camera button follows the rebinding at once.
        Assert.Equal("V", h.Find("Camera Button Key Text")!.GetComponent<Text>()!.Value);
        Assert.Equal("G", h.Find("Horn Button Key Text")!.GetComponent<Text>()!.Value);
        var follow = h.FindComponent<Vehicle.SmoothFollow>()!;
        int view = follow.viewIndex;
        // The old key comes first and must leave the view alone; then a change after V can be put
        // down to V.
        h.PressKey(Key.C);
        h.Frame();
        Assert.Equal(view, follow.viewIndex);
        h.PressKey(Key.V);
        h.Frame();
        Assert.NotEqual(view, follow.viewIndex);

        var horn = VehicleKit.ActivePlayer(h.App.World)!.Owner.GetComponentInChildren<Vehicle.VehicleHorn>()!;
        // The horn may have played before, so the test looks for a rise in the count and not for a
        // fixed number.
        int plays = horn.hornSource!.PlayCount;
        h.HoldKey(Key.G);
        h.Frames(2);
        Assert.True(horn.hornSource.PlayCount > plays, "the horn sounds while G is held");
        h.ReleaseKey(Key.G);

        // The aids' keys switch them over as their switches on the settings screen do (absent is on).
        h.Frame();
        h.PressKey(Key.Alpha1);
        h.Frames(2);
        // The first press turns the aid off, stored as 0, and the second turns it on again, stored
        // as 3. AidSensors stays absent, so the key reaches just its own aid.
        Assert.Equal(0, h.Prefs.GetInt("AidPath"));
        Assert.False(h.Prefs.HasKey("AidSensors"));
        h.PressKey(Key.Alpha1);
        h.Frames(2);
        Assert.Equal(3, h.Prefs.GetInt("AidPath"));

        h.PressKey(Key.O);
        h.Frame();
        Assert.Equal(0f, h.App.Time.timeScale);
        var overlay = h.Find("Pause Controls Keys")!.GetComponent<Text>()!.Value;
        Assert.Contains("O", overlay);
        Assert.Contains("V", overlay);
        Assert.Contains("Right trigger", h.Find("Pause Controls Pad")!.GetComponent<Text>()!.Value);
        // Time stands still here, yet frames go on and keys are read, which is how the second
        // press of O can resume the level.
        h.Frame();
        h.PressKey(Key.O);
        h.Frame();
        Assert.Equal(1f, h.App.Time.timeScale);
    }
}
