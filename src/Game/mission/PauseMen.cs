using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Controls;
using Curbside.Game.State;

namespace Curbside.Game.Mission;

/// <summary>
/// The pause menu: freezes game time (physics, clock, hold check, timed routines, the ads countdown) and
/// every way out of it restores it before anything else happens. Escape and the pause binding (P, the
/// pad's Start) pause and resume as the pause button and resume do, while the pause button is on screen
/// and the level has not ended; the window losing focus (or being minimised) pauses too.
/// </summary>
public sealed class PauseMen : Behaviour
{
    public SceneObject? PauseMenu;
    public SceneObject? LoadingScreen;
    public SceneObject? AdMPause;
    public Text? LoadingText;
    public Text? AllScore;
    public string garageName = "Garage Bus";
    /// <summary>The pause button; Escape does nothing while it is hidden (after a failure or success).</summary>
    public SceneObject? pauseButton;

    Mediation_Manager? Ads => AdMPause?.GetComponent<Mediation_Manager>();

    bool hadFocus = true;
    ParkingManager? controller;
    /// <summary>Menus that end the level when shown, beside the controller's own (the cargo-lost menu).</summary>
    public List<SceneObject> endMenus = new();


    bool EndMenuShown()
    {
        for (int i = 0; i < endMenus.Count; i++) if (endMenus[i].ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>
    /// The level is over (parked, failed, its cargo lost) or leaving (the loading screen is up): nothing
    /// pauses it any more, so the wait for the next level always ends in the next level.
    /// </summary>
    public bool LevelEnded =>
        // Looked up until found: the chosen level's group (with its controller) is shown as the scene starts.
        ((controller ??= World.FindComponent<ParkingManager>()) is { } c && (c.FinisheD || c.Failed))
        || EndMenuShown()
        || (LoadingScreen != null && LoadingScreen.ActiveInHierarchy);

    protected override void Start()
    {
        // Time stands still across a scene load (an advert that closed over a paused level reloads it):
        // a level starts running unless its pause menu is what stopped it.
        if (Time.timeScale == 0 && (PauseMenu == null || !PauseMenu.ActiveSelf)) Time.timeScale = 1;
    }

    protected override void Update()
    {
        bool paused = PauseMenu != null && PauseMenu.ActiveSelf;
        bool canPause = (pauseButton == null || pauseButton.ActiveInHierarchy) && !LevelEnded;
        // The window losing the player's attention (another window in front, minimised) pauses the drive.
        bool focused = App.Focused;
        if (hadFocus && !focused && !paused && canPause) { Pause(); paused = true; }
        hadFocus = focused;

        if (!Input.GetKeyDown(Key.Escape) && !PlayerControls.Pressed(App, GameAction.Pause)) return;
        if (paused && !LevelEnded) Resume();
        else if (canPause) Pause();
    }

    public void Pause()
    {
        var ads = Ads;
        if (ads != null) ads.MenuStatus = Mediation_Manager.MenuState.PauseOpened;
        PauseMenu?.SetActive(true);
        if (AllScore != null) AllScore.Value = "Total Score is :   " + Prefs.GetInt(Keys.Coins);
        Time.timeScale = 0;
    }

    public void Resume()
    {
        PauseMenu?.SetActive(false);
        var ads = Ads;
        if (ads != null) ads.MenuStatus = Mediation_Manager.MenuState.NoMenu;
        Time.timeScale = 1;
    }

    public void Retry()
    {
        var ads = Ads;
        if (ads != null) ads.MenuStatus = Mediation_Manager.MenuState.NoMenu;
        if (LoadingText != null) LoadingText.Value = "Please Wait...";
        PauseMenu?.SetActive(false);
        Time.timeScale = 1;
        LoadingScreen?.SetActive(true);
        if (ads?.interstitial != null && ads.interstitial.IsLoaded()) ads.interstitial.Show();
        else Scenes.LoadScene(Scenes.ActiveSceneName);
    }

    public void Exit()
    {
        Time.timeScale = 1;
        if (LoadingText != null) LoadingText.Value = "Please Wait...";
        Scenes.LoadScene(garageName);
    }
}
