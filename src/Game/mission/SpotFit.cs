using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.State;

namespace Curbside.Game.Mission;

/// <summary>
/// Sizes the spot's front and back sensors for the vehicle that came to the level, so that the two of
/// them hold it exactly when the player sees it parked: its whole footprint inside the painted bay (at
/// most <see cref="overLine"/> over a line) and its heading within <see cref="maxAngle"/> of the bay's.
/// The vehicle's "Front" and "Back" markers are small boxes at its nose and tail; each sensor is the
/// box that marker may sit in. The sideways reach of both sensors also bounds the heading, since the
/// two markers a vehicle length apart can only be that far apart sideways.
/// </summary>
public sealed class SpotFit : Behaviour
{
    public SceneObject? frontSensor;
    public SceneObject? backSensor;
    /// <summary>Inside of the painted lines, metres across and along.</summary>
    public float bayWidth = 2.4f;
    public float bayLength = 5.5f;
    /// <summary>How far the footprint may reach over a line, metres.</summary>
    public float overLine = 0.1f;
    /// <summary>Largest turn from the bay's heading that still counts as parked, degrees.</summary>
    public float maxAngle = 10f;

    /// <summary>As fitted: how far each marker may stray sideways from the centre line, and the largest heading the pair allows.</summary>
    public float SideReach { get; private set; }
    public float AngleReach { get; private set; }
    public bool Fitted { get; private set; }

    // Room kept for the markers' own corners as they turn and for the physics' contact slop.
    const float Margin = 0.01f;

    protected override void Start() => Fit();

    /// <summary>Measures the player's vehicle and sets both sensors; does nothing without one.</summary>
    public void Fit()
    {
        var player = FindWithTag(Tags.Player);
        var (front, back) = SpotPose.Markers(World);
        if (player == null || front == null || back == null || frontSensor == null || backSensor == null) return;
        var root = player.Transform;

        // The footprint in the vehicle's own frame: its solid boxes (and its trailer's, at rest behind it).
        float minZ = float.MaxValue, maxZ = float.MinValue, halfW = 0;
        var boxes = new List<BoxCollider>();
        player.GetComponentsInChildren(boxes, includeInactive: false);
        var trailer = FindWithTag(Tags.Trailer);
        trailer?.GetComponentsInChildren(boxes, includeInactive: false);
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (b.IsTrigger) continue;
            var t = b.Transform;
            var half = b.Size * 0.5f;
            for (int c = 0; c < 8; c++)
            {
                var corner = b.Center + new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                var p = root.InverseTransformPoint(t.TransformPoint(corner));
                minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
                halfW = MathF.Max(halfW, MathF.Abs(p.X));
            }
        }
        if (minZ > maxZ) return;

        var fz = root.InverseTransformPoint(front.Transform.Position).Z;
        var bz = root.InverseTransformPoint(back.Transform.Position).Z;
        float span = fz - bz, noseInset = MathF.Max(0, maxZ - fz), tailInset = MathF.Max(0, bz - minZ);
        var (mx, mz) = MarkerHalf(front);
        float sinMax = MathF.Sin(maxAngle * MathX.Deg2Rad);

        // Sideways: no corner more than the allowance over a side line, and the pair no more turned than
        // allowed. Within that, a wider reach lets more square poses near the side lines through but
        // allows more turn, and a turned vehicle's corners swing out past its markers, so the ends of the
        // sensors must stay further from the end lines: take the reach that lets the most of the poses
        // fully inside (turned up to half the allowance) through.
        float slack = bayWidth / 2 - halfW;
        float byLines = slack + overLine - MathF.Max(noseInset, tailInset) * sinMax - Margin;
        float byAngle = span / 2 * sinMax - Margin;
        float most = MathF.Max(0.005f, MathF.Min(byLines, byAngle));
        float best = 0;
        for (float a = 0.005f; a <= most + 1e-4f; a += 0.0025f) best = MathF.Max(best, Share(a, span, halfW, noseInset, tailInset, mz));
        // Of the reaches that do about as well, the widest: a pose right on a side line still counts.
        float side = 0.005f;
        for (float a = 0.005f; a <= most + 1e-4f; a += 0.0025f)
            if (Share(a, span, halfW, noseInset, tailInset, mz) >= best - 0.002f) side = a;
        float angle = TurnFor(side, span);
        var (frontHi, backLo) = Ends(angle, halfW, noseInset, tailInset, mz);
        // The other end of each sensor only has to let through what the opposite marker already allows.
        float reach = span * MathF.Cos(angle);
        float frontLo = backLo + reach - 0.1f, backHi = frontHi - reach + 0.1f;

        Place(frontSensor, side - mx, frontLo + mz, frontHi - mz);
        Place(backSensor, side - mx, backLo + mz, backHi - mz);
        SideReach = side;
        AngleReach = angle * MathX.Rad2Deg;
        Fitted = true;
    }

    float TurnFor(float side, float span) => MathF.Asin(Math.Clamp(2 * (side + Margin / 2) / MathF.Max(span, 0.01f), 0, 1));

    /// <summary>How far the markers may go towards the end lines (front marker forwards, back marker backwards) at the largest turn allowed.</summary>
    (float frontHi, float backLo) Ends(float angle, float halfW, float noseInset, float tailInset, float mz)
    {
        // The nose corners short of the far line and the tail corners short of the near one, at that turn.
        float cornerSwing = halfW * MathF.Sin(angle) + mz * (1 - MathF.Cos(angle));
        return (bayLength / 2 + overLine - noseInset - cornerSwing - Margin, -bayLength / 2 - overLine + tailInset + cornerSwing + Margin);
    }

    /// <summary>Share of the poses fully inside the bay and turned up to half the allowance that a sideways reach lets through.</summary>
    float Share(float side, float span, float halfW, float noseInset, float tailInset, float mz)
    {
        float length = span + noseInset + tailInset;
        var (frontHi, backLo) = Ends(TurnFor(side, span), halfW, noseInset, tailInset, mz);
        float sum = 0; int n = 0;
        for (int i = 0; i <= 10; i++)
        {
            float t = maxAngle / 2 * MathX.Deg2Rad * i / 10, sn = MathF.Sin(t), cs = MathF.Cos(t);
            float xIn = bayWidth / 2 - length / 2 * sn - halfW * cs, zIn = bayLength / 2 - length / 2 * cs - halfW * sn;
            if (xIn <= 0 || zIn <= 0) continue;
            float xOk = side - span / 2 * sn;
            // Centre positions along the bay that both markers allow, measured from the bay's middle.
            float zOk = MathF.Min(frontHi - span / 2 * cs + (noseInset - tailInset) / 2, -(backLo + span / 2 * cs) + (tailInset - noseInset) / 2);
            sum += Math.Clamp(xOk / xIn, 0, 1) * Math.Clamp(zOk / zIn, 0, 1);
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }

    static (float x, float z) MarkerHalf(SceneObject marker)
    {
        var box = marker.GetComponent<BoxCollider>();
        if (box == null) return (0, 0);
        var s = box.Size * marker.Transform.LossyScale;
        return (MathF.Abs(s.X) / 2, MathF.Abs(s.Z) / 2);
    }

    static void Place(SceneObject sensor, float halfWidth, float z0, float z1)
    {
        // A sensor that cannot hold the marker anywhere stays a sliver on the centre line.
        halfWidth = MathF.Max(0.005f, halfWidth);
        if (z1 < z0) { float m = (z0 + z1) / 2; z0 = m - 0.005f; z1 = m + 0.005f; }
        sensor.Transform.LocalPosition = new Vector3(0, 1.5f, (z0 + z1) / 2);
        sensor.Transform.LocalScale = new Vector3(2 * halfWidth, 3f, z1 - z0);
    }
}
