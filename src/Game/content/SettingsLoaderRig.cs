using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// What a level scene needs for the stored settings to take effect: a <see cref="SettingsLoader"/> wired
/// to the level's ambient sound and sea, and, for scenes that have neither yet, a looping surf-and-wind
/// ambience and a sea plane drawn with the detailed "Water" shader.
/// </summary>
public static class SettingsLoaderRig
{
    /// <summary>Adds the settings loader to the level. Call it after the ambient source and the sea exist.</summary>
    public static SettingsLoader Attach(Scene s, AudioSource? ambient, MeshRenderer? sea, Camera? mainCamera = null)
    {
        var o = s.Create("SettingsLoader");
        return o.Add<SettingsLoader>(l => { l.AmbiantSound = ambient; l.Sea = sea; l.mainCamera = mainCamera; });
    }

    /// <summary>A looping ambience heard the same everywhere; the settings loader starts or stops it.</summary>
    public static AudioSource CreateAmbient(Scene s, float volume = 0.35f)
    {
        var o = s.Create("Ambient Sound");
        return o.Add<AudioSource>(a => { a.Clip = AmbientClip.Value; a.Loop = true; a.Volume = volume; a.SpatialBlend = 0f; a.Channel = AudioChannel.Ambience; });
    }

    /// <summary>
    /// A sea plane of <paramref name="size"/> metres centred at <paramref name="centre"/>, with its own
    /// "Water" material (scrolling, shimmering). With the sea setting off the loader gives it the plain shader.
    /// </summary>
    public static MeshRenderer CreateSea(Scene s, Vector3 centre, Vector2 size)
    {
        var o = s.Create("Sea");
        o.Transform.Position = centre;
        o.Transform.LocalScale = new Vector3(size.X, 1, size.Y);
        var water = new Material("Water", Color.Bytes(44, 118, 164), "Sea Water")
        {
            Glossiness = 0.85f,
            MainTexture = Ripples.Value,
            // One ripple tile every 24 m: finer tiles shimmer into noise at the distances the sea is seen from.
            TextureScale = new Vector2(size.X / 24f, size.Y / 24f),
        };
        return o.Add<MeshRenderer>(r => { r.Mesh = Mesh.Plane; r.SharedMaterial = water; r.CastShadows = false; });
    }

    // Soft crossing swells that tile seamlessly: whole sine periods across the tile in both directions.
    static readonly Lazy<Texture> Ripples = new(() => Texture.Generate(64, 64, (x, y) =>
    {
        float u = x / 64f * MathF.Tau, v = y / 64f * MathF.Tau;
        float h = 0.5f + 0.25f * MathF.Sin(u * 2 + MathF.Sin(v) * 1.5f) + 0.25f * MathF.Sin(v * 3 + MathF.Cos(u * 2));
        float k = 0.78f + 0.22f * h;
        return new Color(k, k, Math.Min(1f, k + 0.06f));
    }, "Sea Ripples"));

    // Surf: low noise in slow swells, with a faint high hiss of wind. Eight seconds loop without a seam
    // because every swell period divides the clip length.
    static readonly Lazy<AudioClip> AmbientClip = new(() =>
    {
        const float length = 8f;
        float low = 0f, hiss = 0f;
        return Synth.Make("Ambient Surf", length, t =>
        {
            float n = Synth.Noise(t);
            low += (n - low) * 0.02f;
            hiss += (n - hiss) * 0.4f;
            float swell = 0.55f + 0.45f * MathF.Sin(MathF.Tau * t / 4f) * MathF.Sin(MathF.Tau * t / 8f);
            float edge = MathF.Min(1f, MathF.Min(t, length - t) / 0.05f);
            return (low * 3.2f * swell + (hiss - low) * 0.05f) * edge;
        });
    });
}
