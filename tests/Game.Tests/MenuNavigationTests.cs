/*
 * Plays the menus, the garage and a level through a GameHost with keys or pad buttons, and follows
 * where the focus goes and what closes on backing out. A Hands record bundles the actions of one
 * device, so the same test body runs for both; Do performs one action and lets frames pass, and
 * MoveTo brings the focus to a named control without pressing it. Theories pass plain names, which
 * Of and the Cases table turn back into objects. Time scale tells a paused level, 0, from a
 * running game, 1.
 */
using Curbside.Engine.Input;
using Curbside.Game.Content;
using Curbside.Game.Menus;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>Menus, garage panels and dialogs with only the keyboard or only a pad, and Escape on every screen.</summary>
public class MenuNavigationTests
{
    /// <summary>One way of working the menus: move on, press, back out, pause.</summary>
    public sealed record Hands(string Name, Action<GameHost> Next, Action<GameHost> Press, Action<GameHost> Back, Action<GameHost> Pause)
    {
        /// <summary>
        /// Failure messages print the hands; without this a record would print its delegates as
        /// well.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Escape is both Back and Pause here, while the pad has East and Start. With nothing open in a
    /// level, Keyboard.Back therefore pauses, so tests that close something there also check that
    /// no pause menu appeared.
    /// </summary>
    static readonly Hands Keyboard = new("keyboard", h => h.PressKey(Key.Tab), h => h.PressKey(Key.Enter), h => h.PressKey(Key.Escape), h => h.PressKey(Key.Escape));
    static readonly Hands Pad = new("pad", h => h.PressButton(GamepadButton.DpadDown), h => h.PressButton(GamepadButton.South), h => h.PressButton(GamepadButton.East), h => h.PressButton(GamepadButton.Start));

    /// <summary>
    /// Strings rather than Hands, because xUnit can serialize them and so list and run each row as
    /// a test of its own.
    /// </summary>
    public static TheoryData<string> HandNames => new() { "keyboard", "pad" };
    /// <summary>
    /// Any name other than "keyboard" gives the pad, so a third device needs a case here as well as
    /// a name above.
    /// </summary>
    static Hands Of(string name) => name == "keyboard" ? Keyboard : Pad;

    /// <summary>
    /// Null when nothing holds the focus, which is the expected state while driving.
    /// </summary>
    static string? Focused(GameHost h) => h.App.Ui.Navigation.Focused?.Name;

    /// <summary>
    /// Moves the focus on until it reaches the named control; fails if it never does. The keyboard
    /// tabs through; the pad leans the d-pad towards the control, as a player looking at it would.
    /// </summary>
    static void MoveTo(GameHost h, Hands hands, string name)
    {
        bool otherAxis = false;
        // Starts at the largest value so that the first step never counts as having led away.
        float lastGap = float.MaxValue;
        // The limit turns a control that cannot be reached into a failed assertion below instead
        // of an endless loop.
        for (int i = 0; i < 60 && Focused(h) != name; i++)
        {
            var target = h.Find(name);
            // Null before the first move. The pad then falls through to hands.Next, which gives
            // the focus somewhere to start from.
            var from = h.App.Ui.Navigation.Focused;
            if (hands == Pad && target != null && from != null)
            {
                // Vector from the focused control to the target in screen space, where Y grows
                // downwards, so a positive Y means DpadDown. A gap that has not shrunk, even one
                // that is equal because the press moved nothing, switches the axis for the next
                // press.
                var d = target.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Centre - from.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Centre;
                // Lean along the longer way first; when that led away, along the other.
                if (d.Length() >= lastGap) otherAxis = !otherAxis;
                lastGap = d.Length();
                // Picks the longer axis unless otherAxis reverses it. For d = (200, 50) the first
                // test is false: with otherAxis false the result is horizontal, DpadRight; with
                // otherAxis true it is vertical, DpadDown.
                bool vertical = (MathF.Abs(d.Y) >= MathF.Abs(d.X)) != otherAxis;
                // An axis with less than one unit to go has no useful direction, so the other one
                // is taken. For d = (300, 0) with otherAxis set, vertical starts true, turns false
                // here, and DpadRight is pressed.
                if (vertical && MathF.Abs(d.Y) < 1) vertical = false;
                if (!vertical && MathF.Abs(d.X) < 1) vertical = true;
                h.PressButton(vertical ? (d.Y > 0 ? GamepadButton.DpadDown : GamepadButton.DpadUp) : (d.X > 0 ? GamepadButton.DpadRight : GamepadButton.DpadLeft));
            }
            else hands.Next(h);
            h.Frames(2);
        }
        Assert.Equal(name, Focused(h));
        Assert.True(h.App.Ui.Navigation.Visible, "the focus shows");
    }

    /// <summary>
    /// Input takes effect as frames run, so an action is followed by frames before anything is
    /// checked. Callers ask for more where they want later effects to show.
    /// </summary>
    static void Do(GameHost h, Action<GameHost> a, int frames = 2) { a(h); h.Frames(frames); }

    [Theory]
    [MemberData(nameof(HandNames))]
    public void A_walk_from_the_main_menu_into_a_level_and_back_needs_no_mouse(string handsName)
    {
        var hands = Of(handsName);
        using var h = new GameHost();
        h.Load(MainMenuScene.Name);
        MoveTo(h, hands, "Cars Button");
        Do(h, hands.Press);
        // The scene name can change before its controls are there, so the wait also covers the
        // first button to be used.
        Assert.True(h.RunUntil(() => h.ActiveScene == GarageScenes.Car && h.Find("Level 1") != null, 5));

        MoveTo(h, hands, "Level 1");
        Do(h, hands.Press);
        Assert.NotNull(h.Find("CarSelectMenu"));
        MoveTo(h, hands, "Drive Button");
        Do(h, hands.Press);
        Assert.True(h.RunUntil(() => h.ActiveScene == LevelScenes.CarDay && h.Find("Pause Button") != null && h.Find("Loading") == null, 20), "the level starts");
        MissionTests.NoFill(h);
        h.Seconds(1);

        // In the level the driving keys steer: the menu focus stays off the driving controls.
        Do(h, hands.Next);
        Assert.Null(h.App.Ui.Navigation.Focused);
        Do(h, hands.Pause);
        Assert.Equal(0f, h.App.Time.timeScale);
        Assert.Equal("Resume Button", Focused(h));
        // For the keyboard this is Escape again, so the same key has to open the pause menu and
        // then close it.
        Do(h, hands.Back);
        Assert.Equal(1f, h.App.Time.timeScale);
        Assert.Null(h.Find("PauseMenu"));

        Do(h, hands.Pause);
        MoveTo(h, hands, "Pause Garage Button");
        Do(h, hands.Press);
        Assert.True(h.RunUntil(() => h.ActiveScene == GarageScenes.Car, 5));
        // Leaving through the pause menu has to set time running again; otherwise the garage would
        // stand still at scale 0.
        Assert.Equal(1f, h.App.Time.timeScale);
        h.Frames(2);
        Do(h, hands.Back);
        Assert.True(h.RunUntil(() => h.ActiveScene == MainMenuScene.Name, 5));
        h.Frames(2);
        // On the main menu backing out does nothing harmful.
        Do(h, hands.Back, 5);
        Assert.Equal(MainMenuScene.Name, h.ActiveScene);
        Assert.False(h.App.QuitRequested);
    }

    /// <summary>A screen, how to open it, what must be open before Escape and what after.</summary>
    public sealed record Case(string Name, string Scene, Action<GameHost> Open, string[] ShownBefore, string[] ShownAfter, string[] GoneAfter, string? SceneAfter = null)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Choosing a level opens the vehicle panel, CarSelectMenu, from which the shop is reached in
    /// turn.
    /// </summary>
    static void ToCars(GameHost h) { h.Click("Level 1"); h.Frame(); }

    /// <summary>
    /// ShownBefore proves that Open worked, so a GoneAfter check cannot pass merely because the
    /// object was never there. A missing SceneAfter means the scene must stay the same. The coins
    /// row empties the purse after choosing a vehicle, so that Buy opens the shop. The station
    /// offer row lists PauseMenu as gone too: one press must close the offer without also pausing.
    /// </summary>
    public static readonly Case[] Cases =
    {
        new("main menu", MainMenuScene.Name, _ => { }, new[] { "Cars Button" }, new[] { "Cars Button" }, new string[0]),
        new("settings", MainMenuScene.Name, h => h.Click("Settings Button"), new[] { "SettingsPanel" }, new[] { "Cars Button" }, new[] { "SettingsPanel" }),
        new("controls page", MainMenuScene.Name, h => { h.Click("Settings Button"); h.Click("Controls Button"); }, new[] { ControlsPage.PanelName }, new[] { "SettingsPanel" }, new[] { ControlsPage.PanelName }),
        new("level selection", GarageScenes.Car, _ => { }, new[] { "LevelSelectMenu" }, new string[0], new string[0], MainMenuScene.Name),
        new("vehicle panel", GarageScenes.Car, ToCars, new[] { "CarSelectMenu" }, new[] { "LevelSelectMenu" }, new[] { "CarSelectMenu" }),
        new("not enough coins", GarageScenes.Car, h => { ToCars(h); h.Click("Next Vehicle"); h.Prefs.SetInt(Keys.Coins, 0); h.Click("Buy Button"); }, new[] { "Shop" }, new[] { "CarSelectMenu" }, new[] { "Shop" }),
        new("pause menu", LevelScenes.CarDay, h => h.Click("Pause Button"), new[] { "PauseMenu" }, new[] { "Pause Button" }, new[] { "PauseMenu" }),
        new("fuel station offer", LevelScenes.CarDay, h => h.FindHidden("Station Offer")!.SetActive(true), new[] { "Station Offer" }, new[] { "Pause Button" }, new[] { "Station Offer", "PauseMenu" }),
    };

    public static TheoryData<string> CaseNames()
    {
        var d = new TheoryData<string>();
        foreach (var c in Cases) d.Add(c.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Escape_and_the_pads_east_button_go_back_one_step(string caseName)
    {
        // Finds the first case with that name, so names in the table must be unique.
        var c = Array.Find(Cases, x => x.Name == caseName)!;
        foreach (var hands in new[] { Keyboard, Pad })
        {
            // Declared inside the loop, so each device gets a fresh host and the previous one is
            // disposed first.
            using var h = new GameHost();
            MainUtility.Seed(h.Prefs, 1400);
            // ClassOf gives null for menus and garages, which are loaded directly; a level scene
            // is entered through LevelPlay.
            if (LevelPlay.ClassOf(c.Scene) != null) { LevelPlay.Enter(h, c.Scene); MissionTests.NoFill(h); }
            else h.Load(c.Scene);
            h.Frames(2);
            c.Open(h);
            h.Frames(2);
            foreach (var n in c.ShownBefore) Assert.True(h.Find(n) != null, $"{n} is open before ({hands})");
            Do(h, hands.Back, 3);
            Assert.Equal(c.SceneAfter ?? c.Scene, h.ActiveScene);
            foreach (var n in c.ShownAfter) Assert.True(h.Find(n) != null, $"{n} is shown after ({hands})");
            foreach (var n in c.GoneAfter) Assert.True(h.Find(n) == null, $"{n} is closed after ({hands})");
            Assert.False(h.App.QuitRequested);
            Assert.Equal(1f, h.App.Time.timeScale);
        }
    }

    [Fact]
    public void Escape_closes_the_rewarded_ad_and_a_fuel_notice_in_a_level()
    {
        // Steps of 0.05 s mean 20 frames to a second, so the ad's one second is still running
        // during the few frames of the first attempt to back out.
        using var h = new GameHost(frameSeconds: 0.05f);
        MainUtility.Seed(h.Prefs, 1400);
        h.Load(GarageScenes.Car);
        var ads = h.FindWithTag(Tags.Ads)!;
        var account = ads.GetComponent<AdSdk.AdAccount>()!;
        account.LoadSeconds = 0;
        account.RewardedSeconds = 1;
        var m = ads.GetComponent<Ads.Mediation_Manager>()!;
        // The ad shows after the second call. This one is followed by a wait until
        // isRewardAvailable is true, and LoadSeconds = 0 keeps that wait short.
        m.ShowRewardedVideo();
        AdsTests.WaitFor(h, () => m.isRewardAvailable, "rewarded ad");
        m.ShowRewardedVideo();
        h.Frame();
        Assert.NotNull(h.Find("Ad Rewarded"));
        // Until the video may be closed, backing out leaves it playing.
        Do(h, Pad.Back, 3);
        Assert.NotNull(h.Find("Ad Rewarded"));
        // 1 + 0.2 s takes the video past the point where it may be closed, with a margin for frame
        // steps.
        h.Seconds(account.RewardedSeconds + 0.2f);
        Do(h, Pad.Back, 3);
        Assert.Null(h.Find("Ad Rewarded"));
        Assert.Equal(GarageScenes.Car, h.ActiveScene);

        LevelPlay.Enter(h, LevelScenes.CarDay);
        MissionTests.NoFill(h);
        h.FindHidden("Low Balance")!.SetActive(true);
        h.Frame();
        // Keyboard.Back is the sharper test here, since Escape is also the pause key in a level.
        Do(h, Keyboard.Back, 2);
        Assert.Null(h.Find("Low Balance"));
        // The notice was closed, not the drive paused.
        Assert.Null(h.Find("PauseMenu"));
        Assert.Equal(1f, h.App.Time.timeScale);
    }

    [Fact]
    public void Focus_stays_inside_a_dialog_and_skips_what_it_covers()
    {
        using var h = new GameHost();
        // With no coins, buying the next vehicle opens the shop dialog instead.
        MainUtility.Seed(h.Prefs, 0);
        h.Load(GarageScenes.Car);
        ToCars(h);
        h.Click("Next Vehicle");
        h.Click("Buy Button");
        Assert.NotNull(h.Find("Shop"));
        var seen = new HashSet<string>();
        // Eight steps go round two buttons several times, so a control behind the dialog that
        // could take the focus would turn up in the set. Comparing whole sets also proves that
        // both buttons are reached.
        for (int i = 0; i < 8; i++)
        {
            Do(h, Keyboard.Next);
            seen.Add(Focused(h)!);
        }
        Assert.Equal(new HashSet<string> { "Watch Ad Button", "Shop Close" }, seen);
        // Arrows move between the two, and Enter presses the focused one.
        h.App.Ui.Navigation.Focus(h.Find("Watch Ad Button"));
        Do(h, hh => hh.PressKey(Key.Right));
        Assert.Equal("Shop Close", Focused(h));
        Do(h, hh => hh.PressKey(Key.Left));
        Assert.Equal("Watch Ad Button", Focused(h));
        // The focus ends on Shop Close, so Enter must close the shop and leave the vehicle panel
        // beneath it open.
        Do(h, hh => hh.PressKey(Key.Right));
        Do(h, Keyboard.Press);
        Assert.Null(h.Find("Shop"));
        Assert.NotNull(h.Find("CarSelectMenu"));
    }

    [Fact]
    public void Losing_the_window_focus_in_a_level_pauses_it_and_mutes_the_sound()
    {
        using var h = MissionTests.Level(LevelScenes.CarDay, VehicleType.Car);
        h.Seconds(0.5f);
        // Stands in for the player switching to another window; the pause and the muting are
        // checked one frame later.
        h.SetFocus(false);
        h.Frame();
        Assert.NotNull(h.Find("PauseMenu"));
        Assert.Equal(0f, h.App.Time.timeScale);
        Assert.Contains("Window lost focus: sound muted.", h.LogLines);
        // Coming back leaves the game paused until the player resumes.
        h.SetFocus(true);
        h.Frames(3);
        Assert.NotNull(h.Find("PauseMenu"));
        Assert.Contains("Window focused: sound on.", h.LogLines);
        h.Click("Resume Button");
        Assert.Equal(1f, h.App.Time.timeScale);

        // Out of focus in a garage nothing pauses.
        h.Click("Pause Button");
        // Leaves the level from its own pause menu, which also brings the time scale back to 1
        // before the focus is taken away again.
        h.Click("Pause Garage Button");
        h.Frames(2);
        h.SetFocus(false);
        h.Frames(2);
        Assert.Equal(1f, h.App.Time.timeScale);
        Assert.Equal(GarageScenes.Car, h.ActiveScene);
    }

    [Fact]
    public void Escape_over_the_fuel_panel_opens_a_usable_pause_menu_on_top()
    {
        // The out-of-fuel panel has no way out of its own: pausing is how a player without coins retries or leaves.
        using var h = MissionTests.Level(LevelScenes.CarDay, VehicleType.Car);
        // Shown by hand, which spares the test from driving until the tank is empty.
        h.FindHidden("Fuel Panel")!.SetActive(true);
        h.Frame();
        h.PressKey(Key.Escape);
        h.Frames(2);
        Assert.NotNull(h.Find("PauseMenu"));
        // Both panels are open now, and the topmost modal is the one that gets the input. Were the
        // fuel panel on top, the focus would not reach Resume and the click below would not leave
        // the level.
        Assert.Equal("PauseMenu", h.App.Ui.TopModal?.Name);
        Assert.Equal("Resume Button", Focused(h));
        h.Click("Pause Garage Button");
        Assert.True(h.RunUntil(() => h.ActiveScene == GarageScenes.Car, 5));
    }
}
