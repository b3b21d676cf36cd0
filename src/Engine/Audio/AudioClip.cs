namespace Curbside.Engine.Audio;

/// <summary>
/// Mono samples in -1..1 at a sample rate, made in code (see <see cref="Synth"/>): the game ships no sound files.
/// A clip made in code works out its samples the first time they are needed: a game without a sound
/// device only moves playheads, and never pays for the synthesis.
/// </summary>
public sealed class AudioClip
{
    float[]? samples;
    Func<float[]>? synthesize;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name; this.samples = samples; SampleRate = sampleRate; SampleCount = samples.Length;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="synthesize"/> makes on first use.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> synthesize)
    {
        Name = name; SampleRate = sampleRate; SampleCount = sampleCount; this.synthesize = synthesize;
    }

    public string Name { get; }
    public float[] Samples => samples ?? Synthesize();
    public int SampleCount { get; }
    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>Makes the samples now if they are not made yet (a game that mixes sound does it while loading).</summary>
    public void Prepare() { if (samples == null) Synthesize(); }

    float[] Synthesize()
    {
        var made = synthesize!();
        if (made.Length != SampleCount) throw new InvalidOperationException($"The clip '{Name}' was to have {SampleCount} samples, not {made.Length}.");
        samples = made;
        synthesize = null;
        return made;
    }
}
