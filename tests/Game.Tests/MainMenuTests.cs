using Curbside.Engine.Input;
using Curbside.Harness;
using Curbside.Game.Menus;
using Curbside.Game.State;

namespace Curbside.Game.Tests;

public class MainMenuTests
{
    static readonly string[] SeededThree = { "FirstRun", "CarLevelNum", "BusLevelNum", "TruckLevelNum", "AmbientSound", "Sea", "Car0", "Bus0", "Truck0" };

    [Fact]
    public void A_fresh_start_sets_the_screen_and_seeds_the_saved_game()
    {
        using var host = new GameHost();
        host.Load("MainMenu");
        Assert.Equal((1280, 720, true), (host.App.Screen.Width, host.App.Screen.Height, host.App.Screen.FullScreen));
        Assert.Equal(16f / 9f, Engine.Rendering.Camera.Main(host.App.World)!.Aspect, 5);
        Assert.Equal(1400, host.Prefs.GetInt("Coins"));
        foreach (var k in new[] { "FirstRun", "AmbientSound", "Sea", "Car0", "Bus0", "Truck0" }) Assert.Equal(3, host.Prefs.GetInt(k));
        foreach (var k in new[] { "CarLevelNum", "BusLevelNum", "TruckLevelNum" }) Assert.Equal(1, host.Prefs.GetInt(k));
        foreach (var k in new[] { "NightMode", "Quality", "Resolution", "amplifyColor" }) Assert.False(host.Prefs.HasKey(k));
    }

    [Fact]
    public void A_second_start_leaves_the_saved_game_alone_but_a_first_run_marker_other_than_3_seeds_again()
    {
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
            host.Prefs.SetInt("FirstRun", 1);
            host.Load("MainMenu");
            Assert.Equal(1400, host.Prefs.GetInt("Coins"));
            Assert.Equal(1, host.Prefs.GetInt("CarLevelNum"));
        }
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(true, false, 0, false)]
    [InlineData(false, true, 1400 + 14000, true)]
    [InlineData(true, true, 14000, false)]
    public void H_clears_and_E_adds_coins_in_that_order(bool h, bool e, int coins, bool firstRunKept)
    {
        using var host = new GameHost();
        host.Load("MainMenu");
        if (h) host.PressKey(Key.H);
        if (e) host.PressKey(Key.E);
        host.Frame();
        Assert.Equal(coins, host.Prefs.GetInt("Coins"));
        Assert.Equal(firstRunKept, host.Prefs.HasKey("FirstRun"));
        Assert.Equal(h, host.LogLines.Contains(MainUtility.ClearedLogLine));
        if (h)
        {
            Assert.Equal(0, host.Prefs.GetInt("CarLevelNum"));
            host.Frames(3);
            Assert.False(host.Prefs.HasKey("FirstRun"), "a clear seeds nothing until the menu is created again");
            host.Load("MainMenu");
            Assert.Equal(1400, host.Prefs.GetInt("Coins"));
            foreach (var k in SeededThree) Assert.NotEqual(0, host.Prefs.GetInt(k));
        }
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
        host.ShortClick(button);
        host.Frame();
        Assert.Equal(scene, host.ActiveScene);
        if (button == "Settings Button") Assert.NotNull(host.Find("SettingsPanel"));
    }
}
