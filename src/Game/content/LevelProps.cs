/*
 * Turns a layout's plain data into scene objects standing on the ground at y = 0, with a layout's
 * second coordinate used as world z. Each public method makes an unscaled root object, hangs its
 * visible pieces on it through Part, and sets up physics separately, so looks can change without
 * changing what the vehicle hits. Cones are loose rigid bodies, Solid gives a block a fixed box
 * collider, and NoEntry returns a sized volume for its caller to use. The materials are static and
 * frozen, so variation by night is done by choosing another material, not by editing one.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>The props a level stands around its spot: cones, barriers, walls, kerbs, shelters, buildings and the no-entry patches.</summary>
static class LevelProps
{
    // One material per kind, shared by every prop of that kind, so the renderer draws them in one batch.
    static readonly Material cone = new Material("Standard", Color.Bytes(250, 110, 20), "Cone") { Glossiness = 0.3f }.Freeze();
    static readonly Material coneBand = new Material("Standard", Color.Bytes(245, 245, 240), "Cone Band") { Glossiness = 0.3f }.Freeze();
    static readonly Material barrier = new Material("Standard", Color.Bytes(230, 60, 50), "Barrier") { Glossiness = 0.3f }.Freeze();
    static readonly Material barrierStripe = new Material("Standard", Color.Bytes(245, 245, 240), "Barrier Stripe") { Glossiness = 0.3f }.Freeze();
    static readonly Material kerb = new Material("Standard", Color.Bytes(206, 204, 196), "Kerb") { Glossiness = 0.1f }.Freeze();
    static readonly Material wall = new Material("Standard", Color.Bytes(150, 150, 156), "Dock Wall") { Glossiness = 0.1f }.Freeze();
    static readonly Material building = new Material("Standard", Color.Bytes(176, 164, 146), "Warehouse") { Glossiness = 0.1f }.Freeze();
    static readonly Material buildingNight = new Material("Standard", Color.Bytes(70, 70, 86), "Warehouse Night") { Glossiness = 0.1f }.Freeze();
    static readonly Material roof = new Material("Standard", Color.Bytes(90, 96, 104), "Roof") { Glossiness = 0.2f }.Freeze();
    static readonly Material glass = new Material("Standard", Color.Bytes(120, 170, 200, 200), "Shelter Glass") { Glossiness = 0.9f }.Freeze();
    static readonly Material bed = new Material("Standard", Color.Bytes(70, 120, 50), "Flower Bed") { Glossiness = 0.05f }.Freeze();
    /// <summary>
    /// Unlit and emissive, so the warning edge keeps its red at night when lit surfaces go dark.
    /// </summary>
    static readonly Material bedEdge = new Material("Unlit", Color.Bytes(220, 60, 50), "No Entry Edge") { Emission = Color.Bytes(220, 60, 50) }.Freeze();
    static readonly Material rollerDoor = new Material("Standard", Color.Bytes(120, 134, 150), "Roller Door") { Glossiness = 0.35f }.Freeze();
    static readonly Material hazard = new Material("Standard", Color.Bytes(240, 196, 30), "Hazard") { Glossiness = 0.2f }.Freeze();
    static readonly Material hazardDark = new Material("Standard", Color.Bytes(30, 30, 34), "Hazard Dark") { Glossiness = 0.2f }.Freeze();
    static readonly Material lampOff = new Material("Standard", Color.Bytes(220, 220, 210), "Dock Lamp") { Glossiness = 0.6f }.Freeze();
    /// <summary>
    /// Only the lamp's surface looks lit; no light source is created with it.
    /// </summary>
    static readonly Material lampOn = new Material("Unlit", Color.Bytes(255, 236, 180), "Dock Lamp Lit") { Emission = Color.Bytes(255, 236, 180) }.Freeze();
    static readonly Material flower = new Material("Standard", Color.Bytes(240, 200, 60), "Flowers") { Glossiness = 0.1f }.Freeze();

    /// <summary>A traffic cone's mass, kilograms: a bump pushes it or knocks it over.</summary>
    public const float ConeMass = 4f;

    // A cone's shape: its square base and the narrow top of its body.
    static readonly Vector3[] conePoints =
    {
        new(-0.25f, 0, -0.25f), new(0.25f, 0, -0.25f), new(0.25f, 0, 0.25f), new(-0.25f, 0, 0.25f),
        new(-0.25f, 0.06f, -0.25f), new(0.25f, 0.06f, -0.25f), new(0.25f, 0.06f, 0.25f), new(-0.25f, 0.06f, 0.25f),
        new(-0.05f, 0.75f, -0.05f), new(0.05f, 0.75f, -0.05f), new(0.05f, 0.75f, 0.05f), new(-0.05f, 0.75f, 0.05f),
    };

    /// <summary>
    /// Traffic cones: light loose bodies, so a bump pushes one or knocks it over (and counts as a touch)
    /// rather than stopping the vehicle like a wall.
    /// </summary>
    public static void Cones(Scene s, SceneObject parent, Vector2[] at)
    {
        // Positions are (x, z) pairs; an empty array simply makes no cones.
        for (int i = 0; i < at.Length; i++)
        {
            var o = s.Create("Cone", parent);
            o.Tag = State.Tags.Prop;
            o.Transform.Position = new Vector3(at[i].X, 0, at[i].Y);
            Part(s, o, "Cone Base", Mesh.Cube, cone, new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f));
            Part(s, o, "Cone Body", Mesh.Cylinder, cone, new Vector3(0, 0.4f, 0), new Vector3(0.3f, 0.7f, 0.3f));
            // Slightly wider than the body, 0.31 against 0.30, so the band shows outside it
            // instead of fighting with it for the same surface.
            Part(s, o, "Cone Band", Mesh.Cylinder, coneBand, new Vector3(0, 0.5f, 0), new Vector3(0.31f, 0.12f, 0.31f));
            // The body sits on the root, so the three visible pieces move and topple with it as
            // one.
            o.Add<Rigidbody>(b => { b.Mass = ConeMass; b.Drag = 0.05f; b.AngularDrag = 0.2f; b.Interpolate = true; });
            // The hull tapers from a 0.5 square base to a 0.1 square top at 0.75, and its lowest
            // points are at y = 0, so a cone starts out resting on the ground. The one point array
            // is shared by all cones and must not be altered per cone.
            o.Add<ConvexCollider>(c => { c.Points = conePoints; c.Friction = 0.7f; });
        }
    }

    /// <summary>
    /// Builds one fixed block: a body coloured by its kind, trim for that kind, then one box
    /// collider of exactly the layout's size. Night changes only the building's walls and its lamp.
    /// </summary>
    public static void Solid(Scene s, SceneObject parent, LevelBlock b, bool night)
    {
        var o = s.Create(b.Kind.ToString(), parent);
        o.Transform.Position = new Vector3(b.At.X, 0, b.At.Y);
        // Yaw is set on the root, so size and the trim offsets below are in the block's own turned
        // axes: +X and +Z mean its sides, not the world's.
        o.Transform.Rotation = MathX.FromEuler(0, b.Yaw, 0);
        var size = b.Size;
        // The cube is centred on its own origin, so it is lifted by half its height to stand on
        // the ground.
        var body = Part(s, o, b.Kind + " Body", Mesh.Cube, b.Kind switch
        {
            LevelBlockKind.Barrier => barrier,
            LevelBlockKind.Wall => wall,
            LevelBlockKind.Kerb => kerb,
            LevelBlockKind.Shelter => roof,
            _ => night ? buildingNight : building,
        }, new Vector3(0, size.Y / 2, 0), size);
        // Here the body already made is reused as the roof slab rather than adding another piece.
        // For a height of 2.5 it moves to 2.4 and becomes 0.2 thick, so its top stays at 2.5.
        if (b.Kind == LevelBlockKind.Shelter)
        {
            // A roof on posts with a glass back; the collider is the whole box.
            body.Transform.LocalPosition = new Vector3(0, size.Y - 0.1f, 0);
            // The roof reaches 0.2 beyond the block at -X and +X, and that overhang lies outside
            // the collider.
            body.Transform.LocalScale = new Vector3(size.X + 0.4f, 0.2f, size.Z);
            // The glass stands at the -X side and the two posts at +X, so a shelter opens towards
            // +X; choose the layout's yaw with that in mind.
            Part(s, o, "Shelter Back", Mesh.Cube, glass, new Vector3(-size.X / 2 + 0.05f, size.Y / 2, 0), new Vector3(0.08f, size.Y - 0.2f, size.Z));
            foreach (var z in new[] { -size.Z / 2 + 0.1f, size.Z / 2 - 0.1f })
                Part(s, o, "Shelter Post", Mesh.Cube, roof, new Vector3(size.X / 2 - 0.1f, size.Y / 2, z), new Vector3(0.12f, size.Y, 0.12f));
        }
        else if (b.Kind == LevelBlockKind.Barrier)
        {
            // Takes the values -1 and 1 only, giving two stripes a quarter of the length either
            // side of the middle. On a block 4 long they are at z = -1 and 1, each 0.48 long, and
            // stand out 0.01 from the faces.
            for (int i = -1; i <= 1; i += 2)
                Part(s, o, "Barrier Stripe", Mesh.Cube, barrierStripe, new Vector3(0, size.Y * 0.6f, i * size.Z / 4), new Vector3(size.X + 0.02f, size.Y * 0.25f, size.Z * 0.12f));
        }
        else if (b.Kind == LevelBlockKind.Kerb)
        {
            // A bus-stop kerb: a yellow line painted along the top of its road edge (+X).
            Part(s, o, "Kerb Paint", Mesh.Cube, hazard, new Vector3(size.X / 4, size.Y + 0.005f, 0), new Vector3(size.X / 2, 0.01f, size.Z));
        }
        else if (b.Kind == LevelBlockKind.Building)
        {
            // The roof lies on top of the walls and overhangs by 0.2 all round; neither the extra
            // height nor the overhang is part of the collider.
            Part(s, o, "Warehouse Roof", Mesh.Cube, roof, new Vector3(0, size.Y + 0.15f, 0), new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f));
            // The loading side faces +Z: a roller door over a hazard-striped sill, a lamp above it.
            float door = MathF.Min(4.2f, size.X * 0.5f);
            // The door takes half the building's width, up to 4.2: a 6-wide building gets 3, a
            // 10-wide one 4.2. Heights on this side are fixed and do not follow size.Y: the door
            // spans 0.1 to 4.3 and the lamp ends at 5.0.
            Part(s, o, "Roller Door", Mesh.Cube, rollerDoor, new Vector3(0, 2.2f, size.Z / 2 + 0.03f), new Vector3(door, 4.2f, 0.06f));
            Part(s, o, "Door Frame", Mesh.Cube, roof, new Vector3(0, 4.4f, size.Z / 2 + 0.06f), new Vector3(door + 0.4f, 0.3f, 0.1f));
            // Six stripes share the door's width, alternating from yellow. For a 4.2 door each is
            // 0.7 wide, with centres running from -1.75 to 1.75.
            for (int i = 0; i < 6; i++)
                Part(s, o, "Sill Stripe", Mesh.Cube, i % 2 == 0 ? hazard : hazardDark, new Vector3(-door / 2 + door * (i + 0.5f) / 6, 0.15f, size.Z / 2 + 0.08f), new Vector3(door / 6, 0.3f, 0.12f));
            Part(s, o, "Dock Lamp", Mesh.Cube, night ? lampOn : lampOff, new Vector3(0, 4.9f, size.Z / 2 + 0.15f), new Vector3(0.8f, 0.2f, 0.25f));
        }
        // The collider has a child of its own because its unit box takes its size from the
        // object's scale. Scaling the root instead would stretch the trim as well. It inherits the
        // root's yaw, so it turns with the block.
        var c = s.Create(b.Kind + " Collider", o);
        c.Transform.LocalPosition = new Vector3(0, size.Y / 2, 0);
        c.Transform.LocalScale = size;
        LevelPhysics.Solid(c);
    }

    /// <summary>A flower bed with a red kerb: the volume above it is a failure trigger.</summary>
    public static SceneObject NoEntry(Scene s, SceneObject parent, LevelZone z, bool night)
    {
        // Returns the volume object, not the root, and puts no collider on it: the caller has to
        // make it a trigger for the zone to have any effect.
        var o = s.Create("No Entry", parent);
        o.Transform.Position = new Vector3(z.At.X, 0, z.At.Y);
        Part(s, o, "Bed", Mesh.Cube, bed, new Vector3(0, 0.08f, 0), new Vector3(z.Size.X, 0.16f, z.Size.Y));
        // Four strips centred on the zone's borders, so they reach 0.1 outside it. Their tops are
        // at 0.24, above the bed's 0.16.
        foreach (var (p, sz) in new[]
        {
            (new Vector3(-z.Size.X / 2, 0.12f, 0), new Vector3(0.2f, 0.24f, z.Size.Y)),
            (new Vector3(z.Size.X / 2, 0.12f, 0), new Vector3(0.2f, 0.24f, z.Size.Y)),
            (new Vector3(0, 0.12f, -z.Size.Y / 2), new Vector3(z.Size.X, 0.24f, 0.2f)),
            (new Vector3(0, 0.12f, z.Size.Y / 2), new Vector3(z.Size.X, 0.24f, 0.2f)),
        })
            Part(s, o, "Bed Edge", Mesh.Cube, bedEdge, p, sz);
        // One clump for every 3 square metres, kept between 1 and 12: a 2 by 3 bed gets 2, a 1 by
        // 1 bed still gets 1, and a 10 by 5 bed is held at 12.
        int n = Math.Clamp((int)(z.Size.X * z.Size.Y / 3), 1, 12);
        for (int i = 0; i < n; i++)
        {
            // A fixed scatter without random numbers, so a bed looks the same on each load. The
            // remainder gives tenths from 0 to 0.9, and centres stay within 0.36 of the size from
            // the middle. For i = 1 they are 0.2 of the width and -0.12 of the depth.
            float fx = ((i * 37) % 10 / 10f - 0.45f) * z.Size.X * 0.8f, fz = ((i * 53) % 10 / 10f - 0.45f) * z.Size.Y * 0.8f;
            Part(s, o, "Flowers", Mesh.Sphere, night ? bed : flower, new Vector3(fx, 0.3f, fz), new Vector3(0.5f, 0.35f, 0.5f));
        }
        // The volume runs from the ground to 2 metres and matches the zone exactly, without the
        // strips' overhang. Its scale is its size, which suits a unit box such as the one
        // LevelPhysics.Trigger adds.
        var trigger = s.Create("No Entry Volume", o);
        trigger.Transform.LocalPosition = new Vector3(0, 1f, 0);
        trigger.Transform.LocalScale = new Vector3(z.Size.X, 2f, z.Size.Y);
        return trigger;
    }

    /// <summary>
    /// Adds a visible piece only, with no collider; position and scale are relative to the parent.
    /// The object is returned so that a caller can reshape it, as Solid does for shelters.
    /// </summary>
    static SceneObject Part(Scene s, SceneObject parent, string name, Mesh mesh, Material m, Vector3 pos, Vector3 scale)
    {
        var o = s.Create(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = m; });
        return o;
    }
}
