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

    public void Apply(bool night)
    {
        var r = Owner.GetComponent<MeshRenderer>();
        if (r != null)
        {
            var m = r.DrawnMaterial;
            m.Color = night ? NightColor : DayColor;
            m.Emission = night ? NightEmission : DayEmission;
        }
        var l = Owner.GetComponent<Light>();
        if (l != null && l.Type == LightType.Point) l.Enabled = night;
    }
}
