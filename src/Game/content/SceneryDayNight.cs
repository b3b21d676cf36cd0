using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// What a scenery piece looks like by day and by night: on a renderer, its material's colour and glow
/// (lamp glass, lit windows, paint that must stay readable in the dark); on a light, whether it shines.
/// <see cref="Lighting"/> switches every such piece of the scene at once.
/// </summary>
public sealed class SceneryDayNight : Component
{
    public Color DayColor { get; set; } = Color.White;
    public Color NightColor { get; set; } = Color.White;
    public Color DayEmission { get; set; } = Color.Black;
    public Color NightEmission { get; set; } = Color.Black;
    /// <summary>Drawn only at night (light pools): by day the renderer is off rather than drawn clear.</summary>
    public bool NightOnly { get; set; }

    public void Apply(bool night)
    {
        var r = Owner.GetComponent<MeshRenderer>();
        if (r != null)
        {
            var m = r.DrawnMaterial;
            m.Color = night ? NightColor : DayColor;
            m.Emission = night ? NightEmission : DayEmission;
            if (NightOnly) r.Enabled = night;
        }
        var l = Owner.GetComponent<Light>();
        if (l != null && l.Type == LightType.Point) l.Enabled = night;
    }
}
