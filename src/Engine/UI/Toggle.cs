using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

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
