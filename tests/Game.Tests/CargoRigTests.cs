/*
 * Tests the cargo rig with real physics on a simple truck made of boxes. Load registers and loads
 * a scene with ground, truck and the rig from CargoRig.Build, keeping the returned parts for the
 * tests. GentleDriver sets the truck's speed at each physics step, and PiecesOnBed and Lost then
 * tell whether the pieces stayed aboard. Load has to run first in every test, since parts is
 * filled only while the scene is built.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.Cargo;
using Curbside.Game.Content;
using Curbside.Harness;

using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>The cargo rig on a stand-in truck: loads that really sit loose on the bed.</summary>
public sealed class CargoRigTests : IDisposable
{
    readonly GameHost host = new();
    CargoRigParts parts = null!;

    public void Dispose() => host.Dispose();

    /// <summary>A flat-bed truck moved by the test: a body sliding on a frictionless chassis, with a floor and four walls.</summary>
    static SceneObject Truck(Scene s)
    {
        var t = s.Create("Truck");
        t.Tag = Tags.Player;
        // Frozen rotation keeps the truck level and pointing along +Z, so shifting cargo cannot
        // tip or turn it.
        t.Add<Rigidbody>(b => { b.Mass = 8000; b.FreezeRotation = true; });
        void Box(string name, Vector3 centre, Vector3 size)
        {
            var o = s.Create(name, t);
            o.Add<BoxCollider>(c => { c.Center = centre; c.Size = size; c.Friction = 0.8f; });
        }
        Box("Chassis", new Vector3(0, 0.6f, 0), new Vector3(2.4f, 1.0f, 8f));
        // The chassis is the part that rests on the ground, so its friction goes to 0 and the
        // ground does not drag against the driven speed. The bed keeps 0.8, which is what carries
        // the loose pieces along.
        t.Transform.Find("Chassis")!.Owner.GetComponent<BoxCollider>()!.Friction = 0;
        Box("BedFloor", new Vector3(0, 1.15f, -1.3f), new Vector3(2.4f, 0.2f, 4.8f));
        Box("Wall L", new Vector3(-1.15f, 1.55f, -1.3f), new Vector3(0.1f, 0.6f, 4.8f));
        Box("Wall R", new Vector3(1.15f, 1.55f, -1.3f), new Vector3(0.1f, 0.6f, 4.8f));
        Box("Wall B", new Vector3(0, 1.55f, -3.65f), new Vector3(2.4f, 0.6f, 0.1f));
        Box("Cab", new Vector3(0, 1.8f, 2.2f), new Vector3(2.4f, 2.0f, 2.0f));
        return t;
    }

    void Load()
    {
        host.App.Scenes.Register("Cargo Rig Test", s =>
        {
            var ground = s.Create("Ground");
            ground.Add<BoxCollider>(c => { c.Center = new Vector3(0, -0.5f, 0); c.Size = new Vector3(400, 1, 400); });
            Truck(s);
            parts = CargoRig.Build(s, new CargoRigBuild { PickupAt = new Vector3(0, 0, 40), DestinationAt = new Vector3(60, 0, 120) });
        });
        host.Load("Cargo Rig Test");
    }

    int Lost => parts.CargoArea.GetComponent<loadinside>()!.itemsfallen;

    int PiecesOnBed(SceneObject load)
    {
        var truck = host.Find("Truck")!.Transform;
        int n = 0;
        foreach (var ch in load.Transform.Children)
        {
            // Counted in the truck's own space, so the result holds wherever it has driven. The
            // floor's top is at 1.15 + 0.1 = 1.25, just above the lower height limit, and the Z
            // limits are the two ends of the floor, -3.7 and 1.1.
            var local = truck.InverseTransformPoint(ch.Position);
            if (MathF.Abs(local.X) < 1.15f && local.Y > 1.2f && local.Y < 3.2f && local.Z > -3.7f && local.Z < 1.1f) n++;
        }
        return n;
    }

    /// <summary>Drives the stand-in truck along +Z to a stop at <see cref="StopAt"/>, accelerating and braking gently.</summary>
    sealed class GentleDriver : Behaviour
    {
        public float StopAt;
        public float Accel = 1.2f, Top = 7f;
        float v;
        Rigidbody? body;

        protected override void Start() => body = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            float dt = Time.fixedDeltaTime, z = Transform.Position.Z, left = MathF.Max(0, StopAt - z);
            // The speed is the lowest of three: last step's plus the acceleration, Top, and the
            // speed from which braking at Accel still stops in the distance left. With 5 m left
            // that is the root of 2 * 1.2 * 5, about 3.5 m/s; braking from 7 m/s begins about 20 m
            // out. At or past StopAt it is 0.
            v = MathF.Min(MathF.Min(v + Accel * dt, Top), MathF.Sqrt(2 * Accel * left));
            body!.WakeUp();
            // The vertical speed is kept, so gravity still acts on the truck.
            body.Velocity = new Vector3(0, body.Velocity.Y, v);
        }
    }

    void DriveTo(float z, float seconds)
    {
        var truck = host.Find("Truck")!;
        (truck.GetComponent<GentleDriver>() ?? truck.Add<GentleDriver>()).StopAt = z;
        host.RunUntil(() => MathF.Abs(truck.Transform.Position.Z - z) < 0.05f, seconds);
        // Covers the last 5 cm and gives the pieces time to settle before they are counted.
        host.Seconds(1);
    }

    [Fact]
    public void The_crates_ride_from_the_start_and_a_chosen_load_takes_their_place_and_stays_on_a_gentle_drive()
    {
        Load();
        // Long enough standing still for resting bodies to fall asleep before the truck pulls away.
        host.Seconds(5);
        var crates = parts.Loads[0];
        Assert.True(crates.ActiveSelf);
        Assert.Equal(6, PiecesOnBed(crates));
        Assert.False(parts.ChoicePanel.ActiveSelf);

        // The pick-up lies at Z 40, so stopping there is what opens the panel.
        DriveTo(40, 30);
        Assert.Equal(40f, host.Find("Truck")!.Transform.Position.Z, 1);
        Assert.True(parts.ChoicePanel.ActiveSelf);
        host.Click("Cargo Barrels");
        Assert.False(parts.ChoicePanel.ActiveSelf);
        host.Seconds(2);
        var barrels = parts.Loads[1];
        Assert.True(barrels.ActiveSelf);
        Assert.Equal(6, PiecesOnBed(barrels));
        Assert.False(crates.ActiveSelf, "one load at a time: the crates come off");

        DriveTo(120, 40);
        Assert.Equal(6, PiecesOnBed(barrels));
        Assert.Equal(0, Lost);
    }

    /// <summary>
    /// The first number indexes both LoadNames and Loads. The panel is switched on by hand here, so
    /// the truck need not drive to the pick-up.
    /// </summary>
    [Theory]
    [InlineData(2, 8)]
    [InlineData(3, 6)]
    public void Each_offered_load_settles_on_the_bed(int load, int pieces)
    {
        Load();
        host.Seconds(0.5f);
        parts.ChoicePanel.SetActive(true);
        host.Click("Cargo " + CargoRig.LoadNames[load]);
        host.Seconds(3);
        Assert.Equal(pieces, PiecesOnBed(parts.Loads[load]));
        Assert.False(parts.Loads[0].ActiveSelf);
        Assert.Equal(0, Lost);
    }
}
