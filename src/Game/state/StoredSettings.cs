using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.Storage;

namespace Curbside.Game.State;

/// <summary>A volume the player sets: its saved key, its label, and the mixer channel it drives (none: the master volume).</summary>
public readonly record struct VolumeChoice(string Key, string Label, AudioChannel? Channel);

/// <summary>
/// The settings that take effect for the whole run rather than in a scene: the frame-rate limit and the
/// volumes. The game applies the saved ones as it starts; the settings screen applies each change at once.
/// </summary>
public static class StoredSettings
{
    /// <summary>The frame-rate choices in the order the settings screen shows them.</summary>
    public static readonly (int value, string label)[] FrameRates =
    {
        (Screen.FrameRateVSync, "VSYNC"), (30, "30"), (60, "60"), (120, "120"), (144, "144"), (Screen.FrameRateUnlimited, "UNLIMITED"),
    };

    public static readonly VolumeChoice[] Volumes =
    {
        new(Keys.VolumeMaster, "MASTER", null),
        new(Keys.VolumeEffects, "EFFECTS", AudioChannel.Effects),
        new(Keys.VolumeEngine, "ENGINE", AudioChannel.Engine),
        new(Keys.VolumeAmbience, "AMBIENCE", AudioChannel.Ambience),
    };

    /// <summary>The mixer's master volume at 100 %: the loudness the game has always had.</summary>
    public const float FullMaster = 0.8f;

    /// <summary>The saved frame-rate limit; a value that is not one of the choices (an edited save) counts as vsync.</summary>
    public static int FrameRate(PreferenceStore prefs)
    {
        int v = prefs.GetInt(Keys.FrameRate);
        foreach (var (value, _) in FrameRates) if (value == v) return v;
        return Screen.FrameRateVSync;
    }

    /// <summary>A saved volume in per cent, 100 when never set.</summary>
    public static int VolumePercent(PreferenceStore prefs, string key) =>
        prefs.HasKey(key) ? Math.Clamp(prefs.GetInt(key), 0, 100) : 100;

    public static void ApplyVolume(Application app, VolumeChoice v, int percent)
    {
        float share = Math.Clamp(percent, 0, 100) / 100f;
        if (v.Channel is { } channel) app.Audio.SetChannelVolume(channel, share);
        else app.Audio.MasterVolume = FullMaster * share;
    }

    /// <summary>Applies every saved run-wide setting; the game calls it once as it starts.</summary>
    public static void Apply(Application app)
    {
        app.Screen.SetFrameRate(FrameRate(app.Prefs));
        foreach (var v in Volumes) ApplyVolume(app, v, VolumePercent(app.Prefs, v.Key));
    }
}
