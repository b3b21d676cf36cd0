namespace Curbside.Engine.Audio;

/// <summary>Sound made in code: tones, noise and envelopes for engines, horns, beeps and crashes.</summary>
public static class Synth
{
    public const int Rate = 22050;

    /// <summary>A clip of the given length whose samples come from a function of time in seconds.</summary>
    public static AudioClip Make(string name, float seconds, Func<float, float> f)
    {
        int n = Math.Max(1, (int)(seconds * Rate));
        return new AudioClip(name, n, Rate, () =>
        {
            var s = new float[n];
            for (int i = 0; i < n; i++) s[i] = Math.Clamp(f(i / (float)Rate), -1f, 1f);
            return s;
        });
    }

    public static float Sine(float t, float hz) => MathF.Sin(MathF.Tau * hz * t);
    public static float Square(float t, float hz) => Sine(t, hz) >= 0 ? 1 : -1;
    public static float Saw(float t, float hz) { float p = t * hz; return 2 * (p - MathF.Floor(p)) - 1; }

    /// <summary>Repeatable white noise from a time value.</summary>
    public static float Noise(float t)
    {
        uint x = (uint)(t * Rate) * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4)) ^ x) * 277803737u;
        return ((x >> 22) ^ x) / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Attack-release envelope in 0..1.</summary>
    public static float Envelope(float t, float length, float attack = 0.01f, float release = 0.05f)
    {
        if (t < attack) return t / attack;
        if (t > length - release) return MathF.Max(0, (length - t) / release);
        return 1;
    }
}
