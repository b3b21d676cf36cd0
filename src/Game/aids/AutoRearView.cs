using Curbside.Engine.Core;
using Curbside.Game.Controls;
using Curbside.Game.Kit;
using Curbside.Game.State;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Aids;

/// <summary>
/// The automatic rear view: while the player's vehicle has reverse engaged, the chase camera looks back
/// over it (its usual swing, about 0.3 s), and going forwards again turns it back. The B key and the
/// chosen chase view work as before; this only adds its own reason to look back.
/// </summary>
public sealed class AutoRearView : Behaviour
{
    public SmoothFollow? follow;
    /// <summary>The vehicle to watch; the active player's vehicle when not set.</summary>
    public DrivableVehicle? vehicle;

    /// <summary>True while this aid asks the camera to look back.</summary>
    public bool LookingBack { get; private set; }

    protected override void Awake() { follow ??= GetComponent<SmoothFollow>(); }

    protected override void Update()
    {
        if (follow == null) return;
        var v = vehicle ?? VehicleKit.ActivePlayer(World);
        LookingBack = v != null && v.Reverse && v.CanDrive && ParkingAids.IsOn(Prefs, AidId.RearView);
        follow.autoLookBack = LookingBack;
    }
}
