using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.UI;

/// <summary>A clickable control. Tints the image on its object when hovered or pressed.</summary>
public sealed class Button : Component
{
    public readonly List<Action> OnClick = new();
    public bool Interactable { get; set; } = true;
    /// <summary>Takes the keyboard and pad focus (false for the driving controls, which keys drive directly).</summary>
    public bool Navigable { get; set; } = true;
    /// <summary>Escape and the pad's east button press it while nothing covers it (a close or back button).</summary>
    public bool IsCancel { get; set; }
    /// <summary>Where the keys' focus lands when this button's panel opens (a dialog's choice that spends or wipes nothing), instead of its first control.</summary>
    public bool FocusFirst { get; set; }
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
