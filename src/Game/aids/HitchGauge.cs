using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Controls;
using Curbside.Game.Kit;
using Curbside.Game.Ui;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Aids;

/// <summary>
/// The hitch angle on the HUD while the player's vehicle tows a trailer at parking pace (with the
/// predicted path on): whole degrees, turning amber as the angle nears the point past which backing
/// folds the trailer further whatever the steering, and red past it.
/// </summary>
public sealed class HitchGauge : Behaviour
{
    public SceneObject? panel;
    public Text? label;
    /// <summary>The vehicle to watch; the active player's vehicle when not set.</summary>
    public DrivableVehicle? vehicle;
    /// <summary>Shown below this speed.</summary>
    public float maxKmh = 15f;
    /// <summary>Degrees short of the point of no return at which the angle turns amber.</summary>
    public float amberBefore = 15f;

    /// <summary>Degrees past which backing on full opposite lock no longer straightens the trailer (or the hitch's stop, if that comes first).</summary>
    public float NoReturn { get; private set; }
    public bool Shown { get; private set; }
    /// <summary>0 plain, 1 amber (near the point of no return), 2 red (past it).</summary>
    public int Warning { get; private set; }

    DrivableVehicle? current;
    TrailerHitch? hitch;
    readonly VehicleGeometry geometry = new();
    readonly char[] chars = new char[12];
    int shownAngle = int.MinValue;

    protected override void Awake() => panel?.SetActive(false);

    protected override void Update()
    {
        var v = vehicle ?? VehicleKit.ActivePlayer(World);
        if (v != current) { current = v; hitch = v?.GetComponent<TrailerHitch>(); NoReturn = hitch != null ? Measure(v!, hitch) : 0f; }
        bool show = hitch != null && v != null && v.CanDrive && v.SpeedKmh < maxKmh && ParkingAids.IsOn(Prefs, AidId.Path);
        if (show != Shown) { Shown = show; panel?.SetActive(show); }
        if (!show) return;

        float angle = hitch!.HitchAngle;
        int whole = (int)MathF.Round(MathF.Abs(angle));
        int warning = whole >= NoReturn ? 2 : whole >= NoReturn - amberBefore ? 1 : 0;
        if (whole == shownAngle && warning == Warning) return;
        shownAngle = whole; Warning = warning;
        if (label == null) return;
        label.Color = warning == 2 ? UiKit.Danger : warning == 1 ? UiKit.Accent : UiKit.TextLight;
        int n = Write(chars, "HITCH ", 0);
        n = WriteNumber(chars, n, whole);
        chars[n++] = '°';
        label.SetChars(chars.AsSpan(0, n));
    }

    /// <summary>The point of no return of this vehicle and trailer, from where their wheels and coupling sit.</summary>
    float Measure(DrivableVehicle v, TrailerHitch h)
    {
        if (!geometry.Read(v) || h.trailer == null) return 0f;
        var wheels = h.trailer.GetComponent<Vehicle.Trailer>()?.Wheel_Colliders;
        if (wheels == null) return 0f;
        float sum = 0, zMin = float.MaxValue, zMax = float.MinValue; int n = 0;
        foreach (var w in wheels)
        {
            if (w == null) continue;
            float z = h.trailer.Transform.InverseTransformPoint(w.Transform.Position).Z;
            sum += z; zMin = MathF.Min(zMin, z); zMax = MathF.Max(zMax, z); n++;
        }
        if (n == 0) return 0f;
        float turnLength = PathPredictor.TurnLength(-sum / n, zMax - zMin);
        var front = (geometry.Wheels[0] + geometry.Wheels[1]) * 0.5f;
        float wheelbase = front.Z - geometry.RearAxle.Z;
        float kMax = MathF.Tan(v.MaxSteerAngle * MathX.Deg2Rad) / MathF.Max(0.5f, wheelbase);
        // A tight-turning tractor could straighten the trailer from past its stop: the stop is then the limit.
        return MathF.Min(h.StopAngle, PathPredictor.NoReturnAngle(kMax, h.kingpin.Z - geometry.RearAxle.Z, turnLength));
    }

    static int Write(char[] into, string s, int at)
    {
        for (int i = 0; i < s.Length; i++) into[at++] = s[i];
        return at;
    }

    static int WriteNumber(char[] into, int at, int value)
    {
        if (value >= 100) into[at++] = (char)('0' + value / 100 % 10);
        if (value >= 10) into[at++] = (char)('0' + value / 10 % 10);
        into[at++] = (char)('0' + value % 10);
        return at;
    }
}
