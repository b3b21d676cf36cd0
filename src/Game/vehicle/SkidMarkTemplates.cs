using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Vehicle;

/// <summary>
/// The objects a sliding wheel leaves behind: a dark tyre mark, and on roads a wider pale scuff of
/// rubber dust. Both remove themselves a while after the slide began.
/// </summary>
public static class SkidMarkTemplates
{
    /// <summary>Seconds a mark stays on the ground.</summary>
    public const float MarkSeconds = 20f;

    public static readonly Template Skid = new("Skid Mark", world =>
    {
        var o = world.Create("skid");
        o.Add<SkidMarkTrail>();
        o.Add<TimedObjectDetroyer>(t => t.destroyTime = MarkSeconds);
        return o;
    });

    public static readonly Template RoadFX = new("Road Scuff", world =>
    {
        var o = world.Create("road");
        o.Add<SkidMarkTrail>(t => { t.width = 0.34f; t.lift = 0.01f; t.color = new Color(0.55f, 0.53f, 0.5f, 0.25f); });
        o.Add<TimedObjectDetroyer>(t => t.destroyTime = MarkSeconds * 0.5f);
        return o;
    });
}
