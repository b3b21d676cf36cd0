using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Game.Kit;

namespace Curbside.Game.Ghosts;

/// <summary>
/// Drives the player's vehicle along a level's planned route: the autopilot is put on the vehicle once it
/// exists, and handed the next leg whenever it reaches one. The level's proof drive (SHOW ME) and the
/// `shot --autopilot` picture use it.
/// </summary>
public sealed class RouteDriver : Behaviour
{
    /// <summary>The route for the vehicle that came: towing a trailer (true) or not.</summary>
    public Func<bool, RouteLeg[]>? Plan;
    /// <summary>The vehicle to drive; the active player vehicle when left empty.</summary>
    public DrivableVehicle? Vehicle;

    Autopilot? pilot;
    DrivableVehicle? vehicle;
    RouteLeg[] route = Array.Empty<RouteLeg>();
    int next;

    /// <summary>The autopilot this driver put on the vehicle, once it has.</summary>
    public Autopilot? Pilot => pilot;

    protected override void Update() => Advance();

    /// <summary>Hands the autopilot its next leg when it has reached the one it drives; also called by a physics step that drives unseen.</summary>
    public void Advance()
    {
        if (Plan == null) return;
        var v = Vehicle ?? VehicleKit.ActivePlayer(World);
        if (v == null) return;
        if (v != vehicle)
        {
            vehicle = v;
            pilot = v.GetComponent<Autopilot>() ?? v.Owner.Add<Autopilot>(a => a.Vehicle = v);
            route = Plan(v.GetComponent<Game.Vehicle.TrailerHitch>() != null);
            next = 0;
            if (route.Length > 0) route[0].Give(pilot);
        }
        if (pilot == null || next >= route.Length - 1) return;
        var here = new Vector2(v.Transform.Position.X, v.Transform.Position.Z);
        var at = route[next].Position;
        if (Vector2.Distance(here, new Vector2(at.X, at.Z)) < route[next].Radius || pilot.Done) route[++next].Give(pilot);
    }
}
