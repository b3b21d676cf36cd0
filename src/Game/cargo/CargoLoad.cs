using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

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
    Rigidbody? truck;

    protected override void OnEnable()
    {
        if (placed) return;
        var player = FindWithTag(CargoTags.Player);
        if (player == null) return;
        placed = true;
        float lift = 0f;
        var loads = World.Components<CargoLoad>();
        for (int i = 0; i < loads.Count; i++)
            if (loads[i] != this && loads[i].placed && loads[i].Owner.ActiveInHierarchy) lift += loads[i].Height;
        var t = player.Transform;
        var floor = TruckBed.TryRead(player, out var top, out _) ? top : BedFloor;
        Transform.SetPositionAndRotation(t.TransformPoint(floor + new Vector3(0, lift + 0.02f, 0)), t.Rotation);
        truck = player.GetComponent<Rigidbody>();
        velocityPending = truck != null;
    }

    protected override void FixedUpdate()
    {
        if (!velocityPending || truck == null) return;
        velocityPending = false;
        var v = truck.Velocity;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var body = ch[i].Owner.GetComponent<Rigidbody>();
            if (body != null) body.Velocity = v;
        }
    }
}
