using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.UI;

/// <summary>
/// Lays out every canvas for the window's size and routes the pointer (the mouse, standing in for one
/// touch) to the UI: press, drag, release and click go to the topmost shown element under the pointer
/// that handles them, searching up from the graphic that was hit.
/// </summary>
public sealed class UiSystem
{
    readonly Application app;
    readonly List<Canvas> canvasOrder = new();
    readonly List<RectTransform> drawOrder = new();
    readonly PointerEventData data = new();
    readonly List<IPointerDownHandler> downScratch = new();
    SceneObject? pressed, hovered;
    Vector2 pressPos;
    int layoutFrame;

    internal UiSystem(Application app) { this.app = app; }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; private set; } = 1f;
    /// <summary>Canvas size in reference pixels: 1280 x 720 on a 16:9 window, wider or taller otherwise.</summary>
    public Vector2 CanvasSize { get; private set; } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    /// <summary>Shown UI rectangles in the order they are drawn (back to front), as of the latest layout.</summary>
    public IReadOnlyList<RectTransform> DrawOrder => drawOrder;
    public SceneObject? PressedObject => pressed;

    /// <summary>Works out every shown UI rectangle for the current window size.</summary>
    public void Layout()
    {
        layoutFrame++;
        int w = Math.Max(1, app.Screen.Width), h = Math.Max(1, app.Screen.Height);
        Scale = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        CanvasSize = new Vector2(w / Scale, h / Scale);
        canvasOrder.Clear();
        var all = app.World.Components<Canvas>();
        for (int i = 0; i < all.Count; i++) if (all[i].Owner.ActiveInHierarchy) canvasOrder.Add(all[i]);
        // Stable insertion sort by sort order: few canvases, and no allocation.
        for (int i = 1; i < canvasOrder.Count; i++)
        {
            var c = canvasOrder[i]; int j = i - 1;
            while (j >= 0 && canvasOrder[j].SortOrder > c.SortOrder) { canvasOrder[j + 1] = canvasOrder[j]; j--; }
            canvasOrder[j + 1] = c;
        }
        drawOrder.Clear();
        var root = new UiRect(0, 0, CanvasSize.X, CanvasSize.Y);
        for (int i = 0; i < canvasOrder.Count; i++) LayoutTree(canvasOrder[i].Owner, root);
    }

    void LayoutTree(SceneObject o, UiRect parent)
    {
        if (!o.ActiveInHierarchy) return;
        var rt = o.GetComponent<RectTransform>();
        var rect = parent;
        if (rt != null)
        {
            rect = rt.Compute(parent);
            rt.Rect = rect;
            rt.ScreenRect = new UiRect(rect.X * Scale, rect.Y * Scale, rect.W * Scale, rect.H * Scale);
            var pr = rt.Pivot;
            rt.ScreenPivot = new Vector2((rect.X + rect.W * pr.X) * Scale, (rect.Y + rect.H * pr.Y) * Scale);
            rt.layoutFrame = layoutFrame;
            drawOrder.Add(rt);
        }
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) LayoutTree(ch[i].Owner, rect);
    }

    /// <summary>The topmost shown graphic that catches the pointer at a window-pixel position.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            var rt = drawOrder[i];
            if (!rt.Owner.ActiveInHierarchy || !rt.ScreenRect.Contains(screen)) continue;
            var g = rt.Owner.GetComponent<Graphic>();
            if (g != null && g.IsDrawn && g.RaycastTarget) return rt.Owner;
        }
        return null;
    }

    static bool Handles(SceneObject o, bool drag)
    {
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c is Behaviour bh && !bh.IsActiveAndEnabled) continue;
            if (c is Button || c is Toggle || c is EventTrigger || c is IPointerDownHandler || c is IPointerClickHandler || c is IPointerUpHandler) return true;
            if (drag && c is IDragHandler) return true;
        }
        return false;
    }

    static SceneObject? HandlerFor(SceneObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent) if (Handles(o, true)) return o;
        return null;
    }

    /// <summary>Routes this frame's pointer to the UI: after a pending load and before any Start or physics step.</summary>
    public void Dispatch()
    {
        Layout();
        var input = app.Input;
        var pos = input.MousePosition;
        data.Position = pos; data.Delta = input.MouseDelta; data.PointerId = 0;

        var hit = HitTest(pos);
        var handler = HandlerFor(hit);
        if (handler != hovered)
        {
            if (hovered != null) { SetHover(hovered, false); Send(hovered, PointerEventType.PointerExit); }
            hovered = handler;
            if (hovered != null) { SetHover(hovered, true); Send(hovered, PointerEventType.PointerEnter); }
        }

        if (input.GetMouseButtonDown(0) && handler != null)
        {
            pressed = handler; pressPos = pos;
            data.PressPosition = pos; data.PressedObject = pressed;
            SetPressed(pressed, true);
            Send(pressed, PointerEventType.PointerDown);
        }
        else if (pressed != null && input.GetMouseButton(0) && input.MouseDelta.LengthSquared() > 0)
        {
            Send(pressed, PointerEventType.Drag);
        }

        if (pressed != null && (input.GetMouseButtonUp(0) || !input.GetMouseButton(0)))
        {
            var p = pressed;
            pressed = null;
            SetPressed(p, false);
            Send(p, PointerEventType.PointerUp);
            if (handler == p && p.ActiveInHierarchy) Click(p);
        }
        if (pressed != null && !pressed.ActiveInHierarchy) { SetPressed(pressed, false); pressed = null; }
        UpdateTints();
    }

    void Click(SceneObject o)
    {
        Send(o, PointerEventType.PointerClick);
        var b = o.GetComponent<Button>();
        if (b != null && !b.IsDestroyed) b.Click();
        var t = o.GetComponent<Toggle>();
        if (t != null && t.Interactable && !t.IsDestroyed) t.IsOn = !t.IsOn;
    }

    void Send(SceneObject o, PointerEventType type)
    {
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour bh && !bh.IsActiveAndEnabled) continue;
            switch (type)
            {
                case PointerEventType.PointerDown: (c as IPointerDownHandler)?.OnPointerDown(data); break;
                case PointerEventType.PointerUp: (c as IPointerUpHandler)?.OnPointerUp(data); break;
                case PointerEventType.PointerClick: (c as IPointerClickHandler)?.OnPointerClick(data); break;
                case PointerEventType.Drag: (c as IDragHandler)?.OnDrag(data); break;
                case PointerEventType.PointerEnter: (c as IPointerEnterHandler)?.OnPointerEnter(data); break;
                case PointerEventType.PointerExit: (c as IPointerExitHandler)?.OnPointerExit(data); break;
            }
            (c as EventTrigger)?.Fire(type, data);
        }
    }

    static void SetHover(SceneObject o, bool v)
    {
        var b = o.GetComponent<Button>(); if (b != null) b.IsHovered = v;
        var t = o.GetComponent<Toggle>(); if (t != null) t.IsHovered = v;
    }

    static void SetPressed(SceneObject o, bool v)
    {
        var b = o.GetComponent<Button>(); if (b != null) b.IsPressed = v;
        var t = o.GetComponent<Toggle>(); if (t != null) t.IsPressed = v;
    }

    void UpdateTints()
    {
        var buttons = app.World.Components<Button>();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            var g = b.Owner.GetComponent<Graphic>();
            if (g == null) continue;
            g.Tint = !b.Interactable ? b.Disabled : b.IsPressed ? b.Pressed : b.IsHovered ? b.Hovered : b.Normal;
        }
    }

    /// <summary>Converts a window-pixel point into canvas reference units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;

    /// <summary>Forgets a press when the scene changes under it.</summary>
    internal void ResetPointer() { pressed = null; hovered = null; }
}
