using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Controls;
using Curbside.Game.Kit;
using Curbside.Game.State;

namespace Curbside.Game.Aids;

/// <summary>
/// Parking sensors: rays from both bumpers at bumper height find the nearest solid thing ahead and
/// behind (walls, barriers, cones, vehicles; the ground and the spot's trigger volumes are not seen).
/// The HUD bars fill and redden as a gap closes, and a beep on the side the vehicle is heading for
/// quickens from one every 0.9 s at 2 m to a steady tone under 30 cm. Quiet beyond 2 m, and silent
/// while the vehicle is parked (engine off, or taken out of the player's hands) or the game is paused.
/// </summary>
public sealed class ParkingSensors : Behaviour
{
    /// <summary>The vehicle whose bumpers carry the sensors; the active player's vehicle when not set.</summary>
    public DrivableVehicle? vehicle;
    /// <summary>Metres the rays reach.</summary>
    public float range = 2.5f;
    /// <summary>No beep and empty bars at this gap or more.</summary>
    public float quietAbove = 2f;
    /// <summary>A steady tone below this gap.</summary>
    public float continuousBelow = 0.3f;
    /// <summary>Seconds between beeps at the quiet limit and at the steady-tone limit.</summary>
    public float slowestInterval = 0.9f, fastestInterval = 0.12f;
    /// <summary>Outward angle of the corner rays, degrees.</summary>
    public float cornerAngle = 35f;

    // HUD, set by the scene: bar segments from far (index 0) to near, the gap labels and the box that holds them.
    public Image[] frontBar = Array.Empty<Image>();
    public Image[] rearBar = Array.Empty<Image>();
    public Text? frontText, rearText;
    public SceneObject? panel;
    public Color unlitSegment = new(1f, 1f, 1f, 0.16f);

    /// <summary>Metres from the front and rear bumper to the nearest obstacle; infinity when none is in range.</summary>
    public float FrontGap { get; private set; } = float.PositiveInfinity;
    public float RearGap { get; private set; } = float.PositiveInfinity;
    /// <summary>The gap the beep tells: the side the vehicle is going (or, standing, the way its gear points).</summary>
    public float BeepGap { get; private set; } = float.PositiveInfinity;
    /// <summary>Seconds between beeps now: infinity when quiet, 0 for the steady tone.</summary>
    public float BeepInterval { get; private set; } = float.PositiveInfinity;
    /// <summary>Beeps started so far (the steady tone counts once each time it starts).</summary>
    public int Beeps { get; private set; }
    /// <summary>True while the steady tone sounds.</summary>
    public bool Continuous => tone != null && tone.IsPlaying;
    /// <summary>True while the sensors are switched on and watching.</summary>
    public bool Active { get; private set; }

    AudioSource? tone;
    AudioClip? beep;
    readonly VehicleGeometry geometry = new();
    DrivableVehicle? current;
    // Ray origins and directions in the vehicle's space: front rays first, then rear.
    const int RaysPerSide = 6;
    readonly Vector3[] origins = new Vector3[RaysPerSide * 2], directions = new Vector3[RaysPerSide * 2];
    float sinceBeep;
    /// <summary>Rays start this far outside the bumper, clear of the vehicle's own colliders.</summary>
    const float Standoff = 0.02f;

    static readonly string[] gapLabels = GapLabels();
    const string NoGap = "--";

    protected override void Awake()
    {
        beep = Synth.Make("Sensor Beep", 0.07f, t => 0.3f * Synth.Sine(t, 1900f) * Synth.Envelope(t, 0.07f, 0.005f, 0.02f));
        // A whole number of cycles, so the loop joins without a click.
        var toneClip = Synth.Make("Sensor Tone", 0.1f, t => 0.26f * Synth.Sine(t, 1900f));
        tone = Owner.Add<AudioSource>(a => { a.Clip = toneClip; a.Loop = true; a.SpatialBlend = 0; });
        ShowBars(float.PositiveInfinity, frontBar, frontText);
        ShowBars(float.PositiveInfinity, rearBar, rearText);
    }

    protected override void Update()
    {
        var v = vehicle ?? VehicleKit.ActivePlayer(World);
        if (v != current) { current = v; if (v != null) ReadGeometry(v); }
        bool on = ParkingAids.IsOn(Prefs, AidId.Sensors);
        if (panel != null && panel.ActiveSelf != on) panel.SetActive(on);
        Active = on && v != null && !v.IsDestroyed && v.Owner.ActiveInHierarchy && (geometry.Valid || ReadGeometry(v));
        if (!Active)
        {
            FrontGap = RearGap = BeepGap = float.PositiveInfinity;
            Silence();
            return;
        }

        FrontGap = Measure(v!, 0);
        RearGap = Measure(v!, RaysPerSide);
        ShowBars(FrontGap, frontBar, frontText);
        ShowBars(RearGap, rearBar, rearText);

        float speed = v!.ForwardSpeed;
        bool backwards = MathF.Abs(speed) > 0.3f ? speed < 0 : v.Reverse;
        BeepGap = backwards ? RearGap : FrontGap;
        bool parked = !v.CanDrive || !v.EngineRunning;
        if (parked || Time.timeScale == 0f) { Silence(); return; }
        Sound(BeepGap, Time.deltaTime);
    }

    bool ReadGeometry(DrivableVehicle v)
    {
        if (!geometry.Read(v)) return false;
        var g = geometry;
        // Bumper height: a little above the body's underside, low enough for cones and barriers.
        float y = MathF.Min(g.Bottom + 0.25f, (g.Bottom + g.Top) * 0.5f);
        float inset = MathF.Min(0.12f, g.Width * 0.1f);
        float a = cornerAngle * MathX.Deg2Rad;
        for (int side = 0; side < 2; side++)
        {
            float z = side == 0 ? g.Front + Standoff : g.Rear - Standoff;
            float dz = side == 0 ? 1f : -1f;
            int o = side * RaysPerSide;
            for (int i = 0; i < 4; i++)
            {
                float x = MathX.LerpUnclamped(g.Left + inset, g.Right - inset, i / 3f);
                origins[o + i] = new Vector3(x, y, z);
                directions[o + i] = new Vector3(0, 0, dz);
            }
            // The corners look out sideways too, for the post a turn swings towards.
            origins[o + 4] = new Vector3(g.Left + inset, y, z);
            directions[o + 4] = new Vector3(-MathF.Sin(a), 0, dz * MathF.Cos(a));
            origins[o + 5] = new Vector3(g.Right - inset, y, z);
            directions[o + 5] = new Vector3(MathF.Sin(a), 0, dz * MathF.Cos(a));
        }
        return true;
    }

    /// <summary>The nearest gap over one bumper's rays, metres; infinity when nothing is within range.</summary>
    float Measure(DrivableVehicle v, int first)
    {
        var physics = Scenes.ActiveScene?.Physics;
        if (physics == null) return float.PositiveInfinity;
        var t = v.Transform;
        float best = float.PositiveInfinity;
        for (int i = first; i < first + RaysPerSide; i++)
        {
            var origin = t.TransformPoint(origins[i]);
            var dir = t.TransformDirection(directions[i]);
            if (!physics.Raycast(origin, dir, range, out var hit)) continue;
            // The ground (and a ramp's face) is not an obstacle, nor is the vehicle itself or what it tows.
            if (hit.Normal.Y > 0.7f) continue;
            var body = hit.Collider.AttachedRigidbody;
            if (body != null && (body == v.Body || body.Tag == Tags.Trailer)) continue;
            float gap = hit.Distance + Standoff;
            if (gap < best) best = gap;
        }
        return best;
    }

    void Sound(float gap, float dt)
    {
        if (gap >= quietAbove)
        {
            BeepInterval = float.PositiveInfinity;
            if (tone!.IsPlaying) tone.Stop();
            sinceBeep = float.PositiveInfinity;
            return;
        }
        if (gap < continuousBelow)
        {
            BeepInterval = 0f;
            if (!tone!.IsPlaying) { tone.Play(); Beeps++; }
            sinceBeep = 0f;
            return;
        }
        if (tone!.IsPlaying) tone.Stop();
        BeepInterval = MathX.Lerp(fastestInterval, slowestInterval, (gap - continuousBelow) / (quietAbove - continuousBelow));
        sinceBeep += dt;
        if (sinceBeep >= BeepInterval)
        {
            tone.PlayOneShot(beep!);
            Beeps++;
            sinceBeep = 0f;
        }
    }

    void Silence()
    {
        BeepInterval = float.PositiveInfinity;
        sinceBeep = float.PositiveInfinity;
        if (tone != null && tone.IsPlaying) tone.Stop();
    }

    void ShowBars(float gap, Image[] bar, Text? label)
    {
        int n = bar.Length;
        int lit = n == 0 ? 0 : gap >= quietAbove ? 0 : Math.Clamp((int)MathF.Ceiling((1f - gap / quietAbove) * n), 1, n);
                for (int i = 0; i < n; i++)
        {
            var im = bar[i];
            if (im == null) continue;
            im.Color = i < lit ? SegmentColor(i, n) : unlitSegment;
        }
        if (label != null) label.Value = gap >= quietAbove ? NoGap : gapLabels[Math.Clamp((int)MathF.Round(gap * 20f), 0, gapLabels.Length - 1)];
    }

    /// <summary>Green far off, yellow midway, red close.</summary>
    public static Color SegmentColor(int i, int n)
    {
        float f = n <= 1 ? 1f : i / (float)(n - 1);
        var green = new Color(0.28f, 0.85f, 0.4f); var yellow = new Color(1f, 0.8f, 0.15f); var red = new Color(0.95f, 0.25f, 0.2f);
        return f < 0.5f ? Color.Lerp(green, yellow, f * 2f) : Color.Lerp(yellow, red, (f - 0.5f) * 2f);
    }

    /// <summary>Labels every 5 cm up to 2.5 m: "35 cm" below a metre, "1.45 m" from there.</summary>
    static string[] GapLabels()
    {
        var s = new string[51];
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int i = 0; i < s.Length; i++)
            s[i] = i < 20 ? (i * 5).ToString(inv) + " cm" : (i * 0.05).ToString("0.00", inv) + " m";
        return s;
    }
}
