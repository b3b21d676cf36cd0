using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;

using Curbside.Game.State;

namespace Curbside.Game.Content;

public enum BuildingStyle { Apartments, Office, Shop, Warehouse }

/// <summary>A painted bay: its centre on the ground and the way a vehicle parked in it faces (degrees).</summary>
public readonly record struct ParkingBay(Vector3 Centre, float Heading);

/// <summary>
/// The world's prop kit. Make one per scene, lay out roads, bays and props (positions on the ground, y
/// = 0 at ground level, headings in degrees about +Y), then call <see cref="Finish"/>: static pieces
/// are merged into one mesh per material, colliders stay separate boxes under "Scenery Colliders".
/// Loose cones, lamps' lights and the sea are objects of their own.
/// </summary>
public sealed partial class Scenery
{
    readonly Scene s;
    readonly SceneryBatch batch;
    readonly SceneObject colliders;
    int roadLayer;
    bool finished;

    /// <param name="cellSize">Side of the areas batched apart, in metres; 0 batches the whole scene together.</param>
    /// <param name="reuseKey">
    /// Names a layout laid the same way on every load (a level class's ground): its drawn meshes are
    /// merged once a run and reused, while its colliders and lamps are made afresh each time.
    /// </param>
    public Scenery(Scene scene, float cellSize = 0, string? reuseKey = null)
    {
        s = scene;
        bool grain = scene.App.Quality.Level >= GroundGrainQuality;
        // The grain changes the materials only: the kept meshes serve every quality level.
        batch = new SceneryBatch(scene, "Scenery", cellSize, reuseKey);
        colliders = scene.Create("Scenery Colliders");
        M = new SceneryMaterials(groundGrain: grain);
        foreach (var m in M.Shadowless) batch.NoShadows(m);
        // Drawn late: the lawn under everything, then the far silhouettes behind everything.
        batch.DrawOrder(M.Grass, 10);
        batch.DrawOrder(M.Hills, 20);
        batch.DrawOrder(M.Skyline, 19);
        batch.DrawOrder(M.OpenSea, 15);
        batch.DrawOrder(M.LightPool, 30);
    }

    /// <summary>The lowest quality level at which asphalt and lawns are drawn with their grain textures.</summary>
    public const int GroundGrainQuality = 4;

    public Scene Scene => s;
    public SceneryBatch Batch => batch;
    /// <summary>This scene's scenery materials; add custom pieces with them through <see cref="Batch"/>.</summary>
    public SceneryMaterials M { get; }

    /// <summary>Merges and emits the drawn scenery and sets its pieces to the scene's time of day.</summary>
    public IReadOnlyList<MeshRenderer> Finish()
    {
        if (finished) return batch.Renderers;
        finished = true;
        var rs = batch.Finish();
        bool night = Lighting.IsNight(s);
        foreach (var r in rs)
        {
            if (!M.DayNight.TryGetValue(r.SharedMaterial, out var look)) continue;
            var dn = r.Owner.Add<SceneryDayNight>(d => { d.DayColor = r.SharedMaterial.Color; d.NightColor = look.color; d.DayEmission = r.SharedMaterial.Emission; d.NightEmission = look.emission; d.NightOnly = M.NightOnly.Contains(r.SharedMaterial); });
            dn.Apply(night);
        }
        var lights = s.World.Components<SceneryDayNight>();
        for (int i = 0; i < lights.Count; i++) if (lights[i].Owner.GetComponent<Light>() != null) lights[i].Apply(night);
        return rs;
    }

    // ---- helpers ---------------------------------------------------------------------------

    static Quaternion Yaw(float deg) => MathX.FromEuler(0, deg, 0);
    static float HeadingOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;

    /// <summary>A static box collider; <paramref name="centre"/> and <paramref name="size"/> in world metres.</summary>
    public SceneObject Solid(string name, Vector3 centre, Vector3 size, Quaternion rotation, string? tag = null, float friction = 0.6f)
    {
        var o = s.Create(name, colliders);
        o.Transform.Position = centre;
        o.Transform.Rotation = rotation;
        if (tag != null) o.Tag = tag;
        o.Add<BoxCollider>(c => { c.Size = size; c.Friction = friction; });
        return o;
    }

    /// <summary>A box drawn and collided with, in a frame at <paramref name="at"/> turned by <paramref name="rot"/>.</summary>
    void SolidBox(string name, Vector3 at, Quaternion rot, Vector3 localCentre, Vector3 size, Material m)
    {
        var c = at + Vector3.Transform(localCentre, rot);
        batch.Box(c, size, rot, m);
        Solid(name, c, size, rot);
    }

    void DrawBox(Vector3 at, Quaternion rot, Vector3 localCentre, Vector3 size, Material m) =>
        batch.Box(at + Vector3.Transform(localCentre, rot), size, rot, m);

    /// <summary>A flat strip on the ground from <paramref name="from"/> to <paramref name="to"/>, at <paramref name="lift"/> above it.</summary>
    void Strip(Vector3 from, Vector3 to, float width, float lift, Material m, float tile = 0)
    {
        var d = to - from; d.Y = 0;
        float len = d.Length();
        if (len < 1e-3f) return;
        var dir = d / len;
        var side = new Vector3(dir.Z, 0, -dir.X);
        var centre = (from + to) / 2 + new Vector3(0, lift, 0);
        float ru = tile > 0 ? width / tile : 1, rv = tile > 0 ? len / tile : 1;
        batch.Builder(m, centre, 4).Quad(centre, side, dir, width, len, Vector3.UnitY, ru, rv);
    }

    /// <summary>A flat rectangle on the ground centred at <paramref name="centre"/>, turned by <paramref name="yaw"/>.</summary>
    void Patch(Vector3 centre, Vector2 size, float yaw, float lift, Material m, float tile)
    {
        var rot = Yaw(yaw);
        var half = Vector3.Transform(new Vector3(0, 0, size.Y / 2), rot);
        Strip(centre - half, centre + half, size.X, lift, m, tile);
    }

    // ---- ground ----------------------------------------------------------------------------

    /// <summary>
    /// A straight road with edge lines and a dashed centre line. Its surface is tagged "Road" (tyre
    /// smoke and skid marks look for it) and sits 1 cm above the ground.
    /// </summary>
    public void Road(Vector3 from, Vector3 to, float width, bool centreLine = true, bool edgeLines = true)
    {
        float lift = 0.010f + (roadLayer++ % 8) * 0.0008f;
        Strip(from, to, width, lift, M.Asphalt, 4f);
        var d = to - from; d.Y = 0;
        float len = d.Length();
        if (len < 1e-3f) return;
        var dir = d / len; var side = new Vector3(dir.Z, 0, -dir.X);
        if (edgeLines)
            foreach (var k in new[] { -1f, 1f })
            {
                var off = side * k * (width / 2 - 0.35f);
                Strip(from + off + dir * 0.2f, to + off - dir * 0.2f, 0.14f, lift + 0.006f, M.PaintWhite);
            }
        if (centreLine)
            for (float t = 1.5f; t + 3f <= len; t += 6f)
                Strip(from + dir * t, from + dir * (t + 3f), 0.14f, lift + 0.006f, M.PaintWhite);
        var c = (from + to) / 2;
        Solid("Road", new Vector3(c.X, lift - 0.1f, c.Z), new Vector3(width, 0.2f, len), Yaw(HeadingOf(dir)), Tags.Road, 0.9f);
    }

    /// <summary>An asphalt area (a car park, a yard) tagged "Road".</summary>
    public void Lot(Vector3 centre, Vector2 size, float yaw = 0)
    {
        Patch(centre, size, yaw, 0.008f, M.LotAsphalt, 4f);
        Solid("Lot", new Vector3(centre.X, 0.008f - 0.1f, centre.Z), new Vector3(size.X, 0.2f, size.Y), Yaw(yaw), Tags.Road, 0.9f);
    }

    /// <summary>
    /// Level ground: a lawn with a solid slab under it whose top is at y = 0. Roads and lots laid on it
    /// sit a centimetre higher.
    /// </summary>
    public void Ground(Vector3 centre, Vector2 size)
    {
        Grass(centre, size);
        Solid("Ground", new Vector3(centre.X, -0.25f, centre.Z), new Vector3(size.X, 0.5f, size.Y), Quaternion.Identity);
    }

    /// <summary>A grass verge or lawn, drawn only: the level's own ground holds the vehicle.</summary>
    public void Grass(Vector3 centre, Vector2 size, float yaw = 0) => Patch(centre, size, yaw, 0.004f, M.Grass, 3f);

    /// <summary>A painted line on the ground (bays, stop lines, hatching).</summary>
    public void Line(Vector3 from, Vector3 to, float width = 0.14f, bool yellow = false) =>
        Strip(from, to, width, 0.022f, yellow ? M.PaintYellow : M.PaintWhite);

    /// <summary>A kerb 15 cm high along a line; <paramref name="striped"/> paints it red and white in metre lengths.</summary>
    public void Kerb(Vector3 from, Vector3 to, bool striped = false, float width = 0.3f)
    {
        var d = to - from; d.Y = 0;
        float len = d.Length();
        if (len < 1e-3f) return;
        var dir = d / len; var rot = Yaw(HeadingOf(dir));
        const float h = 0.15f;
        if (!striped) batch.Box((from + to) / 2 + new Vector3(0, h / 2, 0), new Vector3(width, h, len), rot, M.Concrete);
        else
        {
            int n = Math.Max(1, (int)MathF.Round(len));
            float piece = len / n;
            for (int i = 0; i < n; i++)
                batch.Box(from + dir * (piece * (i + 0.5f)) + new Vector3(0, h / 2, 0), new Vector3(width, h, piece), rot, i % 2 == 0 ? M.KerbRed : M.Trim);
        }
        Solid("Kerb", (from + to) / 2 + new Vector3(0, h / 2, 0), new Vector3(width, h, len), rot);
    }

    /// <summary>
    /// A row of painted bays. <paramref name="origin"/> is the middle of the row's open end; the row runs
    /// along its right-hand side and the bays reach <paramref name="bayLength"/> ahead, in the direction
    /// <paramref name="heading"/>. <paramref name="angle"/> slants the bays (90 = square on). Returns
    /// each bay's centre and the heading of a vehicle parked nose-in.
    /// </summary>
    public ParkingBay[] ParkingBays(Vector3 origin, int count, float bayWidth, float bayLength, float heading = 0, float angle = 90, bool yellow = false)
    {
        var rot = Yaw(heading);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        float slant = (90 - Math.Clamp(angle, 30, 90)) * MathX.Deg2Rad;
        // Along the row each bay takes more room when slanted, so its width across the lines stays bayWidth.
        float pitch = bayWidth / MathF.Cos(slant);
        var lean = fwd * MathF.Cos(slant) + right * MathF.Sin(slant);
        float lineLen = bayLength / MathF.Cos(slant);
        float start = -pitch * count / 2;
        var bays = new ParkingBay[count];
        for (int i = 0; i <= count; i++)
        {
            var a = origin + right * (start + pitch * i);
            Line(a, a + lean * lineLen, 0.14f, yellow);
        }
        var back = origin + lean * lineLen;
        Line(back + right * start, back + right * (start + pitch * count), 0.14f, yellow);
        float bayHeading = heading + slant * MathX.Rad2Deg;
        for (int i = 0; i < count; i++)
            bays[i] = new ParkingBay(origin + right * (start + pitch * (i + 0.5f)) + lean * (lineLen / 2), bayHeading);
        return bays;
    }

    // ---- street furniture ------------------------------------------------------------------

    /// <summary>A concrete road barrier 2 m long with a hazard band, lengthwise along <paramref name="heading"/>.</summary>
    public void Barrier(Vector3 at, float heading, float length = 2f)
    {
        var rot = Yaw(heading);
        DrawBox(at, rot, new Vector3(0, 0.17f, 0), new Vector3(0.6f, 0.34f, length), M.Concrete);
        DrawBox(at, rot, new Vector3(0, 0.58f, 0), new Vector3(0.3f, 0.48f, length), M.Concrete);
        DrawBox(at, rot, new Vector3(0, 0.66f, 0), new Vector3(0.31f, 0.14f, length - 0.1f), M.Hazard);
        Solid("Barrier", at + new Vector3(0, 0.41f, 0), new Vector3(0.6f, 0.82f, length), rot);
    }

    /// <summary>A steel bollard with a yellow band.</summary>
    public void Bollard(Vector3 at)
    {
        batch.Add(Mesh.Cylinder, Matrix4x4.CreateScale(0.2f, 0.8f, 0.2f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.4f, 0)), M.Metal);
        batch.Add(Mesh.Cylinder, Matrix4x4.CreateScale(0.21f, 0.12f, 0.21f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.86f, 0)), M.PaintYellow);
        Solid("Bollard", at + new Vector3(0, 0.46f, 0), new Vector3(0.2f, 0.92f, 0.2f), Quaternion.Identity);
    }

    static readonly Lazy<Mesh> coneMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.04f, 0.4f));
        SceneryShapes.Frustum(b, new Vector3(0, 0.04f, 0), 0.16f, 0.025f, 0.66f, 10, 0.02f, 0.92f);
        var m = b.Build("Cone");
        // The base plate takes the dark texels at the bottom of the band texture.
        for (int i = 0; i < 24; i++) m.Uvs[i] = new Vector2(0.5f, 0.97f);
        return m;
    });

    /// <summary>A traffic cone: a light loose body that a vehicle knocks over.</summary>
    public SceneObject Cone(Vector3 at, float mass = 3f)
    {
        var o = s.Create("Cone");
        o.Transform.Position = at;
        o.Add<MeshRenderer>(r => { r.Mesh = coneMesh.Value; r.SharedMaterial = M.Cone; });
        o.Add<Rigidbody>(b => { b.Mass = mass; b.Drag = 0.05f; });
        o.Add<ConvexCollider>(c =>
        {
            c.Friction = 0.7f;
            c.Points = new[]
            {
                new Vector3(-0.2f, 0, -0.2f), new Vector3(0.2f, 0, -0.2f), new Vector3(0.2f, 0, 0.2f), new Vector3(-0.2f, 0, 0.2f),
                new Vector3(-0.03f, 0.7f, -0.03f), new Vector3(0.03f, 0.7f, -0.03f), new Vector3(0.03f, 0.7f, 0.03f), new Vector3(-0.03f, 0.7f, 0.03f),
            };
        });
        return o;
    }

    /// <summary>A tree: a round leafy crown (variant 0, 1) or a conifer (variant 2); <paramref name="height"/> in metres.</summary>
    public void Tree(Vector3 at, float height = 6f, int variant = 0)
    {
        int seed = (int)(at.X * 31 + at.Z * 17) + variant * 1013;
        var trunk = batch.Builder(M.Trunk, at, 40);
        if (variant % 3 == 2)
        {
            SceneryShapes.Frustum(trunk, at, 0.16f, 0.1f, height * 0.3f, 6);
            var crown = batch.Builder(M.Conifer, at, 200);
            float r = height * 0.24f;
            for (int k = 0; k < 3; k++)
            {
                float y = height * (0.22f + k * 0.22f);
                SceneryShapes.Frustum(crown, at + new Vector3(0, y, 0), r * (1 - k * 0.25f), 0, height * 0.4f, 7, bottomCap: true, turn: k * 0.4f);
            }
        }
        else
        {
            SceneryShapes.Frustum(trunk, at, 0.2f, 0.12f, height * 0.5f, 6);
            var crown = batch.Builder(M.Leaves, at, 300);
            float r = height * 0.3f;
            SceneryShapes.Blob(crown, at + new Vector3(0, height * 0.64f, 0), new Vector3(r, r * 0.85f, r), 8, 5, seed);
            if (variant % 3 == 1)
                SceneryShapes.Blob(crown, at + new Vector3(r * 0.5f, height * 0.82f, -r * 0.3f), new Vector3(r * 0.6f), 7, 4, seed + 1);
        }
        Solid("Tree", at + new Vector3(0, 1.5f, 0), new Vector3(0.4f, 3f, 0.4f), Quaternion.Identity);
    }

    /// <summary>A low clipped hedge along a line.</summary>
    public void Hedge(Vector3 from, Vector3 to, float height = 0.9f, float width = 0.8f)
    {
        var d = to - from; d.Y = 0;
        float len = d.Length();
        if (len < 1e-3f) return;
        var rot = Yaw(HeadingOf(d / len));
        var c = (from + to) / 2 + new Vector3(0, height / 2, 0);
        batch.Box(c, new Vector3(width, height, len), rot, M.Hedge);
        Solid("Hedge", c, new Vector3(width, height, len), rot);
    }

    /// <summary>
    /// A street light whose arm reaches toward <paramref name="heading"/>. By night its glass glows,
    /// its point light shines and a pool of light lies under it.
    /// </summary>
    public void StreetLight(Vector3 at, float heading, float height = 7f)
    {
        var rot = Yaw(heading);
        batch.Add(Mesh.Cylinder, Matrix4x4.CreateScale(0.16f, height, 0.16f) * Matrix4x4.CreateTranslation(at + new Vector3(0, height / 2, 0)), M.Metal);
        DrawBox(at, rot, new Vector3(0, 0.3f, 0), new Vector3(0.32f, 0.6f, 0.32f), M.Metal);
        DrawBox(at, rot, new Vector3(0, height - 0.05f, 0.75f), new Vector3(0.1f, 0.1f, 1.5f), M.Metal);
        DrawBox(at, rot, new Vector3(0, height - 0.05f, 1.7f), new Vector3(0.4f, 0.18f, 0.8f), M.Metal);
        DrawBox(at, rot, new Vector3(0, height - 0.16f, 1.7f), new Vector3(0.32f, 0.05f, 0.66f), M.LampGlass);
        var head = at + Vector3.Transform(new Vector3(0, height - 0.5f, 1.7f), rot);
        var ground = new Vector3(head.X, at.Y, head.Z);
        batch.Builder(M.LightPool, ground, 4).Quad(ground + new Vector3(0, 0.03f, 0), Vector3.UnitX, Vector3.UnitZ, 11, 11, Vector3.UnitY);
        var lamp = s.Create("Street Lamp Light", colliders);
        lamp.Transform.Position = head;
        lamp.Add<Light>(l => { l.Type = LightType.Point; l.Color = SceneryPalette.LampLight; l.Range = 16; l.Intensity = 1.4f; l.Enabled = false; });
        lamp.Add<SceneryDayNight>();
        Solid("Street Light", at + new Vector3(0, height / 2, 0), new Vector3(0.3f, height, 0.3f), Quaternion.Identity);
    }

    /// <summary>A railing fence with posts every 2.4 m.</summary>
    public void Fence(Vector3 from, Vector3 to, float height = 1.2f)
    {
        var d = to - from; d.Y = 0;
        float len = d.Length();
        if (len < 1e-3f) return;
        var dir = d / len; var rot = Yaw(HeadingOf(dir));
        int posts = Math.Max(1, (int)MathF.Ceiling(len / 2.4f));
        for (int i = 0; i <= posts; i++)
            batch.Box(from + dir * (len * i / posts) + new Vector3(0, height / 2, 0), new Vector3(0.08f, height, 0.08f), rot, M.FenceMetal);
        var mid = (from + to) / 2;
        batch.Box(mid + new Vector3(0, height - 0.05f, 0), new Vector3(0.05f, 0.07f, len), rot, M.FenceMetal);
        batch.Box(mid + new Vector3(0, height * 0.45f, 0), new Vector3(0.05f, 0.06f, len), rot, M.FenceMetal);
        Solid("Fence", mid + new Vector3(0, height / 2, 0), new Vector3(0.12f, height, len), rot);
    }

    /// <summary>
    /// A bus shelter facing <paramref name="heading"/> (its open side toward the kerb), with a sign
    /// post and, in front, a yellow box marking the stop on the road.
    /// </summary>
    public void BusStop(Vector3 at, float heading, bool marking = true)
    {
        var rot = Yaw(heading);
        const float w = 3.6f, d = 1.4f, h = 2.5f;
        DrawBox(at, rot, new Vector3(0, h, 0), new Vector3(w + 0.2f, 0.12f, d + 0.2f), M.Trim);
        foreach (var x in new[] { -w / 2, w / 2 })
            foreach (var z in new[] { -d / 2, d / 2 })
                DrawBox(at, rot, new Vector3(x, h / 2, z), new Vector3(0.08f, h, 0.08f), M.Metal);
        DrawBox(at, rot, new Vector3(0, 1.25f, -d / 2), new Vector3(w - 0.1f, 1.9f, 0.03f), M.ShelterGlass);
        DrawBox(at, rot, new Vector3(-w / 2, 1.25f, 0), new Vector3(0.03f, 1.9f, d - 0.2f), M.ShelterGlass);
        DrawBox(at, rot, new Vector3(0, 0.45f, -d / 2 + 0.3f), new Vector3(w * 0.7f, 0.07f, 0.4f), M.Wood);
        DrawBox(at, rot, new Vector3(0, 0.22f, -d / 2 + 0.3f), new Vector3(w * 0.6f, 0.44f, 0.06f), M.Metal);
        // The stop's sign: a post with a round red plate across the kerb's line.
        DrawBox(at, rot, new Vector3(w / 2 + 0.8f, 1.4f, d / 2), new Vector3(0.08f, 2.8f, 0.08f), M.Metal);
        batch.Add(Mesh.Cylinder, Matrix4x4.CreateScale(0.6f, 0.04f, 0.6f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateFromQuaternion(rot)
            * Matrix4x4.CreateTranslation(at + Vector3.Transform(new Vector3(w / 2 + 0.8f, 2.6f, d / 2), rot)), M.SignRed);
        Solid("Bus Stop", at + Vector3.Transform(new Vector3(0, h / 2, 0), rot), new Vector3(w, h, d), rot);
        if (marking)
        {
            var fwd = Vector3.Transform(Vector3.UnitZ, rot); var right = Vector3.Transform(Vector3.UnitX, rot);
            var c0 = at + fwd * (d / 2 + 0.8f);
            float len = 14f, wid = 2.8f;
            var a = c0 - right * (len / 2); var b = c0 + right * (len / 2);
            Line(a, b, 0.2f, true);
            Line(a + fwd * wid, b + fwd * wid, 0.2f, true);
            Line(a, a + fwd * wid, 0.2f, true);
            Line(b, b + fwd * wid, 0.2f, true);
        }
    }

    /// <summary>
    /// A warehouse with a raised loading dock on its front, facing <paramref name="heading"/>; trucks
    /// reverse up to the bumpers. Returns the painted bay in front of each door (heading: the truck's
    /// nose, pointing away from the dock).
    /// </summary>
    public ParkingBay[] LoadingDock(Vector3 at, float heading, int doors = 3)
    {
        var rot = Yaw(heading);
        float w = doors * 4.6f + 2f, depth = 16f, h = 8f, dockH = 1.2f, dockD = 3.2f;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot); var right = Vector3.Transform(Vector3.UnitX, rot);
        // The shed stands behind the platform.
        var shedC = at - fwd * (dockD + depth / 2);
        WallBox(shedC, new Vector3(w, h, depth), heading, M.Cladding, M.Roof, 4f, 4f);
        Solid("Warehouse", shedC + new Vector3(0, h / 2, 0), new Vector3(w, h, depth), rot);
        SolidBox("Dock", at, rot, new Vector3(0, dockH / 2, -dockD / 2), new Vector3(w, dockH, dockD), M.Concrete);
        DrawBox(at, rot, new Vector3(0, dockH - 0.08f, 0.005f), new Vector3(w, 0.16f, 0.02f), M.Hazard);
        var bays = new ParkingBay[doors];
        for (int i = 0; i < doors; i++)
        {
            float x = (i - (doors - 1) / 2f) * 4.6f;
            var wall = at - fwd * dockD + right * x + new Vector3(0, dockH + 1.8f, 0) + fwd * 0.02f;
            batch.Builder(M.RollerDoor, wall, 4).Quad(wall, right, Vector3.UnitY, 3.4f, 3.6f, fwd, 1, 1);
            DrawBox(at - fwd * dockD, rot, new Vector3(x, dockH + 3.75f, 0.1f), new Vector3(3.8f, 0.2f, 0.2f), M.Trim);
            foreach (var bx in new[] { -1.3f, 1.3f })
                SolidBox("Dock Bumper", at, rot, new Vector3(x + bx, dockH - 0.45f, 0.08f), new Vector3(0.3f, 0.5f, 0.16f), M.Rubber);
            var mouth = at + right * x;
            Line(mouth + right * 1.9f + fwd * 0.3f, mouth + right * 1.9f + fwd * 16f, 0.18f, true);
            Line(mouth - right * 1.9f + fwd * 0.3f, mouth - right * 1.9f + fwd * 16f, 0.18f, true);
            bays[i] = new ParkingBay(mouth + fwd * 8f, heading);
        }
        return bays;
    }

    // ---- buildings -------------------------------------------------------------------------

    /// <summary>
    /// A box with textured walls (<paramref name="tileU"/> x <paramref name="tileV"/> metres a texture
    /// tile, starting at the ground so storey bands line up) and a flat roof. <paramref name="centre"/> is on the ground.
    /// </summary>
    void WallBox(Vector3 centre, Vector3 size, float heading, Material walls, Material roof, float tileU, float tileV)
    {
        var rot = Yaw(heading);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot); var right = Vector3.Transform(Vector3.UnitX, rot);
        var mid = centre + new Vector3(0, size.Y / 2, 0);
        var wb = batch.Builder(walls, centre, 16);
        foreach (var (n, along, span, half) in new[] { (fwd, right, size.X, size.Z / 2), (-fwd, right, size.X, size.Z / 2), (right, fwd, size.Z, size.X / 2), (-right, fwd, size.Z, size.X / 2) })
            wb.Quad(mid + n * half, along, Vector3.UnitY, span, size.Y, n, span / tileU, size.Y / tileV);
        batch.Builder(roof, centre, 4).Quad(centre + new Vector3(0, size.Y, 0), right, fwd, size.X, size.Z, Vector3.UnitY, size.X / 4, size.Z / 4);
    }

    /// <summary>
    /// A building of <paramref name="size"/> (width, height, depth) standing on <paramref name="at"/>,
    /// its front facing <paramref name="heading"/>: pastel walls with rows of windows (some lit at
    /// night), a parapet, and by style a shop front with an awning or a roller door.
    /// </summary>
    public void Building(Vector3 at, Vector3 size, BuildingStyle style, float heading = 0, int colour = -1)
    {
        int seed = (int)MathF.Abs(at.X * 13 + at.Z * 7 + size.Y * 3);
        int ci = colour >= 0 ? colour % SceneryPalette.Facades.Length : seed % SceneryPalette.Facades.Length;
        var rot = Yaw(heading);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot); var right = Vector3.Transform(Vector3.UnitX, rot);
        bool shed = style == BuildingStyle.Warehouse;
        WallBox(at, size, heading, shed ? M.Cladding : M.Facades[ci], M.Roof, shed ? 4f : 3.2f, shed ? 4f : 3.2f);
        Solid("Building", at + new Vector3(0, size.Y / 2, 0), size, rot);
        // Parapet round the roof.
        var top = at + new Vector3(0, size.Y + 0.2f, 0);
        batch.Box(top + fwd * (size.Z / 2), new Vector3(size.X + 0.3f, 0.4f, 0.3f), rot, M.Trim);
        batch.Box(top - fwd * (size.Z / 2), new Vector3(size.X + 0.3f, 0.4f, 0.3f), rot, M.Trim);
        batch.Box(top + right * (size.X / 2), new Vector3(0.3f, 0.4f, size.Z), rot, M.Trim);
        batch.Box(top - right * (size.X / 2), new Vector3(0.3f, 0.4f, size.Z), rot, M.Trim);
        if (size.X > 8 && size.Z > 8)
            batch.Box(top + right * (size.X * 0.2f) - fwd * (size.Z * 0.15f) + new Vector3(0, 0.4f, 0), new Vector3(2.4f, 1.2f, 1.6f), rot, M.Concrete);

        const float storey = 3.2f;
        int floors = Math.Max(1, (int)(size.Y / storey));
        var mid = at;
        foreach (var (n, along, span, half) in new[] { (fwd, right, size.X, size.Z / 2), (-fwd, right, size.X, size.Z / 2), (right, fwd, size.Z, size.X / 2), (-right, fwd, size.Z, size.X / 2) })
        {
            int cols = Math.Max(1, (int)(span / storey));
            float pitch = span / cols;
            bool front = n == fwd;
            for (int f = 0; f < floors; f++)
            {
                if (shed && f < floors - 1) continue;
                if (front && f == 0) continue;
                for (int c = 0; c < cols; c++)
                {
                    var p = mid + n * (half + 0.02f) + along * (-span / 2 + pitch * (c + 0.5f)) + new Vector3(0, f * storey + (shed ? 1.9f : 1.75f), 0);
                    bool lit = ((seed + f * 7 + c * 13 + (int)(half * 5)) * 2654435761u >> 28) % 5 < 2;
                    var m = lit ? M.LitWindow : M.Window;
                    batch.Builder(m, p, 4).Quad(p, along, Vector3.UnitY, shed ? pitch * 0.7f : 1.6f, shed ? 0.8f : 1.6f, n);
                    if (!shed) batch.Box(p - new Vector3(0, 0.86f, 0) + n * 0.06f, new Vector3(1.8f, 0.08f, 0.14f), Yaw(HeadingOf(n)), M.Trim);
                }
            }
        }
        var face = at + fwd * (size.Z / 2 + 0.02f);
        switch (style)
        {
            case BuildingStyle.Shop:
            case BuildingStyle.Office:
            {
                float glassW = size.X * 0.8f;
                var g = face + new Vector3(0, 1.4f, 0);
                batch.Builder(M.LitWindow, g, 4).Quad(g, right, Vector3.UnitY, glassW, 2.4f, fwd, MathF.Max(1, MathF.Round(glassW / 2.5f)), 1);
                if (style == BuildingStyle.Shop)
                {
                    var awning = M.Accents[ci];
                    batch.Box(face + fwd * 0.7f + new Vector3(0, 2.9f, 0), new Vector3(glassW + 0.4f, 0.14f, 1.4f), rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f), awning);
                }
                else batch.Box(face + fwd * 0.25f + new Vector3(0, 2.75f, 0), new Vector3(glassW + 0.4f, 0.3f, 0.5f), rot, M.Trim);
                break;
            }
            case BuildingStyle.Warehouse:
            {
                var dpos = face + new Vector3(0, 2.2f, 0);
                batch.Builder(M.RollerDoor, dpos, 4).Quad(dpos, right, Vector3.UnitY, MathF.Min(5f, size.X * 0.5f), 4.4f, fwd);
                break;
            }
            case BuildingStyle.Apartments:
            {
                var door = face + new Vector3(0, 1.1f, 0) + fwd * 0.01f;
                batch.Builder(M.Accents[ci], door, 4).Quad(door, right, Vector3.UnitY, 1.4f, 2.2f, fwd);
                batch.Box(door + new Vector3(0, 1.25f, 0) + fwd * 0.4f, new Vector3(2.2f, 0.12f, 0.8f), rot, M.Trim);
                break;
            }
        }
    }

}
