using System.Collections.Immutable;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Cargo;
using Curbside.Game.Vehicle;

using Curbside.Game.Ui;

using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>Where a cargo level puts its pick-up, its destination and what the truck's bed is like.</summary>
public sealed record CargoRigBuild
{
    /// <summary>Centre of the pick-up bay on the ground, and which way a truck drives into it (degrees about +Y).</summary>
    public Vector3 PickupAt { get; init; }
    public float PickupYaw { get; init; }
    /// <summary>The destination parking spot, for the minimap.</summary>
    public Vector3 DestinationAt { get; init; }
    /// <summary>Half the side of the ground square the minimap shows, in metres.</summary>
    public float MinimapSize { get; init; } = 45f;
    /// <summary>The bed floor's top centre in the truck's own frame, and the floor's width (x) and length (z), for a truck whose bed cannot be read.</summary>
    public Vector3 BedFloor { get; init; } = new(0, 0.96f, -1.15f);
    public Vector2 BedInner { get; init; } = new(2.24f, 5.14f);
    /// <summary>The pause menu's retry and exit: they set the time scale back to 1 before leaving.</summary>
    public Action? Retry { get; init; }
    public Action? Exit { get; init; }
}

/// <summary>What <see cref="CargoRig.Build"/> made, for the scene builder and for tests.</summary>
public sealed record CargoRigParts(SceneObject Root, SceneObject ChoicePanel, SceneObject LostMenu, SceneObject SceneManager,
    SceneObject CargoArea, SceneObject Pickup, SceneObject MinimapCamera, SceneObject[] Loads);

/// <summary>
/// One call that gives a truck level its cargo: the loads (crates from the start; barrels, sacks or pipes
/// from the pick-up), the pick-up bay with its choice panel, the cargo area that counts what falls off,
/// the cargo-lost menu on the scene manager, and the minimap with markers for the truck and the
/// destination. Everything hangs under <paramref name="parent"/> so a level group shows it only in its level.
/// </summary>
public static class CargoRig
{
    /// <summary>Load names as the choice panel shows them; load 0 rides from the start and is not offered.</summary>
    public static readonly ImmutableArray<string> LoadNames = [ "Crates", "Barrels", "Sacks", "Pipes" ];

    public const int MinimapLayer = 8;

    public static CargoRigParts Build(Scene s, CargoRigBuild build, SceneObject? parent = null)
    {
        var root = s.Create("Cargo", parent);
        var loads = new SceneObject[LoadNames.Length];
        loads[0] = Crates(s, root, build);
        loads[1] = Barrels(s, root, build);
        loads[2] = Sacks(s, root, build);
        loads[3] = Pipes(s, root, build);
        root.Add<itemloader>(l => l.Levels = loads);

        var area = CargoArea(s, root, build);
        var (canvas, panel, manager, menu) = Ui(s, root, build);
        var pickup = Pickup(s, root, build, panel);
        var cam = Minimap(s, root, canvas, build);
        var deliver = MissionStages(s, root, canvas, pickup);
        // The hint to deliver comes with the choice of a load, not with the drive into the pick-up.
        panel.GetComponent<selectcargo>()!.DeliverHint = deliver;
        pickup.Transform.FindDeep("Cargo Pickup Trigger")!.Owner.GetComponent<cargoselect>()!.DeliverHint = deliver;
        return new CargoRigParts(root, panel, menu, manager, area, pickup, cam, loads);
    }

    // ---- the loads ------------------------------------------------------------------------------

    static readonly Material CrateWood = new Material("Standard", Color.White, "Crate") { MainTexture = CrateTexture(), Glossiness = 0.1f }.Freeze();
    static readonly Material BarrelBlue = new Material("Standard", Color.Bytes(40, 92, 170), "Barrel") { Glossiness = 0.5f }.Freeze();
    static readonly Material BarrelRed = new Material("Standard", Color.Bytes(190, 54, 40), "Barrel Red") { Glossiness = 0.5f }.Freeze();
    static readonly Material BarrelRim = new Material("Standard", Color.Bytes(200, 205, 210), "Barrel Rim") { Glossiness = 0.7f }.Freeze();
    static readonly Material Burlap = new Material("Standard", Color.Bytes(196, 168, 112), "Sack") { Glossiness = 0.05f }.Freeze();
    static readonly Material SackTie = new Material("Standard", Color.Bytes(120, 88, 50), "Sack Tie") { Glossiness = 0.05f }.Freeze();
    static readonly Material Steel = new Material("Standard", Color.Bytes(150, 158, 168), "Pipe") { Glossiness = 0.8f }.Freeze();
    static readonly Material PipeEnd = new Material("Standard", Color.Bytes(60, 62, 68), "Pipe End") { Glossiness = 0.3f }.Freeze();

    static SceneObject LoadRoot(Scene s, SceneObject parent, string name, CargoRigBuild build, float height)
    {
        var o = s.Create(name, parent);
        o.Add<CargoLoad>(c => { c.BedFloor = build.BedFloor; c.Height = height; });
        o.SetActive(false);
        return o;
    }

    static SceneObject Piece(Scene s, SceneObject load, string name, Vector3 local, Quaternion rot, float mass)
    {
        var p = s.Create(name, load);
        p.Tag = Tags.Item;
        p.Transform.LocalPosition = local;
        p.Transform.LocalRotation = rot;
        p.Add<Rigidbody>(b => { b.Mass = mass; b.Interpolate = true; });
        p.Add<Item>();
        return p;
    }

    static void Look(Scene s, SceneObject piece, string name, Mesh mesh, Material m, Vector3 at = default, Quaternion? rot = null)
    {
        var o = s.Create(name, piece);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = rot ?? Quaternion.Identity;
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = m; });
    }

    /// <summary>Six wooden crates, two rows of three, one layer: the load every truck leaves with.</summary>
    static SceneObject Crates(Scene s, SceneObject parent, CargoRigBuild build)
    {
        const float size = 0.7f;
        var load = LoadRoot(s, parent, "Load Crates", build, size);
        var mesh = Kept(s, "Crate", () => new MeshBuilder().Box(Vector3.Zero, new Vector3(size)).Build("Crate"));
        int n = 0;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 2; col++)
            {
                var at = new Vector3((col - 0.5f) * (size + 0.25f), size / 2, (row - 1) * (size + 0.35f) + build.BedInner.Y * 0.12f);
                var yaw = MathX.FromEuler(0, (n * 37) % 11 - 5, 0);
                var p = Piece(s, load, "Crate " + n++, at, yaw, 35f);
                p.Add<BoxCollider>(c => { c.Size = new Vector3(size); c.Friction = 0.8f; });
                Look(s, p, "Crate Look", mesh, CrateWood);
            }
        return load;
    }

    /// <summary>Six oil drums standing upright, blue and red.</summary>
    static SceneObject Barrels(Scene s, SceneObject parent, CargoRigBuild build)
    {
        const float radius = 0.3f, height = 0.9f;
        var load = LoadRoot(s, parent, "Load Barrels", build, height);
        var body = Kept(s, "Barrel", () => new MeshBuilder().Cylinder(Vector3.Zero, radius, height, 20).Build("Barrel"));
        var rim = Kept(s, "Barrel Rim", () => new MeshBuilder().Cylinder(Vector3.Zero, radius + 0.015f, 0.05f, 20).Build("Barrel Rim"));
        var hull = Kept(s, "Barrel Hull", () => new MeshBuilder().Cylinder(Vector3.Zero, radius, height, 10).Build("Barrel Hull")).Vertices;
        int n = 0;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 2; col++)
            {
                var at = new Vector3((col - 0.5f) * 0.9f, height / 2, (row - 1) * 0.8f - build.BedInner.Y * 0.05f);
                var p = Piece(s, load, "Barrel " + n, at, Quaternion.Identity, 60f);
                p.Add<ConvexCollider>(c => { c.Points = hull; c.Friction = 0.6f; });
                Look(s, p, "Barrel Look", body, n % 3 == 1 ? BarrelRed : BarrelBlue);
                Look(s, p, "Barrel Rim Top", rim, BarrelRim, new Vector3(0, height * 0.3f, 0));
                Look(s, p, "Barrel Rim Low", rim, BarrelRim, new Vector3(0, -height * 0.3f, 0));
                n++;
            }
        return load;
    }

    /// <summary>Eight grain sacks laid flat in two layers.</summary>
    static SceneObject Sacks(Scene s, SceneObject parent, CargoRigBuild build)
    {
        var size = new Vector3(0.85f, 0.32f, 0.55f);
        var load = LoadRoot(s, parent, "Load Sacks", build, size.Y * 2);
        var sack = Kept(s, "Sack", () => SackMesh(size));
        var tie = Kept(s, "Sack Tie", () => new MeshBuilder().Box(Vector3.Zero, new Vector3(0.06f, size.Y * 1.02f, size.Z * 0.9f)).Build("Sack Tie"));
        int n = 0;
        for (int layer = 0; layer < 2; layer++)
            for (int row = 0; row < 2; row++)
                for (int col = 0; col < 2; col++)
                {
                    var at = new Vector3((col - 0.5f) * (size.X + 0.12f), size.Y / 2 + layer * (size.Y + 0.02f), (row - 0.5f) * (size.Z + 0.25f) + layer * 0.1f);
                    var p = Piece(s, load, "Sack " + n++, at, MathX.FromEuler(0, layer * 8 - 4, 0), 25f);
                    p.Add<BoxCollider>(c => { c.Size = size * 0.96f; c.Friction = 1.0f; });
                    Look(s, p, "Sack Look", sack, Burlap);
                    Look(s, p, "Sack Tie", tie, SackTie, new Vector3(size.X * 0.38f, 0, 0));
                }
        return load;
    }

    /// <summary>Six steel pipes lying lengthways: four side by side and two in the grooves on top.</summary>
    static SceneObject Pipes(Scene s, SceneObject parent, CargoRigBuild build)
    {
        const float radius = 0.16f;
        float length = MathF.Min(3.4f, build.BedInner.Y - 0.4f);
        var load = LoadRoot(s, parent, "Load Pipes", build, radius * 4);
        var along = MathX.FromEuler(90, 0, 0);
        string lengthKey = length.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        var tube = Kept(s, "Pipe " + lengthKey, () => new MeshBuilder().Cylinder(Vector3.Zero, radius, length, 18).Build("Pipe"));
        var end = Kept(s, "Pipe Bore " + lengthKey, () => new MeshBuilder().Cylinder(Vector3.Zero, radius * 0.7f, length + 0.01f, 14).Build("Pipe Bore"));
        int n = 0;
        const float pitch = radius * 2 + 0.06f;
        for (int i = 0; i < 6; i++)
        {
            bool top = i >= 4;
            var at = top ? new Vector3((i - 4.5f) * pitch * 2, radius * 2.7f, 0) : new Vector3((i - 1.5f) * pitch, radius, 0);
            var p = Piece(s, load, "Pipe " + n++, at, Quaternion.Identity, 70f);
            p.Add<CapsuleCollider>(c => { c.Radius = radius; c.Height = length; c.Direction = 2; c.Friction = 0.5f; });
            Look(s, p, "Pipe Look", tube, Steel, default, along);
            Look(s, p, "Pipe Bore", end, PipeEnd, default, along);
        }
        return load;
    }

    sealed class KeptMeshes { public readonly Dictionary<string, Mesh> ByKey = new(StringComparer.Ordinal); }

    /// <summary>
    /// A mesh made once a run and shared by every later load: the cargo's shapes never change, and
    /// nothing edits a drawn cargo mesh. The key names the shape and any size it depends on.
    /// </summary>
    static Mesh Kept(Scene s, string key, Func<Mesh> make)
    {
        var kept = s.App.Services.Get(() => new KeptMeshes()).ByKey;
        if (!kept.TryGetValue(key, out var m)) kept[key] = m = make();
        return m;
    }

    /// <summary>A sack: a box whose top is pushed up and whose sides bulge, so it reads as cloth.</summary>
    static Mesh SackMesh(Vector3 size)
    {
        var sphere = new MeshBuilder().Sphere(Vector3.Zero, 0.5f, 16, 10).Build("Sack Sphere");
        var v = new Vector3[sphere.Vertices.Length];
        var nrm = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var p = sphere.Vertices[i] * 2f;
            // Squash the sphere towards a box: cloth filled with grain is flat where it rests.
            var q = new Vector3(MathF.Sign(p.X) * MathF.Pow(MathF.Abs(p.X), 0.45f), MathF.Sign(p.Y) * MathF.Pow(MathF.Abs(p.Y), 0.7f), MathF.Sign(p.Z) * MathF.Pow(MathF.Abs(p.Z), 0.45f));
            v[i] = q * size * 0.5f;
            nrm[i] = Vector3.Normalize(sphere.Normals[i] / (size + new Vector3(1e-3f)));
        }
        return new Mesh("Sack", v, nrm, sphere.Uvs, sphere.Indices);
    }

    static Texture CrateTexture() => Texture.Generate(64, 64, (x, y) =>
    {
        bool frame = x < 6 || x > 57 || y < 6 || y > 57;
        bool brace = Math.Abs(x - y) < 4 || Math.Abs(x - (63 - y)) < 4;
        float grain = 0.92f + 0.08f * MathF.Sin(y * 0.9f + MathF.Sin(x * 0.3f) * 2f);
        bool gap = !frame && (y % 14 == 0);
        var plank = Color.Bytes(196, 150, 92) * grain;
        var dark = Color.Bytes(140, 98, 52) * grain;
        return gap ? Color.Bytes(90, 62, 34) : frame || brace ? dark : plank;
    }, "Crate Wood");

    // ---- cargo area, pick-up, minimap ------------------------------------------------------------

    /// <summary>The volume a piece must stay inside, fitted to the chosen truck's bed once it exists.</summary>
    static SceneObject CargoArea(Scene s, SceneObject parent, CargoRigBuild build)
    {
        var o = s.Create("Cargo Area", parent);
        o.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(build.BedInner.X, 2.4f, build.BedInner.Y); });
        o.Add<FitToBed>();
        o.Add<loadinside>();
        return o;
    }

    static readonly Material PadPaint = new Material("Standard", Color.Bytes(255, 196, 41), "Pickup Paint") { Glossiness = 0.1f }.Freeze();
    static readonly Material PadGround = new Material("Standard", Color.Bytes(70, 74, 80), "Pickup Pad") { Glossiness = 0.05f }.Freeze();
    static readonly Material Pallet = new Material("Standard", Color.Bytes(170, 128, 76), "Pallet") { Glossiness = 0.05f }.Freeze();
    static readonly Material SignBlue = new Material("Standard", Color.Bytes(34, 100, 180), "Sign").Freeze();
    static readonly Material SignPost = new Material("Standard", Color.Bytes(80, 84, 92), "Sign Post").Freeze();

    /// <summary>The pick-up bay: a painted pad with pallets stacked beside it, a sign, and the trigger.</summary>
    static SceneObject Pickup(Scene s, SceneObject parent, CargoRigBuild build, SceneObject panel)
    {
        var o = s.Create("Cargo Pickup", parent);
        o.Transform.Position = build.PickupAt;
        o.Transform.Rotation = MathX.FromEuler(0, build.PickupYaw, 0);
        const float w = 5.5f, l = 12f;
        var pad = Kept(s, "Pickup Pad", () => new MeshBuilder().Box(new Vector3(0, 0.01f, 0), new Vector3(w, 0.02f, l)).Build("Pickup Pad"));
        var paint = Kept(s, "Pickup Paint", () =>
        {
            var b = new MeshBuilder();
            b.Box(new Vector3(-w / 2, 0.03f, 0), new Vector3(0.18f, 0.02f, l)).Box(new Vector3(w / 2, 0.03f, 0), new Vector3(0.18f, 0.02f, l));
            for (int i = 0; i < 6; i++) b.Box(new Vector3(0, 0.03f, -l / 2 + 1 + i * 2f), new Vector3(w * 0.8f, 0.02f, 0.25f));
            return b.Build("Pickup Paint");
        });
        Look(s, o, "Pickup Pad", pad, PadGround);
        Look(s, o, "Pickup Paint", paint, PadPaint);

        // Pallets of goods waiting beside the pad: scenery, not cargo.
        var palletMesh = Kept(s, "Pallet", () => new MeshBuilder().Box(new Vector3(0, 0.08f, 0), new Vector3(1.2f, 0.16f, 1.0f)).Build("Pallet"));
        var crateMesh = Kept(s, "Pallet Crate", () => new MeshBuilder().Box(Vector3.Zero, new Vector3(0.7f)).Build("Pallet Crate"));
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(w / 2 + 1.4f, 0, -3 + i * 2.4f);
            Look(s, o, "Pallet", palletMesh, Pallet, at);
            Look(s, o, "Pallet Goods", crateMesh, CrateWood, at + new Vector3(-0.2f, 0.51f, 0));
            Look(s, o, "Pallet Goods", crateMesh, CrateWood, at + new Vector3(0.25f, 0.51f + (i == 1 ? 0.7f : 0), 0.1f));
        }
        Look(s, o, "Pickup Sign Post", Kept(s, "Sign Post", () => new MeshBuilder().Box(new Vector3(0, 1.5f, 0), new Vector3(0.15f, 3f, 0.15f)).Build("Sign Post")), SignPost, new Vector3(-w / 2 - 0.8f, 0, -l / 2 + 1));
        Look(s, o, "Pickup Sign", Kept(s, "Sign", () => new MeshBuilder().Box(new Vector3(0, 3.1f, 0), new Vector3(0.1f, 0.9f, 2.2f)).Build("Sign")), SignBlue, new Vector3(-w / 2 - 0.8f, 0, -l / 2 + 1));
        Look(s, o, "Pickup Sign Mark", Kept(s, "Sign Mark", () => new MeshBuilder().Box(new Vector3(0.06f, 3.1f, 0), new Vector3(0.02f, 0.5f, 0.5f)).Build("Sign Mark")), PadPaint, new Vector3(-w / 2 - 0.8f, 0, -l / 2 + 1));

        var trigger = s.Create("Cargo Pickup Trigger", o);
        trigger.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        trigger.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(w, 3f, l * 0.6f); });
        trigger.Add<cargoselect>(c => c.NoFuel = panel);
        return o;
    }

    /// <summary>
    /// The run's two stages: until the truck reaches the pick-up, the map marks the pick-up and a hint
    /// says to go there; once it drives in, the pick-up trigger's mission entry swaps the marks for the
    /// destination's and takes the hint away. The hint to deliver (returned) waits for the choice of a
    /// load, or for the truck to leave the pick-up with the load it has.
    /// </summary>
    static SceneObject MissionStages(Scene s, SceneObject root, SceneObject canvas, SceneObject pickup)
    {
        var goal = root.Transform.FindDeep("Minimap Destination")?.Owner;
        var pick = root.Transform.FindDeep("Minimap Pickup")?.Owner;
        var toPickup = UiKit.Label(canvas, "Cargo Hint Pickup", "DRIVE TO THE PICK-UP", new Vector2(0.5f, 0), new Vector2(0, 132), new Vector2(560, 40), 26, UiKit.Accent, bold: true).Owner;
        var deliver = UiKit.Label(canvas, "Cargo Hint Deliver", "DELIVER TO THE MARKED BAY", new Vector2(0.5f, 0), new Vector2(0, 132), new Vector2(560, 40), 26, UiKit.Success, bold: true).Owner;
        goal?.SetActive(false);
        deliver.SetActive(false);
        var trigger = pickup.Transform.FindDeep("Cargo Pickup Trigger")!.Owner;
        trigger.Add<Entermission>(e =>
        {
            e.Level00 = goal; e.Level0 = true;
            e.Level01 = pick; e.Level1 = false;
            e.Level02 = toPickup; e.Level2 = false;
        });
        return deliver;
    }

    static readonly Material TruckMark = new Material("Unlit", Color.Bytes(255, 196, 41), "Minimap Truck").Freeze();
    static readonly Material GoalMark = new Material("Unlit", Color.Bytes(72, 190, 96), "Minimap Goal").Freeze();
    static readonly Material PickMark = new Material("Unlit", Color.Bytes(64, 150, 230), "Minimap Pickup").Freeze();

    static SceneObject Minimap(Scene s, SceneObject parent, SceneObject canvas, CargoRigBuild build)
    {
        // The map glides after the truck rather than sitting bolted over it: its camera hangs from a
        // follower that closes a share of the gap each second, starting over the pick-up.
        var glider = s.Create("Minimap Follower", parent);
        glider.Transform.Position = build.PickupAt;
        glider.Add<SmoothFollow1>(f => f.speed = 3f);
        var cam = s.Create("Minimap Camera", glider);
        cam.Transform.LocalPosition = new Vector3(0, 80f, 0);
        // A square on the right, under the coin label and left of the column of buttons, clear of the
        // pause button, the free camera's button and the parking sensors' bars on the left: 180 by 180
        // reference pixels from (990, 120), as fractions of a 16:9 window (a 1024 x 600 window scales the HUD alike).
        const float w = 180f / 1280f;
        cam.Add<Camera>(c =>
        {
            c.Orthographic = true; c.OrthographicSize = build.MinimapSize; c.Aspect = 1f; c.Depth = 10;
            c.Viewport = new Vector4(990f / 1280f, 120f / 720f, w, w * 16f / 9f);
            c.BorderColor = Color.Bytes(255, 255, 255, 200); c.Far = 300f;
        });
        cam.Add<MinimapFollow>(m => { m.MarkerLayer = MinimapLayer; m.FollowVehicle = false; });

        var arrow = new MeshBuilder()
            .Triangle(new Vector3(0, 0, 2.8f), new Vector3(1.8f, 0, -1.8f), new Vector3(0, 0, -0.8f))
            .Triangle(new Vector3(0, 0, 2.8f), new Vector3(0, 0, -0.8f), new Vector3(-1.8f, 0, -1.8f))
            .Build("Minimap Arrow");
        var disc = new MeshBuilder().Cylinder(Vector3.Zero, 2.2f, 0.1f, 24).Build("Minimap Disc");
        float markSize = MathF.Max(1f, build.MinimapSize / 30f);

        var truck = s.Create("Minimap Truck", parent);
        truck.Layer = MinimapLayer;
        truck.Transform.LocalScale = new Vector3(markSize);
        truck.Add<RideOnPlayer>(r => r.LocalPosition = new Vector3(0, 30f, 0));
        truck.Add<MeshRenderer>(r => { r.Mesh = arrow; r.SharedMaterial = TruckMark; r.CastShadows = false; });
        var truckMarker = s.Create("Minimap Truck Marker", truck);
        truckMarker.Layer = MinimapLayer;
        truckMarker.Add<StayInside2>(m => { m.MinimapCam = cam.Transform; m.MinimapSize = build.MinimapSize * 0.92f; });
        truckMarker.Add<MeshRenderer>(r => { r.Mesh = disc; r.SharedMaterial = TruckMark; r.CastShadows = false; });

        Marker(s, parent, "Minimap Destination", build.DestinationAt, disc, GoalMark, cam, build, markSize);
        Marker(s, parent, "Minimap Pickup", build.PickupAt, disc, PickMark, cam, build, markSize);

        UiKit.Label(canvas, "Minimap Caption", "MAP", new Vector2(1, 0), new Vector2(-110, 94), new Vector2(80, 24), 18, UiKit.TextMuted, TextAnchor.MiddleRight, bold: true);
        return cam;
    }

    static void Marker(Scene s, SceneObject parent, string name, Vector3 at, Mesh mesh, Material m, SceneObject cam, CargoRigBuild build, float size)
    {
        var holder = s.Create(name, parent);
        holder.Transform.Position = at;
        var marker = s.Create(name + " Marker", holder);
        marker.Layer = MinimapLayer;
        marker.Transform.LocalPosition = new Vector3(0, 29f, 0);
        marker.Transform.LocalScale = new Vector3(size);
        marker.Add<StayInside2>(k => { k.MinimapCam = cam.Transform; k.MinimapSize = build.MinimapSize * 0.92f; });
        marker.Add<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = m; r.CastShadows = false; });
    }

    // ---- panels ----------------------------------------------------------------------------------

    static (SceneObject canvas, SceneObject panel, SceneObject manager, SceneObject menu) Ui(Scene s, SceneObject parent, CargoRigBuild build)
    {
        var canvas = s.Create("Cargo Canvas", parent);
        // Under the level canvas: its pause, success and loading screens cover the cargo panels.
        canvas.Add<Canvas>(c => c.SortOrder = -1);
        canvas.Add<RectTransform>().Stretch();

        // The choice panel: one card per load that the pick-up offers.
        var panel = UiKit.Modal(UiKit.Group(canvas, "Cargo Choice"));
        panel.Tag = Tags.CargoPick;
        var pick = panel.Add<selectcargo>();
        UiKit.Backdrop(panel, "Cargo Choice Backdrop");
        var box = UiKit.Panel_(panel, "Cargo Choice Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 420));
        UiKit.Label(box, "Cargo Choice Title", "CHOOSE YOUR CARGO", new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(800, 56), 40, UiKit.Accent, bold: true);
        UiKit.Label(box, "Cargo Choice Hint", "The load rides loose: lose more than four pieces and the delivery fails.", new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(820, 34), 22, UiKit.TextMuted);
        string[] blurb = { "", "6 oil drums", "8 grain sacks", "6 steel pipes" };
        Color[] tint = { Color.White, Color.Bytes(40, 92, 170), Color.Bytes(196, 168, 112), Color.Bytes(150, 158, 168) };
        for (int i = 1; i < LoadNames.Length; i++)
        {
            int id = i;
            float x = (i - 2) * 280f;
            var card = UiKit.Panel_(box, "Cargo Card " + LoadNames[i], new Vector2(0.5f, 0.5f), new Vector2(x, 40), new Vector2(250, 230), UiKit.PanelLight, 16);
            CardPicture(card, i, tint[i]);
            UiKit.Label(card, "Cargo Card Text " + LoadNames[i], blurb[i], new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(230, 30), 22, UiKit.TextMuted);
            UiKit.Button(card, "Cargo " + LoadNames[i], LoadNames[i].ToUpperInvariant(), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(210, 58), () => pick.SelectLevel(id));
        }
        panel.SetActive(false);

        // The scene manager carries the cargo-lost menu; its buttons are the pause menu's retry and exit,
        // which restart game time before they leave.
        var manager = s.Create("Scene Manager", canvas);
        manager.Tag = Tags.SceneManager;
        manager.Add<RectTransform>().Stretch();
        var menu = UiKit.Modal(UiKit.Group(manager, "Cargo Lost Menu"));
        UiKit.Backdrop(menu, "Cargo Lost Backdrop");
        var mbox = UiKit.Panel_(menu, "Cargo Lost Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 400));
        var icon = s.Create("Cargo Lost Icon", mbox);
        icon.Add<RectTransform>().At(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(84, 84));
        icon.Add<Image>(i => { i.Icon = "close"; i.Color = UiKit.Danger; i.RaycastTarget = false; });
        UiKit.Label(mbox, "Cargo Lost Title", "CARGO LOST!", new Vector2(0.5f, 0), new Vector2(0, 145), new Vector2(560, 60), 46, UiKit.Danger, bold: true);
        UiKit.Label(mbox, "Cargo Lost Text", "Too many pieces fell off the truck.\nDrive gently through the turns.", new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(560, 70), 24, UiKit.TextMuted);
        UiKit.Button(mbox, "Cargo Retry", "RETRY", new Vector2(0.5f, 1), new Vector2(-140, -32), new Vector2(240, 64), build.Retry);
        UiKit.Button(mbox, "Cargo Exit", "GARAGE", new Vector2(0.5f, 1), new Vector2(140, -32), new Vector2(240, 64), build.Exit, UiKit.Style.Secondary);
        menu.SetActive(false);
        manager.Add<finishfaileditemmen>(f => f.Finishfailitemmen = menu);
        return (canvas, panel, manager, menu);
    }

    /// <summary>A small drawing of the load on its card, from the same shapes the UI draws everywhere.</summary>
    static void CardPicture(SceneObject card, int load, Color tint)
    {
        var w = card.World;
        for (int k = 0; k < 3; k++)
        {
            var o = w.Create("Cargo Card Picture", card);
            var size = load switch { 1 => new Vector2(46, 64), 2 => new Vector2(70, 34), _ => new Vector2(190, 22) };
            var at = load switch
            {
                1 => new Vector2((k - 1) * 56, 24),
                2 => k == 1 ? new Vector2(0, 20) : new Vector2((k - 1) * 38, 54),
                _ => new Vector2(0, 16 + k * 26),
            };
            o.Add<RectTransform>().At(new Vector2(0.5f, 0), at, size, new Vector2(0.5f, 0));
            o.Add<Image>(i =>
            {
                i.Color = tint; i.RaycastTarget = false; i.GradientBottom = tint * 0.7f;
                i.CornerRadius = load == 1 ? 8 : load == 2 ? 14 : 11;
                i.Outline = Color.Bytes(0, 0, 0, 90); i.OutlineWidth = 2;
            });
        }
    }
}
