using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Cargo;

/// <summary>
/// Sizes the cargo area to the player's truck once it exists: the bed between its walls plus a margin
/// (the area follows the truck one physics step late), from just above the floor up to two layers of cargo.
/// A piece lying on the road behind the truck is then outside it, whatever the truck.
/// </summary>
public sealed class FitToBed : Behaviour
{
    /// <summary>Metres added on every side of the bed.</summary>
    public float Margin = 0.35f;
    /// <summary>Metres of height above the floor that still count as on the truck.</summary>
    public float Height = 2.4f;

    bool fitted;

    protected override void Awake() => Fit();
    protected override void FixedUpdate() { if (!fitted) Fit(); }

    void Fit()
    {
        var truck = FindWithTag(CargoTags.Player);
        var box = GetComponent<BoxCollider>();
        var ride = GetComponent<RideOnPlayer>();
        if (truck == null || box == null || ride == null || !TruckBed.TryRead(truck, out var floor, out var bed)) return;
        fitted = true;
        box.Center = Vector3.Zero;
        box.Size = new Vector3(bed.X + 2 * Margin, Height, bed.Y + 2 * Margin);
        ride.LocalPosition = floor + new Vector3(0, 0.05f + Height / 2, 0);
    }
}
