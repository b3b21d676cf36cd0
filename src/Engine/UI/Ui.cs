using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.UI;

/// <summary>A rectangle in canvas units (the 1280 x 720 reference), top-left origin, y down.</summary>
public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public Vector2 Centre => new(X + W / 2, Y + H / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
}

/// <summary>
/// Where a UI object sits inside its parent: anchors (0..1 of the parent, top-left origin), a pivot
/// (0..1 of itself), the pivot's offset from the anchor point and its size, in reference pixels. With
/// anchors apart on an axis the size on that axis is the anchored span plus <see cref="Size"/>.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Rotation about the pivot in degrees, clockwise on screen.</summary>
    public float Rotation { get; set; }

    /// <summary>The rectangle in canvas units, as of the latest layout pass.</summary>
    public UiRect Rect { get; internal set; }
    /// <summary>The rectangle in window pixels, as of the latest layout pass.</summary>
    public UiRect ScreenRect { get; internal set; }
    /// <summary>Pivot in window pixels, as of the latest layout pass.</summary>
    public Vector2 ScreenPivot { get; internal set; }
    internal int layoutFrame = -1;

    internal UiRect Compute(UiRect parent)
    {
        float ax0 = parent.X + parent.W * AnchorMin.X, ax1 = parent.X + parent.W * AnchorMax.X;
        float ay0 = parent.Y + parent.H * AnchorMin.Y, ay1 = parent.Y + parent.H * AnchorMax.Y;
        float w = (ax1 - ax0) + Size.X, h = (ay1 - ay0) + Size.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + Position.X, py = ay0 + (ay1 - ay0) * Pivot.Y + Position.Y;
        return new UiRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The four corners in window pixels (top-left, top-right, bottom-right, bottom-left), rotation included.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = ScreenRect; var p = ScreenPivot;
        float a = Rotation * MathX.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        Vector2 rot(Vector2 q) { var d = q - p; return p + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c); }
        corners[0] = rot(new(r.X, r.Y)); corners[1] = rot(new(r.X + r.W, r.Y));
        corners[2] = rot(new(r.X + r.W, r.Y + r.H)); corners[3] = rot(new(r.X, r.Y + r.H));
    }

    // Layout shorthands for scene builders.
    public RectTransform Stretch(float inset = 0) { AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f); Position = Vector2.Zero; Size = new(-2 * inset, -2 * inset); return this; }
    public RectTransform At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) { AnchorMin = anchor; AnchorMax = anchor; Pivot = pivot ?? anchor; Position = position; Size = size; return this; }
}

/// <summary>Root of a UI tree, drawn over the 3D view in order of <see cref="SortOrder"/>.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
}

/// <summary>
/// Marks a UI object as a modal panel (a dialog and its dimmed backdrop). While it is shown it is laid
/// out and drawn after every other UI object, whatever canvas it sits in, and it takes every pointer
/// event: only its own objects (and modal panels shown over it) can be pressed. The topmost one is
/// <see cref="UiSystem.TopModal"/>; anything that reads the pointer or the keys for the world behind
/// the UI can ask <see cref="UiSystem.ModalOpen"/>.
/// </summary>
public sealed class Modal : Component
{
}

/// <summary>Something drawn by the UI: an image or a text.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Catches the pointer (false lets it through to what is below).</summary>
    public bool RaycastTarget { get; set; } = true;
    public bool Enabled { get; set; } = true;
    /// <summary>The colour a button or toggle on the same object tints it with this frame.</summary>
    public Color Tint { get; internal set; } = Color.White;
    public RectTransform? RectTransform => Owner.GetComponent<RectTransform>();
    public bool IsDrawn => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A coloured or textured rectangle, optionally filled part way (gauges, countdown rings).</summary>
public sealed class Image : Graphic
{
    public Texture? Texture { get; set; }
    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>Share drawn, 0..1, for fill methods other than None.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Corner radius in reference pixels (rounded panels and buttons).</summary>
    public float CornerRadius { get; set; }
    /// <summary>Draws as a circle (or ring, with <see cref="RingThickness"/>) inscribed in the rectangle.</summary>
    public bool Circle { get; set; }
    public float RingThickness { get; set; }
    /// <summary>Outline colour and width in reference pixels; width 0 for none.</summary>
    public Color Outline { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    /// <summary>Vertical gradient: the colour at the bottom (alpha 0: flat colour).</summary>
    public Color GradientBottom { get; set; } = Color.Clear;
    /// <summary>A simple drawn icon instead of a texture: "play", "pause", "left", "right", "up", "down", "lock", "coin", "gear", "star", "camera", "horn", "light", "fuel", "check", "close", "back".</summary>
    public string? Icon { get; set; }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A label in the game's font.</summary>
public sealed class Text : Graphic
{
    public Text() { RaycastTarget = false; }

    string? value = "";
    char[]? buffer;
    int bufferLength;

    /// <summary>The label's text. After <see cref="SetChars"/> the string is made on first read.</summary>
    public string Value
    {
        get => value ??= new string(buffer!, 0, bufferLength);
        set => this.value = value ?? "";
    }

    /// <summary>The characters drawn: the text without making a string of it.</summary>
    public ReadOnlySpan<char> Chars => value != null ? value.AsSpan() : buffer.AsSpan(0, bufferLength);

    /// <summary>
    /// Sets the text from characters into a buffer the label keeps, so a label rewritten every frame (a
    /// running clock) allocates nothing; <see cref="Value"/> makes the string only when someone reads it.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        if (buffer == null || buffer.Length < text.Length) buffer = new char[Math.Max(16, text.Length * 2)];
        text.CopyTo(buffer);
        bufferLength = text.Length;
        value = null;
    }
    public float FontSize { get; set; } = 24;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; }
    public bool Bold { get; set; }
    /// <summary>A dark edge behind the letters so text reads over the 3D view.</summary>
    public bool Shadow { get; set; }
}

/// <summary>Pointer data handed to handlers: window-pixel positions, top-left origin.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public int PointerId { get; internal set; }
    public SceneObject? PressedObject { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>A clickable control. Tints the image on its object when hovered or pressed.</summary>
public sealed class Button : Component
{
    public readonly List<Action> OnClick = new();
    public bool Interactable { get; set; } = true;
    /// <summary>Takes the keyboard and pad focus (false for the driving controls, which keys drive directly).</summary>
    public bool Navigable { get; set; } = true;
    /// <summary>Escape and the pad's east button press it while nothing covers it (a close or back button).</summary>
    public bool IsCancel { get; set; }
    public Color Normal { get; set; } = Color.White;
    public Color Hovered { get; set; } = new(0.9f, 0.95f, 1f);
    public Color Pressed { get; set; } = new(0.72f, 0.78f, 0.85f);
    public Color Disabled { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    /// <summary>Clicks taken so far (tools and tests read it).</summary>
    public int ClickCount { get; private set; }

    public void Click()
    {
        if (!Interactable) return;
        ClickCount++;
        for (int i = 0; i < OnClick.Count; i++) OnClick[i]();
    }
}

/// <summary>An on/off switch. <see cref="Checkmark"/> is shown while on.</summary>
public sealed class Toggle : Component
{
    bool isOn;
    public readonly List<Action<bool>> OnValueChanged = new();
    public bool Interactable { get; set; } = true;
    /// <summary>Takes the keyboard and pad focus.</summary>
    public bool Navigable { get; set; } = true;
    public SceneObject? Checkmark { get; set; }
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            Checkmark?.SetActive(value);
            for (int i = 0; i < OnValueChanged.Count; i++) OnValueChanged[i](value);
        }
    }

    /// <summary>Sets the state without telling the listeners (restoring a stored state).</summary>
    public void SetIsOnWithoutNotify(bool value) { isOn = value; Checkmark?.SetActive(value); }

    protected internal override void OnAttached() => Checkmark?.SetActive(isOn);
}

public enum PointerEventType { PointerDown, PointerUp, PointerClick, Drag, PointerEnter, PointerExit }

/// <summary>A list of pointer event types and their handlers on a UI object (a steering wheel, a pedal).</summary>
public sealed class EventTrigger : Component
{
    public readonly List<(PointerEventType type, Action<PointerEventData> handler)> Entries = new();
    public EventTrigger On(PointerEventType t, Action<PointerEventData> h) { Entries.Add((t, h)); return this; }
    internal void Fire(PointerEventType t, PointerEventData e)
    {
        for (int i = 0; i < Entries.Count; i++) if (Entries[i].type == t) Entries[i].handler(e);
    }
}
