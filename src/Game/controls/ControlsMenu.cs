using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.UI;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Controls;

/// <summary>
/// The controls page: every action with its two keys and its pad control. Pressing a cell waits for the
/// new key (or pad button, trigger or stick direction); one that another action already uses, or that is
/// kept for the menus, is refused with a message and nothing changes. Escape stops waiting, Backspace
/// empties a second key, and reset puts every action back to its defaults. Bindings are saved at once.
/// </summary>
public sealed class ControlsMenu : Behaviour
{
    /// <summary>The cells' labels, three per action (key, second key, pad), in action order.</summary>
    public readonly List<Text> cells = new();
    /// <summary>The cells' buttons, in the same order.</summary>
    public readonly List<Button> cellButtons = new();
    public Text? message;
    public Color messageNormal = Color.White, messageRefused = new(1f, 0.4f, 0.35f);

    public const string WaitingForKey = "Press a key...";
    public const string WaitingForPad = "Press on the pad...";
    public const string Hint = "Choose a cell, then press the new key or pad button. Escape stops.";

    int waitAction = -1, waitSlot;
    int waitFrom;

    public bool Waiting => waitAction >= 0;

    static InputBindings Map => PlayerControls.Map;

    protected override void OnEnable()
    {
        Refresh();
        Say(Hint, false);
    }

    protected override void OnDisable() => StopWaiting();

    /// <summary>Bound to each cell: waits for the new key or pad control of that action's slot.</summary>
    public void StartRebind(int action, int slot)
    {
        if (action < 0 || action >= Map.Count || slot < InputBindings.KeySlot || slot > InputBindings.PadSlot) return;
        Refresh();
        waitAction = action; waitSlot = slot;
        // The press that chose the cell (Enter, the pad's south button, a click) is not the new binding.
        waitFrom = Time.frameCount + 1;
        // The menus keep their hands off the keys and pad until the binding is made.
        App.Ui.Navigation.Suspended = true;
        var cell = cells[action * 3 + slot];
        cell.Value = slot == InputBindings.PadSlot ? WaitingForPad : WaitingForKey;
        Say(slot == InputBindings.PadSlot ? "Press the pad button, trigger or stick direction for " + Map[action].Label + ". Escape stops."
            : "Press the new key for " + Map[action].Label + "." + (slot == InputBindings.AltKeySlot ? " Backspace leaves it empty." : "") + " Escape stops.", false);
    }

    /// <summary>Bound to the reset button: every action back to its default keys and pad controls.</summary>
    public void ResetDefaults()
    {
        StopWaiting();
        Map.ResetToDefaults(Prefs);
        Refresh();
        Say("Every control is back to its default.", false);
    }

    protected override void Update()
    {
        if (!Waiting || Time.frameCount < waitFrom) return;
        var input = Input;
        if (input.GetKeyDown(Key.Escape))
        {
            input.UseKey(Key.Escape);
            StopWaiting();
            Say("Nothing changed.", false);
            return;
        }
        if (waitSlot == InputBindings.PadSlot)
        {
            var c = InputBindings.FirstPadPressed(input);
            if (c == PadControl.None) return;
            Finish(Map.TryBindPad(Prefs, waitAction, c));
            return;
        }
        var k = input.FirstKeyDown();
        if (k == Key.None) return;
        if (k == Key.Backspace && waitSlot == InputBindings.AltKeySlot)
        {
            Map.ClearAltKey(Prefs, waitAction);
            Finish(new BindResult(true, Map[waitAction].Label + ": no second key."));
            return;
        }
        Finish(Map.TryBindKey(Prefs, waitAction, waitSlot, k));
    }

    void Finish(BindResult r)
    {
        if (!r.Done) Log.Write("Binding refused: " + r.Message);
        StopWaiting();
        Say(r.Message, !r.Done);
    }

    void StopWaiting()
    {
        if (!Waiting) return;
        waitAction = -1;
        if (App != null) App.Ui.Navigation.Suspended = false;
        Refresh();
    }

    void Say(string text, bool refused)
    {
        if (message == null) return;
        message.Value = text;
        message.Color = refused ? messageRefused : messageNormal;
    }

    /// <summary>Shows every action's bindings as the store holds them.</summary>
    public void Refresh()
    {
        var prefs = Prefs;
        for (int a = 0; a < Map.Count && a * 3 + 2 < cells.Count; a++)
        {
            cells[a * 3].Value = InputBindings.KeyName(Map.GetKey(prefs, a, InputBindings.KeySlot));
            cells[a * 3 + 1].Value = InputBindings.KeyName(Map.GetKey(prefs, a, InputBindings.AltKeySlot));
            cells[a * 3 + 2].Value = InputBindings.PadName(Map.GetPad(prefs, a));
        }
    }
}
