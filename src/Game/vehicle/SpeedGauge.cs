using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Kit;

namespace Curbside.Game.Vehicle;

/// <summary>The HUD's speedometer and gear: whole km/h and R, N or the forward gear of the player's vehicle.</summary>
public sealed class SpeedGauge : Behaviour
{
    public Text? speedText;
    public Text? gearText;
    /// <summary>Needle-like bar that fills with speed, up to <see cref="fullScale"/> km/h.</summary>
    public Image? bar;
    public float fullScale = 80f;

    // Labels are rebuilt only when the shown value changes; whole numbers up to 299 are cached.
    static readonly string[] numbers = Enumerable.Range(0, 300).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    static readonly string[] gears = { "R", "N", "1", "2", "3", "4", "5", "6", "7", "8" };
    int shownSpeed = -1, shownGear = int.MinValue;

    protected override void Update()
    {
        var v = VehicleKit.ActivePlayer(World);
        if (v == null) return;
        int kmh = Math.Clamp((int)MathF.Round(v.SpeedKmh), 0, numbers.Length - 1);
        if (kmh != shownSpeed && speedText != null) { shownSpeed = kmh; speedText.Value = numbers[kmh]; }
        // R from the moment reverse is asked for, before the gearbox has finished its change.
        int gear = v.Reverse ? -1 : v.Gear;
        if (gear != shownGear && gearText != null)
        {
            shownGear = gear;
            gearText.Value = gear < 0 ? gears[0] : gears[Math.Clamp(gear + 1, 1, gears.Length - 1)];
        }
        if (bar != null) bar.FillAmount = Math.Clamp(v.SpeedKmh / fullScale, 0f, 1f);
    }
}
