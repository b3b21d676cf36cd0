using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>
/// A cargo load waiting, hidden, to be shown on the truck. When it is shown it puts itself on the
/// player's bed, on top of whatever loads are already there, and its pieces start with the truck's
/// velocity so that a load picked while rolling does not slide off at once.
/// </summary>
public sealed class CargoLoad : Behaviour
{
    /// <summary>Where the bed floor's top centre is in the vehicle's own frame, in metres, for a truck without a "BedFloor" collider.</summary>
    public Vector3 BedFloor = new(0, 1.2f, -1.2f);
    /// <summary>How high this load stands on the bed; later loads go on top of it.</summary>
    public float Height = 0.8f;

    bool placed, velocityPending;
    readonly List<Rigidbody> pieces = new();
    /// <summary>Each piece's pose in the load as built, so a load taken off and put on again is stacked afresh.</summary>
    readonly List<(Transform piece, Vector3 position, Quaternion rotation)> stacked = new();
    Rigidbody? truck;

    protected override void OnEnable()
    {
        if (placed) return;
        var player = FindWithTag(Tags.Player);
        if (player == null) return;
        placed = true;
        if (stacked.Count == 0)
        {
            var ch = Transform.Children;
            for (int i = 0; i < ch.Count; i++) stacked.Add((ch[i], ch[i].LocalPosition, ch[i].LocalRotation));
        }
        else
        {
            for (int i = 0; i < stacked.Count; i++)
                if (!stacked[i].piece.Owner.IsDestroyed) { stacked[i].piece.LocalPosition = stacked[i].position; stacked[i].piece.LocalRotation = stacked[i].rotation; }
        }
        float lift = 0f;
        var loads = World.Components<CargoLoad>();
        for (int i = 0; i < loads.Count; i++)
            if (loads[i] != this && loads[i].placed && loads[i].Owner.ActiveInHierarchy) lift += loads[i].Height;
        var carrier = player;
        var floor = TruckBed.TryRead(player, out carrier, out var top, out _) ? top : BedFloor;
        var t = carrier.Transform;
        Transform.SetPositionAndRotation(t.TransformPoint(floor + new Vector3(0, lift + 0.02f, 0)), t.Rotation);
        truck = carrier.GetComponent<Rigidbody>();
        velocityPending = truck != null;
    }

    /// <summary>A load taken off the bed is placed again when it is next shown.</summary>
    protected override void OnDisable() => placed = false;

    protected override void FixedUpdate()
    {
        if (!placed) return;
        if (pieces.Count == 0)
        {
            var ch = Transform.Children;
            for (int i = 0; i < ch.Count; i++)
            {
                var body = ch[i].Owner.GetComponent<Rigidbody>();
                if (body != null) pieces.Add(body);
            }
        }
        var v = truck != null ? truck.Velocity : default;
        for (int i = 0; i < pieces.Count; i++)
        {
            var body = pieces[i];
            if (body.IsDestroyed) continue;
            if (velocityPending) body.Velocity = v;
            // A resting piece would sleep, and a sleeping piece is not seen by the moving cargo area:
            // the truck pulling away would count its whole load as lost.
            body.WakeUp();
        }
        velocityPending = false;
    }
}
