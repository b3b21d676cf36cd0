/*
 * Carries pointer data to UI code, through the one-method interfaces here or EventTrigger's
 * handlers; the setters are internal, so code outside this assembly can only read it.
 */
using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>Pointer data handed to handlers: window-pixel positions, top-left origin.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public int PointerId { get; internal set; }
    /// <summary>
    /// Can be null, so a handler has to check it before use.
    /// </summary>
    public SceneObject? PressedObject { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>
/// Matches PointerEventType.Drag, the one value there without the Pointer prefix.
/// </summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
