using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>
/// Makes its trigger volume the cargo area of the player's truck once the truck exists: a part of the
/// truck's own body, so it moves with the bed exactly, and sized to the bed between its walls plus a
/// margin, from just above the floor up to two layers of cargo. A piece lying on the road beside or
/// behind the truck is then outside it, whatever the truck.
/// </summary>
public sealed class FitToBed : Behaviour
{
    /// <summary>Metres added on every side of the bed.</summary>
    public float Margin = 0.25f;
    /// <summary>Metres of height above the floor that still count as on the truck.</summary>
    public float Height = 2.4f;

    SceneObject? fittedTo;

    // Not in Awake: that runs while the level group is being shown, and moving out of the group then
    // would make the group skip a sibling.
    protected override void Start() => Fit();
    protected override void Update() { if (fittedTo == null || fittedTo.IsDestroyed) Fit(); }

    void Fit()
    {
        var truck = FindWithTag(Tags.Player);
        var box = GetComponent<BoxCollider>();
        if (truck == null || box == null || !TruckBed.TryRead(truck, out var carrier, out var floor, out var bed)) return;
        fittedTo = truck;
        // On a tractor unit the load rides in the trailer: the volume goes with the trailer's body.
        Transform.SetParent(carrier.Transform, keepWorld: false);
        Transform.LocalPosition = floor + new Vector3(0, 0.05f + Height / 2, 0);
        Transform.LocalRotation = Quaternion.Identity;
        // Setting the shape also tells physics to join the volume to the truck's body it now sits under.
        box.Center = Vector3.Zero;
        box.Size = new Vector3(bed.X + 2 * Margin, Height, bed.Y + 2 * Margin);
    }
}
