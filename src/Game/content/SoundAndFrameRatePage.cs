/*
 * Builds a page that stays hidden until its caller activates it, and connects its controls to one
 * FrameRateAndVolume component on the page's root. Build lays out the frame-rate buttons and calls
 * Slider once per entry of StoredSettings.Volumes. The controls only call that component; in
 * return it receives the selection marks, bar fills and value labels through its lists. Those
 * lists are filled while the page is built, and a volume is known throughout by its index, so the
 * order of the rows matters.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.State;
using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>
/// The settings screen's sound and frame-rate page: the frame-rate limit (VSYNC, 30, 60, 120, 144,
/// UNLIMITED) and a slider for each volume (master, effects, engine, ambience), all applied as they change.
/// </summary>
public static class SoundAndFrameRatePage
{
    public const string PanelName = "SoundPanel";

    /// <summary>Builds the page over <paramref name="over"/> (a full-window object), hidden until opened.</summary>
    public static SceneObject Build(SceneObject over)
    {
        var root = UiKit.Modal(UiKit.Backdrop(over, PanelName));
        var window = UiKit.Panel_(root, "Sound Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 600), UiKit.Opaque);
        UiKit.Label(window, "Sound Title", "SOUND & FRAME RATE", new Vector2(0.5f, 0), new Vector2(0, 46), new Vector2(800, 56), 38, UiKit.Accent, bold: true);
        // Added before the controls because their click handlers capture it. It sits on the root,
        // so hiding the page deactivates it too.
        var settings = root.Add<FrameRateAndVolume>();
        var left = new Vector2(0, 0);

        UiKit.Label(window, "Frame Rate Caption", "FRAME RATE", left, new Vector2(50, 92), new Vector2(300, 36), 22, UiKit.TextMuted, TextAnchor.MiddleLeft, bold: true, shadow: false);
        var rates = StoredSettings.FrameRates;
        const float width = 126, gap = 10;
        for (int i = 0; i < rates.Length; i++)
        {
            // Declared inside the loop so that each handler keeps its own value; capturing i
            // instead would leave them all with the final count.
            int value = rates[i].value;
            // Buttons step by 136 (126 wide plus a gap of 10): the first starts at 50, the sixth
            // at 730 and ends at 856, inside the 900-wide window.
            var b = UiKit.Button(window, "Frame Rate " + rates[i].label, rates[i].label, left, new Vector2(50 + i * (width + gap), 132), new Vector2(width, 56),
                () => settings.SetFrameRate(value), UiKit.Style.Secondary, 20);
            settings.frameRateMarks.Add((value, UiKit.SelectedMark(b.Owner)));
        }
        UiKit.Label(window, "Frame Rate Hint", "VSYNC keeps to your display's refresh. F3 shows the frame-time graph.", left, new Vector2(50, 198), new Vector2(800, 30), 18, UiKit.TextMuted, TextAnchor.MiddleLeft, shadow: false);

        UiKit.Label(window, "Volume Caption", "VOLUME", left, new Vector2(50, 240), new Vector2(300, 36), 22, UiKit.TextMuted, TextAnchor.MiddleLeft, bold: true, shadow: false);
        var volumes = StoredSettings.Volumes;
        // Rows are 60 apart, so a fourth would start at 462. Going up from 0 keeps each row's
        // place in volumeSliders equal to its volume index.
        for (int i = 0; i < volumes.Length; i++) Slider(window, settings, i, volumes[i].Label, 282 + i * 60);

        // DONE only hides the page, so the same object can be shown again.
        UiKit.Button(window, "Sound Done", "DONE", new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(240, 56), () => root.SetActive(false), UiKit.Style.Primary, 26, "check").IsCancel = true;
        root.SetActive(false);
        return root;
    }

    /// <summary>One volume: its name, a minus button, the bar (pressed or dragged to set it), a plus button and the per cent.</summary>
    static void Slider(SceneObject window, FrameRateAndVolume settings, int index, string label, float y)
    {
        var left = new Vector2(0, 0);
        string name = "Volume " + label;
        UiKit.Label(window, name + " Label", label, left, new Vector2(50, y), new Vector2(180, 48), 22, align: TextAnchor.MiddleLeft, shadow: false);
        UiKit.Button(window, name + " Down", "-", left, new Vector2(230, y), new Vector2(56, 48), () => settings.StepVolume(index, -FrameRateAndVolume.Step), UiKit.Style.Secondary, 28);

        var bar = window.World.Create(name + " Bar", window);
        var barRect = bar.Add<RectTransform>().At(left, new Vector2(300, y + 10), new Vector2(400, 28));
        bar.Add<Image>(i => { i.Color = UiKit.PanelLight; i.CornerRadius = 10; i.Outline = UiKit.TextMuted; i.OutlineWidth = 2; });
        var fillObject = bar.World.Create(name + " Fill", bar);
        fillObject.Add<RectTransform>().Stretch(3);
        // The fill ignores the pointer so that presses on the coloured part still reach the bar
        // beneath it, which holds the event handlers.
        var fill = fillObject.Add<Image>(i => { i.Color = UiKit.Accent; i.CornerRadius = 8; i.FillMethod = FillMethod.Horizontal; i.RaycastTarget = false; });
        // Press and drag share one action, so a press sets the volume at once and dragging carries
        // on from there. The bar's rectangle goes along because the pointer's X alone doesn't say
        // how far along the bar it is.
        bar.Add<EventTrigger>()
            .On(PointerEventType.PointerDown, e => settings.PointVolume(index, barRect, e.Position.X))
            .On(PointerEventType.Drag, e => settings.PointVolume(index, barRect, e.Position.X));

        UiKit.Button(window, name + " Up", "+", left, new Vector2(714, y), new Vector2(56, 48), () => settings.StepVolume(index, FrameRateAndVolume.Step), UiKit.Style.Secondary, 28);
        var value = UiKit.Label(window, name + " Value", "", left, new Vector2(776, y), new Vector2(90, 48), 22, UiKit.Accent, TextAnchor.MiddleRight, bold: true, shadow: false);
        // Appended, not stored by index, so Slider must be called once per volume in ascending
        // order.
        settings.volumeSliders.Add((fill, value));
    }
}
