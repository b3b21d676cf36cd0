using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.Mission;
using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>
/// A level's parking spot as the level describes it: centre on the ground (x, z), the heading a parked
/// vehicle's nose points (degrees about +Y, 0 = +Z), the bay's inside of its paint (metres across, along)
/// and the rules of the park.
/// </summary>
public sealed record SpotBuild(Vector2 Centre, float Heading, Vector2 Bay, bool Night)
{
    public EntryRule Entry { get; init; } = EntryRule.Either;
    /// <summary>Touches allowed before the level fails; -1 for no limit.</summary>
    public int MaxTouches { get; init; } = -1;
    /// <summary>Seconds of game time the park must be done in; 0 for no limit.</summary>
    public float TimeLimit { get; init; }
}

/// <summary>
/// Builds a parking spot: the painted bay with its frame and arrow, the mission controller, and what
/// judges the vehicle in it.
/// </summary>
public static class ParkingSpotRig
{
    /// <summary>Width of the painted lines round a spot, metres; they lie outside its bay.</summary>
    public const float FrameLine = 0.2f;

    /// <summary>Builds the spot under <paramref name="level"/>; returns its controller and the spot's object.</summary>
    public static (ParkingManager manager, SceneObject spot) Build(Scene s, SceneObject level, SpotBuild build)
    {
        float spotWid = build.Bay.X, spotLen = build.Bay.Y;
        bool night = build.Night;
        var spot = s.Create("Parking Spot", level);
        spot.Transform.Position = new Vector3(build.Centre.X, 0, build.Centre.Y);
        spot.Transform.Rotation = MathX.FromEuler(0, build.Heading, 0);
        var surface = s.Create("Spot Surface", spot);
        surface.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        surface.Transform.LocalScale = new Vector3(spotWid, 0.02f, spotLen);
        var park = surface.Add<MeshRenderer>(m => { m.Mesh = Mesh.Cube; m.SharedMaterial = new Material("Unlit", Color.White) { Emission = night ? Color.Bytes(90, 90, 90) : Color.Black }; m.CastShadows = false; });
        // A bright frame round the bay so it reads from the chase camera; the bay is what lies inside it.
        float ow = spotWid + 2 * FrameLine, ol = spotLen + 2 * FrameLine;
        foreach (var (p, sz) in new[]
        {
            (new Vector3(-(spotWid + FrameLine) / 2, 0, 0), new Vector3(FrameLine, 0.03f, ol)),
            (new Vector3((spotWid + FrameLine) / 2, 0, 0), new Vector3(FrameLine, 0.03f, ol)),
            (new Vector3(0, 0, (spotLen + FrameLine) / 2), new Vector3(ow, 0.03f, FrameLine)),
            (new Vector3(0, 0, -(spotLen + FrameLine) / 2), new Vector3(ow, 0.03f, FrameLine)),
        })
        {
            var edge = s.Create("Spot Frame", spot);
            edge.Transform.LocalPosition = p + new Vector3(0, 0.045f, 0);
            edge.Transform.LocalScale = sz;
            edge.Add<MeshRenderer>(m => { m.Mesh = Mesh.Cube; m.SharedMaterial = LevelScenes.SharedMaterial(UiKit.Accent, 0.2f, true); m.CastShadows = false; });
        }
        // An arrow painted towards the bay's front end: the nose goes there (the front sensor is there).
        var arrowLook = LevelScenes.SharedMaterial(Color.Bytes(70, 82, 96), 0.2f, night);
        float tip = spotLen / 2 - 1.0f;
        foreach (var (p, sz, yaw) in new[]
        {
            (new Vector3(-0.33f, 0, tip - 0.33f), new Vector3(0.22f, 0.01f, 1.0f), 45f),
            (new Vector3(0.33f, 0, tip - 0.33f), new Vector3(0.22f, 0.01f, 1.0f), -45f),
            (new Vector3(0, 0, tip - 1.2f), new Vector3(0.22f, 0.01f, 1.7f), 0f),
        })
        {
            var stroke = s.Create("Spot Arrow", spot);
            stroke.Transform.LocalPosition = p + new Vector3(0, 0.045f, 0);
            stroke.Transform.LocalRotation = MathX.FromEuler(0, yaw, 0);
            stroke.Transform.LocalScale = sz;
            stroke.Add<MeshRenderer>(m => { m.Mesh = Mesh.Cube; m.SharedMaterial = arrowLook; m.CastShadows = false; });
        }
        var pmObject = s.Create("Parking Manager", level);
        var pm = pmObject.Add<ParkingManager>(p =>
        {
            p.ParkRenderer = park;
            p.entryRule = build.Entry;
            p.maxTouches = build.MaxTouches;
            p.timeLimit = build.TimeLimit;
        });

        // The judge, and the two sensors it reports through: each sensor's volume is its half of the
        // bay with the allowance over the lines; what it reports comes from where the bodywork is.
        var judge = spot.Add<SpotJudge>(j => { j.bayWidth = spotWid; j.bayLength = spotLen; });
        pm.judge = judge;
        foreach (var (name, i, t) in new[] { ("Front Sensor", 0, TriggerType.Front), ("Back Sensor", 1, TriggerType.Back) })
        {
            var sensor = s.Create(name, spot);
            sensor.Transform.LocalPosition = new Vector3(0, 1.5f, (i == 0 ? 1 : -1) * (spotLen / 4 + judge.overLine / 2));
            sensor.Transform.LocalScale = new Vector3(spotWid + 2 * judge.overLine, 3f, spotLen / 2 + judge.overLine);
            sensor.Add<TriggerFrontBack>(f => { f.manager = pm; f.triggerType = t; f.judge = judge; });
            LevelPhysics.Trigger(sensor);
        }
        // The corner sensors: they decide nothing (the success rule reads only the two sensors above),
        // but they tell what stands over each corner of the bay, a towed trailer included.
        for (int c = 0; c < 4; c++)
        {
            var corner = s.Create("Corner Sensor " + (c + 1), spot);
            // Reaching 1.7 m in from each end line: a vehicle parked in the middle of a long bay still covers them.
            corner.Transform.LocalPosition = new Vector3((c % 2 == 0 ? -1 : 1) * (spotWid / 2 - 0.5f), 0.6f, (c < 2 ? 1 : -1) * (spotLen / 2 - 0.9f));
            corner.Transform.LocalScale = new Vector3(0.8f, 1.2f, 1.6f);
            int n = c + 1;
            corner.Add<ParkingTrigger>(p => { p.tNum = n; p.tManager = pm; });
            LevelPhysics.Trigger(corner);
        }
        return (pm, spot);
    }
}
