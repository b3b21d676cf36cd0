using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Kit;

namespace Curbside.Game.Vehicle;

/// <summary>
/// An on-screen steering wheel turned with one finger. The angle is in degrees, positive clockwise on
/// screen (a right turn), limited to ±<see cref="maximumSteeringAngle"/>; a released wheel springs back
/// to centre at <see cref="wheelReleasedSpeed"/> degrees per second of game time.
/// </summary>
public sealed class SteeringWheel : Behaviour, IScreenSteering
{
    public Graphic? UI_Element;
    public RectTransform? rectT;
    /// <summary>The wheel's centre in window pixels, taken once at start.</summary>
    public Vector2 centerPoint;
    public float maximumSteeringAngle = 200f;
    public float wheelReleasedSpeed = 200f;
    public float wheelAngle;
    public float wheelPrevAngle;
    public bool wheelBeingHeld;

    // A finger this close to the centre gives no usable direction, so it does not turn the wheel.
    const float DeadZonePixels = 20f;

    Action<PointerEventData>? press, drag, release;

    protected override void Start()
    {
        if (UI_Element == null) return;
        rectT = UI_Element.RectTransform;
        InitEventsSystem();
        UpdateRect();
    }

    public float GetClampedValue() => wheelAngle / maximumSteeringAngle;

    public float GetAngle() => wheelAngle;

    // What driver input reads: the wheel steers while a finger is on it and while it springs back.
    bool IScreenSteering.InUse => IsActiveAndEnabled && (wheelBeingHeld || wheelAngle != 0f);
    float IScreenSteering.Steer => Math.Clamp(GetClampedValue(), -1f, 1f);

    public void InitEventsSystem()
    {
        if (UI_Element == null) return;
        var owner = UI_Element.Owner;
        var trigger = owner.GetComponent<EventTrigger>() ?? owner.AddComponent<EventTrigger>();
        press ??= PressEvent;
        drag ??= DragEvent;
        release ??= ReleaseEvent;
        trigger.On(PointerEventType.PointerDown, press);
        trigger.On(PointerEventType.Drag, drag);
        trigger.On(PointerEventType.PointerUp, release);
    }

    public void UpdateRect()
    {
        if (rectT == null) return;
        Span<Vector2> c = stackalloc Vector2[4];
        // Window pixels, corners in the order top-left, top-right, bottom-right, bottom-left.
        rectT.GetScreenCorners(c);
        Vector2 bottomLeft = c[3], topRight = c[1];
        float x = bottomLeft.X, y = topRight.Y;
        float width = topRight.X - bottomLeft.X, height = topRight.Y - bottomLeft.Y;
        // Midway between the bottom-left and top-right corners, whichever way the y axis runs.
        centerPoint = new Vector2(x + width * 0.5f, y - height * 0.5f);
    }

    public void PressEvent(PointerEventData eventData)
    {
        wheelBeingHeld = true;
        wheelPrevAngle = PointerAngle(eventData.Position);
    }

    public void DragEvent(PointerEventData eventData)
    {
        var p = eventData.Position;
        float now = PointerAngle(p);
        if (Vector2.Distance(p, centerPoint) > DeadZonePixels)
        {
            // The direction angle is unsigned (0 at the top, 180 at the bottom on either side), so on the
            // left half a growing angle means the finger goes anticlockwise.
            if (p.X > centerPoint.X) wheelAngle += now - wheelPrevAngle;
            else wheelAngle -= now - wheelPrevAngle;
        }
        wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = now;
    }

    public void ReleaseEvent(PointerEventData eventData)
    {
        DragEvent(eventData);
        wheelBeingHeld = false;
    }

    protected override void Update()
    {
        if (!wheelBeingHeld && wheelAngle != 0f)
        {
            float d = wheelReleasedSpeed * Time.deltaTime;
            if (MathF.Abs(d) > MathF.Abs(wheelAngle)) wheelAngle = 0f;
            else if (wheelAngle > 0f) wheelAngle -= d;
            else wheelAngle += d;
        }
        // The UI's rotation is already clockwise-positive on screen, so the angle goes in unchanged.
        if (rectT != null) rectT.Rotation = wheelAngle;
    }

    /// <summary>Unsigned angle in degrees between screen-up and the centre-to-pointer direction.</summary>
    float PointerAngle(Vector2 pointer)
    {
        // Window pixels run y-down; screen-up is (0, 1) in a y-up frame.
        var to = new Vector2(pointer.X - centerPoint.X, centerPoint.Y - pointer.Y);
        float lengths = to.Length();
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(to.Y / lengths, -1f, 1f);
        return MathF.Acos(cos) * 57.29578f;
    }
}
