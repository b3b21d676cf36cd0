using Curbside.Engine.Core;
using Curbside.Engine.Input;

using Curbside.Game.State;

namespace Curbside.Game.Kit;

/// <summary>
/// The player's hands on the vehicle: keyboard (W/S or Up/Down for throttle and brake-reverse, A/D or
/// Left/Right to steer, Space for the handbrake), a gamepad (triggers, left stick, south button) and the
/// on-screen pedals and arrows, whose press and release handlers are bound in the scene. It only drives
/// the active player vehicle, and stands aside while an enabled autopilot is on the same vehicle.
/// </summary>
public sealed class DriverInput : Behaviour
{
    public DrivableVehicle? Vehicle;
    /// <summary>Steering travel per second while a key is held (full lock in 1 / rate seconds).</summary>
    public float SteerInRate = 2.2f;
    /// <summary>Return to centre per second; faster than turning in.</summary>
    public float SteerOutRate = 4.5f;
    /// <summary>Throttle the instant a key goes down; it builds to full over <see cref="ThrottleRampSeconds"/>.</summary>
    public float CreepThrottle = 0.35f;
    public float ThrottleRampSeconds = 1.2f;
    /// <summary>Seconds a brake press must be held at a standstill before it engages reverse.</summary>
    public float ReverseHoldSeconds = 0.35f;

    bool gasPedal, brakePedal, leftArrow, rightArrow, handbrakeButton;
    float gasHeld, downHeld, stillHeld, steer;
    bool downWasFresh;

    // On-screen controls, bound to pointer press and release in the scene.
    public void GasDown() => gasPedal = true;
    public void GasUp() => gasPedal = false;
    public void BrakeDown() => brakePedal = true;
    public void BrakeUp() => brakePedal = false;
    public void LeftDown() => leftArrow = true;
    public void LeftUp() => leftArrow = false;
    public void RightDown() => rightArrow = true;
    public void RightUp() => rightArrow = false;
    public void HandbrakeDown() => handbrakeButton = true;
    public void HandbrakeUp() => handbrakeButton = false;

    protected override void Awake() { Vehicle ??= GetComponent<DrivableVehicle>(); }

    protected override void Update()
    {
        var v = Vehicle;
        if (v == null || v.Owner.Tag != Tags.Player) return;
        var ap = v.GetComponent<Autopilot>();
        if (ap != null && ap.IsActiveAndEnabled) return;
        float dt = Time.deltaTime;
        var k = Input;
        if (App.Ui.ModalOpen)
        {
            // A dialog is up (the cargo choice, the fuel panel, a menu): the vehicle stays where it is.
            gasHeld = downHeld = 0;
            v.ThrottleInput = 0;
            v.BrakeInput = 1;
            v.HandbrakeInput = 1;
            return;
        }

        float padGas = k.GetGamepadAxis(GamepadAxis.RightTrigger), padBrake = k.GetGamepadAxis(GamepadAxis.LeftTrigger);
        float padSteer = k.GetGamepadAxis(GamepadAxis.LeftX);
        bool up = k.GetKey(Key.W) || k.GetKey(Key.Up) || gasPedal || padGas > 0.1f;
        bool down = k.GetKey(Key.S) || k.GetKey(Key.Down) || brakePedal || padBrake > 0.1f;
        bool downPressed = k.GetKeyDown(Key.S) || k.GetKeyDown(Key.Down) || (down && downHeld == 0);
        bool left = k.GetKey(Key.A) || k.GetKey(Key.Left) || leftArrow;
        bool right = k.GetKey(Key.D) || k.GetKey(Key.Right) || rightArrow;
        bool hand = k.GetKey(Key.Space) || handbrakeButton || k.GetGamepadButton(GamepadButton.South);

        gasHeld = up ? gasHeld + dt : 0;
        if (downPressed) downWasFresh = true;
        downHeld = down ? downHeld + dt : 0;
        if (!down) downWasFresh = false;

        // Pedals: the "up" pedal drives the chosen direction, the "down" pedal brakes it; a fresh press
        // of brake at a standstill (or one held there a moment) selects reverse, and in reverse the roles swap.
        float speed = v.ForwardSpeed;
        bool stopped = MathF.Abs(speed) < 0.5f;
        stillHeld = stopped ? stillHeld + dt : 0;
        float throttle = 0, brake = 0;
        float ramp(float held, float analog) => MathF.Max(analog, MathF.Min(1f, CreepThrottle + (1f - CreepThrottle) * held / ThrottleRampSeconds));

        if (!v.Reverse)
        {
            if (down)
            {
                if (!stopped && speed > 0) { brake = MathF.Max(padBrake, 1f); downWasFresh = false; }
                else if (downWasFresh || stillHeld >= ReverseHoldSeconds) { v.Reverse = true; }
                else brake = 1f;
            }
            if (up && !down) throttle = ramp(gasHeld, padGas);
        }
        if (v.Reverse)
        {
            if (up && !down)
            {
                if (speed < -0.5f) brake = 1f;
                else { v.Reverse = false; throttle = ramp(gasHeld, padGas); }
            }
            else if (down) throttle = ramp(downHeld, padBrake);
        }

        float target = (right ? 1f : 0f) - (left ? 1f : 0f);
        if (MathF.Abs(padSteer) > 0.15f) target = padSteer;
        bool returning = MathF.Abs(target) < MathF.Abs(steer) || MathF.Sign(target) != MathF.Sign(steer);
        steer = MathX.MoveTowards(steer, target, (returning ? SteerOutRate : SteerInRate) * dt);

        v.ThrottleInput = throttle;
        v.BrakeInput = brake;
        v.SteerInput = steer;
        v.HandbrakeInput = hand ? 1f : 0f;
    }
}
