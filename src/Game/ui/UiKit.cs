using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Ui;

/// <summary>
/// The game's one look for menus and HUD: deep blue panels with rounded corners, warm yellow primary
/// buttons, white bold labels with a soft shadow. Every scene builds its UI through these so the menus
/// read as one game.
/// </summary>
public static class UiKit
{
    public static readonly Color Panel = Color.Bytes(18, 32, 58, 235);
    /// <summary>The panel colour without its see-through: a page opened over another screen hides it.</summary>
    public static readonly Color Opaque = Panel.WithAlpha(1f);
    public static readonly Color PanelLight = Color.Bytes(34, 56, 92, 240);
    public static readonly Color Accent = Color.Bytes(255, 196, 41);
    public static readonly Color AccentDark = Color.Bytes(214, 140, 10);
    public static readonly Color Secondary = Color.Bytes(64, 150, 230);
    public static readonly Color SecondaryDark = Color.Bytes(34, 100, 180);
    public static readonly Color Danger = Color.Bytes(226, 72, 62);
    public static readonly Color Success = Color.Bytes(72, 190, 96);
    public static readonly Color TextLight = Color.White;
    public static readonly Color TextDark = Color.Bytes(26, 30, 40);
    public static readonly Color TextMuted = Color.Bytes(170, 190, 215);
    public static readonly Color Dim = Color.Bytes(5, 10, 20, 170);

    public enum Style { Primary, Secondary, Danger, Ghost }

    /// <summary>A full-window canvas root.</summary>
    public static SceneObject Canvas(Scene s, string name, int sortOrder = 0)
    {
        var o = s.Create(name);
        o.Add<Canvas>(c => c.SortOrder = sortOrder);
        return o;
    }

    /// <summary>An empty UI object with a rectangle (a group to show and hide).</summary>
    public static SceneObject Group(SceneObject parent, string name, bool stretch = true)
    {
        var o = parent.World.Create(name, parent);
        var rt = o.Add<RectTransform>();
        if (stretch) rt.Stretch();
        return o;
    }

    public static RectTransform Rect(SceneObject o) => o.GetComponent<RectTransform>() ?? o.Add<RectTransform>();

    /// <summary>A rounded panel placed by anchor, offset and size in reference pixels.</summary>
    public static SceneObject Panel_(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color? color = null, float radius = 18)
    {
        var o = parent.World.Create(name, parent);
        o.Add<RectTransform>().At(anchor, pos, size);
        o.Add<Image>(i => { i.Color = color ?? Panel; i.CornerRadius = radius; });
        return o;
    }

    /// <summary>
    /// Makes <paramref name="o"/> a modal panel: while shown it is drawn over every other control and
    /// takes every pointer event, and the vehicle behind it stands still.
    /// </summary>
    public static SceneObject Modal(SceneObject o)
    {
        if (o.GetComponent<Engine.UI.Modal>() == null) o.Add<Engine.UI.Modal>();
        return o;
    }

    /// <summary>A full-window dimmed backdrop that also swallows clicks to what is behind it.</summary>
    public static SceneObject Backdrop(SceneObject parent, string name, Color? color = null)
    {
        var o = parent.World.Create(name, parent);
        o.Add<RectTransform>().Stretch();
        o.Add<Image>(i => i.Color = color ?? Dim);
        return o;
    }

    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size,
        float fontSize = 26, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, bool shadow = true)
    {
        var o = parent.World.Create(name, parent);
        o.Add<RectTransform>().At(anchor, pos, size);
        return o.Add<Text>(t =>
        {
            t.Value = text; t.FontSize = fontSize; t.Color = color ?? TextLight; t.Alignment = align; t.Bold = bold; t.Shadow = shadow; t.Wrap = true;
        });
    }

    /// <summary>A button with a label; <paramref name="onClick"/> runs when it is clicked.</summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size,
        Action? onClick = null, Style style = Style.Primary, float fontSize = 26, string? icon = null)
    {
        var o = parent.World.Create(name, parent);
        o.Add<RectTransform>().At(anchor, pos, size);
        var (fill, bottom, textColor) = Colours(style);
        o.Add<Image>(i =>
        {
            i.Color = fill; i.GradientBottom = bottom; i.CornerRadius = MathF.Min(size.Y / 2, 16);
            i.Outline = style == Style.Ghost ? TextMuted : Color.Bytes(0, 0, 0, 60); i.OutlineWidth = 2;
        });
        var b = o.Add<Button>();
        if (onClick != null) b.OnClick.Add(onClick);
        float textLeft = 0;
        if (icon != null)
        {
            var io = parent.World.Create(name + " Icon", o);
            float isz = MathF.Min(size.Y * 0.55f, 40);
            io.Add<RectTransform>().At(new Vector2(0, 0.5f), new Vector2(label.Length == 0 ? (size.X - isz) / 2 : 14, 0), new Vector2(isz, isz), new Vector2(0, 0.5f));
            io.Add<Image>(i => { i.Icon = icon; i.Color = textColor; i.RaycastTarget = false; });
            textLeft = label.Length == 0 ? 0 : isz + 10;
        }
        if (label.Length > 0)
        {
            var to = parent.World.Create(name + " Label", o);
            var rt = to.Add<RectTransform>().Stretch();
            rt.Position = new Vector2(textLeft / 2, 0); rt.Size = new Vector2(-textLeft - 8, 0);
            to.Add<Text>(t => { t.Value = label; t.FontSize = fontSize; t.Color = textColor; t.Bold = true; t.Shadow = style != Style.Primary; });
        }
        return b;
    }

    /// <summary>An icon-only round button (pause, horn, camera).</summary>
    public static Button IconButton(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 pos, float size = 76, Action? onClick = null, Style style = Style.Secondary)
    {
        var o = parent.World.Create(name, parent);
        o.Add<RectTransform>().At(anchor, pos, new Vector2(size, size));
        var (fill, bottom, textColor) = Colours(style);
        o.Add<Image>(i => { i.Color = fill; i.GradientBottom = bottom; i.Circle = true; i.Outline = Color.Bytes(255, 255, 255, 90); i.OutlineWidth = 3; });
        var b = o.Add<Button>();
        if (onClick != null) b.OnClick.Add(onClick);
        var io = parent.World.Create(name + " Icon", o);
        io.Add<RectTransform>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        io.Add<Image>(i => { i.Icon = icon; i.Color = textColor; i.RaycastTarget = false; });
        return b;
    }

    /// <summary>An on/off switch with a label to its left; the knob shows the state.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, bool isOn = false)
    {
        var row = parent.World.Create(name + " Row", parent);
        row.Add<RectTransform>().At(anchor, pos, size);
        Label(row, name + " Text", label, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.X - 110, size.Y), 26, align: TextAnchor.MiddleLeft);
        var o = parent.World.Create(name, row);
        o.Add<RectTransform>().At(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(96, 44), new Vector2(1, 0.5f));
        o.Add<Image>(i => { i.Color = Color.Bytes(60, 72, 96); i.CornerRadius = 22; });
        // The off knob sits under the green "on" layer, which covers it while the switch is on.
        var knobOff = parent.World.Create(name + " Knob Off", o);
        knobOff.Add<RectTransform>().At(new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(36, 36), new Vector2(0, 0.5f));
        knobOff.Add<Image>(i => { i.Color = Color.Bytes(200, 205, 215); i.Circle = true; i.RaycastTarget = false; });
        var on = parent.World.Create(name + " On", o);
        on.Add<RectTransform>().Stretch();
        on.Add<Image>(i => { i.Color = Success; i.CornerRadius = 22; i.RaycastTarget = false; });
        var knobOn = parent.World.Create(name + " Knob", on);
        knobOn.Add<RectTransform>().At(new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(36, 36), new Vector2(1, 0.5f));
        knobOn.Add<Image>(i => { i.Color = Color.White; i.Circle = true; i.RaycastTarget = false; });
        var t = o.Add<Toggle>(t => t.Checkmark = on);
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>
    /// A message strip that comes up for a few seconds to say why a button did nothing; the returned
    /// <see cref="Ui.Toast"/> sits on <paramref name="owner"/> (by default <paramref name="parent"/>), which must stay shown.
    /// </summary>
    public static Toast Toast(SceneObject parent, string name, Vector2 anchor, Vector2 pos, float width = 640, SceneObject? owner = null)
    {
        var panel = Panel_(parent, name, anchor, pos, new Vector2(width, 64), Color.Bytes(10, 20, 40, 235), 14);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        panel.GetComponent<Image>()!.Outline = Accent;
        panel.GetComponent<Image>()!.OutlineWidth = 2;
        var text = Label(panel, name + " Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 24, 60), 24, TextLight, bold: true);
        panel.SetActive(false);
        return (owner ?? parent).Add<Toast>(t => { t.Panel = panel; t.Message = text; });
    }

    /// <summary>
    /// A marker that shows which of a row of choices is in force: a bright ring round <paramref name="button"/>,
    /// hidden until the owner shows it.
    /// </summary>
    public static SceneObject SelectedMark(SceneObject button, bool circle = false, float radius = 16)
    {
        var o = button.World.Create(button.Name + " Selected", button);
        o.Add<RectTransform>().Stretch(-5);
        o.Add<Image>(i => { i.Color = Color.Clear; i.Outline = Accent; i.OutlineWidth = 4; i.Circle = circle; i.CornerRadius = radius + 5; i.RaycastTarget = false; });
        o.SetActive(false);
        return o;
    }

    /// <summary>A full-window loading screen with a title and a line of text; hidden until shown.</summary>
    public static (SceneObject screen, Text text) LoadingScreen(SceneObject parent, string name = "Loading")
    {
        var o = parent.World.Create(name, parent);
        o.Add<RectTransform>().Stretch();
        o.Add<Image>(i => { i.Color = Color.Bytes(14, 26, 48); i.GradientBottom = Color.Bytes(30, 60, 104); });
        Label(o, name + " Title", "CURBSIDE", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(800, 110), 84, Accent, bold: true);
        var t = Label(o, name + " Text", "Loading...", new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(800, 50), 32, TextMuted);
        Modal(o);
        o.SetActive(false);
        return (o, t);
    }

    static (Color fill, Color bottom, Color text) Colours(Style s) => s switch
    {
        Style.Primary => (Accent, AccentDark, TextDark),
        Style.Secondary => (Secondary, SecondaryDark, TextLight),
        Style.Danger => (Danger, Color.Bytes(170, 40, 36), TextLight),
        _ => (Color.Bytes(255, 255, 255, 30), Color.Clear, TextLight),
    };
}
