using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.UI;
using Curbside.Game.Controls;
using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>
/// The controls page of the settings screen: a window over the settings with one row per action (its
/// key, second key and pad control, each a button that waits for the new one), a line for what just
/// happened, reset and done. Escape and the pad's east button close it, as done does.
/// </summary>
public static class ControlsPage
{
    public const string PanelName = "ControlsPanel";

    /// <summary>Builds the page over <paramref name="over"/> (a full-window object), hidden until opened.</summary>
    public static SceneObject Build(SceneObject over)
    {
        var root = UiKit.Modal(UiKit.Backdrop(over, PanelName));
        var map = PlayerControls.Map;
        // Rows shrink a little as actions are added, so the window always fits the 720-unit-high canvas.
        const float top = 104, bottom = 116, tallest = 700;
        float step = MathF.Min(37, (tallest - top - bottom) / map.Count), rowGap = MathF.Min(3, step * 0.08f), rowH = step - rowGap;
        float height = top + map.Count * (rowH + rowGap) + bottom;
        // Opaque: the page opens over the settings window, whose labels would otherwise read through it.
        var window = UiKit.Panel_(root, "Controls Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, height), UiKit.Opaque);
        UiKit.Label(window, "Controls Title", "CONTROLS", new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(600, 56), 38, UiKit.Accent, bold: true);

        var menu = root.Add<ControlsMenu>(m => m.messageNormal = UiKit.TextMuted);
        float[] columns = { 420, 620, 820 };
        string[] heads = { "KEY", "SECOND KEY", "GAMEPAD" };
        var anchor = new Vector2(0, 0);
        UiKit.Label(window, "Controls Head Action", "ACTION", anchor, new Vector2(40, 74), new Vector2(280, 32), 20, UiKit.TextMuted, TextAnchor.MiddleLeft, bold: true, shadow: false);
        for (int c = 0; c < 3; c++)
            UiKit.Label(window, "Controls Head " + c, heads[c], anchor, new Vector2(columns[c] - 90, 74), new Vector2(180, 32), 20, UiKit.TextMuted, bold: true, shadow: false);

        for (int a = 0; a < map.Count; a++)
        {
            float y = top + a * (rowH + rowGap);
            UiKit.Label(window, "Controls Action " + map[a].Id, map[a].Label, anchor, new Vector2(40, y), new Vector2(300, rowH), 22, align: TextAnchor.MiddleLeft, shadow: false);
            for (int slot = 0; slot < 3; slot++)
            {
                int action = a, s = slot;
                var b = UiKit.Button(window, CellName(map[a].Id, slot), "-", anchor, new Vector2(columns[slot] - 90, y), new Vector2(180, rowH),
                    () => menu.StartRebind(action, s), UiKit.Style.Secondary, 18);
                menu.cellButtons.Add(b);
                menu.cells.Add(b.Owner.GetComponentInChildren<Text>()!);
            }
        }
        float below = top + map.Count * (rowH + rowGap) + 2;
        menu.message = UiKit.Label(window, "Controls Message", ControlsMenu.Hint, new Vector2(0.5f, 0), new Vector2(0, below), new Vector2(920, 32), 21, UiKit.TextMuted, shadow: false);
        UiKit.Button(window, "Controls Reset", "RESET TO DEFAULTS", new Vector2(0.5f, 1), new Vector2(-150, -16), new Vector2(280, 54), menu.ResetDefaults, UiKit.Style.Ghost, 22);
        UiKit.Button(window, "Controls Done", "DONE", new Vector2(0.5f, 1), new Vector2(150, -16), new Vector2(240, 54), () => root.SetActive(false), UiKit.Style.Primary, 26, "check").IsCancel = true;
        root.SetActive(false);
        return root;
    }

    /// <summary>The name of an action's cell: "Bind Throttle Key", "Bind Throttle AltKey", "Bind Throttle Pad".</summary>
    public static string CellName(string actionId, int slot) =>
        "Bind " + actionId + (slot == InputBindings.KeySlot ? " Key" : slot == InputBindings.AltKeySlot ? " AltKey" : " Pad");
}
