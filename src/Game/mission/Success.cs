using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.State;

namespace Curbside.Game.Mission;

/// <summary>
/// The success menu's buttons. Continue and retry show a ready interstitial and leave the reload to the
/// ads manager's close handler; without one, continue waits 10 s on its timer panel and retry reloads
/// at once.
/// </summary>
public sealed class Success : Behaviour
{
    public Text? LoadingTXT;
    public SceneObject? LoadingScreen;
    public SceneObject? AdsMSucess;
    public SceneObject? Timermen;
    public string garageName = "Garage Bus";
    public VehicleType vehicleType;

    /// <summary>Seconds of game time continue waits when no advertisement is ready.</summary>
    public const float ContinueWait = 10f;

    Mediation_Manager? Ads => AdsMSucess?.GetComponent<Mediation_Manager>();

    /// <summary>A player's own level: there is no next level, so continuing goes back to the garage.</summary>
    public bool playerLevel;

    public void Continue()
    {
        if (playerLevel) { Exit(); return; }
        if (LoadingTXT != null) LoadingTXT.Value = "Loading...";
        var key = Keys.LevelID(vehicleType);
        Prefs.SetInt(key, Prefs.GetInt(key) + 1);
        LoadingScreen?.SetActive(true);
        var ads = Ads;
        if (ads != null) ads.MenuStatus = Mediation_Manager.MenuState.NoMenu;
        if (ads?.interstitial != null && ads.interstitial.IsLoaded()) ads.interstitial.Show();
        else
        {
            Timermen?.SetActive(true);
            StartCoroutine(ReloadAfterWait());
        }
    }

    IEnumerator ReloadAfterWait()
    {
        yield return new WaitForSeconds(ContinueWait);
        Scenes.LoadScene(Scenes.ActiveSceneName);
    }

    public void Retry()
    {
        if (LoadingTXT != null) LoadingTXT.Value = "Loading...";
        LoadingScreen?.SetActive(true);
        var ads = Ads;
        if (ads != null) ads.MenuStatus = Mediation_Manager.MenuState.NoMenu;
        if (ads?.interstitial != null && ads.interstitial.IsLoaded()) ads.interstitial.Show();
        else Scenes.LoadScene(Scenes.ActiveSceneName);
    }

    public void Exit()
    {
        if (LoadingTXT != null) LoadingTXT.Value = "Loading...";
        Scenes.LoadScene(garageName);
    }
}
