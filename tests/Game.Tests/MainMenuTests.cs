/*
 * Drives the main menu scene through a GameHost with keys and clicks, then checks the saved prefs,
 * the visible panels, the opened addresses and the quit request. Loading the scene is itself an
 * action under test: it seeds the save when FirstRun is not 3, so tests that alter prefs do so
 * after the first load, and a later load shows whether the save was kept or seeded again. A host
 * given no directory starts with a fresh save of 1400 coins, while two hosts given the same
 * directory share one on disk.
 */
using Curbside.Engine.Input;
using Curbside.Harness;
using Curbside.Game.Menus;
using Curbside.Game.State;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Controls;

namespace Curbside.Game.Tests;

public class MainMenuTests
{
    /// <summary>
    /// Keys that must be back after an erase and a new load of the menu. The three LevelNum keys
    /// are seeded with 1 and the others with 3, so the test that uses the list checks for "not 0",
    /// which is what a missing key reads as.
    /// </summary>
    static readonly string[] SeededThree = { "FirstRun", "CarLevelNum", "BusLevelNum", "TruckLevelNum", "AmbientSound", "Sea", "Car0", "Bus0", "Truck0" };

    [Fact]
    public void A_fresh_start_sets_the_screen_and_seeds_the_saved_game()
    {
        using var host = new GameHost();
        host.Load("MainMenu");
        Assert.Equal((1280, 720, true), (host.App.Screen.Width, host.App.Screen.Height, host.App.Screen.FullScreen));
        // Compared to five decimals, 1.77778, because the ratio is a float.
        Assert.Equal(16f / 9f, Engine.Rendering.Camera.Main(host.App.World)!.Aspect, 5);
        Assert.Equal(1400, host.Prefs.GetInt("Coins"));
        foreach (var k in new[] { "FirstRun", "AmbientSound", "Sea", "Car0", "Bus0", "Truck0" }) Assert.Equal(3, host.Prefs.GetInt(k));
        foreach (var k in new[] { "CarLevelNum", "BusLevelNum", "TruckLevelNum" }) Assert.Equal(1, host.Prefs.GetInt(k));
        // Seeding leaves these settings unwritten. HasKey is asked rather than GetInt, since a
        // missing key and a stored 0 would read the same.
        foreach (var k in new[] { "NightMode", "Quality", "Resolution", "amplifyColor" }) Assert.False(host.Prefs.HasKey(k));
    }

    [Fact]
    public void A_second_start_leaves_the_saved_game_alone_but_a_first_run_marker_other_than_3_seeds_again()
    {
        // Both hosts get this folder so that the second reads what the first left on disk. The
        // random name keeps parallel runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "curbside-menu-" + Guid.NewGuid().ToString("N"));
        using (var host = new GameHost(dir))
        {
            host.Load("MainMenu");
            host.Prefs.SetInt("Coins", 50);
            host.Prefs.SetInt("CarLevelNum", 4);
            host.Frame();
        }
        using (var host = new GameHost(dir))
        {
            host.Load("MainMenu");
            Assert.Equal(50, host.Prefs.GetInt("Coins"));
            Assert.Equal(4, host.Prefs.GetInt("CarLevelNum"));
            // Any value but 3 would do. The next load then seeds again, taking the coins from 50
            // back to 1400 and the car level from 4 back to 1.
            host.Prefs.SetInt("FirstRun", 1);
            host.Load("MainMenu");
            Assert.Equal(1400, host.Prefs.GetInt("Coins"));
            Assert.Equal(1, host.Prefs.GetInt("CarLevelNum"));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void E_adds_coins_on_the_main_menu()
    {
        using var host = new GameHost();
        host.Load("MainMenu");
        host.PressKey(Key.E);
        host.Frame();
        // One press adds 14000 once, making 15400. FirstRun still being there shows that the save
        // was added to, not replaced.
        Assert.Equal(1400 + 14000, host.Prefs.GetInt("Coins"));
        Assert.True(host.Prefs.HasKey("FirstRun"));
    }

    // H asks first; every way of saying no keeps the save, YES does what H used to do at once.
    [Theory]
    [InlineData("Enter", false)]      // the keys' focus lands on NO
    [InlineData("Escape", false)]
    [InlineData("click NO", false)]
    [InlineData("click YES", true)]
    public void H_asks_before_erasing_and_only_yes_erases(string answer, bool erased)
    {
        using var host = new GameHost();
        host.Load("MainMenu");
        host.PressKey(Key.H);
        host.Frame();
        Assert.NotNull(host.Find("Erase Dialog"));
        Assert.Equal(MainUtility.EraseQuestion, host.Find("Erase Title")!.GetComponent<Text>()!.Value);
        // Asking the question has not touched the save yet.
        Assert.Equal(1400, host.Prefs.GetInt("Coins"));
        // E and H again while the question is up do nothing.
        host.PressKey(Key.E);
        host.PressKey(Key.H);
        host.Frame();
        Assert.Equal(1400, host.Prefs.GetInt("Coins"));
        switch (answer)
        {
            // Enter is needed twice. The first press only puts the focus on Erase No and leaves
            // the dialog open; the second presses the focused button. A player who hits Enter by
            // reflex thus lands on the harmless answer.
            case "Enter":
                host.PressKey(Key.Enter); host.Frame();
                Assert.Equal("Erase No", host.App.Ui.Navigation.Focused?.Name);
                host.Frame();
                host.PressKey(Key.Enter); host.Frame();
                break;
            case "Escape": host.PressKey(Key.Escape); host.Frame(); break;
            case "click NO": host.Click("Erase No"); break;
            // Stands for "click YES", the one row that expects an erase.
            default: host.Click("Erase Yes"); break;
        }
        host.Frame();
        Assert.Null(host.Find("Erase Dialog"));
        Assert.Equal(erased, host.LogLines.Contains(MainUtility.ClearedLogLine));
        // After an erase the Coins key is gone and reads as 0; after any other answer the seeded
        // 1400 is untouched.
        Assert.Equal(erased ? 0 : 1400, host.Prefs.GetInt("Coins"));
        Assert.Equal(!erased, host.Prefs.HasKey("FirstRun"));
        if (erased)
        {
            host.Frames(3);
            Assert.False(host.Prefs.HasKey("FirstRun"), "a clear seeds nothing until the menu is created again");
            host.Load("MainMenu");
            Assert.Equal(1400, host.Prefs.GetInt("Coins"));
            // Loading the menu has run the first-start seeding again, since the erase removed
            // FirstRun.
            foreach (var k in SeededThree) Assert.NotEqual(0, host.Prefs.GetInt(k));
        }
    }

    // The shortcuts belong to the main menu: with anything over it, H and E are just keys.
    [Theory]
    [InlineData("settings")]
    [InlineData("controls page")]
    [InlineData("key capture")]
    [InlineData("notice")]
    [InlineData("loading")]
    public void H_and_E_do_nothing_while_something_covers_the_main_menu(string cover)
    {
        using var host = new GameHost();
        host.Load("MainMenu");
        switch (cover)
        {
            case "settings": host.Click("Settings Button"); break;
            case "controls page": host.Click("Settings Button"); host.Click("Controls Button"); break;
            // Clicking the Horn cell leaves the page waiting for a key, so the H pressed below
            // becomes the new binding instead of a shortcut.
            case "key capture":
                host.Click("Settings Button"); host.Click("Controls Button");
                host.Click(ControlsPage.CellName("Horn", Engine.Input.InputBindings.KeySlot));
                break;
            // Reached with FindHidden because the notice object exists in the scene but is
            // inactive until Show is called.
            case "notice": host.FindHidden("Notice")!.GetComponent<MenuNotice>()!.Show("A NOTICE", "text"); host.Frame(); break;
            // The "loading" row switches the panel on by hand, so no scene change is under way to
            // disturb the checks.
            default: host.FindHidden("Loading")!.SetActive(true); host.Frame(); break;
        }
        // Guards against a wiped save. The count may grow, as a captured key can be stored, so the
        // check below is "at least" and not "equal".
        var before = host.Prefs.KeyCount;
        // H goes first so that in the key capture row it is the key that gets captured; E then
        // arrives with the controls page still covering the menu.
        host.PressKey(Key.H);
        host.Frames(2);
        host.PressKey(Key.E);
        host.Frames(2);
        Assert.Null(host.Find("Erase Dialog"));
        Assert.Equal(1400, host.Prefs.GetInt("Coins"));
        Assert.DoesNotContain(MainUtility.ClearedLogLine, host.LogLines);
        Assert.True(host.Prefs.KeyCount >= before);
        if (cover == "key capture") Assert.Equal("H", PlayerControls.KeysText(host.Prefs, (int)GameAction.Horn));
    }

    [Fact]
    public void The_menu_buttons_respond_to_the_pointer()
    {
        using var host = new GameHost();
        host.Load("MainMenu");
        Assert.Null(host.Find("SettingsPanel"));
        host.Click("Settings Button");
        Assert.NotNull(host.Find("SettingsPanel"));
        host.Click("Settings Close");
        Assert.Null(host.Find("SettingsPanel"));

        host.Click("Rate Button");
        host.Click("Video Button");
        Assert.Equal(new[] { Links.StorePage, Links.VideoChannel }, host.App.OpenedUrls);

        var utility = host.FindComponent<MainUtility>()!;
        // The reference is kept because Find does not return an inactive object, and the band has
        // to be switched on again after it is hidden.
        var panel = host.Find("Title Band")!;
        utility.ToggleObject(panel);
        Assert.False(panel.ActiveSelf);
        utility.ToggleObject(panel);
        Assert.True(panel.ActiveSelf);

        host.Click("Quit Button");
        Assert.True(host.App.QuitRequested);
        Assert.Equal(0, host.App.ExitCode);
    }

    [Fact]
    public void A_garage_button_shows_the_loading_panel_and_an_unknown_scene_leaves_it_up()
    {
        using var host = new GameHost();
        host.Load("MainMenu");
        // Called directly, as a scene name that does not exist has no button to click.
        host.FindComponent<MainMenu>()!.LoadLevel("No Such Scene");
        host.Frames(2);
        Assert.Equal("MainMenu", host.ActiveScene);
        Assert.NotNull(host.Find("Loading"));
    }

    [Theory]
    [InlineData("Cars Button", "Garage Car")]
    [InlineData("Settings Button", "MainMenu")]
    public void A_click_shorter_than_a_frame_still_works_the_menu(string button, string scene)
    {
        using var host = new GameHost();
        host.Load("MainMenu");
        // Press and release fall within one frame. A menu that merely compared the button's state
        // from frame to frame would miss it.
        host.ShortClick(button);
        host.Frame();
        Assert.Equal(scene, host.ActiveScene);
        // The settings row expects the scene to stay the same, which would also hold if the click
        // were lost; the open panel proves that it arrived.
        if (button == "Settings Button") Assert.NotNull(host.Find("SettingsPanel"));
    }
}
