/*
 * Checks the vehicle fleet from three sides: its roster data and built models, its measured
 * driving figures, and whole levels played by the autopilot. The driving tests take their numbers
 * from FleetDrive, which runs a vehicle on a flat pad and keeps the figures by class and index, so
 * they can compare vehicles in any order without driving one twice. Roster, builds, prices and
 * figures are matched by position, so the same index must mean the same vehicle in all of them.
 * Tests that need a world create a GameHost, register a scene, load it and then spawn into it.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Cargo;
using Curbside.Game.Content;
using Curbside.Harness;
using Curbside.Game.Kit;
using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>What one vehicle does on a flat pad, driven by script through its inputs.</summary>
public sealed record FleetFigures(double ZeroTo50, double SpeedAfter20, double Brake50, double TurnRadius);

/// <summary>Drives every vehicle of the fleet once on a flat pad and keeps its figures for the tests.</summary>
public static class FleetDrive
{
    /// <summary>
    /// This one length is both the host's step and the factor that turns frame counts into seconds
    /// in Measure. Taking it from the kit's scenarios keeps these runs on the same step as the turn
    /// measurement.
    /// </summary>
    const float Frame = DrivingScenarios.Frame;
    /// <summary>
    /// Shared by the whole test process and filled on demand. xUnit can run test classes in
    /// parallel, so it is read and written only under its own lock.
    /// </summary>
    static readonly Dictionary<(VehicleType, int), FleetFigures> figures = new();

    /// <summary>
    /// The lock is held during the drive itself, so a second caller for the same vehicle waits and
    /// then gets the stored figures. Callers for other vehicles wait too. If Measure throws,
    /// nothing is stored and the next call drives again.
    /// </summary>
    public static FleetFigures Of(VehicleType type, int index)
    {
        lock (figures)
        {
            if (!figures.TryGetValue((type, index), out var f)) figures[(type, index)] = f = Measure(type, index);
            return f;
        }
    }

    /// <summary>
    /// Returns a host with the scene already loaded and the vehicle standing on the pad. The caller
    /// owns it and must dispose it.
    /// </summary>
    static GameHost Pad(VehicleType type, int index)
    {
        var h = new GameHost(null, Frame);
        h.App.Scenes.Register("Fleet Pad", s =>
        {
            var ground = s.Create("Ground");
            ground.Tag = Tags.Road;
            // The box is 1 m high and centred half a metre down, which puts its top face at y = 0,
            // the height the vehicle is spawned at.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>(b => { b.Size = new Vector3(1000, 1, 1000); b.Friction = 0.9f; });
            // The pad runs from z = -500 to 500, so a start at -400 leaves about 900 m ahead for
            // the 20 s run and the braking. The name is what the scenario helpers look the vehicle
            // up by.
            s.World.Instantiate(Vehicles.Of(type)[index], new Vector3(0, 0, -400), Quaternion.Identity).Name = "Vehicle";
        });
        h.Load("Fleet Pad");
        return h;
    }

    /// <summary>
    /// Uses two fresh hosts, so the turn starts from rest and not from where the braking ended. A
    /// time or distance that is not reached stays NaN, and since every ordered comparison with NaN
    /// is false, the range and pair checks then fail instead of passing on a made-up number.
    /// </summary>
    static FleetFigures Measure(VehicleType type, int index)
    {
        double t50 = double.NaN, v20, brake = double.NaN, radius;
        using (var h = Pad(type, index))
        {
            var v = DrivingScenarios.Scripted(DrivingScenarios.Named(h, "Vehicle"));
            // A second passes before the throttle opens, so the time to 50 counts from the first
            // throttle frame and not from the spawn.
            h.Seconds(1f);
            // The input is set again before each frame. The count follows the step: with a step of
            // 0.02 s this would be 1000 frames.
            for (int i = 0; i < 20 / Frame; i++)
            {
                v.ThrottleInput = 1;
                h.Frame();
                // Speed is in metres per second, and 3.6 turns it into km/h, so 50 km/h is about
                // 13.9 m/s. Frame i has already run here, hence i + 1: a crossing seen at i = 249
                // with a 0.02 s step would give 5 s. The NaN test keeps the first crossing only.
                if (double.IsNaN(t50) && v.ForwardSpeed * 3.6f >= 50f) t50 = (i + 1) * Frame;
            }
            v20 = v.ForwardSpeed * 3.6;
            // Brake from 50: let it coast and brake down to 50 first, then measure the full stop.
            v.ThrottleInput = 0;
            // The frame limit ends the loop even if the vehicle will not slow down. One that never
            // passed 50 km/h skips it.
            for (int i = 0; i < 2000 && v.ForwardSpeed * 3.6f > 50f; i++) { v.BrakeInput = 0.4f; h.Frame(); }
            // The last frame of slowing may land a little under 50, so anything above 45 counts as
            // a valid start. A vehicle too slow to get there keeps NaN as its braking distance.
            if (v.ForwardSpeed * 3.6f > 45f)
            {
                var start = v.Body!.Position;
                // Stops at 0.05 m/s, because a simulated body may creep and never read exactly
                // zero. The frame limit covers one that keeps rolling.
                for (int i = 0; i < 1500 && v.ForwardSpeed > 0.05f; i++) { v.BrakeInput = 1; h.Frame(); }
                var end = v.Body.Position;
                // Straight-line distance over the ground: height is left out, so the body dipping
                // on its springs adds nothing, while any sideways drift does count.
                brake = new Vector2(end.X - start.X, end.Z - start.Z).Length();
            }
        }
        // Full right lock at walking pace, measured as the kit measures its own test vehicles.
        using (var h = Pad(type, index)) radius = DrivingScenarios.TurnRadiusMetres(h, "Vehicle");
        return new FleetFigures(t50, v20, brake, radius);
    }

    /// <summary>
    /// Indexes come from the build lists, so a new build joins the driving tests without a change
    /// here.
    /// </summary>
    public static IEnumerable<(VehicleType type, int index)> All()
    {
        foreach (var t in new[] { VehicleType.Car, VehicleType.Bus, VehicleType.Truck })
            for (int i = 0; i < Vehicles.BuildsOf(t).Count; i++) yield return (t, i);
    }
}

/// <summary>The fleet as the garages sell it: enough vehicles, prices, palettes, names.</summary>
public class FleetRosterTests
{
    /// <summary>
    /// The numbers are minimums, so adding a vehicle does not break the test. Names and body styles
    /// must also be unique within a class, which other tests rely on when they look a build up by
    /// its style.
    /// </summary>
    [Theory]
    [InlineData(VehicleType.Car, 4)]
    [InlineData(VehicleType.Bus, 3)]
    [InlineData(VehicleType.Truck, 3)]
    public void Each_class_has_its_vehicles_with_the_first_free_prices_rising_and_eight_distinct_colours(VehicleType type, int atLeast)
    {
        var builds = Vehicles.BuildsOf(type);
        Assert.True(builds.Count >= atLeast);
        // The garage roster and the builds are read with the same index, so a difference in length
        // would pair a vehicle with another one's price or name.
        Assert.Equal(builds.Count, GarageRoster.Vehicles(type).Count);
        Assert.Equal(0, GarageRoster.Prices(type)[0]);
        for (int i = 0; i < builds.Count; i++)
        {
            Assert.Equal(i, builds[i].Index);
            Assert.Equal(type, builds[i].Type);
            // The rise is strict: two equal prices fail. With the first at 0, every later vehicle
            // therefore has a price above zero.
            if (i > 0) Assert.True(GarageRoster.Prices(type)[i] > GarageRoster.Prices(type)[i - 1], $"{builds[i].Name} costs no more than {builds[i - 1].Name}");
            Assert.Equal(8, builds[i].Palette.Length);
            Assert.Equal(8, builds[i].Palette.Distinct().Count());
        }
        Assert.Equal(builds.Count, GarageRoster.Names(type).Distinct().Count());
        Assert.Equal(builds.Count, builds.Select(s => s.Style).Distinct().Count());
    }

    /// <summary>
    /// Loads the same vehicle in two live hosts and looks at the materials that turn up in both.
    /// Those must be frozen, or a change in one game would show in the other. The paint must not be
    /// among them, because it is recoloured per vehicle.
    /// </summary>
    [Fact]
    public void What_two_games_share_of_a_vehicle_neither_can_change_and_each_vehicles_paint_is_its_own()
    {
        // Two games side by side, as the tests and tools run them, each with the same roster vehicle.
        static List<Material> MaterialsOf(GameHost h, VehicleType type, int i)
        {
            h.Load("Fleet Shared");
            var v = h.App.World.Instantiate(GarageRoster.Vehicles(type)[i], Vector3.Zero, Quaternion.Identity);
            var renderers = new List<MeshRenderer>();
            // Inactive children are included because the night lights start switched off and their
            // materials would otherwise go unchecked.
            v.GetComponentsInChildren(renderers, includeInactive: true);
            // Widens the search from the vehicle's own hierarchy to the whole world. The
            // registered scene adds nothing itself, and the Contains test avoids listing a
            // renderer twice.
            foreach (var t in h.App.World.Components<MeshRenderer>()) if (!renderers.Contains(t)) renderers.Add(t);
            // OfType also drops null, so a renderer without a material does not end up in the
            // comparison.
            return renderers.Select(r => r.SharedMaterial).OfType<Material>().Distinct().ToList();
        }
        using var a = new GameHost();
        using var b = new GameHost();
        a.App.Scenes.Register("Fleet Shared", _ => { });
        b.App.Scenes.Register("Fleet Shared", _ => { });
        foreach (var type in new[] { VehicleType.Car, VehicleType.Bus, VehicleType.Truck })
            for (int i = 0; i < GarageRoster.Vehicles(type).Count; i++)
            {
                var mine = MaterialsOf(a, type, i);
                var theirs = MaterialsOf(b, type, i);
                var shared = mine.Intersect(theirs).ToList();
                // Without this, two games with no material in common would pass the loop below
                // without checking anything.
                Assert.NotEmpty(shared);
                foreach (var m in shared) Assert.True(m.IsFrozen, $"{type} {i}: the material '{m.Name}' is shared by both games and can be changed");
                Assert.DoesNotContain(shared, m => m.Name == "Paint");
            }
    }

    /// <summary>
    /// Looks parts up by exact name, so renaming one in a model breaks this test. The vehicles stay
    /// in the world during the loop and are spread along X, with index 2 at x = 40, so they do not
    /// overlap.
    /// </summary>
    [Theory]
    [InlineData(VehicleType.Car)]
    [InlineData(VehicleType.Bus)]
    [InlineData(VehicleType.Truck)]
    public void Every_vehicle_carries_the_parts_the_game_looks_for_and_draws_in_a_handful_of_calls(VehicleType type)
    {
        using var h = new GameHost();
        h.App.Scenes.Register("Fleet Parts", _ => { });
        h.Load("Fleet Parts");
        for (int i = 0; i < GarageRoster.Vehicles(type).Count; i++)
        {
            var v = h.App.World.Instantiate(GarageRoster.Vehicles(type)[i], new Vector3(i * 20, 0, 0), Quaternion.Identity);
            string name = v.Name;
            // A tractor unit's rear marker is on its trailer, the end the spot sees.
            var build = Vehicles.BuildsOf(type)[i];
            var tail = build.Trailer != null ? h.App.World.FindWithTag(Tags.Trailer)! : v;
            // Only the Back marker is looked for on the trailer; the other parts, the rear plate
            // included, must be on the vehicle itself.
            foreach (var part in new[] { "CentreOfMass", "NightLights", "Helper", "Front", "Back", "Front Plate", "Rear Plate" })
                Assert.True((part == "Back" ? tail : v).Transform.FindDeep(part) != null, $"{name} has no {part}");
            // Wheel and collider names are separate lists read with the same index, and each
            // collider object must really carry a WheelCollider, not just the name.
            for (int k = 0; k < 4; k++)
            {
                Assert.NotNull(v.Transform.FindDeep(Vehicles.WheelNames[k]));
                Assert.NotNull(v.Transform.FindDeep(Vehicles.WheelColliderNames[k])!.Owner.GetComponent<WheelCollider>());
            }
            // The markers need the right tag as well as the right name, since either can be
            // changed without the other.
            Assert.Equal("Front", v.Transform.FindDeep("Front")!.Owner.Tag);
            Assert.Equal("Back", tail.Transform.FindDeep("Back")!.Owner.Tag);
            // A tractor unit has no bed of its own, so only trucks without a trailer are checked.
            // The floor and size are used only after TryRead has reported success.
            if (type == VehicleType.Truck && build.Trailer == null)
            {
                Assert.True(TruckBed.TryRead(v, out var floor, out var size), $"{name} has no bed");
                Assert.True(size.X > 2f && size.Y > 4f, $"{name}'s bed is {size}");
                foreach (var wall in new[] { "BedWallLeft", "BedWallRight", "BedWallBack", "BedWallFront" })
                    Assert.True(v.Transform.FindDeep(wall)?.Owner.GetComponent<BoxCollider>() != null, $"{name} has no {wall}");
            }
            if (type == VehicleType.Car) Assert.NotNull(v.GetComponent<Garage.CarRings>());
            Assert.NotNull(v.GetComponentInChildren<Vehicle.VehicleHorn>());
            var marks = new List<Vehicle.SkidMarks>();
            v.GetComponentsInChildren(marks);
            Assert.Equal(4, marks.Count);

            // The body is one renderer per material; the night lights hold the glowing lenses and the beams.
            var body = new List<MeshRenderer>();
            v.Transform.FindDeep("Body")!.Owner.GetComponentsInChildren(body, includeInactive: true);
            // With one renderer per material, this upper limit is what keeps the number of draw
            // calls low.
            Assert.InRange(body.Count, 4, 9);
            // Assert.Single fails on none and on two, so exactly one renderer of the body takes
            // the garage colour.
            Assert.Single(body, r => r.SharedMaterial?.Name == "Paint");
            var night = v.Transform.FindDeep("NightLights")!.Owner;
            // The group starts inactive, which is why the searches below ask for inactive
            // children; without that they could come back empty.
            Assert.False(night.ActiveSelf);
            var lights = new List<Light>();
            night.GetComponentsInChildren(lights, includeInactive: true);
            Assert.True(lights.Count >= 2, $"{name} has {lights.Count} lamps");
            var glow = new List<MeshRenderer>();
            night.GetComponentsInChildren(glow, includeInactive: true);
            Assert.Equal(2, glow.Count);
        }
    }

    /// <summary>
    /// Compares the joined mesh bounds with the size written in the build. For a Length of 4.0 the
    /// body may measure 3.8 to 4.3, and for a Width of 1.8 it may measure 1.5 to 2.1.
    /// </summary>
    [Theory]
    [InlineData(VehicleType.Car)]
    [InlineData(VehicleType.Bus)]
    [InlineData(VehicleType.Truck)]
    public void Every_body_fits_the_size_its_colliders_and_the_parking_spots_are_made_for(VehicleType type)
    {
        using var h = new GameHost();
        h.App.Scenes.Register("Fleet Sizes", _ => { });
        h.Load("Fleet Sizes");
        var builds = Vehicles.BuildsOf(type);
        for (int i = 0; i < builds.Count; i++)
        {
            var s = builds[i];
            var v = h.App.World.Instantiate(Vehicles.Of(type)[i], Vector3.Zero, Quaternion.Identity);
            var rs = new List<MeshRenderer>();
            v.Transform.FindDeep("Body")!.Owner.GetComponentsInChildren(rs);
            // The box starts inside out so that the first mesh sets both corners. If no renderer
            // is found it stays that way, and the length check fails.
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            // These are the meshes' own bounds with no transform applied, so the check relies on
            // body meshes being modelled in the vehicle's frame.
            foreach (var r in rs) { lo = Vector3.Min(lo, r.Mesh!.BoundsMin); hi = Vector3.Max(hi, r.Mesh.BoundsMax); }
            // Bumpers and mirrors may stand a hand's width proud; nothing reaches further or sinks into the road.
            string who = $"{s.Name}: {lo} to {hi}";
            Assert.True(hi.Z - lo.Z <= s.Length + 0.3f && hi.Z - lo.Z >= s.Length - 0.2f, who);
            Assert.True(hi.X - lo.X <= s.Width + 0.3f && hi.X - lo.X >= s.Width - 0.3f, who);
            // Height is the top above y = 0 and not top minus bottom, because the space under the
            // body belongs to the vehicle's height.
            Assert.True(hi.Y <= s.Height + 0.25f && hi.Y >= s.Height - 0.1f, who);
            Assert.True(lo.Y > 0.05f, who);
            // Each vehicle is spawned at the origin, so the last one has to go before the next
            // arrives.
            v.Destroy();
        }
    }

    [Fact]
    public void A_vehicle_on_show_brings_its_palette_to_the_garage_swatches_and_a_swatch_paints_it_that_colour()
    {
        using var h = new GameHost();
        Menus.MainUtility.Seed(h.Prefs, 0);
        h.Load("Garage Car");
        MissionTests.NoFill(h);
        h.Click("Level 1");
        // Three steps on from index 0 show index 3, the build read below.
        for (int i = 0; i < 3; i++) h.Click("Next Vehicle");
        h.Frame();
        var coupe = Vehicles.BuildsOf(VehicleType.Car)[3];
        var swatch = h.Find("Paint 2")!.GetComponent<Engine.UI.Image>()!;
        Assert.Equal(coupe.Palette[2], swatch.Color);
        h.Click("Paint 2");
        // The key ends in the vehicle's index and the value is the swatch's position in the
        // palette, so a reordered palette would change colours already saved.
        Assert.Equal(2, h.Prefs.GetInt("CarColor3"));
        var paint = VehicleModels.PaintOf(h.FindWithTag(Tags.Player)!)!;
        Assert.Equal(coupe.Palette[2], paint.Color);
        // Back on the first car, which has never been painted: its own first colour, and its swatches.
        for (int i = 0; i < 3; i++) h.Click("Prev Vehicle");
        h.Frame();
        var hatch = Vehicles.BuildsOf(VehicleType.Car)[0];
        // With no saved colour the paint falls back to palette entry 0, so the choice made for
        // vehicle 3 must not leak to vehicle 0.
        Assert.Equal(hatch.Palette[0], VehicleModels.PaintOf(h.FindWithTag(Tags.Player)!)!.Color);
        Assert.Equal(hatch.Palette[2], h.Find("Paint 2")!.GetComponent<Engine.UI.Image>()!.Color);
    }
}

/// <summary>Cars drive like cars; buses and trucks are heavier, slower and turn wider.</summary>
public class FleetDrivingTests
{
    /// <summary>
    /// Gives each build its own test case, so a failure names one vehicle.
    /// </summary>
    public static TheoryData<VehicleType, int> Vehicle()
    {
        var d = new TheoryData<VehicleType, int>();
        foreach (var (t, i) in FleetDrive.All()) d.Add(t, i);
        return d;
    }

    /// <summary>
    /// A figure that was never reached is NaN and fails its range. The first car has the tighter
    /// lower limit: 3.5 s to 50 km/h passes for index 3 but fails for index 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Vehicle))]
    public void Each_vehicle_pulls_away_brakes_and_turns_within_its_class_ranges(VehicleType type, int index)
    {
        var f = FleetDrive.Of(type, index);
        string who = $"{Vehicles.BuildsOf(type)[index].Name}: {f}";
        if (type == VehicleType.Car)
        {
            // The first car holds the kit's 4 to 12 s; the sports coupe may beat it.
            Assert.True(f.ZeroTo50 is >= 3 and <= 12 && (index != 0 || f.ZeroTo50 >= 4), who);
            Assert.True(f.Brake50 is >= 5 and <= 25, who);
            // The centre's circle at full lock; kerb to kerb that is a real car's 9.5 to 11.5 m.
            Assert.True(f.TurnRadius is >= 3 and <= 5, who);
        }
        else
        {
            // Heavy vehicles still reach town speeds, stop within a bus length or so and turn in a street.
            Assert.True(f.ZeroTo50 is >= 8 and <= 25, who);
            Assert.True(f.Brake50 is >= 8 and <= 40, who);
            Assert.True(f.TurnRadius is >= 6 and <= 14, who);
        }
    }

    /// <summary>
    /// Checks each heavy vehicle against each car, because the class ranges alone overlap: 10 s to
    /// 50 km/h is allowed for both. The mass must be more than triple, so a 1500 kg car needs a
    /// heavy above 4500 kg, and the radius must be over 1 m larger.
    /// </summary>
    [Fact]
    public void Buses_and_trucks_are_heavier_slower_and_wider_turning_than_every_car()
    {
        // Specs and figures are joined by index, which holds only while the spec lists keep the
        // order FleetDrive uses.
        var cars = Enumerable.Range(0, Vehicles.CarSpecs.Count).Select(i => (build: Vehicles.CarSpecs[i], f: FleetDrive.Of(VehicleType.Car, i))).ToList();
        var heavy = Enumerable.Range(0, Vehicles.BusSpecs.Count).Select(i => (build: Vehicles.BusSpecs[i], f: FleetDrive.Of(VehicleType.Bus, i)))
            .Concat(Enumerable.Range(0, Vehicles.TruckSpecs.Count).Select(i => (build: Vehicles.TruckSpecs[i], f: FleetDrive.Of(VehicleType.Truck, i)))).ToList();
        foreach (var h in heavy)
            foreach (var c in cars)
            {
                string pair = $"{h.build.Name} {h.f} vs {c.build.Name} {c.f}";
                Assert.True(h.build.Mass > 3 * c.build.Mass, pair);
                Assert.True(h.f.ZeroTo50 > c.f.ZeroTo50, pair);
                Assert.True(h.f.SpeedAfter20 < c.f.SpeedAfter20, pair);
                Assert.True(h.f.TurnRadius > c.f.TurnRadius + 1, pair);
            }
    }

    [Fact]
    public void Within_the_cars_the_coupe_is_quickest_and_the_suv_heaviest()
    {
        var builds = Vehicles.CarSpecs;
        // Looked up by style so the cars can be reordered. FindIndex gives -1 for a missing style,
        // and using that as an index throws, so the test fails instead of passing quietly.
        int coupe = builds.ToList().FindIndex(s => s.Style == BodyStyle.Coupe), suv = builds.ToList().FindIndex(s => s.Style == BodyStyle.Suv);
        for (int i = 0; i < builds.Count; i++)
        {
            if (i != coupe) Assert.True(FleetDrive.Of(VehicleType.Car, coupe).ZeroTo50 < FleetDrive.Of(VehicleType.Car, i).ZeroTo50, builds[i].Name);
            if (i != suv) Assert.True(builds[suv].Mass > builds[i].Mass, builds[i].Name);
        }
    }
}

/// <summary>The cargo levels with every truck, driven by the autopilot as the play tool drives them.</summary>
public class FleetCargoTests
{
    /// <summary>
    /// Both numbers count from zero, so 1 and 2 are the second and third level and the second and
    /// third truck.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    public void Every_truck_delivers_the_cargo_levels_with_at_most_four_crates_lost(int level, int truck)
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        var r = LevelPlay.Play(h, LevelScenes.TruckDay, level, truck, 120f);
        var area = h.FindComponent<loadinside>();
        // The outcome is checked before the area, and the message tolerates a missing area, so a
        // failed drive reports how it ended and not a null.
        Assert.True(r.Outcome == LevelPlayResult.Parked, $"{r.Outcome} after {r.Seconds} s, lost {area?.itemsfallen}");
        Assert.NotNull(area);
        Assert.InRange(area!.itemsfallen, 0, 4);
    }
}

/// <summary>The first level of each class parked by the autopilot with the vehicles the level tests leave out.</summary>
public class FleetParkingTests
{
    /// <summary>
    /// Starts at index 2, so four cars, three buses and three trucks give 2 + 1 + 1 cases.
    /// </summary>
    public static TheoryData<string, int> Others()
    {
        var d = new TheoryData<string, int>();
        foreach (var (scene, type) in new[] { (LevelScenes.CarDay, VehicleType.Car), (LevelScenes.BusDay, VehicleType.Bus), (LevelScenes.TruckDay, VehicleType.Truck) })
            for (int i = 2; i < GarageRoster.Vehicles(type).Count; i++) d.Add(scene, i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Others))]
    public void The_autopilot_parks_every_vehicle_on_the_first_level(string scene, int vehicle)
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        var r = LevelPlay.Play(h, scene, 0, vehicle, 120f);
        Assert.True(r.Outcome == LevelPlayResult.Parked, $"{scene} vehicle {vehicle}: {r.Outcome} after {r.Seconds} s");
        // Parking alone would also succeed with another vehicle; the name proves that the
        // requested one was driven.
        Assert.Equal(GarageRoster.Names(LevelPlay.ClassOf(scene)!.Value)[vehicle], h.FindWithTag(Tags.Player)!.Name);
    }
}
