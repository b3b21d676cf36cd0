using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.Kit;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Ghosts;

/// <summary>
/// Plays a recorded tape back through a vehicle's input tap: each physics step drives on the inputs
/// recorded for it, whatever the driver does, and the brakes hold once the tape has run out. Every fifth
/// step the vehicle's pose is held against the tape's pose track; when the two part by more than
/// <see cref="PartingMetres"/> (another build of the game, a changed level) the log says so once and
/// <see cref="Parted"/> is set, for the watcher to follow the pose track from there.
/// </summary>
public sealed class TapePlayer : Behaviour, IInputStep
{
    public ParkTape? tape;
    public DrivableVehicle? Vehicle;
    public const float PartingMetres = 0.05f;

    TapeCursor cursor;
    Rigidbody? trailerBody;
    bool attached, following;

    /// <summary>The largest distance yet between the vehicle (or trailer) and its pose track, metres.</summary>
    public float LargestError { get; private set; }
    public bool Parted { get; private set; }
    public int Step => cursor.Step;
    public bool Ended => tape == null || cursor.Ended;

    protected override void Start() => Attach();
    protected override void Update() { if (!attached) Attach(); }

    void Attach()
    {
        if (tape == null) return;
        var v = Vehicle ?? VehicleKit.ActivePlayer(World);
        if (v == null) return;
        Vehicle = v;
        v.InputTap = this;
        // The tape drives: the player's keys and pad are free for the replay's own controls.
        if (v.GetComponent<DriverInput>() is { } hands) hands.Enabled = false;
        trailerBody = v.GetComponent<TrailerHitch>()?.trailer?.GetComponent<Rigidbody>();
        cursor = new TapeCursor(tape);
        attached = true;
    }

    public void StepInputs(DrivableVehicle v)
    {
        var t = tape;
        if (t == null) return;
        int step = cursor.Step;
        if (Parted || following) { Follow(t, v); return; }
        if (step % ParkTape.PoseEvery == 0 && step / ParkTape.PoseEvery < t.PoseCount) Check(t, step / ParkTape.PoseEvery, v);
        if (cursor.Next(out var throttle, out var brake, out var steer, out var hand, out var reverse))
        {
            v.ThrottleInput = throttle; v.BrakeInput = brake; v.SteerInput = steer; v.HandbrakeInput = hand; v.Reverse = reverse;
        }
        else { v.ThrottleInput = 0; v.BrakeInput = 1; }
    }

    /// <summary>
    /// Past a parting or a seek, the vehicle (and trailer) are carried along the pose track instead of
    /// driven; the tape's inputs are still set, so the steering and the aids read as they were.
    /// </summary>
    void Follow(ParkTape t, DrivableVehicle v)
    {
        var body = v.Body;
        if (body == null) return;
        if (!body.IsKinematic) { body.IsKinematic = true; if (trailerBody != null) trailerBody.IsKinematic = true; }
        if (cursor.Next(out var throttle, out var brake, out var steer, out var hand, out var reverse))
        {
            v.ThrottleInput = throttle; v.BrakeInput = brake; v.SteerInput = steer; v.HandbrakeInput = hand; v.Reverse = reverse;
        }
        float seconds = cursor.Step * ParkTape.Step;
        t.PoseAt(seconds, 0, out var p, out var q);
        body.MovePosition(p); body.MoveRotation(q);
        if (t.HasTrailer && trailerBody != null)
        {
            t.PoseAt(seconds, 1, out var tp, out var tq);
            trailerBody.MovePosition(tp); trailerBody.MoveRotation(tq);
        }
    }

    /// <summary>Seconds into the drive that the vehicle has reached.</summary>
    public float Seconds => cursor.Step * ParkTape.Step;

    /// <summary>
    /// Jumps to <paramref name="seconds"/> into the drive (scrubbing): from there the vehicle is carried
    /// along the pose track, placed at once even while the replay is paused.
    /// </summary>
    public void Seek(float seconds)
    {
        var t = tape;
        var v = Vehicle;
        if (t == null || v == null || v.Body == null) return;
        int step = Math.Clamp((int)MathF.Round(seconds / ParkTape.Step), 0, t.Steps);
        cursor = new TapeCursor(t);
        float throttle = 0, brake = 0, steer = 0, hand = 0; bool reverse = false;
        while (cursor.Step < step && cursor.Next(out throttle, out brake, out steer, out hand, out reverse)) { }
        v.ThrottleInput = throttle; v.BrakeInput = brake; v.SteerInput = steer; v.HandbrakeInput = hand; v.Reverse = reverse;
        following = true;
        v.Body.IsKinematic = true;
        t.PoseAt(step * ParkTape.Step, 0, out var p, out var q);
        v.Transform.SetPositionAndRotation(p, q);
        if (t.HasTrailer && trailerBody != null)
        {
            trailerBody.IsKinematic = true;
            t.PoseAt(step * ParkTape.Step, 1, out var tp, out var tq);
            trailerBody.Transform.SetPositionAndRotation(tp, tq);
        }
    }

    void Check(ParkTape t, int sample, DrivableVehicle v)
    {
        if (v.Body == null) return;
        t.Pose(sample, 0, out var p, out _);
        float err = Vector3.Distance(p, v.Body.Position);
        if (t.HasTrailer && trailerBody != null)
        {
            t.Pose(sample, 1, out var tp, out _);
            err = MathF.Max(err, Vector3.Distance(tp, trailerBody.Position));
        }
        if (err > LargestError) LargestError = err;
        if (err > PartingMetres && !Parted)
        {
            Parted = true;
            App.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Ghost: the replay of {t.Level} ({t.Vehicle}) parted from its pose track by {err * 100f:0.0} cm at {sample * ParkTape.PoseEvery * ParkTape.Step:0.0} s; following the pose track from here."));
        }
    }

    protected override void OnDestroy()
    {
        if (Vehicle != null && !Vehicle.IsDestroyed && Vehicle.InputTap == this) Vehicle.InputTap = null;
    }
}
