/*
 * Puts the articulated truck on a flat pad or into its own levels, drives it and checks how the
 * trailer follows, folds, parks, carries its load and is sold. Pad builds the scene and returns
 * the vehicle with scripted input, its hitch and the trailer's body. The driving loops then write
 * the inputs, step one frame and keep the worst value seen, so a brief fault in mid-run still
 * fails. RigIndex picks the truck, and the limits come from its build sheet. Some longer drives
 * are run by RigScenarios and LevelPlay, and the tests here judge the results.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.Content;
using Curbside.Game.Kit;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Game.Vehicle;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>The articulated truck: its tractor and semi-trailer joined at the fifth wheel, driven on a flat pad and in its levels.</summary>
public class TrailerTests
{
    /// <summary>
    /// Seconds of game time. Loops divide by it to get their frame count, so 40 s is 40 / 0.02 =
    /// 2000 frames.
    /// </summary>
    const float Frame = 0.02f;

    /// <summary>
    /// Place of the first truck spec that has a trailer. The same number indexes the garage's
    /// vehicles, prices and names, so those lists must keep one order. With no such spec it would
    /// be -1 and the lookups by index would throw.
    /// </summary>
    static int RigIndex => Vehicles.TruckSpecs.ToList().FindIndex(v => v.Trailer != null);

    /// <summary>A big flat pad with the garage's rig standing on it, driver input off.</summary>
    static (GameHost h, DrivableVehicle v, TrailerHitch hitch, Rigidbody trailer) Pad()
    {
        // The host goes back to the caller undisposed, which is why the tests using this pad take
        // it into a using of their own.
        var h = new GameHost(null, Frame);
        h.App.Scenes.Register("Trailer Pad", s =>
        {
            var g = s.Create("Ground");
            // A box 1 m thick centred at -0.5 has its top face at y = 0, so the rig spawned at
            // 0.05 drops 5 cm onto it.
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.Add<BoxCollider>(b => { b.Size = new Vector3(600, 1, 600); b.Friction = 0.9f; });
            s.World.Instantiate(GarageRoster.Vehicles(VehicleType.Truck)[RigIndex], new Vector3(0, 0.05f, 0), Quaternion.Identity);
        });
        h.Load("Trailer Pad");
        h.Frames(2);
        var v = DrivingScenarios.Scripted(VehicleKit.ActivePlayer(h.App.World)!);
        var hitch = v.GetComponent<TrailerHitch>()!;
        return (h, v, hitch, hitch.trailer!.GetComponent<Rigidbody>()!);
    }

    /// <summary>
    /// Drops the height, so that distances between two such points are measured along the ground
    /// and suspension travel does not count.
    /// </summary>
    static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);

    /// <summary>Metres between the fifth wheel on the tractor and the kingpin on the trailer.</summary>
    static float PinGap(DrivableVehicle v, TrailerHitch hitch)
    {
        // The joint's anchor is a point in the trailer's frame and the kingpin one in the
        // tractor's. The kingpin is raised by the anchor's height so both name the same spot, then
        // both go to world space. A perfect joint gives 0.
        var j = hitch.joint!;
        var onTrailer = j.Transform.TransformPoint(j.Anchor);
        var onTractor = v.Transform.TransformPoint(hitch.kingpin + new Vector3(0, j.Anchor.Y, 0));
        return Vector3.Distance(onTrailer, onTractor);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void At_a_crawl_on_full_lock_the_trailer_follows_round_the_circle_inside_the_tractor_without_folding(float lockSide)
    {
        var (h, v, hitch, trailer) = Pad();
        using var _ = h;
        var build = Vehicles.TruckSpecs[RigIndex];
        h.Seconds(1f);
        // The rig must stand straight before the steering starts, otherwise the angles measured
        // later could be left over from the spawn.
        Assert.InRange(hitch.HitchAngle, -1f, 1f);
        var trailerStart = trailer.Position;

        float most = 0, pinGap = 0;
        var tractorPath = new List<Vector3>(); var axlePath = new List<Vector3>();
        var recent = new List<float>();
        int steps = (int)(40f / Frame);
        for (int i = 0; i < steps; i++)
        {
            v.SteerInput = lockSide;
            // Throttle is simply on below 1.5 m/s and off above it, which holds a crawl without
            // the brake.
            v.ThrottleInput = v.ForwardSpeed < 1.5f ? 0.3f : 0f;
            v.BrakeInput = 0;
            h.Frame();
            // The peak is kept over the whole run, because a trailer that folded and then
            // straightened would look fine in the settled angles.
            most = MathF.Max(most, MathF.Abs(hitch.HitchAngle));
            pinGap = MathF.Max(pinGap, PinGap(v, hitch));
            // The first 15 s are left out so that the pull-in to the turn does not distort the
            // circle. The axle is the point AxleBase behind the trailer's origin.
            if (i * Frame > 15f) { tractorPath.Add(Flat(v.Body!.Position)); axlePath.Add(Flat(trailer.Transform.TransformPoint(new Vector3(0, 0, -build.Trailer!.AxleBase)))); }
            // The last 6 s, about 300 samples, show whether the angle has come to rest.
            if (i * Frame > 34f) recent.Add(hitch.HitchAngle);
        }
        string run = $"most {most:0.0}°, settled {recent.Min():0.0}..{recent.Max():0.0}°, pin gap {pinGap * 100:0} cm";
        // The trailer pulls in behind the turning tractor to a steady angle, short of the hinge's stop.
        Assert.True(most > 20f && most < build.Trailer!.MaxHitchAngle - 10f, run);
        Assert.True(recent.Max() - recent.Min() < 2f, run);
        // The hitch angle has the opposite sign to the steering: with lockSide 1 the average must
        // be negative, so its negated sign is 1 again.
        Assert.Equal(MathF.Sign(lockSide), -MathF.Sign(recent.Average()));
        // The kingpin stays in the fifth wheel.
        Assert.True(pinGap < 0.05f, run);
        // Round the circle the trailer's axle runs inside the tractor's track (it cuts the corner).
        Vector3 Centre(List<Vector3> p) { var c = Vector3.Zero; foreach (var x in p) c += x; return c / p.Count; }
        // The mean of the tractor's samples stands for the middle of the circle. Both radii are
        // taken from this one point, since a centre worked out separately for the axle would not
        // show which path lies inside.
        var centre = Centre(tractorPath);
        float Radius(List<Vector3> p) => p.Average(x => Vector3.Distance(x, centre));
        Assert.True(Radius(axlePath) < Radius(tractorPath) - 1f, $"axle {Radius(axlePath):0.0} m, tractor {Radius(tractorPath):0.0} m");
        Assert.True(Vector3.Distance(trailerStart, trailer.Position) > 5f, "the trailer went nowhere");
    }

    [Fact]
    public void Backing_on_full_lock_folds_the_trailer_only_as_far_as_the_hinge_stop_and_it_stays_upright_and_pinned()
    {
        var (h, v, hitch, trailer) = Pad();
        using var _ = h;
        var build = Vehicles.TruckSpecs[RigIndex];
        h.Seconds(1f);
        // Backing up, a hitch left to itself folds further and further: the stop must hold it.
        v.Reverse = true;
        // The minimum search starts from 1, the value of a perfectly upright trailer, and the two
        // maximum searches from 0.
        float most = 0, tilt = 1, gap = 0;
        for (int i = 0; i < (int)(25f / Frame); i++)
        {
            v.SteerInput = 1f;
            // Forward speed is negative in reverse. At -0.8 m/s the throttle is on, and at -1.3
            // m/s it is off and the rig coasts.
            v.ThrottleInput = v.ForwardSpeed > -1.2f ? 0.35f : 0f;
            h.Frame();
            most = MathF.Max(most, MathF.Abs(hitch.HitchAngle));
            // The height of the trailer's own up axis is the cosine of its lean: 1 is upright, and
            // the 0.99 asked for below is about 8 degrees.
            tilt = MathF.Min(tilt, Vector3.Transform(Vector3.UnitY, trailer.Rotation).Y);
            gap = MathF.Max(gap, PinGap(v, hitch));
        }
        float limit = build.Trailer!.MaxHitchAngle;
        string run = $"joins {hitch.joint!.Joins}, most {most:0.0}° (stop {limit}°), lowest up {tilt:0.000}, pin gap {gap * 100:0} cm";
        // The lower bound matters as much as the upper one. A run that stayed well short of the
        // stop would prove nothing about the stop holding.
        Assert.True(most > limit - 6f && most < limit + 3f, run);
        Assert.True(tilt > 0.99f, run);
        Assert.True(gap < 0.05f, run);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reversing_from_a_level_start_the_rig_folds_no_further_than_its_stop_stays_upright_and_pulls_out_forwards(bool fullLock)
    {
        var (most, up, pulled) = RigScenarios.ReverseFromStart(fullLock);
        string run = $"hitch {most:0.0}°, lowest up {up:0.000}, pulled out {pulled:0.0} m";
        Assert.True(most < Vehicles.TruckSpecs[RigIndex].Trailer!.MaxHitchAngle + 2f, run);
        // As a cosine of the lean, 0.95 allows about 18 degrees, a looser limit than on the flat
        // pad.
        Assert.True(up > 0.95f, run);
        Assert.True(pulled > 5f, run);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(50f)]
    [InlineData(70f)]
    public void In_a_full_lock_turn_the_trailer_leans_with_the_tractor_and_never_tips_on_its_own(float kmh)
    {
        // The lean is judged relative to the tractor, so both units may roll together in the turn
        // without failing. The second result is not used.
        var (relative, _) = RigScenarios.FullLockTurn(kmh);
        Assert.True(relative < 4.0, $"the trailer leaned {relative:0.0}° against the tractor at {kmh} km/h");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(1.5f, -8f)]
    public void The_autopilot_backs_the_trailer_onto_a_line_off_to_one_side_by_steering_on_the_hitch_angle(float sideways, float turn)
    {
        var (h, v, hitch, trailer) = Pad();
        using var _ = h;
        var build = Vehicles.TruckSpecs[RigIndex];
        h.Seconds(1f);
        float r = turn * MathX.Deg2Rad;
        // Unit heading for a yaw in degrees: 0 gives (0, 0, 1) and -8 gives about (-0.14, 0,
        // 0.99).
        var forward = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        var target = new Vector3(sideways, 0, -30f);
        var pilot = v.Owner.Add<Autopilot>(a => { a.Vehicle = v; a.CruiseSpeed = 1.6f; a.ArriveDistance = 0.3f; });
        // The target is where the tractor's origin should stop, and forward is the way its nose
        // should point there, although it travels the other way.
        pilot.DriveTo(target, forward, reverse: true);
        float most = 0;
        // Ends on arrival or after 60 s, so a pilot that never arrives fails the next assertion
        // instead of hanging the test.
        for (int i = 0; i < (int)(60f / Frame) && !pilot.Done; i++) { h.Frame(); most = MathF.Max(most, MathF.Abs(hitch.HitchAngle)); }
        Assert.True(pilot.Done, "the rig never got there");
        // Where the trailer's axle should be, straight behind the tractor standing on the target.
        var right = new Vector3(forward.Z, 0, -forward.X);
        var axle = Flat(trailer.Transform.TransformPoint(new Vector3(0, 0, -build.Trailer!.AxleBase)));
        // From the tractor's origin it is KingpinZ forward to the pin and then AxleBase back to
        // the axle, both along the wanted heading.
        var goal = target + forward * (build.KingpinZ - build.Trailer.AxleBase);
        // Projecting on the sideways direction leaves out any error along the line, so stopping a
        // little early or late does not count here.
        float off = Vector3.Dot(axle - goal, right);
        // The difference is taken round the circle, so a wanted -8 and a measured 352 degrees
        // count as equal.
        float heading = MathX.DeltaAngle(turn, trailer.Transform.EulerAngles.Y);
        string run = $"axle {off:0.00} m off the line, trailer {heading:0.0}° off, hitch {hitch.HitchAngle:0.0}° (most {most:0.0}°)";
        Assert.True(MathF.Abs(off) < 0.35f, run);
        Assert.True(MathF.Abs(heading) < 3f, run);
        Assert.True(MathF.Abs(hitch.HitchAngle) < 4f, run);
        // Keeps out a run that nearly jackknifed on its way and still ended straight.
        Assert.True(most < 40f, run);
        // It arrived by reversing: the tractor ends behind where it started.
        Assert.True(v.Body!.Position.Z < -25f, run);
    }

    [Fact]
    public void Driving_and_backing_the_rig_allocates_nothing_per_frame()
    {
        var (h, v, hitch, trailer) = Pad();
        using var _ = h;
        h.Seconds(1f);
        var pilot = v.Owner.Add<Autopilot>(a => { a.Vehicle = v; a.CruiseSpeed = 1.5f; });
        pilot.DriveTo(new Vector3(1f, 0, -40f), Vector3.UnitZ, reverse: true);
        // Three seconds of warm-up let one-time allocations happen before the count starts.
        h.Frames(150);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(200);
        // Averaged over 200 frames with integer division, so the limit of 64 lets through less
        // than 12,800 bytes in total. Allocations made on other threads are not in this counter.
        long per = (GC.GetAllocatedBytesForCurrentThread() - before) / 200;
        Assert.True(per < 64, $"{per} bytes a frame");
        // A rig standing still would pass the allocation check too easily.
        Assert.True(v.ForwardSpeed < -0.5f, "the rig was not backing");
    }

    [Fact]
    public void The_parked_rig_is_held_whole_and_stays_put_on_the_success_screen_with_its_rear_marker_seen()
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        // The bay is found by its title, so renaming that layout gives -1 here.
        int bay = LevelScenes.Layouts(VehicleType.Truck).ToList().FindIndex(l => l.Title == "Trailer bay");
        var r = LevelPlay.Play(h, LevelScenes.TruckDay, bay, RigIndex, 120f);
        Assert.True(r.Outcome == LevelPlayResult.Parked, $"{r.Outcome} after {r.Seconds} s");
        var v = VehicleKit.ActivePlayer(h.App.World)!;
        var trailerObject = h.FindWithTag(Tags.Trailer)!;
        var trailer = trailerObject.GetComponent<Rigidbody>()!;
        // The spot's rear corner sensors feel the trailer over them (corners 3 and 4 are the spot's back).
        var pm = h.App.World.Components<ParkingManager>().First(p => p.IsActiveAndEnabled);
        Assert.True(pm.t2 && pm.t3, $"rear corners {pm.t2} {pm.t3}, front corners {pm.t0} {pm.t1}");
        // The spot saw the tractor's front and the trailer's back: the tractor carries no rear marker.
        Assert.Null(v.Transform.FindDeep("Back"));
        Assert.NotNull(trailerObject.Transform.FindDeep("Back"));
        // Two minutes on the success screen: neither unit moves, nor does the hitch turn.
        var axle = new Vector3(0, 0, -Vehicles.TruckSpecs[RigIndex].Trailer!.AxleBase);
        // The trailer is followed at its axle and not at its origin, because a swing about the pin
        // shows most far from it. With 8 m between them, 0.2 degrees would already move the axle
        // 2.8 cm.
        var tractorAt = v.Body!.Position; var axleAt = trailer.Transform.TransformPoint(axle);
        float hitch = trailerObject.GetComponent<Engine.Physics.HingeJoint>()!.AngleFromStraight;
        h.Seconds(120f);
        float moved = MathF.Max(Vector3.Distance(tractorAt, v.Body.Position), Vector3.Distance(axleAt, trailer.Transform.TransformPoint(axle)));
        float turned = MathF.Abs(trailerObject.GetComponent<Engine.Physics.HingeJoint>()!.AngleFromStraight - hitch);
        Assert.True(moved < 0.01f && turned < 0.2f, $"moved {moved * 100:0.00} cm, hitch turned {turned:0.00}°");
    }

    [Fact]
    public void On_a_cargo_run_the_rig_carries_its_load_inside_the_trailer_and_the_cargo_area_rides_with_it()
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        LevelPlay.PrepareStore(h.Prefs, VehicleType.Truck, 1, RigIndex);
        LevelPlay.Enter(h, LevelScenes.TruckDay);
        h.Seconds(2f);
        var build = Vehicles.TruckSpecs[RigIndex].Trailer!;
        var trailer = h.FindWithTag(Tags.Trailer)!;
        var items = new List<SceneObject>();
        h.App.World.FindAllWithTag(Tags.Item, items);
        // Without this check an empty list would skip the loop below and pass.
        Assert.NotEmpty(items);
        foreach (var it in items)
        {
            // In the trailer's own frame the bounds hold whichever way the rig faces. Along z the
            // front wall is at KingpinFromFront and the rear at that minus Length: with 1 and 10
            // the load must lie between 1 and -9.
            var p = trailer.Transform.InverseTransformPoint(it.Transform.Position);
            Assert.True(MathF.Abs(p.X) < build.Width / 2 && p.Y > build.DeckHeight && p.Y < build.Height
                && p.Z < build.KingpinFromFront && p.Z > build.KingpinFromFront - build.Length, $"{it.Name} at {p} in the trailer's frame");
        }
        var area = h.FindComponent<Cargo.loadinside>()!;
        // Being a child of the trailer is what makes the area move with it.
        Assert.Equal(trailer.Transform, area.Transform.Parent);
        Assert.Equal(0, area.itemsfallen);
    }

    [Fact]
    public void The_rig_is_sold_in_the_truck_garage_and_its_trailer_takes_the_paint()
    {
        var build = Vehicles.TruckSpecs[RigIndex];
        Assert.True(GarageRoster.Prices(VehicleType.Truck)[RigIndex] > 0);
        Assert.Equal("Artic Hauler", GarageRoster.Names(VehicleType.Truck)[RigIndex]);
        // The ordinary truck levels keep their size: the rig is not the class's footprint.
        Assert.Equal(8.6f, GarageRoster.Footprint(VehicleType.Truck).X, 3);
        Assert.True(build.RigLength > 12f);

        using var h = new GameHost();
        Menus.MainUtility.Seed(h.Prefs, 20000);
        // Written before the garage loads, so that the rig is the chosen truck when the scene
        // starts.
        h.Prefs.SetInt(Keys.ID(VehicleType.Truck), RigIndex);
        h.Load(GarageScenes.GarageOf(VehicleType.Truck));
        h.Frames(2);
        h.Click("Level 1");
        h.Click("Buy Button");
        Assert.Equal(Keys.Yes, h.Prefs.GetInt(Keys.Owned(VehicleType.Truck, RigIndex)));
        h.Click("Paint 3");
        h.Frame();
        var trailer = h.FindWithTag(Tags.Trailer)!;
        var rs = new List<Engine.Rendering.MeshRenderer>();
        trailer.GetComponentsInChildren(rs, includeInactive: true);
        // The button's number is the palette index, counted from 0. First throws if no renderer on
        // the trailer uses a material named Paint, so a trailer that lost it fails as well.
        Assert.Equal(build.Palette[3], rs.First(x => x.SharedMaterial?.Name == "Paint").SharedMaterial!.Color);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    public void Pulling_the_rig_the_predicted_trailer_path_is_the_one_the_trailer_then_takes(float steer, float direction)
    {
        var (h, v, _, trailer) = Pad();
        using var _ = h;
        var build = Vehicles.TruckSpecs[RigIndex];
        var path = h.App.World.Create("Path Probe").Add<Aids.PredictedPath>(p => p.vehicle = v);
        // The sign of direction chooses the gear, and its size is not used.
        v.Reverse = direction < 0;
        void Drive()
        {
            // A proportional speed hold at 1.2 m/s: from rest the throttle is 1.2 x 0.8 = 0.96, at
            // 1 m/s it is 0.16. The brake comes in above 1.5 m/s, which leaves a band for
            // coasting.
            float err = 1.2f - MathF.Abs(v.ForwardSpeed);
            v.SteerInput = steer;
            v.ThrottleInput = err > 0 ? Math.Clamp(err * 0.8f, 0f, 1f) : 0f;
            v.BrakeInput = err < -0.3f ? 0.3f : 0f;
            h.Frame();
        }
        // Settle on the turn (the trailer's angle steady), then take the prediction.
        for (int i = 0; i < (int)(8f / Frame); i++) Drive();
        Assert.True(path.TrailerShown);
        // Taken once, before the rig drives on, so that what follows is compared with a forecast
        // and not with a path redrawn on the way.
        var predicted = RigScenarios.TrailerAxlePath(path);
        float length = 0;
        for (int i = 1; i < predicted.Length; i++) length += Vector3.Distance(predicted[i], predicted[i - 1]);
        // The trailer's axle as it then rolls: within a few centimetres of the drawn path over its length.
        Vector3 Axle() => Flat(trailer.Transform.TransformPoint(new Vector3(0, 0, -build.Trailer!.AxleBase)));
        var last = Axle();
        float travelled = 0, worst = 0;
        for (int i = 0; i < (int)(40f / Frame) && travelled < length; i++)
        {
            Drive();
            var now = Axle();
            travelled += Vector3.Distance(now, last);
            last = now;
            float best = RigScenarios.DistanceToPath(now, predicted);
            // The step that passes the end of the path is left out, since its distance to the last
            // point would count overrun as error.
            if (travelled <= length) worst = MathF.Max(worst, best);
        }
        // If the rig had hardly moved, the worst distance would be small whatever the prediction
        // was.
        Assert.True(travelled > 2f, $"the rig went {travelled:0.0} m");
        Assert.True(worst < 0.1f, $"the trailer's axle ran up to {worst * 100:0} cm from its predicted path over {length:0.0} m");
    }
}
