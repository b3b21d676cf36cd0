using Curbside.Engine.Core;

namespace Curbside.Engine.Audio;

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
