using System.Numerics;
using System.Runtime.CompilerServices;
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
    static readonly ConditionalWeakTable<Scene, Mode> modes = new();

    /// <summary>Whether the scene was set to night by <see cref="Night"/>.</summary>
    public static bool IsNight(Scene s) => modes.TryGetValue(s, out var m) && m.Night;

    public static Light Day(Scene s)
    {
        var e = s.Environment;
        e.Sky = Color.Bytes(104, 170, 236);
        e.Horizon = Color.Bytes(222, 236, 246);
        e.Ambient = new Color(0.46f, 0.46f, 0.49f);
        e.Fog = Color.Bytes(212, 226, 240);
        e.FogDistance = 420;
        e.Grade = Color.Clear;
        var sun = SunLight(s, "Sun");
        sun.Transform.Rotation = MathX.FromEuler(48, -35, 0);
        sun.Color = Color.Bytes(255, 244, 222);
        sun.Intensity = 1.05f;
        Apply(s, false);
        return sun;
    }

    public static Light Night(Scene s)
    {
        var e = s.Environment;
        e.Sky = Color.Bytes(8, 12, 32);
        e.Horizon = Color.Bytes(36, 44, 78);
        e.Ambient = new Color(0.15f, 0.17f, 0.25f);
        e.Fog = Color.Bytes(22, 28, 50);
        e.FogDistance = 300;
        e.Grade = Color.Clear;
        var moon = SunLight(s, "Moon");
        moon.Transform.Rotation = MathX.FromEuler(40, 30, 0);
        moon.Color = Color.Bytes(150, 170, 232);
        moon.Intensity = 0.32f;
        Apply(s, true);
        return moon;
    }

    /// <summary>Switches every day-and-night piece now in the scene.</summary>
    public static void Apply(Scene s, bool night)
    {
        modes.AddOrUpdate(s, new Mode { Night = night });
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
