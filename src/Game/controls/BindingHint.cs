using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.UI;

namespace Curbside.Game.Controls;

/// <summary>
/// A small key cap on an on-screen control naming the key bound to its action; it follows a rebinding
/// at once and hides while the action has no key. The names are cached, so this does not allocate.
/// </summary>
public sealed class BindingHint : Behaviour
{
    public GameAction action;
    public Text? label;
    /// <summary>The cap behind the label, hidden with it.</summary>
    public Graphic? cap;
    Key shown = (Key)(-1);

    protected override void Update()
    {
        var map = PlayerControls.Map;
        var k = map.GetKey(Prefs, (int)action, InputBindings.KeySlot);
        if (k == Key.None) k = map.GetKey(Prefs, (int)action, InputBindings.AltKeySlot);
        if (k == shown) return;
        shown = k;
        if (label != null) { label.Value = InputBindings.KeyName(k); label.Enabled = k != Key.None; }
        if (cap != null) cap.Enabled = k != Key.None;
    }
}
