using System.Collections;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Rendering;

using Curbside.Game.State;

namespace Curbside.Game.Garage;

/// <summary>
/// The garage's orbit camera: circles the vehicle on show at <see cref="distance"/>, turned by one finger
/// (or the mouse held down), zoomed by the wheel and by pinching. It moves only while <see cref="canDrag"/>
/// is on. Angles are degrees; pitch is kept within [<see cref="yMinLimit"/>, <see cref="yMaxLimit"/>], yaw
/// is left to grow so that a turn past 360 carries on smoothly.
/// </summary>
public sealed class CameraMove : Behaviour
{
    public Transform? target;
    public float distance = 1.5f;
    /// <summary>Share of the way to the orbit position covered each frame; clamped to 0..1, so 1 or more sits exactly on it.</summary>
    public int cameraSpeed = 5;
    public float xSpeed = 175f;
    public float ySpeed = 75f;
    public float pinchSpeed;
    public float lastDist;
    public float curDist;
    public int yMinLimit = 10;
    public int yMaxLimit = 80;
    public float minDistance = 0.5f;
    public float maxDistance = 1.5f;
    public float x;
    public float y;
    public Touch touch;
    public bool canDrag;

    bool wasDragging;

    protected override void Awake() => StartCoroutine(SetUp());

    IEnumerator SetUp()
    {
        var angles = Transform.EulerAngles;
        x = angles.Y;
        // Euler pitch comes back in [0, 360); a camera tilted up reads as 350, which is -10 here.
        y = angles.X > 180f ? angles.X - 360f : angles.X;
        yield return new WaitForSeconds(0.3f);
        target = FindWithTag(Tags.Player)?.Transform;
    }

    protected override void Update()
    {
        if (!canDrag) { wasDragging = false; return; }
        // The vehicle on show is replaced each time the player steps to another one: follow the new one.
        if (target == null || target.Owner.IsDestroyed) target = FindWithTag(Tags.Player)?.Transform;
        if (target == null || GetComponent<Camera>() == null) return;
        if (!wasDragging) PickUpFromHere();
        wasDragging = true;

        distance += Input.GetAxis("Mouse ScrollWheel") * distance;
        distance = Math.Clamp(distance, minDistance, MathF.Max(minDistance, maxDistance));

        int touches = Input.TouchCount;
        if (touches == 1 && Input.GetTouch(0).Phase == TouchPhase.Moved)
        {
            touch = Input.GetTouch(0);
            // Screen deltas run downwards; moving the finger up lowers the view.
            float up = -touch.DeltaPosition.Y;
            x += touch.DeltaPosition.X * xSpeed * 0.02f;
            y -= up * ySpeed * 0.02f;
        }
        if (touches >= 2 && (Input.GetTouch(0).Phase == TouchPhase.Moved || Input.GetTouch(1).Phase == TouchPhase.Moved))
        {
            var t0 = Input.GetTouch(0); var t1 = Input.GetTouch(1);
            curDist = Vector2.Distance(t0.Position, t1.Position);
            float m = Vector2.Distance(t0.DeltaPosition, t1.DeltaPosition);
            // Spreading the fingers moves the camera away; the next frame's clamp brings it back in range.
            if (curDist > lastDist) distance += m * pinchSpeed / 10f;
            else distance -= m * pinchSpeed / 10f;
            lastDist = curDist;
        }
        if (touches == 2)
        {
            x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
            y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
        }

        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = MathX.FromEuler(y, x, 0f);
        var orbit = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target.Position;
        var position = Transform.Position;
        Transform.Position = position + (orbit - position) * Math.Clamp(cameraSpeed, 0, 1);
        Transform.Rotation = rotation;
    }

    /// <summary>
    /// Starts the orbit from where the camera is now, so a drag after a glide to another station carries on
    /// from that station instead of jumping back. Yaw moves the short way, keeping its unwrapped count.
    /// </summary>
    void PickUpFromHere()
    {
        var offset = Transform.Position - target!.Position;
        float d = offset.Length();
        if (d < 1e-4f) return;
        float yaw = MathF.Atan2(-offset.X, -offset.Z) * MathX.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(offset.Y / d, -1f, 1f)) * MathX.Rad2Deg;
        x += MathX.DeltaAngle(x, yaw);
        y = pitch;
        distance = d;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
