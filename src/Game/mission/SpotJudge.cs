using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.State;

namespace Curbside.Game.Mission;

/// <summary>A line of the painted bay, as a driver parked in it facing the bay's heading sees it.</summary>
public enum BayLine { None, Left, Right, Front, Back }

/// <summary>Why a vehicle standing in the bay is not parked, the worst reason first.</summary>
public enum Refusal { None, OverLine, Turned, WrongWay }

/// <summary>
/// What the judge saw of the vehicle in one physics step: whether each of the spot's two sensors has its
/// unit (the vehicle's front and rear halves, or a rig's tractor and trailer) inside the paint and square
/// enough, the worst corner over a line and the worst turn, how the vehicle came into the bay, and
/// whether it is stopped.
/// </summary>
public struct SpotVerdict
{
    public bool Front, Back;
    /// <summary>The vehicle's centre stands inside the bay's lines.</summary>
    public bool InBay;
    /// <summary>Every unit's speed over the ground is under <see cref="SpotJudge.StopSpeed"/>.</summary>
    public bool Stopped;
    /// <summary>Metres the worst corner of the bodywork reaches past the inside of a line (negative: clear of every line).</summary>
    public float Over;
    public BayLine OverLine;
    /// <summary>Of the worst corner: on the towed trailer, at the unit's front, on its right.</summary>
    public bool OverTrailer, OverFront, OverRight;
    /// <summary>Degrees the most turned unit is off the bay's heading, and whether that unit is the trailer.</summary>
    public float Angle;
    public bool AngleTrailer;
    /// <summary>Which way the vehicle last came into the bay: +1 nose first, -1 backing, 0 not seen.</summary>
    public int Entered;
}

/// <summary>
/// Judges the vehicle in the bay from where its bodywork is, every physics step: a sensor reports its
/// unit when no corner of any of the unit's solid boxes is more than <see cref="overLine"/> over a line
/// and the unit's heading is within <see cref="MaxAngle"/> of the bay's. Nothing here waits for a
/// collider to enter or leave, so no missed or doubled event can leave a verdict behind the vehicle.
/// The bay is the inside of the paint, centred on this object and along its +Z.
/// </summary>
public sealed class SpotJudge : Behaviour
{
    /// <summary>Largest turn of any unit from the bay's heading that still counts as parked, degrees.</summary>
    public const float MaxAngle = 10f;
    /// <summary>Below this speed over the ground, metres per second, a unit counts as stopped.</summary>
    public const float StopSpeed = 0.05f;

    /// <summary>Inside of the painted lines, metres across and along.</summary>
    public float bayWidth = 2.5f;
    public float bayLength = 5.0f;
    /// <summary>How far a corner may reach over a line, metres.</summary>
    public float overLine = 0.1f;

    readonly Unit vehicle = new(), trailer = new();
    SceneObject? player;
    float judgedAt = float.NaN;
    SpotVerdict verdict;
    bool wasInBay;
    int lastDirection;
    bool movedSinceRead;

    sealed class Unit
    {
        public SceneObject? root;
        public Rigidbody? body;
        public readonly List<BoxCollider> boxes = new();
        // The unit's length in its own frame, to tell its front corners from its rear ones.
        public float midZ;

        public void Take(SceneObject? o)
        {
            root = o;
            boxes.Clear();
            body = o?.GetComponent<Rigidbody>();
            if (o == null) return;
            o.GetComponentsInChildren(boxes);
            for (int i = boxes.Count - 1; i >= 0; i--) if (boxes[i].IsTrigger) boxes.RemoveAt(i);
            float min = float.MaxValue, max = float.MinValue;
            foreach (var b in boxes)
                for (int c = 0; c < 8; c++)
                {
                    float z = o.Transform.InverseTransformPoint(b.Transform.TransformPoint(Corner(b, c))).Z;
                    min = MathF.Min(min, z); max = MathF.Max(max, z);
                }
            midZ = boxes.Count > 0 ? (min + max) / 2 : 0;
        }
    }

    static Vector3 Corner(BoxCollider b, int c)
    {
        var h = b.Size * 0.5f;
        return b.Center + new Vector3((c & 1) == 0 ? -h.X : h.X, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z);
    }

    /// <summary>The verdict on the vehicle as the latest physics step left it (judged at most once a step).</summary>
    public SpotVerdict Verdict
    {
        get
        {
            if (judgedAt != Time.fixedTime) Judge();
            return verdict;
        }
    }

    /// <summary>Whether the sensor of this kind reports the vehicle now.</summary>
    public bool Reports(TriggerType sensor) => sensor == TriggerType.Front ? Verdict.Front : Verdict.Back;

    /// <summary>Whether any unit moved at <see cref="StopSpeed"/> or more in a step since the last ask; asking clears it.</summary>
    public bool TakeMoved()
    {
        bool m = movedSinceRead;
        movedSinceRead = false;
        return m;
    }

    protected override void FixedUpdate() => _ = Verdict;

    void Judge()
    {
        judgedAt = Time.fixedTime;
        Find();
        verdict = default;
        verdict.Over = float.MinValue;
        if (vehicle.root == null || vehicle.boxes.Count == 0)
        {
            wasInBay = false;
            return;
        }
        var spot = Transform;
        bool towing = trailer.root != null;
        bool frontOk = true, backOk = true;
        // Each unit's corners: a rigid vehicle's front ones go to the front sensor and its rear ones to
        // the back; a rig's tractor is the front sensor's and its trailer the back's.
        Measure(vehicle, false, spot, towing, ref frontOk, ref backOk);
        if (towing) Measure(trailer, true, spot, towing, ref frontOk, ref backOk);
        verdict.Front = frontOk;
        verdict.Back = backOk;

        // The centre of the whole vehicle: from the nose of the front unit to the tail of the rear one.
        var (mid, fwd) = Centre(spot, towing);
        verdict.InBay = MathF.Abs(mid.X) <= bayWidth / 2 && MathF.Abs(mid.Z) <= bayLength / 2;
        float speed = Flat(vehicle.body?.Velocity ?? default).Length();
        if (towing) speed = MathF.Max(speed, Flat(trailer.body?.Velocity ?? default).Length());
        verdict.Stopped = speed < StopSpeed;
        if (!verdict.Stopped) movedSinceRead = true;

        // The way in: which way the vehicle was going when its centre crossed into the bay.
        var v = vehicle.body?.Velocity ?? default;
        float along = Vector3.Dot(v, fwd);
        if (MathF.Abs(along) >= StopSpeed) lastDirection = MathF.Sign(along);
        if (verdict.InBay && !wasInBay) enteredAs = lastDirection;
        if (!verdict.InBay) enteredAs = 0;
        wasInBay = verdict.InBay;
        verdict.Entered = enteredAs;
    }

    int enteredAs;

    void Measure(Unit u, bool isTrailer, Transform spot, bool towing, ref bool frontOk, ref bool backOk)
    {
        var root = u.root!.Transform;
        float limitW = bayWidth / 2, limitL = bayLength / 2;
        for (int i = 0; i < u.boxes.Count; i++)
        {
            var b = u.boxes[i];
            if (b.IsDestroyed) continue;
            var t = b.Transform;
            for (int c = 0; c < 8; c++)
            {
                var local = Corner(b, c);
                var world = t.TransformPoint(local);
                var p = spot.InverseTransformPoint(world);
                float ox = MathF.Abs(p.X) - limitW, oz = MathF.Abs(p.Z) - limitL;
                float over = MathF.Max(ox, oz);
                var own = root.InverseTransformPoint(world);
                bool atFront = own.Z >= u.midZ;
                if (over > overLine)
                {
                    if (!towing ? atFront : !isTrailer) frontOk = false;
                    else backOk = false;
                }
                if (over > verdict.Over)
                {
                    verdict.Over = over;
                    verdict.OverLine = ox >= oz ? (p.X > 0 ? BayLine.Right : BayLine.Left) : (p.Z > 0 ? BayLine.Front : BayLine.Back);
                    verdict.OverTrailer = isTrailer;
                    verdict.OverFront = atFront;
                    verdict.OverRight = own.X > 0;
                }
            }
        }
        var f = spot.InverseTransformDirection(root.Forward);
        float angle = MathF.Abs(MathF.Atan2(f.X, f.Z)) * MathX.Rad2Deg;
        if (angle > MaxAngle)
        {
            if (isTrailer) backOk = false;
            else { frontOk = false; if (!towing) backOk = false; }
        }
        if (angle > verdict.Angle) { verdict.Angle = angle; verdict.AngleTrailer = isTrailer; }
    }

    /// <summary>The vehicle's centre in the bay's frame, and its heading in the world.</summary>
    (Vector3 mid, Vector3 fwd) Centre(Transform spot, bool towing)
    {
        var root = vehicle.root!.Transform;
        var fwd = root.Forward;
        var (front, back) = SpotPose.Markers(World);
        if (front != null && back != null)
            return ((spot.InverseTransformPoint(front.Transform.Position) + spot.InverseTransformPoint(back.Transform.Position)) * 0.5f, fwd);
        var rear = towing ? trailer.root!.Transform : root;
        return ((spot.InverseTransformPoint(root.Position) + spot.InverseTransformPoint(rear.Position)) * 0.5f, fwd);
    }

    void Find()
    {
        if (player != null && !player.IsDestroyed && player.ActiveInHierarchy && (trailer.root == null || !trailer.root.IsDestroyed)) return;
        player = FindWithTag(Tags.Player);
        vehicle.Take(player);
        trailer.Take(player != null ? FindWithTag(Tags.Trailer) : null);
        wasInBay = false;
        enteredAs = 0;
        lastDirection = 0;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
