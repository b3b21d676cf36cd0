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
    readonly List<(SceneObject obj, UiRect parent)> modals = new(8);
    int modalStart = -1;
    SceneObject? pressed, hovered;
    Vector2 pressPos;
    int layoutFrame;

    internal UiSystem(Application app) { this.app = app; Navigation = new UiNavigation(this, app); }

    /// <summary>Keyboard and pad focus over the same controls the pointer presses.</summary>
    public UiNavigation Navigation { get; }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; private set; } = 1f;
    /// <summary>Canvas size in reference pixels: 1280 x 720 on a 16:9 window, wider or taller otherwise.</summary>
    public Vector2 CanvasSize { get; private set; } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    /// <summary>Shown UI rectangles in the order they are drawn (back to front), as of the latest layout.</summary>
    public IReadOnlyList<RectTransform> DrawOrder => drawOrder;
    public SceneObject? PressedObject => pressed;
    /// <summary>The topmost shown modal panel, as of the latest layout; null when none is open.</summary>
    public SceneObject? TopModal { get; private set; }
    /// <summary>A modal panel is open: the pointer belongs to it, and the world behind should stand still.</summary>
    public bool ModalOpen => TopModal != null;

    /// <summary>True when <paramref name="o"/> can take the pointer now: no modal panel is open, or it lies inside the topmost one.</summary>
    public bool Reachable(SceneObject o)
    {
        var top = TopModal;
        if (top == null) return true;
        for (var p = o; p != null; p = p.Parent) if (p == top) return true;
        return false;
    }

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
        modals.Clear();
        modalStart = -1;
        TopModal = null;
        var root = new UiRect(0, 0, CanvasSize.X, CanvasSize.Y);
        for (int i = 0; i < canvasOrder.Count; i++)
        {
            var c = canvasOrder[i].Owner;
            if (c.GetComponent<Modal>() != null) modals.Add((c, root));
            else LayoutTree(c, root, true);
        }
        // Modal panels come after everything else, in canvas and tree order; one opened inside another
        // joins the list behind it, so the last laid out is the topmost.
        for (int i = 0; i < modals.Count; i++)
        {
            modalStart = drawOrder.Count;
            TopModal = modals[i].obj;
            LayoutTree(modals[i].obj, modals[i].parent, true);
        }
    }

    void LayoutTree(SceneObject o, UiRect parent, bool atRoot = false)
    {
        if (!o.ActiveInHierarchy) return;
        if (!atRoot && o.GetComponent<Modal>() != null) { modals.Add((o, parent)); return; }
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
    /// <remarks>With a modal panel open, nothing drawn before it is hit: the panel itself takes the pointer.</remarks>
    public SceneObject? HitTest(Vector2 screen)
    {
        int first = Math.Max(0, modalStart);
        for (int i = drawOrder.Count - 1; i >= first; i--)
        {
            var rt = drawOrder[i];
            if (!rt.Owner.ActiveInHierarchy || !rt.ScreenRect.Contains(screen)) continue;
            var g = rt.Owner.GetComponent<Graphic>();
            if (g != null && g.IsDrawn && g.RaycastTarget) return rt.Owner;
        }
        return TopModal;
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

    internal SceneObject? HandlerFor(SceneObject? hit)
    {
        // The search for a handler stops at the topmost modal panel: what lies behind it is out of reach.
        for (var o = hit; o != null; o = o.Parent)
        {
            if (Handles(o, true)) return o;
            if (o == TopModal) break;
        }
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
        if (pressed != null && (!pressed.ActiveInHierarchy || !Reachable(pressed)))
        {
            // Its object went away, or a modal panel opened over it (a held pedal under the fuel panel): let go.
            var p = pressed;
            pressed = null;
            SetPressed(p, false);
            if (p.ActiveInHierarchy) Send(p, PointerEventType.PointerUp);
        }
        Navigation.Update();
        UpdateTints();
    }

    /// <summary>Presses a control as a click would (keyboard and pad presses come here).</summary>
    internal void Activate(SceneObject o) => Click(o);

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
        var focus = Navigation.Visible ? Navigation.Focused : null;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            var g = b.Owner.GetComponent<Graphic>();
            if (g == null) continue;
            g.Tint = !b.Interactable ? b.Disabled : b.IsPressed ? b.Pressed : b.IsHovered || b.Owner == focus ? b.Hovered : b.Normal;
        }
    }

    /// <summary>Forgets a press when the scene changes under it.</summary>
    internal void ResetPointer() { pressed = null; hovered = null; Navigation.Reset(); }
}
