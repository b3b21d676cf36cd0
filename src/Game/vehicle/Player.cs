using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;

namespace Curbside.Game.Vehicle;

/// <summary>
/// A free-flying camera: WASD along its own axes, E and Q up and down, left Shift for double speed,
/// and the mouse to look around. The cursor is hidden while it is in the scene.
/// </summary>
public sealed class Player : Behaviour
{
    /// <summary>Units per second.</summary>
    public float moveSpeed = 3f;
    /// <summary>Degrees per second per unit of the raw mouse axes.</summary>
    public float mouseSensitivity = 120f;

    protected override void Start()
    {
        Screen.CursorVisible = false;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        float step = Input.GetKey(Key.LeftShift) ? dt * 2f : dt;
        float d = step * moveSpeed;
        var t = Transform;
        if (Input.GetKey(Key.W)) t.Position += t.Forward * d;
        if (Input.GetKey(Key.S)) t.Position -= t.Forward * d;
        if (Input.GetKey(Key.D)) t.Position += t.Right * d;
        if (Input.GetKey(Key.A)) t.Position -= t.Right * d;
        if (Input.GetKey(Key.E)) t.Position += t.Up * d;
        if (Input.GetKey(Key.Q)) t.Position -= t.Up * d;

        float mx = Input.GetAxis("Mouse X"), my = Input.GetAxis("Mouse Y");
        var e = t.EulerAngles;
        t.EulerAngles = new Vector3(e.X - my * mouseSensitivity * dt, e.Y + mx * mouseSensitivity * dt, 0f);
    }
}
