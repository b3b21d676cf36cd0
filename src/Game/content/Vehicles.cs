using System.Collections.Immutable;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Garage;
using Curbside.Game.Kit;
using Curbside.Game.State;

using Curbside.Game.Cargo;

namespace Curbside.Game.Content;

/// <summary>The build sheet of one vehicle: size, weight, running gear, engine, tank and looks.</summary>
public sealed record VehicleBuild
{
    public required VehicleType Type { get; init; }
    public required int Index { get; init; }
    public required string Name { get; init; }
    /// <summary>Coins in the garage; 0 for the vehicle every player owns.</summary>
    public int Price { get; init; }
    /// <summary>Metres, bumper to bumper, mirror to mirror, ground to roof.</summary>
    public float Length { get; init; } = 4.2f;
    public float Width { get; init; } = 1.8f;
    public float Height { get; init; } = 1.45f;
    /// <summary>Kilograms, unladen.</summary>
    public float Mass { get; init; } = 1200f;
    /// <summary>Centre of mass height above the ground, metres.</summary>
    public float ComHeight { get; init; } = 0.45f;
    public float WheelRadius { get; init; } = 0.33f;
    public float WheelWidth { get; init; } = 0.22f;
    public float Wheelbase { get; init; } = 2.6f;
    /// <summary>Distance between the left and right wheel centres.</summary>
    public float Track { get; init; } = 1.55f;
    /// <summary>Where the axles sit along the body: 0 centres the wheelbase, positive moves it forward.</summary>
    public float AxleShift { get; init; }
    public float SuspensionDistance { get; init; } = 0.2f;
    /// <summary>Natural bounce of the body on its springs, hertz; heavy vehicles sit lower and wallow more.</summary>
    public float SpringHz { get; init; } = 1.5f;
    public float DampingRatio { get; init; } = 0.55f;
    /// <summary>Degrees of the inner front wheel at full lock (the outer one follows the Ackermann geometry): with the wheelbase it sets the turning circle.</summary>
    public float MaxSteer { get; init; } = 42f;
    public float SteerRate { get; init; } = 120f;
    public DriveWheels Drive { get; init; } = DriveWheels.Rear;
    public float PeakTorque { get; init; } = 160f;
    public float PeakTorqueRpm { get; init; } = 3800f;
    public float IdleRpm { get; init; } = 800f;
    public float MaxRpm { get; init; } = 6000f;
    public float ShiftUpRpm { get; init; } = 5000f;
    public float ShiftDownRpm { get; init; } = 1900f;
    public float[] GearRatios { get; init; } = { 3.4f, 2.1f, 1.45f, 1.1f, 0.9f };
    public float ReverseRatio { get; init; } = 3.3f;
    public float FinalDrive { get; init; } = 3.6f;
    public float MaxBrakeTorque { get; init; } = 900f;
    public float HandbrakeTorque { get; init; } = 4000f;
    public float TyreGrip { get; init; } = 1.0f;
    public float Capacity { get; init; } = 62f;
    public float Level { get; init; } = 62f;
    /// <summary>
    /// Each second the tank loses engine revs ÷ 10000 × this many litres: a full tank lasts a few minutes of
    /// driving, so dawdling runs it dry. Every tank holds 62, so the fuel station's refill to 63 fills it.
    /// </summary>
    public float ConsumptionRate { get; init; } = 2.0f;
    public bool ConsumptionOn { get; init; } = true;
    /// <summary>The garage's eight paint colours for this vehicle; entry 0 is its paint when never repainted.</summary>
    public ImmutableArray<Color> Palette { get; init; } = GarageFittings.Palette;
    public Color Paint => Palette[0];
    /// <summary>Trucks: an open bed with walls behind the cab, for loose cargo.</summary>
    public bool HasBed { get; init; }
    /// <summary>Height of the bed's walls, metres: a crate's height keeps a load in gentle driving, not in a swerve.</summary>
    public float BedWallHeight { get; init; } = 0.5f;
    /// <summary>Buses and vans: one tall box instead of a bonnet and cabin.</summary>
    public bool Boxy { get; init; }
    public BodyStyle Style { get; init; }
    /// <summary>Metres of bonnet ahead of the windscreen on buses and trucks; 0 for a flat front.</summary>
    public float NoseLength { get; init; }
    /// <summary>Trucks: metres from the front bumper to the back of the cab, where the bed begins.</summary>
    public float CabLength { get; init; } = 2.2f;
    /// <summary>Cars: the cabin's length as a share of the car's, and how far its centre sits behind the car's (share of length).</summary>
    public float CabinLength { get; init; } = 0.5f;
    public float CabinShift { get; init; } = -0.06f;
    /// <summary>Cars: height of the waist (bonnet and window sills) above the body's underside, metres.</summary>
    public float Beltline { get; init; } = 0.55f;
    /// <summary>Tractor units: the semi-trailer they tow on their fifth wheel; null for every rigid vehicle.</summary>
    public TrailerBuild? Trailer { get; init; }
    /// <summary>Tractor units: metres the fifth wheel's kingpin sits ahead of the rear axle.</summary>
    public float FifthWheelAhead { get; init; } = 0.35f;

    /// <summary>Metres from the tractor's own centre back to the kingpin (tractor units).</summary>
    public float KingpinZ => -Wheelbase / 2 + AxleShift + FifthWheelAhead;

    /// <summary>Bumper to bumper, metres, with the trailer straight behind.</summary>
    public float RigLength => Trailer == null ? Length : Length / 2 - (KingpinZ + Trailer.KingpinFromFront - Trailer.Length);
}

/// <summary>The build sheet of a semi-trailer: its box, weight and running gear, measured from the kingpin.</summary>
public sealed record TrailerBuild
{
    /// <summary>Metres, front wall to rear doors, side to side, ground to roof.</summary>
    public float Length { get; init; } = 10f;
    public float Width { get; init; } = 2.5f;
    public float Height { get; init; } = 3.9f;
    /// <summary>Height of the box's floor above the ground, metres: it rides over the tractor's fifth wheel.</summary>
    public float DeckHeight { get; init; } = 1.3f;
    /// <summary>Kilograms, empty.</summary>
    public float Mass { get; init; } = 4500f;
    /// <summary>Metres from the front wall back to the kingpin.</summary>
    public float KingpinFromFront { get; init; } = 1.2f;
    /// <summary>Metres from the kingpin back to the middle of the axle group: the trailer's own wheelbase.</summary>
    public float AxleBase { get; init; } = 5.6f;
    /// <summary>Metres between the two axles of the group.</summary>
    public float AxleSpread { get; init; } = 1.3f;
    public float WheelRadius { get; init; } = 0.5f;
    public float WheelWidth { get; init; } = 0.3f;
    public float Track { get; init; } = 2.0f;
    public float SuspensionDistance { get; init; } = 0.25f;
    public float SpringHz { get; init; } = 1.4f;
    public float DampingRatio { get; init; } = 0.6f;
    /// <summary>Degrees the trailer may swing either way before it meets the tractor's cab.</summary>
    public float MaxHitchAngle { get; init; } = 80f;
}

/// <summary>The silhouette a vehicle is built with.</summary>
public enum BodyStyle { Hatchback, Saloon, Suv, Coupe, CityBus, Coach, SchoolBus, Dropside, Tipper, StakeTruck, Tractor }

/// <summary>
/// The player's vehicles: four cars, three buses and four trucks (the last a tractor unit with its
/// semi-trailer), in garage order (cheapest first, the first of each class free). Each is a template of a root tagged "Player" with the body, its colliders,
/// the front and rear sensors' colliders ("Front", "Back"), four wheel colliders, the night lights and
/// the visible body (<see cref="VehicleModels"/>). The garage and level fittings (controller, audio,
/// lights, skid marks) are added where the vehicle is placed (<see cref="GarageRoster"/>).
/// </summary>
public static class Vehicles
{
    public static readonly IReadOnlyList<VehicleBuild> CarSpecs = new[]
    {
        new VehicleBuild { Type = VehicleType.Car, Index = 0, Name = "City Hatch", Style = BodyStyle.Hatchback, Price = 0, Length = 4.0f, Width = 1.75f, Height = 1.45f, Mass = 1150f,
            Wheelbase = 2.55f, Track = 1.5f, PeakTorque = 115f, Drive = DriveWheels.Front, MaxSteer = 42f,
            Palette = Colours(0xCD2D28, 0xF2F2EE, 0x1E2026, 0x3FA7E0, 0x8CC63F, 0xF7C929, 0xF07A1C, 0xA8ADB5) },
        new VehicleBuild { Type = VehicleType.Car, Index = 1, Name = "Family Saloon", Style = BodyStyle.Saloon, Price = 2500, Length = 4.6f, Width = 1.82f, Height = 1.42f, Mass = 1400f,
            Wheelbase = 2.75f, Track = 1.56f, WheelRadius = 0.34f, PeakTorque = 150f, MaxSteer = 44f, CabinLength = 0.44f, CabinShift = -0.04f,
            Palette = Colours(0x285AB4, 0xE9E9E4, 0x15171C, 0x8C9096, 0x6E1E2A, 0x2F5D3A, 0xC7B48A, 0x5A6E86) },
        new VehicleBuild { Type = VehicleType.Car, Index = 2, Name = "Trail SUV", Style = BodyStyle.Suv, Price = 4000, Length = 4.6f, Width = 1.82f, Height = 1.74f, Mass = 1850f, ConsumptionRate = 1.653f, ComHeight = 0.6f,
            WheelRadius = 0.38f, WheelWidth = 0.25f, Wheelbase = 2.78f, Track = 1.58f, SuspensionDistance = 0.25f, SpringHz = 1.35f, DampingRatio = 0.6f,
            PeakTorque = 215f, PeakTorqueRpm = 3000f, MaxRpm = 5500f, ShiftUpRpm = 4700f, ShiftDownRpm = 1700f, Drive = DriveWheels.All, MaxSteer = 44f,
            MaxBrakeTorque = 1300f, HandbrakeTorque = 5000f, CabinLength = 0.6f, CabinShift = -0.1f, Beltline = 0.6f,
            Palette = Colours(0x3D5A3A, 0xEDEDE8, 0x1A1C20, 0x7A2A24, 0x9C8A68, 0x2C4C70, 0xB0B4B8, 0xD9731E) },
        new VehicleBuild { Type = VehicleType.Car, Index = 3, Name = "Sport Coupe", Style = BodyStyle.Coupe, Price = 6000, Length = 4.4f, Width = 1.82f, Height = 1.26f, Mass = 1300f, ComHeight = 0.4f,
            WheelRadius = 0.34f, WheelWidth = 0.27f, Wheelbase = 2.62f, Track = 1.58f, SuspensionDistance = 0.16f, SpringHz = 1.9f, DampingRatio = 0.6f,
            PeakTorque = 270f, PeakTorqueRpm = 5000f, MaxRpm = 7200f, ShiftUpRpm = 6600f, ShiftDownRpm = 2500f, MaxSteer = 43f, SteerRate = 140f, TyreGrip = 1.1f,
            MaxBrakeTorque = 1300f, CabinLength = 0.4f, CabinShift = -0.08f, Beltline = 0.5f,
            Palette = Colours(0xE0B000, 0xD01C1C, 0x16181C, 0xF4F4F0, 0x1F4FC8, 0x2AA05A, 0xFF6A10, 0x6B7079) },
    };

    public static readonly IReadOnlyList<VehicleBuild> BusSpecs = new[]
    {
        new VehicleBuild { Type = VehicleType.Bus, Index = 0, Name = "Town Bus", Style = BodyStyle.CityBus, Price = 0, Length = 10.5f, Width = 2.5f, Height = 3.1f, Mass = 9500f, ConsumptionRate = 2.17f, ComHeight = 1.0f,
            WheelRadius = 0.5f, WheelWidth = 0.32f, Wheelbase = 5.6f, Track = 2.1f, AxleShift = -0.4f, SuspensionDistance = 0.3f, SpringHz = 1.2f, DampingRatio = 0.6f,
            MaxSteer = 40f, SteerRate = 90f, PeakTorque = 900f, PeakTorqueRpm = 1400f, IdleRpm = 600f, MaxRpm = 2600f, ShiftUpRpm = 2200f, ShiftDownRpm = 1000f,
            GearRatios = new[] { 4.2f, 2.5f, 1.6f, 1.0f }, ReverseRatio = 4.0f, FinalDrive = 4.6f, MaxBrakeTorque = 6500f, HandbrakeTorque = 20000f,
            Boxy = true,
            Palette = Colours(0xF0B41E, 0xD6322C, 0x2E6FC0, 0x34A05A, 0xF2F2EE, 0xF07A1C, 0x7A3C9A, 0x8A9098) },
        new VehicleBuild { Type = VehicleType.Bus, Index = 1, Name = "Coach Liner", Style = BodyStyle.Coach, Price = 4000, Length = 12f, Width = 2.55f, Height = 3.4f, Mass = 12000f, ConsumptionRate = 1.736f, ComHeight = 1.1f,
            WheelRadius = 0.52f, WheelWidth = 0.32f, Wheelbase = 6.4f, Track = 2.1f, AxleShift = -0.6f, SuspensionDistance = 0.3f, SpringHz = 1.1f, DampingRatio = 0.6f,
            MaxSteer = 42f, SteerRate = 80f, PeakTorque = 1200f, PeakTorqueRpm = 1400f, IdleRpm = 600f, MaxRpm = 2600f, ShiftUpRpm = 2200f, ShiftDownRpm = 1000f,
            GearRatios = new[] { 4.2f, 2.5f, 1.6f, 1.0f, 0.8f }, ReverseRatio = 4.0f, FinalDrive = 4.6f, MaxBrakeTorque = 8000f, HandbrakeTorque = 25000f,
            Boxy = true,
            Palette = Colours(0xEBEBF0, 0x1C3F7A, 0xB01E2A, 0x1A1C22, 0x8C9299, 0x1E6E5A, 0xD9A21E, 0x4B2E6E) },
        new VehicleBuild { Type = VehicleType.Bus, Index = 2, Name = "School Bus", Style = BodyStyle.SchoolBus, Price = 5500, Length = 10f, Width = 2.45f, Height = 3.0f, Mass = 10500f, ConsumptionRate = 2.411f, ComHeight = 1.0f,
            WheelRadius = 0.5f, WheelWidth = 0.3f, Wheelbase = 5.8f, Track = 2.05f, AxleShift = 0.3f, SuspensionDistance = 0.3f, SpringHz = 1.2f, DampingRatio = 0.6f,
            MaxSteer = 40f, SteerRate = 85f, PeakTorque = 950f, PeakTorqueRpm = 1500f, IdleRpm = 650f, MaxRpm = 2700f, ShiftUpRpm = 2300f, ShiftDownRpm = 1050f,
            GearRatios = new[] { 4.4f, 2.6f, 1.6f, 1.0f }, ReverseRatio = 4.2f, FinalDrive = 4.8f, MaxBrakeTorque = 7000f, HandbrakeTorque = 22000f,
            Boxy = true, NoseLength = 1.7f,
            Palette = Colours(0xF5B800, 0xF2F2EE, 0xE06A10, 0x2E6FC0, 0xC8262C, 0x2F8A4E, 0x1E2026, 0x9AA0A8) },
    };

    public static readonly IReadOnlyList<VehicleBuild> TruckSpecs = new[]
    {
        new VehicleBuild { Type = VehicleType.Truck, Index = 0, Name = "Dropside", Style = BodyStyle.Dropside, Price = 0, Length = 7.6f, Width = 2.4f, Height = 2.9f, Mass = 7000f, ConsumptionRate = 2.131f, ComHeight = 0.95f,
            WheelRadius = 0.48f, WheelWidth = 0.3f, Wheelbase = 4.4f, Track = 1.95f, AxleShift = 0.2f, SuspensionDistance = 0.28f, SpringHz = 1.3f, DampingRatio = 0.6f,
            MaxSteer = 43f, SteerRate = 100f, PeakTorque = 750f, PeakTorqueRpm = 1500f, IdleRpm = 650f, MaxRpm = 2800f, ShiftUpRpm = 2400f, ShiftDownRpm = 1100f,
            GearRatios = new[] { 4.5f, 2.7f, 1.7f, 1.1f, 0.85f }, ReverseRatio = 4.2f, FinalDrive = 4.4f, MaxBrakeTorque = 5000f, HandbrakeTorque = 16000f,
            HasBed = true,
            Palette = Colours(0x1E8250, 0xF2F2EE, 0xD6322C, 0x2456A8, 0xF0B41E, 0xE8701C, 0x30343A, 0x98A0A8) },
        new VehicleBuild { Type = VehicleType.Truck, Index = 1, Name = "Tipper", Style = BodyStyle.Tipper, Price = 6000, Length = 8.0f, Width = 2.45f, Height = 3.0f, Mass = 8500f, ConsumptionRate = 1.894f, ComHeight = 1.0f,
            WheelRadius = 0.5f, WheelWidth = 0.32f, Wheelbase = 4.6f, Track = 2.0f, AxleShift = 0.35f, SuspensionDistance = 0.28f, SpringHz = 1.25f, DampingRatio = 0.6f,
            MaxSteer = 44f, SteerRate = 95f, PeakTorque = 900f, PeakTorqueRpm = 1400f, IdleRpm = 600f, MaxRpm = 2700f, ShiftUpRpm = 2300f, ShiftDownRpm = 1050f,
            GearRatios = new[] { 4.8f, 2.9f, 1.8f, 1.15f, 0.85f }, ReverseRatio = 4.4f, FinalDrive = 4.6f, MaxBrakeTorque = 6000f, HandbrakeTorque = 18000f,
            HasBed = true, BedWallHeight = 0.8f, CabLength = 3.0f, NoseLength = 1.1f,
            Palette = Colours(0xF08C14, 0xF2C81E, 0xC8262C, 0xF2F2EE, 0x2E5EA8, 0x3C7A3C, 0x2A2C30, 0x8A8F96) },
        new VehicleBuild { Type = VehicleType.Truck, Index = 2, Name = "Heavy Hauler", Style = BodyStyle.StakeTruck, Price = 8000, Length = 8.6f, Width = 2.5f, Height = 3.3f, Mass = 9000f, ConsumptionRate = 1.55f, ComHeight = 1.0f,
            WheelRadius = 0.52f, WheelWidth = 0.32f, Wheelbase = 5.0f, Track = 2.0f, AxleShift = 0.2f, SuspensionDistance = 0.3f, SpringHz = 1.25f, DampingRatio = 0.6f,
            MaxSteer = 46f, SteerRate = 90f, PeakTorque = 1000f, PeakTorqueRpm = 1500f, IdleRpm = 650f, MaxRpm = 2800f, ShiftUpRpm = 2400f, ShiftDownRpm = 1100f,
            GearRatios = new[] { 4.5f, 2.7f, 1.7f, 1.1f, 0.85f }, ReverseRatio = 4.2f, FinalDrive = 4.4f, MaxBrakeTorque = 6500f, HandbrakeTorque = 20000f,
            HasBed = true, BedWallHeight = 0.65f, CabLength = 2.4f,
            Palette = Colours(0xB4202A, 0x1C3F7A, 0xF2F2EE, 0x1A1C20, 0x2F7A4A, 0xE0A21E, 0x7A7F86, 0x5A2E7A) },
        // A tractor unit with its box semi-trailer: the truck garage's articulated rig.
        new VehicleBuild { Type = VehicleType.Truck, Index = 3, Name = "Artic Hauler", Style = BodyStyle.Tractor, Price = 12000, Length = 6.2f, Width = 2.5f, Height = 3.6f, Mass = 7500f, ConsumptionRate = 1.24f, ComHeight = 1.0f,
            WheelRadius = 0.52f, WheelWidth = 0.32f, Wheelbase = 3.9f, Track = 2.0f, AxleShift = -0.2f, SuspensionDistance = 0.28f, SpringHz = 1.3f, DampingRatio = 0.6f,
            MaxSteer = 34f, SteerRate = 90f, PeakTorque = 1100f, PeakTorqueRpm = 1300f, IdleRpm = 600f, MaxRpm = 2500f, ShiftUpRpm = 2100f, ShiftDownRpm = 1000f,
            GearRatios = new[] { 4.6f, 2.8f, 1.8f, 1.15f, 0.85f }, ReverseRatio = 4.4f, FinalDrive = 4.6f, MaxBrakeTorque = 7000f, HandbrakeTorque = 22000f,
            CabLength = 2.4f, FifthWheelAhead = 0.35f,
            Trailer = new TrailerBuild(),
            Palette = Colours(0x2456A8, 0xB4202A, 0xF2F2EE, 0x1A1C20, 0x1E8250, 0xF0B41E, 0xE8701C, 0x7A7F86) },
    };

    /// <summary>Eight paint colours from 0xRRGGBB values; the first is the colour the vehicle leaves the factory in.</summary>
    static ImmutableArray<Color> Colours(params int[] rgb)
    {
        var c = ImmutableArray.CreateBuilder<Color>(rgb.Length);
        for (int i = 0; i < rgb.Length; i++) c.Add(Color.Bytes((byte)(rgb[i] >> 16), (byte)(rgb[i] >> 8), (byte)rgb[i]));
        return c.MoveToImmutable();
    }

    public static readonly IReadOnlyList<Template> Cars = Make(CarSpecs);
    public static readonly IReadOnlyList<Template> Buses = Make(BusSpecs);
    public static readonly IReadOnlyList<Template> Trucks = Make(TruckSpecs);

    public static Template Car(int i) => Cars[i];
    public static Template Bus(int i) => Buses[i];
    public static Template Truck(int i) => Trucks[i];

    public static IReadOnlyList<Template> Of(VehicleType type) => type switch { VehicleType.Bus => Buses, VehicleType.Truck => Trucks, _ => Cars };
    public static IReadOnlyList<VehicleBuild> BuildsOf(VehicleType type) => type switch { VehicleType.Bus => BusSpecs, VehicleType.Truck => TruckSpecs, _ => CarSpecs };

    /// <summary>How far the "Front" and "Back" markers sit inside the bumpers, and their side, metres.</summary>
    public const float MarkerInset = 0.1f, MarkerSize = 0.1f;

    public static readonly ImmutableArray<string> WheelNames = [ "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" ];
    public static readonly ImmutableArray<string> WheelColliderNames = [ "WheelCollider_FL", "WheelCollider_FR", "WheelCollider_RL", "WheelCollider_RR" ];

    static Template[] Make(IReadOnlyList<VehicleBuild> builds)
    {
        var t = new Template[builds.Count];
        for (int i = 0; i < t.Length; i++) { var s = builds[i]; t[i] = new Template(s.Type + " " + s.Index, w => Build(w, s)); }
        return t;
    }

    /// <summary>Builds one vehicle at the origin (its root on the ground, nose along +Z).</summary>
    public static SceneObject Build(World w, VehicleBuild s)
    {
        var root = w.Create(s.Type + " " + s.Index);
        root.Tag = Tags.Player;

        var com = w.Create("CentreOfMass", root);
        com.Transform.LocalPosition = new Vector3(0, s.ComHeight, s.AxleShift * 0.5f);
        var body = root.Add<Rigidbody>(b => { b.Mass = s.Mass; b.Interpolate = true; b.AngularDrag = 0.3f; b.Drag = 0.02f; });
        body.CenterOfMass = com.Transform.LocalPosition;

        float clearance = s.WheelRadius * 0.85f;
        var colliders = w.Create("Colliders", root);
        float bedFloor = 0;
        if (s.Style == BodyStyle.Tractor)
        {
            // Cab in front; behind it only the chassis and the fifth wheel, under the trailer's nose.
            float cabZ = s.Length / 2 - s.CabLength / 2;
            Box(w, colliders, "CabCollider", new Vector3(0, (clearance + s.Height) / 2, cabZ), new Vector3(s.Width, s.Height - clearance, s.CabLength));
            float chassisLen = s.Length - s.CabLength;
            float chassisTop = FifthWheelHeight(s);
            Box(w, colliders, "ChassisCollider", new Vector3(0, (clearance + chassisTop) / 2, -s.Length / 2 + chassisLen / 2), new Vector3(s.Width * 0.6f, chassisTop - clearance, chassisLen));
        }
        else if (s.HasBed)
        {
            // Cab in front, a walled bed behind it.
            float cabLen = s.CabLength;
            float cabZ = s.Length / 2 - cabLen / 2;
            if (s.NoseLength > 0)
            {
                float cabinLen = cabLen - s.NoseLength;
                Box(w, colliders, "CabCollider", new Vector3(0, (clearance + s.Height) / 2, s.Length / 2 - s.NoseLength - cabinLen / 2), new Vector3(s.Width, s.Height - clearance, cabinLen));
                Box(w, colliders, "BonnetCollider", new Vector3(0, (clearance + NoseTop(s, clearance)) / 2, s.Length / 2 - s.NoseLength / 2), new Vector3(s.Width * 0.8f, NoseTop(s, clearance) - clearance, s.NoseLength));
            }
            else Box(w, colliders, "CabCollider", new Vector3(0, (clearance + s.Height) / 2, cabZ), new Vector3(s.Width, s.Height - clearance, cabLen));
            float bedLen = s.Length - cabLen - 0.1f;
            float bedZ = -s.Length / 2 + bedLen / 2;
            bedFloor = BedFloorHeight(s);
            Box(w, colliders, "ChassisCollider", new Vector3(0, (clearance + bedFloor) / 2, bedZ), new Vector3(s.Width * 0.9f, bedFloor - clearance, bedLen));
            var bed = w.Create("Bed", root);
            Box(w, bed, "BedFloor", new Vector3(0, bedFloor - 0.05f, bedZ), new Vector3(s.Width, 0.1f, bedLen));
            float wallH = s.BedWallHeight, wallT = 0.08f;
            Box(w, bed, "BedWallLeft", new Vector3(-s.Width / 2 + wallT / 2, bedFloor + wallH / 2, bedZ), new Vector3(wallT, wallH, bedLen));
            Box(w, bed, "BedWallRight", new Vector3(s.Width / 2 - wallT / 2, bedFloor + wallH / 2, bedZ), new Vector3(wallT, wallH, bedLen));
            Box(w, bed, "BedWallBack", new Vector3(0, bedFloor + wallH / 2, -s.Length / 2 + wallT / 2), new Vector3(s.Width, wallH, wallT));
            Box(w, bed, "BedWallFront", new Vector3(0, bedFloor + wallH / 2, bedZ + bedLen / 2 - wallT / 2), new Vector3(s.Width, wallH, wallT));
        }
        else if (s.Boxy)
        {
            if (s.NoseLength > 0)
            {
                float bodyLen = s.Length - s.NoseLength;
                Box(w, colliders, "BodyCollider", new Vector3(0, (clearance + s.Height) / 2, -s.NoseLength / 2), new Vector3(s.Width, s.Height - clearance, bodyLen));
                Box(w, colliders, "BonnetCollider", new Vector3(0, (clearance + NoseTop(s, clearance)) / 2, s.Length / 2 - s.NoseLength / 2), new Vector3(s.Width * 0.8f, NoseTop(s, clearance) - clearance, s.NoseLength));
            }
            else Box(w, colliders, "BodyCollider", new Vector3(0, (clearance + s.Height) / 2, 0), new Vector3(s.Width, s.Height - clearance, s.Length));
        }
        else
        {
            float beltline = clearance + s.Beltline;
            Box(w, colliders, "BodyCollider", new Vector3(0, (clearance + beltline) / 2, 0), new Vector3(s.Width, beltline - clearance, s.Length));
            Box(w, colliders, "CabinCollider", new Vector3(0, (beltline + s.Height) / 2, s.Length * s.CabinShift), new Vector3(s.Width * 0.86f, s.Height - beltline, s.Length * s.CabinLength));
        }

        // Markers at the nose and tail, seen by the parking spot's sensors: small, so the sensors judge
        // where the ends of the vehicle are, not whether some part of a wide box grazes them.
        var front = w.Create("Front", root); front.Tag = Tags.Front;
        front.Transform.LocalPosition = new Vector3(0, clearance + 0.3f, s.Length / 2 - MarkerInset);
        front.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(MarkerSize, MarkerSize, MarkerSize); });
        // A tractor's tail is under its trailer: the trailer's own rear marker is the one the spot sees.
        if (s.Trailer == null)
        {
            var back = w.Create("Back", root); back.Tag = Tags.Back;
            back.Transform.LocalPosition = new Vector3(0, clearance + 0.3f, -s.Length / 2 + MarkerInset);
            back.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(MarkerSize, MarkerSize, MarkerSize); });
        }

        // Wheel colliders: mounted where the wheel centre sits fully compressed.
        float sprung = s.Mass / 4f;
        float omega = 2f * MathF.PI * s.SpringHz;
        float k = sprung * omega * omega;
        float c = 2f * s.DampingRatio * MathF.Sqrt(k * sprung);
        float restCompression = sprung * 9.81f / k;
        float mountY = s.WheelRadius + (s.SuspensionDistance - restCompression);
        var wheelColliders = new WheelCollider[4];
        var wcRoot = w.Create("WheelColliders", root);
        // A tractor's rear axle also carries the trailer's nose: stiffer rear springs, in proportion to
        // the load, keep the same rest compression, so the rig stands level at its fifth wheel's height.
        float rearLoad = s.Trailer != null ? s.Trailer.Mass * TrailerRig.KingpinShare / 2f : 0f;
        float kRear = (sprung + rearLoad) * omega * omega;
        float cRear = 2f * s.DampingRatio * MathF.Sqrt(kRear * (sprung + rearLoad));
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * s.Track / 2;
            float z = (i < 2 ? 1 : -1) * s.Wheelbase / 2 + s.AxleShift;
            var o = w.Create(WheelColliderNames[i], wcRoot);
            o.Transform.LocalPosition = new Vector3(x, mountY, z);
            bool rear = i >= 2 && rearLoad > 0;
            wheelColliders[i] = o.Add<WheelCollider>(wc =>
            {
                wc.Radius = s.WheelRadius;
                wc.SuspensionDistance = s.SuspensionDistance;
                wc.SuspensionSpring = rear ? new JointSpring(kRear, cRear, restCompression / s.SuspensionDistance) : new JointSpring(k, c, restCompression / s.SuspensionDistance);
                if (rear) wc.SprungMass = sprung + rearLoad;
                wc.Mass = 15f + s.Mass / 200f;
                wc.ForwardGrip = s.TyreGrip;
                wc.SidewaysGrip = s.TyreGrip;
                wc.ForceAppPointDistance = s.ComHeight * 0.5f;
            });
        }

        var night = w.Create("NightLights", root);
        var wheelMeshes = VehicleModels.Build(w, root, s, night);

        root.Add<DrivableVehicle>(v =>
        {
            v.Body = body;
            v.Wheels = wheelColliders;
            v.WheelMeshes = wheelMeshes;
            v.Drive = s.Drive;
            v.IdleRpm = s.IdleRpm; v.MaxRpm = s.MaxRpm; v.PeakTorque = s.PeakTorque; v.PeakTorqueRpm = s.PeakTorqueRpm;
            v.GearRatios = s.GearRatios; v.ReverseRatio = s.ReverseRatio; v.FinalDrive = s.FinalDrive;
            v.ShiftUpRpm = s.ShiftUpRpm; v.ShiftDownRpm = s.ShiftDownRpm; v.LaunchRpm = s.IdleRpm + (s.PeakTorqueRpm - s.IdleRpm) * 0.5f;
            v.MaxBrakeTorque = s.MaxBrakeTorque; v.HandbrakeTorque = s.HandbrakeTorque;
            v.MaxSteerAngle = s.MaxSteer; v.SteerRate = s.SteerRate;
            // Reverse is for manoeuvring: walking pace and a little more for cars, less for the heavy classes.
            v.ReverseTopSpeed = (s.Type == VehicleType.Car ? 15f : 9f) / 3.6f;
            if (s.Type != VehicleType.Car) { v.CreepSpeed = 1.1f; v.CreepAccel = 2.0f; }
            v.BumperFront = v.BumperRear = s.Length / 2; v.BumperHalfWidth = s.Width / 2; v.BumperHeight = clearance + 0.2f;
            v.Capacity = s.Capacity; v.Level = s.Level; v.ConsumptionRate = s.ConsumptionRate; v.ConsumptionOn = s.ConsumptionOn;
            v.TankEmpty = FuelRule.ShowFuelPanel;
        });
        root.Add<DriverInput>();

        night.SetActive(false);
        var helper = w.Create("Helper", root);
        helper.Transform.LocalPosition = new Vector3(0, s.Height + 0.5f, 0);

        if (s.Trailer != null) TrailerRig.Build(w, root, body, s);

        ShowPaletteInGarage(w, s);
        return root;
    }

    /// <summary>Top of a tractor's fifth wheel above the ground, metres: just under the trailer's deck.</summary>
    public static float FifthWheelHeight(VehicleBuild s) => s.Trailer != null ? s.Trailer.DeckHeight - 0.05f : s.WheelRadius * 2f;

    /// <summary>
    /// A vehicle put on show in a garage of its class brings its own eight colours to the garage's paint
    /// swatches ("Paint 0" to "Paint 7") and picker, so the swatch pressed is the colour the vehicle takes.
    /// </summary>
    static void ShowPaletteInGarage(World w, VehicleBuild s)
    {
        var picker = w.FindComponent<ColorPicker>(includeHidden: true);
        if (picker == null || picker.vehicleType != s.Type) return;
        picker.Colors = s.Palette;
        for (int i = 0; i < s.Palette.Length; i++)
        {
            var swatch = picker.Owner.Transform.FindDeep("Paint " + i)?.Owner.GetComponent<Image>();
            if (swatch != null) swatch.Color = s.Palette[i];
        }
    }

    /// <summary>Top of the bed floor above the ground, metres.</summary>
    public static float BedFloorHeight(VehicleBuild s) => s.WheelRadius * 0.85f + 0.55f;

    /// <summary>Height of a bonnet's top above the ground, metres: a little above the front wheels.</summary>
    public static float NoseTop(VehicleBuild s, float clearance) => clearance + s.WheelRadius * 1.5f + 0.35f;

    static void Box(World w, SceneObject parent, string name, Vector3 centre, Vector3 size)
    {
        var o = w.Create(name, parent);
        o.Transform.LocalPosition = centre;
        o.Add<BoxCollider>(b => { b.Size = size; b.Friction = 0.5f; });
    }
}
