using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Game.Content;
using Curbside.Game.Kit;

namespace Curbside.Harness;

/// <summary>
/// Drives the player's vehicle along a level's planned route in a running window, as <see cref="LevelPlay"/>
/// does headless: the autopilot is put on the vehicle once it exists, and handed the next route point
/// whenever it reaches one. The `shot --autopilot` verb uses it to picture a level part-way through.
/// </summary>
public sealed class RouteDriver : Behaviour
{
    public LevelLayout? Layout;

    Autopilot? pilot;
    DrivableVehicle? vehicle;
    LevelWaypoint[] route = Array.Empty<LevelWaypoint>();
    int next;

    // "protected internal": the harness sees the engine's internals (its benchmarks time the physics step).
    protected internal override void Update()
    {
        if (Layout == null) return;
        var v = VehicleKit.ActivePlayer(World);
        if (v == null) return;
        if (v != vehicle)
        {
            vehicle = v;
            pilot = v.Owner.Add<Autopilot>(a => a.Vehicle = v);
            bool towing = v.GetComponent<Game.Vehicle.TrailerHitch>() != null;
            route = (towing ? Layout.ForRig() : Layout).FullRoute(towing);
            next = 0;
            LevelPlay.Steer(pilot, route[0]);
        }
        if (pilot == null || next >= route.Length - 1) return;
        var here = new Vector2(v.Transform.Position.X, v.Transform.Position.Z);
        if (Vector2.Distance(here, route[next].At) < route[next].Radius || pilot.Done) LevelPlay.Steer(pilot, route[++next]);
    }
}
