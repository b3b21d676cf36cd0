using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Vehicle;

/// <summary>What <see cref="VehicleFittings.Attach"/> may add besides the controller and its sound.</summary>
public sealed record FittingOptions
{
    /// <summary>The vehicle's own night lights; when null a pair of headlamps is made in front of the front wheels.</summary>
    public SceneObject? NightLights { get; init; }
    public SceneObject? SteeringWheelMesh { get; init; }
    /// <summary>Hidden in garage display mode (a driver, a ground arrow).</summary>
    public SceneObject? Helper { get; init; }
    public Animator? Animator { get; init; }
    /// <summary>Let the suspension be tuned from the carried mass every frame (off keeps the template's springs).</summary>
    public bool Suspension { get; init; } = true;
    public bool SkidMarks { get; init; } = true;
    public bool Horn { get; init; } = true;
    /// <summary>Buses and trucks carry a reversing beeper.</summary>
    public bool ReverseAlarm { get; init; }
    public float PitchMultiplier { get; init; } = 1f;
}

/// <summary>The behaviours added to a vehicle, for wiring buttons and tests.</summary>
public sealed record Fittings(CarController Controller, CarAudio Audio, EasySuspension? Suspension, SkidMarks[] SkidMarks, VehicleHorn? Horn);

/// <summary>Puts the game's own vehicle behaviours on a vehicle template's root in one call.</summary>
public static class VehicleFittings
{
    /// <summary>
    /// Adds the arcade controller (night lights, wheel-mesh following, gear cues, garage display), the
    /// engine and crash sound, optionally the suspension tuning, a skid-mark emitter at each wheel and a
    /// horn. <paramref name="wheels"/> and <paramref name="wheelMeshes"/> are in the order front left,
    /// front right, rear left, rear right. The root needs its rigid body before this is called.
    /// </summary>
    public static Fittings Attach(SceneObject vehicleRoot, WheelCollider[] wheels, SceneObject[] wheelMeshes, FittingOptions? options = null)
    {
        if (wheels.Length != 4 || wheelMeshes.Length != 4)
            throw new ArgumentException($"A vehicle is fitted with exactly four wheels and four wheel meshes (front left, front right, rear left, rear right); '{vehicleRoot.Name}' got {wheels.Length} and {wheelMeshes.Length}.");
        options ??= new FittingOptions();
        var world = vehicleRoot.World;
        var root = vehicleRoot.Transform;

        var nightLights = options.NightLights ?? MakeHeadlamps(vehicleRoot, wheels);
        var body = vehicleRoot.GetComponent<Rigidbody>();
        // Marks the centre of mass the template gave the body, so the controller's start keeps it.
        var centre = world.Create("CentreOfMass", vehicleRoot);
        centre.Transform.LocalPosition = body?.CenterOfMass ?? Vector3.Zero;

        // Sounds on children: the root's first audio source becomes the engine loop.
        var crash = world.Create("CrashSound", vehicleRoot).Add<AudioSource>(a => { a.Clip = VehicleSounds.Crash; a.SpatialBlend = 1f; });
        AudioSource? alarm = null;
        if (options.ReverseAlarm)
            alarm = world.Create("ReverseAlarm", vehicleRoot).Add<AudioSource>(a => { a.Clip = VehicleSounds.ReverseAlarm; a.Loop = true; a.SpatialBlend = 1f; });

        var controller = vehicleRoot.Add<CarController>(c =>
        {
            c.Wheel_Colliders = new WheelCollider?[] { wheels[0], wheels[1], wheels[2], wheels[3] };
            c.Wheel_Transforms = new SceneObject?[] { wheelMeshes[0], wheelMeshes[1], wheelMeshes[2], wheelMeshes[3] };
            c.CentreOfMass = centre;
            c.nightLights = nightLights;
            c.SteeringWheelTransform = options.SteeringWheelMesh;
            c.helper = options.Helper;
            c.anim = options.Animator;
            c.gearRatio = new[] { 4.0f, 2.6f, 1.8f, 1.3f, 1.0f };
            // With no slip allowed traction control would cut the torque to nothing on every step.
            c.m_SlipLimit = 0.35f;
        });
        var audio = vehicleRoot.Add<CarAudio>(a =>
        {
            a.EngineSound = VehicleSounds.Engine;
            a.crashSound = crash;
            a.reverseAlarm = alarm;
            a.pitchMultiplier = options.PitchMultiplier;
        });
        var suspension = options.Suspension ? vehicleRoot.Add<EasySuspension>() : null;
        if (alarm != null)
        {
            // Heavy vehicles beep in reverse and hiss as their air brakes bring them to a stop.
            var hiss = world.Create("AirBrake", vehicleRoot).Add<AudioSource>(a => { a.SpatialBlend = 0.6f; a.Volume = 0.7f; });
            vehicleRoot.Add<VehicleCues>(c =>
            {
                c.vehicle = vehicleRoot.GetComponent<Kit.DrivableVehicle>();
                c.reverseAlarm = alarm; c.airBrakeSource = hiss; c.airBrake = VehicleSounds.AirBrake;
            });
        }

        var marks = Array.Empty<SkidMarks>();
        if (options.SkidMarks)
        {
            marks = new SkidMarks[4];
            for (int i = 0; i < 4; i++)
            {
                var emitter = world.Create("SkidEmitter" + i, vehicleRoot);
                emitter.Transform.Position = wheels[i].Transform.Position;
                var w = wheels[i];
                emitter.Add<WheelContactPoint>(p => p.wheel = w);
                marks[i] = emitter.Add<SkidMarks>(s =>
                {
                    s.CorrespondingCollider = w;
                    s.skidMarkPrefab = SkidMarkTemplates.Skid;
                    s.roadFX = SkidMarkTemplates.RoadFX;
                });
            }
        }

        VehicleHorn? horn = null;
        if (options.Horn)
        {
            var hornObject = world.Create("Horn", vehicleRoot);
            var source = hornObject.Add<AudioSource>(a => a.SpatialBlend = 0.5f);
            horn = hornObject.Add<VehicleHorn>(h =>
            {
                h.hornSource = source;
                h.horn = VehicleSounds.Horn;
                h.airBrake = VehicleSounds.AirBrake;
                h.kangnatera = VehicleSounds.Kangnatera;
                h.pepepe = VehicleSounds.Pepepe;
            });
        }
        return new Fittings(controller, audio, suspension, marks, horn);
    }

    /// <summary>Two warm headlamps ahead of the front wheels, with glowing lenses.</summary>
    static SceneObject MakeHeadlamps(SceneObject vehicleRoot, WheelCollider[] wheels)
    {
        var world = vehicleRoot.World;
        var root = vehicleRoot.Transform;
        var lights = world.Create("NightLights", vehicleRoot);
        var lens = new Material("Unlit", new Color(1f, 0.95f, 0.8f), "Headlamp") { Emission = new Color(1f, 0.95f, 0.8f) };
        for (int i = 0; i < 2; i++)
        {
            var local = root.InverseTransformPoint(wheels[i].Transform.Position);
            var lamp = world.Create(i == 0 ? "HeadlampLeft" : "HeadlampRight", lights);
            // Just inside the wheel track, a little above the wheel centre, ahead of the front axle.
            lamp.Transform.LocalPosition = new Vector3(local.X * 0.8f, local.Y + 0.25f, local.Z + wheels[i].Radius + 0.55f);
            lamp.Transform.LocalScale = new Vector3(0.28f, 0.12f, 0.05f);
            lamp.Add<MeshRenderer>(r => { r.Mesh = Mesh.Cube; r.SharedMaterial = lens; r.CastShadows = false; });
            lamp.Add<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.93f, 0.78f); l.Intensity = 1.4f; l.Range = 16f; });
        }
        return lights;
    }
}
