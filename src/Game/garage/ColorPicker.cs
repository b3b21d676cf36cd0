using System.Collections.Immutable;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.State;

namespace Curbside.Game.Garage;

/// <summary>
/// The garage's paint buttons: stores the chosen palette index for the class's current vehicle and
/// repaints the vehicle on show at once. The key is written before the repaint, so the choice is kept
/// even when there is nothing on show to repaint.
/// </summary>
public sealed class ColorPicker : Behaviour
{
    public ImmutableArray<Color> Colors = ImmutableArray<Color>.Empty;
    public VehicleType vehicleType = VehicleType.Car;
    /// <summary>One mark per swatch; the one of the colour the vehicle on show wears is shown.</summary>
    public SceneObject?[] marks = Array.Empty<SceneObject?>();

    int markedFor = -1;

    protected override void Update()
    {
        // The vehicle on show changes from the vehicle panel's arrows: follow it.
        if (Prefs.GetInt(Keys.ID(vehicleType)) != markedFor) ShowMark();
    }

    void ShowMark()
    {
        markedFor = Prefs.GetInt(Keys.ID(vehicleType));
        int colour = Prefs.GetInt(Keys.Color(vehicleType, markedFor));
        for (int i = 0; i < marks.Length; i++) marks[i]?.SetActive(i == colour);
    }

    public void SetColor(int id)
    {
        int current = Prefs.GetInt(Keys.ID(vehicleType));
        Prefs.SetInt(Keys.Color(vehicleType, current), id);
        ShowMark();

        var shown = FindWithTag(Tags.Player);
        var loader = shown?.GetComponentInChildren<ColorLoader>();
        if (loader?.mat == null || id < 0 || id >= Colors.Length) return;
        loader.mat.Color = Colors[id];
    }
}
