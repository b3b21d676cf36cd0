using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;

namespace Curbside.Engine.UI;

/// <summary>
/// Menus without a mouse: arrows, Tab and the pad's d-pad or left stick move a focus between the
/// buttons and toggles the pointer could press, Enter or the pad's south button presses the focused
/// one, Escape or the pad's east button presses the topmost reachable cancel button (a dialog's close,
/// a screen's back). Only what the pointer could reach takes focus, so a panel that covers what is
/// behind it (a dialog's backdrop, a modal panel) keeps the focus inside it. The focus shows once keys
/// or the pad are used and hides when the mouse moves. Nothing here allocates per frame.
/// </summary>
public sealed class UiNavigation
{
    readonly UiSystem ui;
    readonly Application app;
    readonly List<SceneObject> candidates = new();
    SceneObject? focused, lastTopModal;
    int lastShownCount = -1;
    Vector2 heldDir;
    float repeatIn;

    /// <summary>Seconds before a held direction repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.14f;
    /// <summary>How far the stick must lean to move the focus.</summary>
    public const float StickThreshold = 0.5f;

    internal UiNavigation(UiSystem ui, Application app) { this.ui = ui; this.app = app; }

    /// <summary>The control with the keyboard and pad focus, or null.</summary>
    public SceneObject? Focused => focused;
    /// <summary>True while the focus is shown (keys or pad in use since the mouse last moved).</summary>
    public bool Visible { get; private set; }
    /// <summary>Set while something else reads the keys and pad (a control being rebound): no navigation.</summary>
    public bool Suspended { get; set; }

    /// <summary>Puts the focus on a control (it shows once keys or the pad are used).</summary>
    public void Focus(SceneObject? o) => focused = o;

    internal void Reset() { focused = null; heldDir = Vector2.Zero; lastShownCount = -1; }

    /// <summary>A shown, enabled button or toggle that takes part in navigation.</summary>
    static bool Selectable(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return false;
        var g = o.GetComponent<Graphic>();
        if (g == null || !g.IsDrawn || !g.RaycastTarget) return false;
        var b = o.GetComponent<Button>();
        if (b != null && b.Interactable && b.Navigable) return true;
        var t = o.GetComponent<Toggle>();
        return t != null && t.Interactable && t.Navigable;
    }

    /// <summary>The pointer at the control's centre would press this control (nothing covers it).</summary>
    bool Reachable(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return false;
        return ui.Reachable(o) && ui.HandlerFor(ui.HitTest(rt.ScreenRect.Centre)) == o;
    }

    bool Usable(SceneObject? o) => o != null && Selectable(o) && Reachable(o);

    void Collect()
    {
        candidates.Clear();
        var order = ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i].Owner;
            if (Selectable(o) && Reachable(o)) candidates.Add(o);
        }
        // Reading order: rows top to bottom, left to right within a row (insertion sort, no allocation).
        for (int i = 1; i < candidates.Count; i++)
        {
            var c = candidates[i]; int j = i - 1;
            while (j >= 0 && ReadsAfter(candidates[j], c)) { candidates[j + 1] = candidates[j]; j--; }
            candidates[j + 1] = c;
        }
    }

    /// <summary>Where the focus lands on what is shown: a button marked to take it first, else the first control.</summary>
    SceneObject Opening()
    {
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i].GetComponent<Button>() is { FocusFirst: true }) return candidates[i];
        return candidates[0];
    }

    static bool ReadsAfter(SceneObject a, SceneObject b)
    {
        var ra = a.GetComponent<RectTransform>()!.ScreenRect; var rb = b.GetComponent<RectTransform>()!.ScreenRect;
        float dy = ra.Centre.Y - rb.Centre.Y, tol = MathF.Min(ra.H, rb.H) * 0.5f;
        if (MathF.Abs(dy) > tol) return dy > 0;
        return ra.Centre.X > rb.Centre.X;
    }

    /// <summary>Reads the menu keys and pad for this frame. Runs after the pointer has been routed.</summary>
    internal void Update()
    {
        var input = app.Input;
        if (input.MouseDelta.LengthSquared() > 0 || input.GetMouseButtonDown(0)) Visible = false;
        if (focused != null && !Usable(focused)) focused = null;
        if (Suspended) { heldDir = Vector2.Zero; return; }

        var dir = Direction(input);
        bool tab = input.GetKeyDown(Key.Tab);
        bool back = tab && (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        // Alt+Enter is the full-screen toggle, not a press.
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        bool press = (input.GetKeyDown(Key.Enter) && !alt) || input.GetGamepadButtonDown(GamepadButton.South);
        bool cancel = input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East);
        if (dir == Vector2.Zero && !tab && !press && !cancel)
        {
            // A panel that opened under keyboard or pad use gets the focus on its first control. Looked for
            // again only when what is shown changes, not on every frame of a drive with nothing to focus.
            if (focused == null && Visible && (ui.DrawOrder.Count != lastShownCount || ui.TopModal != lastTopModal))
            {
                lastShownCount = ui.DrawOrder.Count; lastTopModal = ui.TopModal;
                Collect();
                if (candidates.Count > 0) focused = Opening();
            }
            return;
        }

        // Keys or the pad are in use: a panel that opens next shows its focus at once.
        bool wasVisible = Visible;
        Visible = true;
        if (cancel)
        {
            Cancel(input);
            if (dir == Vector2.Zero && !tab && !press) return;
        }

        Collect();
        if (candidates.Count == 0) return;
        if (tab) input.UseKey(Key.Tab);
        if (focused == null)
        {
            // The first key shows the focus on the first control; it does not press anything yet.
            focused = Opening();
            if (press) UsePress(input);
            return;
        }
        if (press)
        {
            UsePress(input);
            if (wasVisible) ui.Activate(focused);
            return;
        }
        if (tab)
        {
            int i = candidates.IndexOf(focused);
            focused = candidates[((i < 0 ? 0 : i) + (back ? -1 : 1) + candidates.Count) % candidates.Count];
            return;
        }
        if (dir != Vector2.Zero) focused = Nearest(focused, dir) ?? focused;
    }

    static void UsePress(InputState input) { input.UseKey(Key.Enter); input.UseButton(GamepadButton.South); }

    /// <summary>Presses the last-drawn reachable cancel button; false when there is none.</summary>
    bool Cancel(InputState input)
    {
        var order = ui.DrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var o = order[i].Owner;
            var b = o.GetComponent<Button>();
            if (b == null || !b.IsCancel || !Selectable(o) || !Reachable(o)) continue;
            input.UseKey(Key.Escape);
            input.UseButton(GamepadButton.East);
            ui.Activate(o);
            return true;
        }
        return false;
    }

    /// <summary>The direction asked for this frame: a fresh press, or a held one repeating.</summary>
    Vector2 Direction(InputState input)
    {
        var held = Vector2.Zero;
        if (input.GetKey(Key.Up) || input.GetGamepadButton(GamepadButton.DpadUp) || input.GetGamepadAxis(GamepadAxis.LeftY) < -StickThreshold) held = new(0, -1);
        else if (input.GetKey(Key.Down) || input.GetGamepadButton(GamepadButton.DpadDown) || input.GetGamepadAxis(GamepadAxis.LeftY) > StickThreshold) held = new(0, 1);
        else if (input.GetKey(Key.Left) || input.GetGamepadButton(GamepadButton.DpadLeft) || input.GetGamepadAxis(GamepadAxis.LeftX) < -StickThreshold) held = new(-1, 0);
        else if (input.GetKey(Key.Right) || input.GetGamepadButton(GamepadButton.DpadRight) || input.GetGamepadAxis(GamepadAxis.LeftX) > StickThreshold) held = new(1, 0);
        if (held == Vector2.Zero) { heldDir = held; return held; }
        if (held != heldDir) { heldDir = held; repeatIn = RepeatDelay; return held; }
        repeatIn -= app.Time.unscaledDeltaTime;
        if (repeatIn > 0) return Vector2.Zero;
        repeatIn = RepeatEvery;
        return held;
    }

    /// <summary>
    /// The candidate nearest in a direction: first the nearest in the same row (or column), then the
    /// nearest within 45 degrees of the direction (favouring ones straight ahead), and only when there
    /// are none, anything on that side.
    /// </summary>
    SceneObject? Nearest(SceneObject from, Vector2 dir)
    {
        var fr = from.GetComponent<RectTransform>()!.ScreenRect;
        var c = fr.Centre;
        bool horizontal = dir.Y == 0;
        SceneObject? inLine = null, inCone = null, fallback = null;
        float lineScore = float.MaxValue, coneScore = float.MaxValue, fallbackScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var o = candidates[i];
            if (o == from) continue;
            var r = o.GetComponent<RectTransform>()!.ScreenRect;
            var d = r.Centre - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + side * 2f;
            bool overlaps = horizontal ? r.Y < fr.Y + fr.H && fr.Y < r.Y + r.H : r.X < fr.X + fr.W && fr.X < r.X + r.W;
            if (overlaps) { if (score < lineScore) { lineScore = score; inLine = o; } }
            else if (side <= along) { if (score < coneScore) { coneScore = score; inCone = o; } }
            else if (score < fallbackScore) { fallbackScore = score; fallback = o; }
        }
        return inLine ?? inCone ?? fallback;
    }
}
