using Curbside.Engine.Audio;

namespace Curbside.Game.Vehicle;

/// <summary>
/// The vehicles' sounds, made in code once per run and shared by every vehicle. Loops hold whole cycles
/// of every tone they contain, so they repeat without a click.
/// </summary>
public static class VehicleSounds
{
    static readonly Lazy<AudioClip> engine = new(MakeEngine);
    static readonly Lazy<AudioClip> horn = new(MakeHorn);
    static readonly Lazy<AudioClip> airBrake = new(MakeAirBrake);
    static readonly Lazy<AudioClip> kangnatera = new(MakeKangnatera);
    static readonly Lazy<AudioClip> pepepe = new(MakePepepe);
    static readonly Lazy<AudioClip> reverseAlarm = new(MakeReverseAlarm);
    static readonly Lazy<AudioClip> crash = new(MakeCrash);

    /// <summary>Engine idle loop; the engine's pitch (1 at idle, up to 6 at full revs) multiplies it.</summary>
    public static AudioClip Engine => engine.Value;
    /// <summary>Two slightly detuned horn tones.</summary>
    public static AudioClip Horn => horn.Value;
    /// <summary>The hiss of an air brake letting go.</summary>
    public static AudioClip AirBrake => airBrake.Value;
    /// <summary>A rising three-note musical horn.</summary>
    public static AudioClip Kangnatera => kangnatera.Value;
    /// <summary>Three short beeps.</summary>
    public static AudioClip Pepepe => pepepe.Value;
    /// <summary>Reversing beeper loop: half a second on, half off.</summary>
    public static AudioClip ReverseAlarm => reverseAlarm.Value;
    /// <summary>A short crunch for a hard knock.</summary>
    public static AudioClip Crash => crash.Value;

    // 0.4 s holds a whole number of cycles of 17.5 Hz and every multiple of it, so the loop is seamless.
    const float EngineLoopSeconds = 0.4f;
    const float Firing = 35f;

    static AudioClip MakeEngine() => Synth.Make("Engine", EngineLoopSeconds, t =>
    {
        // Firing pulses at 35 Hz with a half-order rumble (a four-stroke's uneven beat) and a little
        // intake noise that breathes with the pulses.
        float pulse = 0.5f + 0.5f * Synth.Sine(t, Firing);
        float tone = 0.42f * Synth.Sine(t, Firing)
                   + 0.30f * Synth.Sine(t, Firing * 2f)
                   + 0.18f * Synth.Sine(t, Firing * 3f)
                   + 0.10f * Synth.Sine(t, Firing * 4f)
                   + 0.22f * Synth.Sine(t, Firing * 0.5f)
                   + 0.08f * Synth.Saw(t, Firing * 6f);
        return 0.55f * tone * (0.6f + 0.4f * pulse) + 0.05f * Synth.Noise(t) * pulse;
    });

    static AudioClip MakeHorn() => Synth.Make("Horn", 0.7f, t =>
    {
        float env = Synth.Envelope(t, 0.7f, 0.015f, 0.08f);
        float a = Buzz(t, 415f), b = Buzz(t, 498f);
        return 0.35f * env * (a + b);
    });

    static AudioClip MakeAirBrake() => Synth.Make("AirBrake", 0.8f, t =>
    {
        // High-passed noise: the difference of neighbouring samples keeps the hiss and drops the rumble.
        float hiss = Synth.Noise(t) - Synth.Noise(t - 1f / Synth.Rate);
        float env = MathF.Min(1f, t / 0.02f) * MathF.Exp(-t * 4.5f);
        return 0.45f * hiss * env;
    });

    static AudioClip MakeKangnatera() => Synth.Make("Kangnatera", 0.9f, t =>
    {
        // Three notes of a major triad, 0.3 s each.
        int note = Math.Min(2, (int)(t / 0.3f));
        float hz = note switch { 0 => 392f, 1 => 494f, _ => 587f };
        float local = t - note * 0.3f;
        return 0.5f * Synth.Envelope(local, 0.3f, 0.01f, 0.04f) * Buzz(t, hz);
    });

    static AudioClip MakePepepe() => Synth.Make("Pepepe", 0.6f, t =>
    {
        float local = t % 0.2f;
        if (local > 0.12f) return 0f;
        return 0.5f * Synth.Envelope(local, 0.12f, 0.005f, 0.02f) * (Buzz(t, 620f) + Buzz(t, 660f)) * 0.6f;
    });

    static AudioClip MakeReverseAlarm() => Synth.Make("ReverseAlarm", 1f, t =>
    {
        if (t >= 0.5f) return 0f;
        return 0.4f * Synth.Envelope(t, 0.5f, 0.005f, 0.01f) * Synth.Sine(t, 1000f);
    });

    static AudioClip MakeCrash() => Synth.Make("Crash", 0.6f, t =>
    {
        float crunch = Synth.Noise(t) * MathF.Exp(-t * 9f);
        float thump = Synth.Sine(t, 55f + 40f * MathF.Exp(-t * 20f)) * MathF.Exp(-t * 12f);
        return 0.7f * crunch + 0.6f * thump;
    });

    /// <summary>A reedy tone: a fundamental with odd and even harmonics, like a horn's diaphragm.</summary>
    static float Buzz(float t, float hz)
        => 0.6f * Synth.Sine(t, hz) + 0.25f * Synth.Sine(t, hz * 2f) + 0.15f * Synth.Sine(t, hz * 3f) + 0.08f * Synth.Square(t, hz);
}
