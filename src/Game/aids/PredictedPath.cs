using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Controls;
using Curbside.Game.Kit;
using Curbside.Game.State;

namespace Curbside.Game.Aids;

/// <summary>
/// Paints on the ground where the player's wheels will roll at the present steering, for the next few
/// metres the way the vehicle is going (or, standing, the way its gear points), while it creeps along at
/// parking pace. Long vehicles also show the sweep of their corners, whose overhang is what catches
/// posts and parked cars, and a hitched trailer (an object tagged "Trailer" behind the vehicle) shows its
/// own wheels' tracks. The strips live in the vehicle's space and are rewritten only when the steering,
/// the direction or the trailer's angle changes.
/// </summary>
public sealed class PredictedPath : Behaviour
{
    /// <summary>The vehicle to predict; the active player's vehicle when not set.</summary>
    public DrivableVehicle? vehicle;
    /// <summary>Shown below this speed.</summary>
    public float maxKmh = 15f;
    /// <summary>Metres ahead; 0 picks one from the vehicle's length (6 to 10 m).</summary>
    public float length;
    /// <summary>Points along each track.</summary>
    public int samples = 25;
    /// <summary>The parking sensors beside it: the path stops at the obstacle they find (on the same object when not set).</summary>
    public ParkingSensors? sensors;
    /// <summary>Vehicles at least this long (metres) show their corners' sweep.</summary>
    public float sweepFromLength = 6f;
    public float trackWidth = 0.22f;
    public float sweepWidth = 0.14f;
    /// <summary>Height above the ground the wheels stand on: clear of road paint and kerb tops.</summary>
    public float lift = 0.07f;
    public Color trackColor = new(0.2f, 0.95f, 0.55f, 0.7f);
    public Color sweepColor = new(1f, 0.55f, 0.1f, 0.8f);
    public Color trailerColor = new(1f, 0.9f, 0.2f, 0.6f);
    /// <summary>The vehicle's own tracks while it backs a trailer, whose path is then the one that matters.</summary>
    public Color dimTrackColor = new(0.2f, 0.95f, 0.55f, 0.18f);

    /// <summary>True while the path is drawn.</summary>
    public bool Shown { get; private set; }
    /// <summary>+1 forwards, -1 backwards: the way the drawn path runs.</summary>
    public float Direction { get; private set; } = 1f;
    /// <summary>Curvature of the drawn rear-axle path (1 / metres, positive to the right).</summary>
    public float Curvature { get; private set; }
    /// <summary>Metres the path runs ahead.</summary>
    public float PathLength { get; private set; }
    /// <summary>True while a hitched trailer's tracks are drawn too.</summary>
    public bool TrailerShown { get; private set; }
    public bool SweepShown { get; private set; }
    /// <summary>True while the vehicle's own tracks are drawn faint, behind a trailer's path when backing it.</summary>
    public bool TracksDimmed { get; private set; }
    /// <summary>How often the strips have been rewritten.</summary>
    public int Rebuilds { get; private set; }

    public GroundRibbons? Tracks => tracks;
    public GroundRibbons? Sweep => sweep;
    public GroundRibbons? TrailerTracks => trailerTracks;

    readonly VehicleGeometry geometry = new();
    GroundRibbons? tracks, sweep, trailerTracks;
    Vector3[] line = Array.Empty<Vector3>(), line2 = Array.Empty<Vector3>(), axle = Array.Empty<Vector3>();
    DrivableVehicle? current;
    float builtCurvature = float.NaN, builtDirection, builtTrailerYaw = float.NaN, builtLength;
    bool builtTrailer;

    // The hitched trailer, looked for every so often: its body, hitch and axle in its own space.
    Rigidbody? trailer;
    Vector3 trailerHitch, trailerAxle;
    float trailerHalfTrack, trailerSpread, trailerTail, trailerLookTimer;
    const float TrailerLookSeconds = 0.5f;
    const float HitchReach = 2.5f;

    protected override void Awake()
    {
        sensors ??= GetComponent<ParkingSensors>();
        int n = Math.Max(2, samples);
        line = new Vector3[n]; line2 = new Vector3[n]; axle = new Vector3[n];
        tracks = new GroundRibbons(World, "Predicted Path", 4, n, trackColor);
        sweep = new GroundRibbons(World, "Predicted Sweep", 3, n, sweepColor);
        trailerTracks = new GroundRibbons(World, "Predicted Trailer Path", 2, n, trailerColor);
        SetShown(false);
    }

    protected override void OnDestroy()
    {
        tracks?.Object.Destroy(); sweep?.Object.Destroy(); trailerTracks?.Object.Destroy();
    }

    protected override void LateUpdate()
    {
        var v = vehicle ?? VehicleKit.ActivePlayer(World);
        if (v != current) { current = v; if (v != null) geometry.Read(v); builtCurvature = float.NaN; trailer = null; trailerLookTimer = 0; }
        bool show = v != null && !v.IsDestroyed && v.Owner.ActiveInHierarchy && ParkingAids.IsOn(Prefs, AidId.Path)
            && v.CanDrive && v.EngineRunning && v.SpeedKmh < maxKmh;
        if (show && !geometry.Valid && !geometry.Read(v!)) show = false;
        if (show != Shown) SetShown(show);
        if (!show) return;

        float speed = v!.ForwardSpeed;
        float dir = MathF.Abs(speed) > 0.3f ? MathF.Sign(speed) : v.Reverse ? -1f : 1f;
        float k = geometry.Curvature(v) * Learn(v, dir);
        LookForTrailer(v);
        float trailerYaw = trailer != null ? TrailerYaw(v) : float.NaN;
        bool withTrailer = trailer != null;
        float reach = Reach(dir, withTrailer);
        if (float.IsNaN(builtCurvature) || MathF.Abs(k - builtCurvature) > 2e-4f || dir != builtDirection || withTrailer != builtTrailer
            || (withTrailer && MathF.Abs(trailerYaw - builtTrailerYaw) > 0.004f) || MathF.Abs(reach - builtLength) > 0.01f)
            Rebuild(v, k, dir, trailerYaw, reach);

        var t = v.Transform;
        var p = t.Position; var q = t.Rotation;
        tracks!.Object.Transform.SetPositionAndRotation(p, q);
        sweep!.Object.Transform.SetPositionAndRotation(p, q);
        trailerTracks!.Object.Transform.SetPositionAndRotation(p, q);
    }

    // How the vehicle really turns against what its wheels' angles say: the tyres' give makes it turn a
    // few per cent wider or tighter, and its rear axle drift a little outwards, differently forwards and
    // backwards. Learnt while the steering is held steady and the vehicle rolls, over the last few metres
    // in half-metre pieces (the tyres work in a cycle of a metre or two, so one piece alone misleads), and
    // applied to the wheels' curvature.
    const int LearnPieces = 6;
    const float LearnEvery = 0.5f, MinLearnCurvature = 0.01f, MaxGainChange = 0.3f, MaxDrift = 0.2f;
    readonly float[] turnGain = { 1f, 1f }, turnShift = { 0f, 0f };
    readonly float[] pieceYaw = new float[LearnPieces], pieceExpected = new float[LearnPieces], pieceDrift = new float[LearnPieces];
    readonly int[] pieceFrames = new int[LearnPieces];
    int pieces, nextPiece, learnSide = -1;
    float lastCurvature = float.NaN, learnYaw, learnExpected, learnDistance, learnDrift;
    int learnFrames;
    Vector3 lastForward, lastRear;
    float Shift => turnShift[Direction > 0 ? 0 : 1];

    float Learn(DrivableVehicle v, float dir)
    {
        int side = dir > 0 ? 0 : 1;
        if (side != learnSide) { learnSide = side; pieces = 0; nextPiece = 0; }
        float kk = geometry.Curvature(v);
        var t = v.Transform;
        var forward = t.Forward; var rear = t.TransformPoint(geometry.RearAxle);
        // Steady: rolling, turning, and the wheels' angle within a couple of per cent of the last frame's.
        bool steady = MathF.Abs(v.ForwardSpeed) > 0.4f && MathF.Abs(kk) > MinLearnCurvature && !float.IsNaN(lastCurvature)
            && MathF.Abs(kk - lastCurvature) < 0.02f * MathF.Abs(kk);
        if (steady)
        {
            var d = rear - lastRear;
            float step = MathF.Sqrt(d.X * d.X + d.Z * d.Z) * dir;
            float cross = lastForward.Z * forward.X - lastForward.X * forward.Z;
            float dot = lastForward.X * forward.X + lastForward.Z * forward.Z;
            learnYaw += MathF.Atan2(cross, dot);
            learnExpected += step * 0.5f * (kk + lastCurvature);
            learnDistance += MathF.Abs(step);
            // The rear axle's drift: its velocity's sideways share, signed so that a centre ahead of the axle is positive.
            if (v.Body != null)
            {
                var vel = t.InverseTransformDirection(v.Body.GetPointVelocity(rear));
                if (MathF.Abs(vel.Z) > 0.2f) { learnDrift += -vel.X / vel.Z * MathF.Sign(kk); learnFrames++; }
            }
            if (learnDistance >= LearnEvery) EndPiece(side);
            RecentDrift(v, rear, kk * turnGain[side], dir, side);
        }
        else { learnYaw = 0; learnExpected = 0; learnDistance = 0; learnDrift = 0; learnFrames = 0; recent = 0; }
        lastCurvature = kk;
        lastForward = forward; lastRear = rear;
        return turnGain[side];
    }

    // The rear axle's last few positions: the arc through them says which way it is rolling now, which
    // the body's heading (it sways a little on its tyres) does not.
    const int RecentFrames = 54;
    readonly Vector2[] recentRear = new Vector2[RecentFrames];
    int recent, recentNext;

    void RecentDrift(DrivableVehicle v, Vector3 rear, float k, float dir, int side)
    {
        recentRear[recentNext] = new Vector2(rear.X, rear.Z);
        recentNext = (recentNext + 1) % RecentFrames;
        if (recent < RecentFrames) { recent++; return; }
        var oldest = recentRear[recentNext];
        var now = recentRear[(recentNext + RecentFrames - 1) % RecentFrames];
        var chord = now - oldest;
        float len = chord.Length();
        if (len < 0.2f) return;
        // The tangent at the newest point turns past the chord by half the arc's angle.
        float travel = MathF.Atan2(chord.X, chord.Y) + dir * k * len * 0.5f;
        var f = v.Transform.Forward;
        float heading = MathF.Atan2(f.X, f.Z) + (dir < 0 ? MathF.PI : 0f);
        float beta = MathF.IEEERemainder(travel - heading, MathF.Tau);
        turnShift[side] = Math.Clamp(-MathF.Tan(beta) * MathF.Sign(k), -MaxDrift, MaxDrift);
    }

    void EndPiece(int side)
    {
        pieceYaw[nextPiece] = learnYaw; pieceExpected[nextPiece] = learnExpected;
        pieceDrift[nextPiece] = learnDrift; pieceFrames[nextPiece] = learnFrames;
        nextPiece = (nextPiece + 1) % LearnPieces;
        if (pieces < LearnPieces) pieces++;
        learnYaw = 0; learnExpected = 0; learnDistance = 0; learnDrift = 0; learnFrames = 0;

        float yaw = 0, expected = 0, drift = 0; int frames = 0;
        for (int i = 0; i < pieces; i++) { yaw += pieceYaw[i]; expected += pieceExpected[i]; drift += pieceDrift[i]; frames += pieceFrames[i]; }
        float gain = MathF.Abs(expected) > 1e-6f ? yaw / expected : 1f;
        if (gain > 1f - MaxGainChange && gain < 1f + MaxGainChange) turnGain[side] = gain;
        if (frames > 0 && recent < RecentFrames) turnShift[side] = Math.Clamp(drift / frames, -MaxDrift, MaxDrift);
    }

    void SetShown(bool on)
    {
        Shown = on;
        tracks?.Object.SetActive(on);
        sweep?.Object.SetActive(on && SweepShown);
        trailerTracks?.Object.SetActive(on && TrailerShown);
    }

    float AutoLength => length > 0 ? length : Math.Clamp(geometry.Length * 1.2f, 6f, 10f);

    /// <summary>
    /// Metres the path runs: its full length, or up to the obstacle the sensors find on the way, so the
    /// leading wheels' tracks end where the bumper would meet it (in 5 cm steps); backing a trailer, the
    /// trailer's axle-to-tail length more.
    /// </summary>
    float Reach(float dir, bool withTrailer)
    {
        float full = AutoLength;
        // Backing a trailer, its path is the one to read: it runs the full length on past the trailer's tail.
        if (withTrailer && dir < 0) return trailerTail + full;
        if (sensors == null || !sensors.Active || (withTrailer && dir < 0)) return full;
        float gap = dir > 0 ? sensors.FrontGap : sensors.RearGap;
        if (!float.IsFinite(gap)) return full;
        var g = geometry;
        float overhang = dir > 0 ? g.Front - (g.Wheels[0].Z + g.Wheels[1].Z) * 0.5f : g.RearAxle.Z - g.Rear;
        float clip = MathF.Ceiling((gap + overhang) / 0.05f) * 0.05f;
        return Math.Clamp(clip, 0.3f, full);
    }

    void Rebuild(DrivableVehicle v, float k, float dir, float trailerYaw, float len)
    {
        builtCurvature = k; builtDirection = dir; builtTrailer = trailer != null; builtTrailerYaw = trailerYaw; builtLength = len;
        Curvature = k; Direction = dir;
        PathLength = len;
        var g = geometry;
        var rear = g.RearAxle;
        float y = g.GroundY + lift;

        float sh = Shift;
        PathPredictor.Track(rear, rear, k, dir, len, axle, sh);
        for (int i = 0; i < 4; i++)
        {
            PathPredictor.Track(g.Wheels[i], rear, k, dir, len, line, sh);
            tracks!.Write(i, line, trackWidth, y);
        }
        tracks!.Commit();

        SweepShown = g.Length >= sweepFromLength;
        if (SweepShown)
        {
            // The leading corners on both sides, and the trailing corner on the outside of the turn,
            // which swings out past the wheels' track as the vehicle turns.
            float lead = dir > 0 ? g.Front : g.Rear, trail = dir > 0 ? g.Rear : g.Front;
            float outside = k >= 0 ? g.Left : g.Right;
            PathPredictor.Track(new Vector3(g.Left, 0, lead), rear, k, dir, len, line, sh); sweep!.Write(0, line, sweepWidth, y);
            PathPredictor.Track(new Vector3(g.Right, 0, lead), rear, k, dir, len, line, sh); sweep.Write(1, line, sweepWidth, y);
            PathPredictor.Track(new Vector3(outside, 0, trail), rear, k, dir, len, line, sh); sweep.Write(2, line, sweepWidth, y);
            sweep.Commit();
        }

        TrailerShown = trailer != null;
        bool dim = TrailerShown && dir < 0;
        if (dim != TracksDimmed && tracks.Renderer.SharedMaterial is { } look)
        {
            TracksDimmed = dim;
            look.Color = dim ? dimTrackColor : trackColor;
        }
        if (TrailerShown)
        {
            var t = v.Transform;
            var tt = trailer!.Transform;
            var hitch = t.InverseTransformPoint(tt.TransformPoint(trailerHitch));
            float behind = trailerHitch.Z - trailerAxle.Z;
            PathPredictor.TrailerTracks(hitch, trailerYaw, behind, trailerHalfTrack, rear, k, dir, len, line, line2, sh, trailerSpread);
            if (dir < 0)
            {
                // A folding trailer's axle rolls less than the hitch: run the hitch on until the axle has
                // gone the whole length (at most twice as far).
                float rolled = AxleTravel(line, line2);
                if (rolled > 0.1f && rolled < len * 0.97f)
                    PathPredictor.TrailerTracks(hitch, trailerYaw, behind, trailerHalfTrack, rear, k, dir, MathF.Min(len * 2f, len * len / rolled), line, line2, sh, trailerSpread);
            }
            trailerTracks!.Write(0, line, trackWidth, y);
            trailerTracks.Write(1, line2, trackWidth, y);
            trailerTracks.Commit();
        }
        sweep!.Object.SetActive(SweepShown);
        trailerTracks!.Object.SetActive(TrailerShown);
        Rebuilds++;
    }

    /// <summary>Metres the middle of the two wheel tracks runs.</summary>
    static float AxleTravel(Vector3[] left, Vector3[] right)
    {
        float sum = 0;
        for (int i = 1; i < left.Length; i++) sum += Vector3.Distance((left[i] + right[i]) * 0.5f, (left[i - 1] + right[i - 1]) * 0.5f);
        return sum;
    }

    /// <summary>The trailer's heading relative to the vehicle's, radians, positive to the right.</summary>
    float TrailerYaw(DrivableVehicle v)
    {
        var f = v.Transform.InverseTransformDirection(trailer!.Transform.Forward);
        return MathF.Atan2(f.X, f.Z);
    }

    void LookForTrailer(DrivableVehicle v)
    {
        if (trailer != null && (trailer.IsDestroyed || !trailer.Owner.ActiveInHierarchy)) { trailer = null; trailerLookTimer = 0; }
        trailerLookTimer -= Time.deltaTime;
        if (trailerLookTimer > 0) return;
        trailerLookTimer = TrailerLookSeconds;

        var o = FindWithTag(Tags.Trailer);
        var body = o?.GetComponent<Rigidbody>() ?? o?.GetComponentInChildren<Rigidbody>();
        if (body == null || body == v.Body) { trailer = null; return; }
        if (body == trailer) return;
        // The trailer's axle from its wheels, and its hitch at the front end of its body on the centre line.
        var frame = body.Transform;
        var trailerBehaviour = body.Owner.GetComponent<Vehicle.Trailer>();
        Vector3 sum = Vector3.Zero; float spread = 0, zMin = float.MaxValue, zMax = float.MinValue; int n = 0;
        if (trailerBehaviour != null)
            foreach (var w in trailerBehaviour.Wheel_Colliders)
            {
                if (w == null) continue;
                var p = frame.InverseTransformPoint(w.Transform.Position);
                sum += p; spread = MathF.Max(spread, MathF.Abs(p.X)); n++;
                zMin = MathF.Min(zMin, p.Z); zMax = MathF.Max(zMax, p.Z);
            }
        if (n == 0 || !VehicleGeometry.ReadBody(body, frame, out float front, out float tail, out _, out _, out _, out _)) { trailer = null; return; }
        // The trailer turns about its coupling: the joint's pin when it hangs on this vehicle by one (a
        // semi-trailer's kingpin, well under the tractor), else the front end of its body on the centre line.
        var joint = body.Owner.GetComponent<HingeJoint>();
        bool pinned = joint != null && joint.ConnectedBody == v.Body;
        var hitch = pinned ? new Vector3(joint!.Anchor.X, sum.Y / n, joint.Anchor.Z) : new Vector3(0, sum.Y / n, front);
        // Only a trailer pinned to this vehicle, or whose hitch is at its tail, is towed by it.
        var hitchHere = v.Transform.InverseTransformPoint(frame.TransformPoint(hitch));
        if (!pinned && (MathF.Abs(hitchHere.X) > HitchReach || MathF.Abs(hitchHere.Z - geometry.Rear) > HitchReach)) { trailer = null; return; }
        trailer = body;
        trailerHitch = hitch;
        trailerAxle = sum / n;
        trailerHalfTrack = spread;
        trailerSpread = zMax - zMin;
        trailerTail = sum.Z / n - tail;
        builtCurvature = float.NaN;
    }

    /// <summary>Point <paramref name="i"/> of the predicted rear-axle path, in world space as the vehicle stands now.</summary>
    public Vector3 RearAxlePoint(int i)
    {
        var v = current;
        if (v == null || i < 0 || i >= axle.Length) return Vector3.Zero;
        return v.Transform.TransformPoint(axle[i]);
    }

    public int PointCount => axle.Length;

    /// <summary>The geometry read from the vehicle.</summary>
    public VehicleGeometry Geometry => geometry;
}
