using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Audio;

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
