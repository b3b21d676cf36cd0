using System.Text;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.UI;

namespace Curbside.Game.Controls;

/// <summary>
/// The pause menu's list of the current controls: one line per action in three columns (the action,
/// its keys, its pad control), written each time the menu opens so a rebinding shows at once.
/// </summary>
public sealed class ControlsOverlay : Behaviour
{
    public Text? actions, keys, pad;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var map = PlayerControls.Map;
        var prefs = Prefs;
        StringBuilder a = new(), k = new(), p = new();
        for (int i = 0; i < map.Count; i++)
        {
            if (i > 0) { a.Append('\n'); k.Append('\n'); p.Append('\n'); }
            a.Append(map[i].Label);
            k.Append(PlayerControls.KeysText(prefs, i));
            p.Append(InputBindings.PadName(map.GetPad(prefs, i)));
        }
        // Escape always pauses and backs out, beside whatever the pause action is bound to.
        a.Append("\nBack / menus"); k.Append("\nEscape"); p.Append("\nEast (B)");
        if (actions != null) actions.Value = a.ToString();
        if (keys != null) keys.Value = k.ToString();
        if (pad != null) pad.Value = p.ToString();
    }
}
