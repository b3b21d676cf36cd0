using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// Day and night for a scene: the sun or moon, sky and horizon, ambient light and fog, and every
/// scenery piece that looks different after dark (street lamps and their light, lit windows, paint).
/// Call it before or after the scenery is built: a <see cref="Scenery"/> finished later takes the
/// scene's time of day.
/// </summary>
public static class Lighting
{
    sealed class Mode { public bool Night; }

    /// <summary>Whether the scene was set to night by <see cref="Night"/>.</summary>
    public static bool IsNight(Scene s) => s.Services.Find<Mode>() is { Night: true };

    /// <summary>How the sky, the fog and the one directional light look at a time of day.</summary>
    sealed record Preset(bool Night, Color Sky, Color Horizon, Color Ambient, Color Fog, float FogDistance,
        string LightName, Vector3 LightEuler, Color LightColor, float LightIntensity);

    static readonly Preset DayPreset = new(false, Color.Bytes(104, 170, 236), Color.Bytes(222, 236, 246),
        new Color(0.46f, 0.46f, 0.49f), Color.Bytes(212, 226, 240), 420, "Sun", new Vector3(48, -35, 0), Color.Bytes(255, 244, 222), 1.05f);

    static readonly Preset NightPreset = new(true, Color.Bytes(8, 12, 32), Color.Bytes(36, 44, 78),
        new Color(0.15f, 0.17f, 0.25f), Color.Bytes(22, 28, 50), 300, "Moon", new Vector3(40, 30, 0), Color.Bytes(150, 170, 232), 0.32f);

    public static Light Day(Scene s) => Use(s, DayPreset);

    public static Light Night(Scene s) => Use(s, NightPreset);

    static Light Use(Scene s, Preset p)
    {
        var e = s.Environment;
        e.Sky = p.Sky;
        e.Horizon = p.Horizon;
        e.Ambient = p.Ambient;
        e.Fog = p.Fog;
        e.FogDistance = p.FogDistance;
        e.Grade = Color.Clear;
        var light = SunLight(s, p.LightName);
        light.Transform.Rotation = MathX.FromEuler(p.LightEuler);
        light.Color = p.LightColor;
        light.Intensity = p.LightIntensity;
        Apply(s, p.Night);
        return light;
    }

    /// <summary>Switches every day-and-night piece now in the scene.</summary>
    public static void Apply(Scene s, bool night)
    {
        s.Services.Get(() => new Mode()).Night = night;
        var pieces = s.World.Components<SceneryDayNight>();
        for (int i = 0; i < pieces.Count; i++) if (!pieces[i].IsDestroyed) pieces[i].Apply(night);
    }

    /// <summary>The scene's one directional light, made if there is none, renamed to what it now is.</summary>
    static Light SunLight(Scene s, string name)
    {
        var lights = s.World.Components<Light>();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.IsDestroyed || l.Type != LightType.Directional) continue;
            l.Owner.Name = name;
            return l;
        }
        return s.Create(name).Add<Light>(l => l.Type = LightType.Directional);
    }

    /// <summary>The sun's travel direction, for tests and for props that face it.</summary>
    public static Vector3 Direction(Light l) => Vector3.Normalize(l.Transform.Forward);
}
