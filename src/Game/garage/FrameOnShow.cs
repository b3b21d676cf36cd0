using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.State;

namespace Curbside.Game.Garage;

/// <summary>
/// Keeps the whole vehicle on show in the garage's view: when it is longer than the garage's stations
/// were placed for (an articulated rig with its trailer), the stations and the orbit draw back by as
/// much and look at the middle of the rig; for any other vehicle they stay where the garage put them.
/// </summary>
public sealed class FrameOnShow : Behaviour
{
    public GarageCamera? stations;
    public CameraMove? orbit;
    /// <summary>The length, metres, the stations were placed for.</summary>
    public float placedFor = 1f;

    Vector3[] placed = System.Array.Empty<Vector3>();
    Vector3 placedLook;
    float placedMax, placedMin;
    SceneObject? shown;
    readonly List<MeshRenderer> renderers = new();

    /// <summary>How far the view stands back now, as a share of where it was placed (1: as placed).</summary>
    public float Scale { get; private set; } = 1f;

    protected override void Start()
    {
        if (stations?.target == null) return;
        placed = (Vector3[])stations.camPosition.Clone();
        placedLook = stations.target.Position;
        if (orbit != null) { placedMax = orbit.maxDistance; placedMin = orbit.minDistance; }
    }

    protected override void Update()
    {
        if (stations?.target == null || placed.Length == 0) return;
        var player = FindWithTag(Tags.Player);
        if (player == shown) return;
        shown = player;
        if (player == null) return;
        // The rig's trailer is an object of its own beside the tractor.
        var (min, max) = Extent(player, FindWithTag(Tags.Trailer));
        // Mirrors and bumpers make any vehicle a little longer than its sheet says: only a real excess counts.
        float k = (max.Z - min.Z) / MathF.Max(0.1f, placedFor);
        float was = Scale;
        Scale = k > 1.2f ? k : 1f;
        if (Scale == 1f && was == 1f) return;
        var middle = Vector3.Transform(new Vector3(0, 0, (min.Z + max.Z) / 2), player.Transform.LocalToWorld);
        var look = Scale > 1f ? new Vector3(middle.X, placedLook.Y, middle.Z) : placedLook;
        stations.target.Position = look;
        for (int i = 0; i < placed.Length; i++) stations.camPosition[i] = look + (placed[i] - placedLook) * Scale;
        if (orbit != null) { orbit.maxDistance = placedMax * Scale; orbit.minDistance = placedMin * Scale; orbit.distance = orbit.maxDistance; }
        stations.GoTarget(stations.targetPosition);
    }

    /// <summary>The box, in the vehicle's own frame (+Z forward), round every mesh of the vehicle and its trailer.</summary>
    (Vector3 min, Vector3 max) Extent(SceneObject vehicle, SceneObject? trailer)
    {
        Matrix4x4.Invert(vehicle.Transform.LocalToWorld, out var toVehicle);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        renderers.Clear();
        vehicle.GetComponentsInChildren(renderers);
        if (trailer != null) trailer.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (r.Mesh == null) continue;
            var m = r.Transform.LocalToWorld * toVehicle;
            var a = r.Mesh.BoundsMin; var b = r.Mesh.BoundsMax;
            for (int c = 0; c < 8; c++)
            {
                var p = Vector3.Transform(new Vector3((c & 1) == 0 ? a.X : b.X, (c & 2) == 0 ? a.Y : b.Y, (c & 4) == 0 ? a.Z : b.Z), m);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return (Vector3.Zero, Vector3.Zero);
        return (min, max);
    }
}
