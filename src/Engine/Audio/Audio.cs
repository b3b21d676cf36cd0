using System.Numerics;
using Curbside.Engine.Core;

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

/// <summary>The mix a source belongs to; each has a volume of its own on the mixer (the player's sliders).</summary>
public enum AudioChannel { Effects, Engine, Ambience }

/// <summary>Plays a clip from its object's position. Mixed by <see cref="AudioMixer"/>.</summary>
public sealed class AudioSource : Component
{
    /// <summary>Which of the mixer's channel volumes applies to this source.</summary>
    public AudioChannel Channel { get; set; }
    AudioClip? clip;

    public AudioClip? Clip
    {
        get => clip;
        set { clip = value; if (Attached) PrepareIfMixed(value); }
    }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>0 = heard the same everywhere (2D), 1 = fades with distance from the listener (3D).</summary>
    public float SpatialBlend { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Distance at which a 3D source is heard at half volume.</summary>
    public float MinDistance { get; set; } = 8f;
    public bool Enabled { get; set; } = true;
    public bool IsPlaying { get; private set; }
    /// <summary>Playhead in samples of the clip.</summary>
    public double Position { get; internal set; }
    /// <summary>Counts calls to Play, so tests can see a sound was started even if it already ended.</summary>
    public int PlayCount { get; private set; }

    AudioClip? oneShot; double oneShotPos; float oneShotVolume;

    public void Play()
    {
        if (Clip == null) return;
        Position = 0; IsPlaying = true; PlayCount++;
    }

    public void Stop() { IsPlaying = false; Position = 0; }
    public void Pause() => IsPlaying = false;

    /// <summary>Plays a clip once over whatever the source is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f) { PrepareIfMixed(clip); oneShot = clip; oneShotPos = 0; oneShotVolume = volume; PlayCount++; }

    // A game with a window mixes sound: its clips are made when they are given, as a level loads,
    // never in the middle of a mix.
    void PrepareIfMixed(AudioClip? c)
    {
        if (c != null && Attached && !App.Headless) c.Prepare();
    }

    protected internal override void OnAttached()
    {
        PrepareIfMixed(clip);
        if (PlayOnAwake && Owner.ActiveInHierarchy) Play();
    }

    internal bool Audible => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    /// <summary>Adds this source into a mono buffer and moves the playhead.</summary>
    internal void MixInto(Span<float> buffer, int outputRate, float gain)
    {
        if (IsPlaying && Clip != null)
        {
            var s = Clip.Samples;
            double step = Pitch * Clip.SampleRate / outputRate;
            double p = Position;
            float g = Mute ? 0 : gain * Volume;
            for (int i = 0; i < buffer.Length; i++)
            {
                if (p >= s.Length)
                {
                    if (Loop && s.Length > 0) p %= s.Length;
                    else { IsPlaying = false; p = 0; break; }
                }
                int i0 = (int)p; float f = (float)(p - i0);
                int i1 = i0 + 1 < s.Length ? i0 + 1 : (Loop ? 0 : i0);
                buffer[i] += (s[i0] + (s[i1] - s[i0]) * f) * g;
                p += step;
            }
            Position = p;
        }
        if (oneShot != null)
        {
            var s = oneShot.Samples;
            double step = Pitch * oneShot.SampleRate / outputRate;
            float g = Mute ? 0 : gain * Volume * oneShotVolume;
            for (int i = 0; i < buffer.Length && oneShotPos < s.Length; i++) { buffer[i] += s[(int)oneShotPos] * g; oneShotPos += step; }
            if (oneShotPos >= s.Length) oneShot = null;
        }
    }

    /// <summary>Moves the playhead without producing sound (no device, or headless).</summary>
    internal void Advance(double seconds)
    {
        if (IsPlaying && Clip != null)
        {
            Position += seconds * Pitch * Clip.SampleRate;
            if (Position >= Clip.SampleCount)
            {
                if (Loop && Clip.SampleCount > 0) Position %= Clip.SampleCount;
                else { IsPlaying = false; Position = 0; }
            }
        }
        if (oneShot != null) { oneShotPos += seconds * Pitch * oneShot.SampleRate; if (oneShotPos >= oneShot.SampleCount) oneShot = null; }
    }
}

/// <summary>Mixes every playing source into one mono stream, heard from the main camera.</summary>
public sealed class AudioMixer
{
    readonly Application app;
    internal AudioMixer(Application app) { this.app = app; }

    /// <summary>Overall volume, 0..1.</summary>
    public float MasterVolume { get; set; } = 0.8f;

    readonly float[] channelVolumes = { 1f, 1f, 1f };

    /// <summary>A channel's volume, 0..1, on top of the master volume.</summary>
    public float ChannelVolume(AudioChannel channel) => channelVolumes[(int)channel];

    public void SetChannelVolume(AudioChannel channel, float volume) => channelVolumes[(int)channel] = Math.Clamp(volume, 0f, 1f);
    /// <summary>False when the machine has no sound device; sources still advance so the game behaves the same.</summary>
    public bool DeviceAvailable { get; set; }

    /// <summary>Fills <paramref name="buffer"/> with the next samples of the mix.</summary>
    public void Mix(Span<float> buffer, int outputRate, Vector3 listener)
    {
        buffer.Clear();
        var sources = app.World.Components<AudioSource>();
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.Audible) continue;
            // Out of focus the sources keep playing, unheard, so sound comes back where it would be.
            float gain = app.Focused ? MasterVolume * channelVolumes[(int)s.Channel] : 0f;
            if (s.SpatialBlend > 0)
            {
                float d = Vector3.Distance(listener, s.Transform.Position);
                float att = s.MinDistance / (s.MinDistance + MathF.Max(0, d));
                gain *= 1 - s.SpatialBlend + s.SpatialBlend * att;
            }
            s.MixInto(buffer, outputRate, gain);
        }
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i]);
    }

    /// <summary>Moves every playhead by a frame's length without mixing.</summary>
    public void AdvanceSilently(double seconds)
    {
        var sources = app.World.Components<AudioSource>();
        for (int i = 0; i < sources.Count; i++) if (sources[i].Audible) sources[i].Advance(seconds);
    }
}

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
