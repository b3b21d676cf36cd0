namespace Curbside.Engine.Audio;

/// <summary>
/// Mono samples in -1..1 at a sample rate. Made in code (see <see cref="Synth"/>) or read from a WAV file.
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

    /// <summary>Reads a 16-bit PCM WAV file (mono or stereo, stereo is folded to mono).</summary>
    public static AudioClip LoadWav(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException($"{path} is not a WAV file.");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException($"{path} is not a WAV file.");
        int channels = 1, rate = 44100, bits = 16;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4)); int len = r.ReadInt32();
            if (id == "fmt ") { r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32(); r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16(); r.BaseStream.Seek(len - 16, SeekOrigin.Current); }
            else if (id == "data")
            {
                if (bits != 16) throw new InvalidDataException($"{path}: only 16-bit WAV is read, not {bits}-bit.");
                int frames = len / (2 * channels);
                var s = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    float acc = 0;
                    for (int c = 0; c < channels; c++) acc += r.ReadInt16() / 32768f;
                    s[i] = acc / channels;
                }
                return new AudioClip(Path.GetFileNameWithoutExtension(path), s, rate);
            }
            else r.BaseStream.Seek(len, SeekOrigin.Current);
        }
        throw new InvalidDataException($"{path} has no sound data.");
    }
}
