using Curbside.Engine.Core;
using Curbside.Engine.Input;

using Curbside.Game.Controls;
using Curbside.Game.State;

namespace Curbside.Game.Kit;

/// <summary>
/// The player's hands on the vehicle: the bound keys and pad controls (by default W/S or Up/Down for
/// throttle and brake-reverse, A/D or Left/Right to steer, Space for the handbrake; triggers, left stick
/// and south button on a pad) and the on-screen pedals and arrows, whose press and release handlers are bound in the scene, or the
/// on-screen steering wheel (<see cref="ScreenWheel"/>). It only drives
/// the active player vehicle, and stands aside while an enabled autopilot is on the same vehicle.
/// </summary>
public sealed class DriverInput : Behaviour, IInputStep
{
    public DrivableVehicle? Vehicle;
    /// <summary>Steering travel per second while a key is held (full lock in 1 / rate seconds).</summary>
    public float SteerInRate = 2.2f;
    /// <summary>Return to centre per second; faster than turning in.</summary>
    public float SteerOutRate = 4.5f;
    /// <summary>Steering travel per second from the keys at a crawl, where a small correction is what is wanted.</summary>
    public float CrawlSteerRate = 1.0f;
    /// <summary>Speeds (metres per second) up to which the keys steer at <see cref="CrawlSteerRate"/>, and from which at <see cref="SteerInRate"/>.</summary>
    public float CrawlSpeed = 1f, CruiseSteerSpeed = 3.5f;
    /// <summary>Seconds within which a second press of the same steering key centres the wheel, when it stays where the keys leave it.</summary>
    public float DoubleTapSeconds = 0.35f;
    /// <summary>Throttle the instant a key goes down; it builds to full over <see cref="ThrottleRampSeconds"/>.</summary>
    public float CreepThrottle = 0.4f;
    public float ThrottleRampSeconds = 1.5f;
    /// <summary>Brake the instant a key goes down; it builds to full over <see cref="BrakeRampSeconds"/>.</summary>
    public float FirstBrake = 0.35f;
    public float BrakeRampSeconds = 0.6f;
    /// <summary>
    /// Seconds the opposite pedal must be held at a standstill before it changes direction, when the
    /// player chose to reverse by holding the brake; otherwise only a fresh press there changes it.
    /// </summary>
    public float ReverseHoldSeconds = 0.8f;
    /// <summary>Metres per second under which the vehicle counts as stopped for a change of direction.</summary>
    public float StandstillSpeed = 0.05f;
    /// <summary>The on-screen steering wheel, when the player drives with one; keys and the gamepad still steer.</summary>
    public IScreenSteering? ScreenWheel;

    bool gasPedal, brakePedal, leftArrow, rightArrow, handbrakeButton;
    // Pedals seen in frames since the last physics step, so a press shorter than a step still counts.
    bool upSeen, downSeen, leftSeen, rightSeen, handSeen;
    float padGasSeen, padBrakeSeen, padSteerSeen;
    bool upWas, downWas, leftWas, rightWas;
    // The steering keys' last press (-1 left, +1 right) and its time; centring after a double tap.
    int lastTap; float sinceTap = float.MaxValue; bool centring;
    float driveHeld, brakeHeld, stillHeld, steer, sinceStill = float.MaxValue;
    const float RepressSeconds = 0.6f;
    /// <summary>The opposite pedal was pressed at a standstill, not held over from braking.</summary>
    bool freshAtStandstill;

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

    protected override void Awake()
    {
        Vehicle ??= GetComponent<DrivableVehicle>();
        if (Vehicle != null) Vehicle.Driver ??= this;
    }

    /// <summary>Gathers this frame's keys, pedals and gamepad; the next physics step acts on them.</summary>
    protected override void Update() => Gather();

    void Gather()
    {
        if (!Drives()) return;
        // Keys and pad controls come from the player's bindings.
        var app = App;
        float padGas = PlayerControls.PadValue(app, GameAction.Throttle), padBrake = PlayerControls.PadValue(app, GameAction.Brake);
        float padSteer = PlayerControls.PadValue(app, GameAction.SteerRight) - PlayerControls.PadValue(app, GameAction.SteerLeft);
        Gather(PlayerControls.KeyHeld(app, GameAction.Throttle) || gasPedal, PlayerControls.KeyHeld(app, GameAction.Brake) || brakePedal,
            PlayerControls.KeyHeld(app, GameAction.SteerLeft) || leftArrow, PlayerControls.KeyHeld(app, GameAction.SteerRight) || rightArrow,
            PlayerControls.Held(app, GameAction.Handbrake) || handbrakeButton, padGas, padBrake, padSteer);
    }

    void Gather(bool up, bool down, bool left, bool right, bool hand, float padGas, float padBrake, float padSteer)
    {
        upSeen |= up; downSeen |= down; leftSeen |= left; rightSeen |= right; handSeen |= hand;
        if (padGas > padGasSeen) padGasSeen = padGas;
        if (padBrake > padBrakeSeen) padBrakeSeen = padBrake;
        if (MathF.Abs(padSteer) > MathF.Abs(padSteerSeen)) padSteerSeen = padSteer;
    }

    bool Drives()
    {
        var v = Vehicle;
        if (v == null || v.Owner.Tag != Tags.Player) return false;
        var ap = v.GetComponent<Autopilot>();
        return ap == null || !ap.IsActiveAndEnabled;
    }

    /// <summary>
    /// Turns the pedals into the vehicle's inputs at every physics step; the vehicle asks its driver first
    /// thing in its own step, so a key pressed in this frame moves the vehicle in this frame's steps.
    /// </summary>
    public void StepInputs(DrivableVehicle vehicle)
    {
        var v = Vehicle;
        if (!IsActiveAndEnabled || !Drives() || v == null || v != vehicle) { ClearSeen(); return; }
        float dt = Time.fixedDeltaTime;
        if (App.Ui.ModalOpen)
        {
            // A dialog is up (the cargo choice, the fuel panel, a menu): the vehicle stays where it is.
            ClearSeen();
            driveHeld = brakeHeld = 0;
            v.ThrottleInput = 0;
            v.BrakeInput = 1;
            v.HandbrakeInput = 1;
            return;
        }
        // This frame's state (read before the steps) together with anything pressed and let go since the last step.
        Gather();
        float padGas = padGasSeen, padBrake = padBrakeSeen, padSteer = padSteerSeen;
        bool up = upSeen || padGas > 0.1f, down = downSeen || padBrake > 0.1f;
        bool left = leftSeen, right = rightSeen, hand = handSeen;
        ClearSeen();

        // The pedal that drives the chosen direction, and the opposite one that brakes it.
        bool drivePedal = v.Reverse ? down : up, oppositePedal = v.Reverse ? up : down;
        float driveAnalog = v.Reverse ? padBrake : padGas, oppositeAnalog = v.Reverse ? padGas : padBrake;
        bool oppositeWas = v.Reverse ? upWas : downWas;
        upWas = up; downWas = down;

        float speed = v.ForwardSpeed;
        bool standstill = MathF.Abs(speed) < StandstillSpeed;
        stillHeld = standstill ? stillHeld + dt : 0f;
        sinceStill = standstill ? 0f : sinceStill + dt;
        // A press just after the vehicle stood (it may have crept a little since the pedal was let go) counts
        // as one at a standstill: it brakes the creep to a stop and then changes direction.
        if (oppositePedal && !oppositeWas) freshAtStandstill = standstill || (sinceStill < RepressSeconds && MathF.Abs(speed) < 0.3f);
        if (!oppositePedal) freshAtStandstill = false;

        float throttle = 0f, brake = 0f;
        if (oppositePedal && !drivePedal)
        {
            // The opposite pedal brakes to a true stop and holds there; it changes direction only when
            // pressed afresh at a standstill, or held there a moment.
            bool held = stillHeld >= ReverseHoldSeconds && DrivingChoices.ReverseByHolding(Prefs);
            if (standstill && (freshAtStandstill || held))
            {
                v.Reverse = !v.Reverse;
                (drivePedal, oppositePedal) = (true, false);
                driveAnalog = oppositeAnalog;
                driveHeld = 0f;
                freshAtStandstill = false;
            }
            else
            {
                brakeHeld += dt;
                brake = oppositeAnalog > 0.1f ? oppositeAnalog : MathF.Min(1f, FirstBrake + (1f - FirstBrake) * brakeHeld / BrakeRampSeconds);
                if (standstill) brake = 1f;
            }
        }
        if (!oppositePedal || drivePedal) brakeHeld = 0f;
        if (drivePedal && !oppositePedal)
        {
            driveHeld += dt;
            throttle = driveAnalog > 0.1f ? driveAnalog : MathF.Min(1f, CreepThrottle + (1f - CreepThrottle) * driveHeld / ThrottleRampSeconds);
        }
        else driveHeld = 0f;
        // Both pedals at once: brake.
        if (drivePedal && oppositePedal) { throttle = 0f; brake = 1f; }

        float target = (right ? 1f : 0f) - (left ? 1f : 0f);
        if (MathF.Abs(padSteer) > 0.15f) target = padSteer;
        var wheel = ScreenWheel;
        if (target == 0f && wheel != null && wheel.InUse)
        {
            // The wheel is the steering's position: the front wheels follow it as the finger turns it.
            steer = wheel.Steer;
        }
        else if (target != 0f && MathF.Abs(padSteer) > 0.15f)
        {
            bool returning = MathF.Abs(target) < MathF.Abs(steer) || MathF.Sign(target) != MathF.Sign(steer);
            steer = MathX.MoveTowards(steer, target, (returning ? SteerOutRate : SteerInRate) * dt);
            centring = false;
        }
        else KeySteer(left, right, MathF.Abs(speed), dt);
        leftWas = left; rightWas = right;

        v.ThrottleInput = throttle;
        v.BrakeInput = brake;
        v.SteerInput = steer;
        v.HandbrakeInput = hand ? 1f : 0f;
    }

    /// <summary>
    /// The steering keys. Held, a key turns the wheel its way (slowly at a crawl); let go, the wheel
    /// returns to the centre, or, when the player chose so, stays where it is until both keys are held
    /// or one is tapped twice, which centre it.
    /// </summary>
    void KeySteer(bool left, bool right, float speed, float dt)
    {
        sinceTap += dt;
        bool stays = DrivingChoices.SteeringStays(Prefs);
        int pressed = left && !leftWas ? -1 : right && !rightWas ? 1 : 0;
        if (pressed != 0)
        {
            centring = stays && pressed == lastTap && sinceTap <= DoubleTapSeconds;
            lastTap = pressed; sinceTap = 0f;
        }
        float target = (right ? 1f : 0f) - (left ? 1f : 0f);
        if (stays && left && right) centring = true;
        float inRate = MathX.Lerp(CrawlSteerRate, SteerInRate, (speed - CrawlSpeed) / (CruiseSteerSpeed - CrawlSpeed));
        if (centring)
        {
            steer = MathX.MoveTowards(steer, 0f, SteerOutRate * dt);
            if (steer == 0f && !left && !right) centring = false;
            return;
        }
        if (target == 0f)
        {
            if (!stays) steer = MathX.MoveTowards(steer, 0f, SteerOutRate * dt);
            return;
        }
        bool returning = MathF.Sign(target) != MathF.Sign(steer) && steer != 0f;
        steer = MathX.MoveTowards(steer, target, (returning && !stays ? SteerOutRate : inRate) * dt);
    }

    void ClearSeen()
    {
        upSeen = downSeen = leftSeen = rightSeen = handSeen = false;
        padGasSeen = padBrakeSeen = padSteerSeen = 0f;
    }
}
