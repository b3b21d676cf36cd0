using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Rendering;
using Curbside.Game.State;

namespace Curbside.Game.Menus;

/// <summary>
/// Sets the screen format and seeds a fresh saved game when the main menu is created, and offers the
/// two testers' shortcuts: H clears the whole saved game (once the player has answered YES to
/// <see cref="EraseQuestion"/>), E adds 14000 coins. The shortcuts belong to the main menu itself: while
/// settings, the controls page, a dialog, the loading screen or a key capture has the keys, they do nothing.
/// </summary>
public sealed class MainUtility : Behaviour
{
    public SceneObject? Loading;
    /// <summary>Coins of a fresh saved game.</summary>
    public int startingScore = FirstRunSeeding.StartingCoins;
    public int xx = 1280;
    public int yy = 720;

    public const string ClearedLogLine = "All saved data cleared (H).";
    public const string EraseQuestion = "Erase all progress?";
    /// <summary>The dialog that asks <see cref="EraseQuestion"/>; its YES calls <see cref="EraseAll"/>. Without one, H does nothing.</summary>
    public SceneObject? EraseDialog;

    protected override void Awake()
    {
        Screen.SetResolution(xx, yy, true);
        var cam = Camera.Main(World);
        if (cam != null) cam.Aspect = 16f / 9f;
        Seed(Prefs, startingScore);
    }

    /// <summary>The full first-run seeding; does nothing once "FirstRun" is 3.</summary>
    public static void Seed(Engine.Storage.PreferenceStore prefs, int coins) => FirstRunSeeding.Seed(prefs, coins);

    /// <summary>Nothing covers the main menu: no panel or dialog is open and no control is being rebound.</summary>
    bool MenuHasTheKeys => !App.Ui.ModalOpen && !App.Ui.Navigation.Suspended && (Loading == null || !Loading.ActiveSelf)
        && (EraseDialog == null || !EraseDialog.ActiveSelf);

    protected override void Update()
    {
        if (!MenuHasTheKeys) return;
        if (Input.GetKeyDown(Key.H) && EraseDialog != null)
        {
            Input.UseKey(Key.H);
            EraseDialog.SetActive(true);
            return;
        }
        if (Input.GetKeyDown(Key.E)) CoinBalance.Add(Prefs, 14000);
    }

    /// <summary>YES to <see cref="EraseQuestion"/>: clears the whole saved game, as H did.</summary>
    public void EraseAll()
    {
        EraseDialog?.SetActive(false);
        Prefs.DeleteAll();
        Log.Write(ClearedLogLine);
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
