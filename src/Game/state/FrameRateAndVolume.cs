using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.State;

/// <summary>
/// The settings screen's frame-rate choice and volume sliders. Each change is stored and applied at once
/// (the window's frame limit, the mixer's volumes); the page shows the stored values when it opens.
/// </summary>
public sealed class FrameRateAndVolume : Behaviour
{
    /// <summary>Marks on the frame-rate buttons, by the value each button passes; the one in force is shown.</summary>
    public readonly List<(int value, SceneObject mark)> frameRateMarks = new();
    /// <summary>Per volume of <see cref="StoredSettings.Volumes"/>, in that order: the slider's fill and its per-cent label.</summary>
    public readonly List<(Image fill, Text label)> volumeSliders = new();

    /// <summary>How far one press of a slider's minus or plus button moves it.</summary>
    public const int Step = 10;

    protected override void Awake()
    {
        ShowFrameRate(StoredSettings.FrameRate(Prefs));
        for (int i = 0; i < volumeSliders.Count && i < StoredSettings.Volumes.Length; i++)
            ShowVolume(i, StoredSettings.VolumePercent(Prefs, StoredSettings.Volumes[i].Key));
    }

    public void SetFrameRate(int value)
    {
        Prefs.SetInt(Keys.FrameRate, value);
        App.Screen.SetFrameRate(StoredSettings.FrameRate(Prefs));
        ShowFrameRate(value);
    }

    /// <summary>Sets volume <paramref name="index"/> of <see cref="StoredSettings.Volumes"/> to a per cent (clamped to 0..100).</summary>
    public void SetVolume(int index, int percent)
    {
        var v = StoredSettings.Volumes[index];
        percent = Math.Clamp(percent, 0, 100);
        if (Prefs.HasKey(v.Key) && Prefs.GetInt(v.Key) == percent) return;
        Prefs.SetInt(v.Key, percent);
        StoredSettings.ApplyVolume(App, v, percent);
        ShowVolume(index, percent);
    }

    public void StepVolume(int index, int by) =>
        SetVolume(index, StoredSettings.VolumePercent(Prefs, StoredSettings.Volumes[index].Key) + by);

    /// <summary>A press or drag on a slider's bar: the point's share of the bar's width, in window pixels, in 1 % steps.</summary>
    public void PointVolume(int index, RectTransform bar, float windowX)
    {
        var r = bar.ScreenRect;
        if (r.W <= 0) return;
        SetVolume(index, (int)MathF.Round(Math.Clamp((windowX - r.X) / r.W, 0, 1) * 100));
    }

    void ShowFrameRate(int value)
    {
        for (int i = 0; i < frameRateMarks.Count; i++) frameRateMarks[i].mark.SetActive(frameRateMarks[i].value == value);
    }

    void ShowVolume(int index, int percent)
    {
        if (index >= volumeSliders.Count) return;
        var (fill, label) = volumeSliders[index];
        fill.FillAmount = percent / 100f;
        label.Value = percent + " %";
    }
}
