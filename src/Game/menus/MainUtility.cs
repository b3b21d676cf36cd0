using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Rendering;
using Curbside.Game.State;

namespace Curbside.Game.Menus;

/// <summary>
/// Sets the screen format and seeds a fresh saved game when the main menu is created, and offers the
/// two testers' shortcuts: H clears the whole saved game, E adds 14000 coins.
/// </summary>
public sealed class MainUtility : Behaviour
{
    public SceneObject? Loading;
    /// <summary>Coins of a fresh saved game.</summary>
    public int startingScore = FirstRunSeeding.StartingCoins;
    public int xx = 1280;
    public int yy = 720;

    public const string ClearedLogLine = "All saved data cleared (H).";

    protected override void Awake()
    {
        Screen.SetResolution(xx, yy, true);
        var cam = Camera.Main(World);
        if (cam != null) cam.Aspect = 16f / 9f;
        Seed(Prefs, startingScore);
    }

    /// <summary>The full first-run seeding; does nothing once "FirstRun" is 3.</summary>
    public static void Seed(Engine.Storage.PreferenceStore prefs, int coins) => FirstRunSeeding.Seed(prefs, coins);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.H))
        {
            Prefs.DeleteAll();
            Log.Write(ClearedLogLine);
        }
        if (Input.GetKeyDown(Key.E)) CoinBalance.Add(Prefs, 14000);
    }

    public void Exit() => App.Quit(0);

    public void SetTrue(SceneObject? target) => target?.SetActive(true);
    public void SetFalse(SceneObject? target) => target?.SetActive(false);
    public void ToggleObject(SceneObject? target) => target?.SetActive(!target.ActiveSelf);

    public void LoadLevel(string name)
    {
        Loading?.SetActive(true);
        Scenes.LoadScene(name);
    }

    public void OpenURL(string val) => App.OpenURL(val);
}
