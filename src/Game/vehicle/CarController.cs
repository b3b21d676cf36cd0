using System.Collections;
using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.State;

namespace Curbside.Game.Vehicle;

/// <summary>
/// The game's own arcade model of a four-wheeled vehicle. On the player's vehicles (which the vehicle kit
/// drives) it keeps the night lights, lays the wheel meshes and the steering-wheel mesh on the physics
/// wheels, runs the gear routine with its sound and animation cues, and switches to a still display in
/// garage scenes. <see cref="Move"/> is the driving model for an input source that wants it.
/// Wheels 0 and 1 are the front pair (steered), 2 and 3 the rear pair (the handbrake acts on them).
/// </summary>
public sealed class CarController : Behaviour
{
    public bool canControll = true;
    public CarDriveType m_CarDriveType = CarDriveType.FourWheelDrive;
    public WheelCollider?[] Wheel_Colliders = new WheelCollider?[4];
    public SceneObject?[] Wheel_Transforms = new SceneObject?[4];
    /// <summary>Its local position becomes the body's centre of mass.</summary>
    public SceneObject? CentreOfMass;
    /// <summary>Degrees; recomputed by <see cref="Move"/> from the speed.</summary>
    public float MaximumSteerAngle;
    /// <summary>Steering limit at standstill, degrees.</summary>
    public float MaxSteerInput = 25f;
    /// <summary>Share of the body's yaw change carried over to its velocity direction (0 none, 1 all).</summary>
    public float m_SteerHelper;
    /// <summary>Drive torque over all driven wheels; the ceiling of traction control.</summary>
    public float EngineTorque = 1400f;
    /// <summary>Reverse torque per wheel at full brake pedal.</summary>
    public float ReverseTorque = 140f;
    public float HandbrakeTorque = 140f;
    /// <summary>Downforce per metre per second of speed.</summary>
    public float m_Downforce = 100f;
    public SpeedType m_SpeedType = SpeedType.MPH;
    /// <summary>Speed cap in <see cref="m_SpeedType"/>; also the top of the gear range.</summary>
    public float m_Topspeed = 200f;
    public const int NoOfGears = 5;
    /// <summary>Seconds an up-shift takes.</summary>
    public float GearShiftDelay = 0.3f;
    public float m_RevRangeBoundary = 1f;
    /// <summary>Forward slip at which traction control starts cutting torque.</summary>
    public float m_SlipLimit;
    public float m_BrakeTorque;
    public float m_SteerAngle;
    public int m_GearNum;
    public float m_GearFactor;
    public float m_OldRotation;
    public float m_CurrentTorque;
    public SceneObject? SteeringWheelTransform;
    /// <summary>Torque multiplier per gear; needs <see cref="NoOfGears"/> entries before <see cref="Move"/> is used.</summary>
    public float[]? gearRatio;
    public Animator? anim;
    /// <summary>A further scene name that selects garage display mode.</summary>
    public string GarageSceneName = "Garage_";
    public SceneObject? helper;
    public SceneObject? nightLights;
    public AudioSource? reverseAlram;
    /// <summary>While set, the gear routine changes no gear.</summary>
    public bool Reversng;
    public CarAudio? audioCar;

    /// <summary>Engine revs, 0 to 1 (the engine sound's pitch follows them).</summary>
    public float Revs { get; private set; }
    public float AccelInput { get; private set; }
    public float BrakeInput { get; private set; }

    const float MetresPerSecondToMph = 2.23693633f;
    const float MetresPerSecondToKph = 3.6f;
    /// <summary>Brake torque that holds a vehicle that may not be driven.</summary>
    const float HoldBrakeTorque = 10000f;
    /// <summary>Yaw changes bigger than this in one step are a spin or a reset, not steering.</summary>
    const float SteerHelperMaxDegrees = 10f;
    /// <summary>Torque taken off or given back per driven wheel per step by traction control.</summary>
    const float TractionStep = 10f;

    static readonly WaitForSeconds GearCheck = new(0.3f);
    WaitForSeconds? shiftWait;
    float shiftWaitSeconds = -1f;
    Rigidbody? m_Rigidbody;

    /// <summary>The body's speed in miles per hour, whatever <see cref="m_SpeedType"/> says.</summary>
    public float CurrentSpeed => m_Rigidbody == null ? 0f : m_Rigidbody.Velocity.Length() * MetresPerSecondToMph;
    public float MaxSpeed => m_Topspeed;
    public float CurrentSteerAngle => m_SteerAngle;
    public bool Skidding => false;

    protected override void Start()
    {
        nightLights?.SetActive(Keys.IsYes(Prefs.GetInt(Keys.NightMode)));

        string scene = Scenes.ActiveSceneName;
        audioCar = GetComponent<CarAudio>();
        if (audioCar != null)
        {
            if (audioCar.reverseAlarm == null)
            {
                if (scene.Contains("Bus", StringComparison.Ordinal)) Log.Write("Please add reverse alarm audio source on CarAudio component");
            }
            else reverseAlram = audioCar.reverseAlarm;
        }

        if (scene.Contains("Garage", StringComparison.Ordinal)) { canControll = false; GarageDisplay(); }
        else if (scene == GarageSceneName) GarageDisplay();

        m_Rigidbody = GetComponent<Rigidbody>();
        // Without a marker the body keeps the centre of mass it was built with.
        if (CentreOfMass != null)
        {
            var wheelBody = Wheel_Colliders.Length > 0 ? Wheel_Colliders[0]?.AttachedRigidbody : null;
            if (wheelBody != null) wheelBody.CenterOfMass = Vector3.Zero;
            if (m_Rigidbody != null) m_Rigidbody.CenterOfMass = CentreOfMass.Transform.LocalPosition;
        }

        HandbrakeTorque = float.MaxValue;
        m_CurrentTorque = EngineTorque;
        StartCoroutine(GearChanging());
    }

    void GarageDisplay()
    {
        if (audioCar != null) audioCar.Enabled = false;
        anim?.CrossFade("Null", 0.0003f);
        helper?.SetActive(false);
        nightLights?.SetActive(false);
    }

    protected override void Update()
    {
        if (SteeringWheelTransform != null && Wheel_Colliders.Length > 0 && Wheel_Colliders[0] != null)
            SteeringWheelTransform.Transform.Rotation = Transform.Rotation * MathX.FromEuler(0f, 0f, -6f * Wheel_Colliders[0]!.SteerAngle);
        WheelAlign();
    }

    /// <summary>Lays each wheel mesh on its physics wheel.</summary>
    void WheelAlign()
    {
        int n = Math.Min(4, Math.Min(Wheel_Colliders.Length, Wheel_Transforms.Length));
        for (int i = 0; i < n; i++)
        {
            var wheel = Wheel_Colliders[i]; var mesh = Wheel_Transforms[i];
            if (wheel == null || mesh == null) continue;
            wheel.GetWorldPose(out var p, out var q);
            mesh.Transform.SetPositionAndRotation(p, q);
        }
    }

    IEnumerator GearChanging()
    {
        while (true)
        {
            yield return GearCheck;
            if (Reversng) continue;
            float f = MathF.Abs(CurrentSpeed / m_Topspeed);
            float upper = (m_GearNum + 1) / (float)NoOfGears;
            float lower = m_GearNum / (float)NoOfGears;
            if (m_GearNum > 0 && f < lower)
            {
                SetEngineVolume(0.7f);
                yield return null;
                SetEngineVolume(1f);
                m_GearNum--;
            }
            if (f > upper && m_GearNum < NoOfGears - 1)
            {
                SetEngineVolume(0.3f);
                anim?.SetBool("Gear", true);
                yield return ShiftWait();
                SetEngineVolume(1f);
                anim?.SetBool("Gear", false);
                m_GearNum++;
            }
        }
    }

    WaitForSeconds ShiftWait()
    {
        if (shiftWait == null || shiftWaitSeconds != GearShiftDelay) { shiftWait = new WaitForSeconds(GearShiftDelay); shiftWaitSeconds = GearShiftDelay; }
        return shiftWait;
    }

    void SetEngineVolume(float v)
    {
        var source = audioCar?.audioSource;
        if (source != null) source.Volume = v;
    }

    /// <summary>
    /// One driving step. <paramref name="steering"/> −1..1 (negative left), <paramref name="accel"/> 0..1,
    /// <paramref name="footbrake"/> −1..0 (the brake/reverse pedal; positive values count as 0),
    /// <paramref name="handbrake"/> 0..1. <paramref name="isReverse"/> is accepted and has no effect.
    /// </summary>
    public void Move(float steering, float accel, float footbrake, float handbrake, bool isReverse)
    {
        _ = isReverse;
        RequireWheels();
        if (!canControll)
        {
            for (int i = 0; i < 4; i++) { Wheel_Colliders[i]!.MotorTorque = 0f; Wheel_Colliders[i]!.BrakeTorque = HoldBrakeTorque; }
            return;
        }
        steering = Math.Clamp(steering, -1f, 1f);
        AccelInput = accel = Math.Clamp(accel, 0f, 1f);
        BrakeInput = footbrake = -Math.Clamp(footbrake, -1f, 0f);
        handbrake = Math.Clamp(handbrake, 0f, 1f);

        // No lower limit: past 3 × MaxSteerInput mph the limit turns negative and steering reverses.
        MaximumSteerAngle = MaxSteerInput - CurrentSpeed / 3f;
        m_SteerAngle = steering * MaximumSteerAngle;
        Wheel_Colliders[0]!.SteerAngle = m_SteerAngle;
        Wheel_Colliders[1]!.SteerAngle = m_SteerAngle;

        SteerHelper();
        ApplyDrive(accel, footbrake);
        CapSpeed();
        if (handbrake > 0f)
        {
            float torque = handbrake * HandbrakeTorque;
            Wheel_Colliders[2]!.BrakeTorque = torque;
            Wheel_Colliders[3]!.BrakeTorque = torque;
        }
        CalculateRevs();
        AddDownForce();
        TractionControl();
    }

    void RequireWheels()
    {
        if (Wheel_Colliders.Length < 4) throw new InvalidOperationException($"CarController on '{Name}' needs four wheel colliders (front left, front right, rear left, rear right).");
        for (int i = 0; i < 4; i++)
            if (Wheel_Colliders[i] == null) throw new InvalidOperationException($"CarController on '{Name}' has no wheel collider at index {i}; wire all four.");
    }

    float GearRatio()
    {
        if (gearRatio == null || m_GearNum >= gearRatio.Length)
            throw new InvalidOperationException($"CarController on '{Name}' needs a gearRatio entry for each of its {NoOfGears} gears before Move is used.");
        return gearRatio[m_GearNum];
    }

    void SteerHelper()
    {
        for (int i = 0; i < 4; i++)
        {
            Wheel_Colliders[i]!.GetGroundHit(out var hit);
            if (hit.Normal == Vector3.Zero) return;
        }
        if (m_Rigidbody == null) return;
        float yaw = Transform.EulerAngles.Y;
        if (MathF.Abs(m_OldRotation - yaw) < SteerHelperMaxDegrees)
        {
            float turn = (yaw - m_OldRotation) * m_SteerHelper;
            m_Rigidbody.Velocity = Vector3.Transform(m_Rigidbody.Velocity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathX.Deg2Rad));
        }
        m_OldRotation = yaw;
    }

    void ApplyDrive(float accel, float brake)
    {
        switch (m_CarDriveType)
        {
            case CarDriveType.FourWheelDrive:
            {
                float t = accel * (m_CurrentTorque / 4f) * GearRatio();
                for (int i = 0; i < 4; i++) Wheel_Colliders[i]!.MotorTorque = t;
                break;
            }
            case CarDriveType.FrontWheelDrive:
            {
                float t = accel * (m_CurrentTorque / 2f) * GearRatio();
                Wheel_Colliders[0]!.MotorTorque = Wheel_Colliders[1]!.MotorTorque = t;
                break;
            }
            case CarDriveType.RearWheelDrive:
            {
                float t = accel * (m_CurrentTorque / 2f) * GearRatio();
                Wheel_Colliders[2]!.MotorTorque = Wheel_Colliders[3]!.MotorTorque = t;
                break;
            }
        }
        for (int i = 0; i < 4; i++)
        {
            var w = Wheel_Colliders[i]!;
            // The brake pedal drives all four wheels backwards: it slows a forward-moving vehicle, then reverses it.
            if (brake > 0f) { w.BrakeTorque = 0f; w.MotorTorque = -ReverseTorque * brake; }
            else if (accel == 0f) { w.MotorTorque = 0f; w.BrakeTorque = m_BrakeTorque * brake; }
        }
    }

    void CapSpeed()
    {
        if (m_Rigidbody == null) return;
        float factor = m_SpeedType switch { SpeedType.MPH => MetresPerSecondToMph, SpeedType.KPH => MetresPerSecondToKph, _ => 0f };
        if (factor == 0f) return;
        var v = m_Rigidbody.Velocity;
        float speed = v.Length() * factor;
        if (speed > m_Topspeed) m_Rigidbody.Velocity = Vector3.Normalize(v) * (m_Topspeed / factor);
    }

    void CalculateGearFactor()
    {
        float f = 1f / NoOfGears;
        float target = MathX.InverseLerp(f * m_GearNum, f * (m_GearNum + 1), MathF.Abs(CurrentSpeed / MaxSpeed));
        m_GearFactor = MathX.Lerp(m_GearFactor, target, Time.deltaTime * 5f);
    }

    void CalculateRevs()
    {
        CalculateGearFactor();
        float g = m_GearNum / (float)NoOfGears;
        float low = ULerp(0f, m_RevRangeBoundary, CurveFactor(g));
        float high = ULerp(m_RevRangeBoundary, 1f, g);
        Revs = ULerp(low, high, m_GearFactor);
    }

    void AddDownForce()
    {
        var body = Wheel_Colliders[0]!.AttachedRigidbody;
        if (body == null) return;
        body.AddForce(-Transform.Up * m_Downforce * body.Velocity.Length(), ForceMode.Force);
    }

    void TractionControl()
    {
        switch (m_CarDriveType)
        {
            case CarDriveType.FourWheelDrive:
                for (int i = 0; i < 4; i++) { Wheel_Colliders[i]!.GetGroundHit(out var hit); AdjustTorque(hit.ForwardSlip); }
                break;
            case CarDriveType.FrontWheelDrive:
                for (int i = 0; i < 2; i++) { Wheel_Colliders[i]!.GetGroundHit(out var hit); AdjustTorque(hit.ForwardSlip); }
                break;
            case CarDriveType.RearWheelDrive:
                for (int i = 2; i < 4; i++) { Wheel_Colliders[i]!.GetGroundHit(out var hit); AdjustTorque(hit.ForwardSlip); }
                break;
        }
    }

    void AdjustTorque(float forwardSlip)
    {
        if (forwardSlip >= m_SlipLimit && m_CurrentTorque >= 0f) m_CurrentTorque -= TractionStep;
        else
        {
            m_CurrentTorque += TractionStep;
            if (m_CurrentTorque > EngineTorque) m_CurrentTorque = EngineTorque;
        }
    }

    /// <summary>1 − (1 − factor)²: eases a 0..1 value out.</summary>
    public static float CurveFactor(float factor) => 1f - (1f - factor) * (1f - factor);

    /// <summary>Interpolation without clamping the weight.</summary>
    /// <summary>(1 - value) x from + value x to, with no clamping of value.</summary>
    public static float ULerp(float from, float to, float value) => MathX.LerpUnclamped(from, to, value);
}
