using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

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
