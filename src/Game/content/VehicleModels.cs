using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// The fleet's looks, made in code in a flat-shaded low-poly style. Every vehicle is one mesh per
/// material (paint, trim, glass, chrome, lamps...), built once per build sheet and shared by all its
/// instances; only the paint material is the instance's own, so the garage can repaint it. Side
/// profiles are convex outlines in (z, y), extruded across the vehicle and narrowed towards the roof.
/// Wheel wells are cut by building the lower body as separate sills between the wheels.
/// </summary>
public static class VehicleModels
{
    // ---- shared materials (frozen: no game can change them) ----------------------------------
    static readonly Material trim = new Material("Standard", Color.Bytes(34, 36, 42), "Trim") { Glossiness = 0.3f }.Freeze();
    static readonly Material glass = new Material("Standard", Color.Bytes(26, 38, 52), "Glass") { Glossiness = 0.95f }.Freeze();
    static readonly Material chrome = new Material("Standard", Color.Bytes(206, 210, 216), "Chrome") { Glossiness = 0.9f }.Freeze();
    static readonly Material headLens = new Material("Standard", Color.Bytes(236, 236, 226), "HeadLens") { Glossiness = 0.9f, Emission = Color.Bytes(24, 24, 22) }.Freeze();
    static readonly Material tailLens = new Material("Standard", Color.Bytes(160, 16, 20), "TailLens") { Glossiness = 0.8f, Emission = Color.Bytes(20, 0, 0) }.Freeze();
    static readonly Material amber = new Material("Standard", Color.Bytes(245, 150, 30), "Amber") { Glossiness = 0.8f, Emission = Color.Bytes(70, 34, 0) }.Freeze();
    static readonly Material sign = new Material("Unlit", Color.Bytes(255, 176, 40), "Sign") { Emission = Color.Bytes(255, 176, 40) }.Freeze();
    static readonly Material deck = new Material("Standard", Color.Bytes(126, 92, 62), "Deck") { Glossiness = 0.15f }.Freeze();
    static readonly Material headGlow = new Material("Unlit", Color.Bytes(255, 248, 220), "HeadGlow") { Emission = Color.Bytes(255, 248, 220) }.Freeze();
    static readonly Material tailGlow = new Material("Unlit", Color.Bytes(255, 36, 28), "TailGlow") { Emission = Color.Bytes(255, 36, 28) }.Freeze();
    static readonly Material tyre = new Material("Standard", Color.Bytes(24, 24, 26), "Tyre") { Glossiness = 0.1f }.Freeze();
    static readonly Material hub = new Material("Standard", Color.Bytes(176, 180, 186), "Hub") { Glossiness = 0.6f }.Freeze();

    /// <summary>The meshes of one build sheet, one per material; null where the vehicle has none.</summary>
    sealed class Set
    {
        public readonly Dictionary<string, Mesh> Body = new();
        public Mesh? HeadGlow, TailGlow;
        public Mesh Tyre = null!;
        public Mesh? Hub;
        public readonly List<Vector3> HeadLights = new();
    }

    // Made once per build sheet for the whole process and shared by every game in it (the meshes are
    // never changed; the materials above are frozen). The window uploads each mesh once and keeps the
    // upload on the mesh, which holds because there is one window per process (Mesh.BackendHandle).
    static readonly Dictionary<VehicleBuild, Set> cache = new(ReferenceEqualityComparer.Instance);

    static Set SetFor(VehicleBuild s)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(s, out var set)) cache[s] = set = Make(s);
            return set;
        }
    }

    /// <summary>
    /// A vehicle's own paint: the one material every painted part of its body shares (the garage recolours
    /// it, a trailer takes it on), or null for a vehicle without one.
    /// </summary>
    public static Material? PaintOf(SceneObject vehicle)
    {
        var renderers = new List<MeshRenderer>();
        vehicle.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
            if (r.SharedMaterial is { Name: "Paint" } m) return m;
        return null;
    }

    /// <summary>Material of each body mesh, by mesh key; "Paint" is replaced by the instance's own paint.</summary>
    static Material MaterialOf(string key) => key switch
    {
        "Trim" => trim, "Glass" => glass, "Chrome" => chrome, "HeadLens" => headLens, "TailLens" => tailLens,
        "Amber" => amber, "Sign" => sign, "Deck" => deck, _ => trim,
    };

    static readonly string[] bodyKeys = { "Paint", "Trim", "Glass", "Chrome", "HeadLens", "TailLens", "Amber", "Sign", "Deck" };

    /// <summary>
    /// Gives a vehicle its visible body ("Body", one renderer per material), the glowing lamps and beams in
    /// <paramref name="nightLights"/>, and the four wheels (tyres, and hubs on buses and trucks; cars get
    /// their rims from the garage). Returns the wheel objects, front left, front right, rear left, rear right.
    /// </summary>
    public static SceneObject?[] Build(World w, SceneObject root, VehicleBuild s, SceneObject nightLights)
    {
        var set = SetFor(s);
        var paint = new Material("Standard", s.Paint, "Paint") { Glossiness = 0.65f };
        var look = w.Create("Body", root);
        for (int i = 0; i < bodyKeys.Length; i++)
        {
            if (!set.Body.TryGetValue(bodyKeys[i], out var mesh)) continue;
            var mat = bodyKeys[i] == "Paint" ? paint : MaterialOf(bodyKeys[i]);
            var o = w.Create(bodyKeys[i], look);
            o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = mat; });
        }

        if (set.HeadGlow != null)
        {
            var g = w.Create("HeadGlow", nightLights);
            var m = set.HeadGlow;
            g.Add<MeshRenderer>(r => { r.Mesh = m; r.SharedMaterial = headGlow; r.CastShadows = false; });
        }
        if (set.TailGlow != null)
        {
            var g = w.Create("TailGlow", nightLights);
            var m = set.TailGlow;
            g.Add<MeshRenderer>(r => { r.Mesh = m; r.SharedMaterial = tailGlow; r.CastShadows = false; });
        }
        bool heavy = s.Type != State.VehicleType.Car;
        for (int side = 0; side < 2; side++)
        {
            // Beams thrown a few metres ahead of the lamps, so they light the road rather than the bonnet.
            var at = set.HeadLights.Count > side ? set.HeadLights[side] : new Vector3((side * 2 - 1) * s.Width * 0.35f, 0.7f, s.Length / 2);
            var lamp = w.Create(side == 0 ? "HeadLightLeft" : "HeadLightRight", nightLights);
            lamp.Transform.LocalPosition = at + new Vector3(0, 0.1f, 1.2f);
            lamp.Add<Light>(l => { l.Type = LightType.Point; l.Range = heavy ? 16f : 12f; l.Intensity = 1.3f; l.Color = Color.Bytes(255, 244, 214); });
        }
        var tail = w.Create("TailLight", nightLights);
        tail.Transform.LocalPosition = new Vector3(0, 1.0f, -s.Length / 2 - 0.8f);
        tail.Add<Light>(l => { l.Type = LightType.Point; l.Range = 4f; l.Intensity = 0.6f; l.Color = Color.Bytes(255, 40, 30); });

        var wheels = new SceneObject?[4];
        for (int i = 0; i < 4; i++)
        {
            var (x, z) = WheelSpot(s, i);
            var wheel = w.Create(Vehicles.WheelNames[i], root);
            wheel.Transform.LocalPosition = new Vector3(x, s.WheelRadius, z);
            var t = w.Create("Tyre", wheel);
            var tm = set.Tyre;
            t.Add<MeshRenderer>(r => { r.Mesh = tm; r.SharedMaterial = tyre; });
            if (set.Hub != null)
            {
                var h = w.Create("Hub", wheel);
                // The hub is built facing out of the right-hand wheels; the left ones see it turned round.
                if (i % 2 == 0) h.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                var hm = set.Hub;
                h.Add<MeshRenderer>(r => { r.Mesh = hm; r.SharedMaterial = hub; });
            }
            wheels[i] = wheel;
        }
        return wheels;
    }

    static readonly Dictionary<VehicleBuild, (Dictionary<string, Mesh> body, Mesh tyre, Mesh hub)> trailerCache = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Gives a semi-trailer (its root on the ground under the kingpin, nose along +Z) its box in the
    /// tractor's <paramref name="paint"/>, frame, landing legs, lamps and its four wheels; returns the wheel
    /// objects, front axle left and right, then rear axle left and right.
    /// </summary>
    public static SceneObject[] BuildTrailer(World w, SceneObject root, VehicleBuild s, Material paint)
    {
        var t = s.Trailer!;
        (Dictionary<string, Mesh> body, Mesh tyre, Mesh hub) set;
        lock (trailerCache)
        {
            if (!trailerCache.TryGetValue(s, out set))
            {
                var p = new Parts();
                TrailerBox(p, t);
                var meshes = new Dictionary<string, Mesh>();
                foreach (var (key, b) in p.By) if (b.VertexCount > 0) meshes[key] = b.Build(s.Name + " Trailer " + key);
                var wheelSheet = s with { Name = s.Name + " Trailer", WheelRadius = t.WheelRadius, WheelWidth = t.WheelWidth };
                trailerCache[s] = set = (meshes, TyreMesh(wheelSheet), HubMesh(wheelSheet));
            }
        }
        var look = w.Create("Body", root);
        for (int i = 0; i < bodyKeys.Length; i++)
        {
            if (!set.body.TryGetValue(bodyKeys[i], out var mesh)) continue;
            var mat = bodyKeys[i] == "Paint" ? paint : MaterialOf(bodyKeys[i]);
            look.World.Create(bodyKeys[i], look).Add<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = mat; });
        }
        var wheels = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            var (x, z) = TrailerWheelSpot(t, i);
            var wheel = w.Create("Trailer Wheel " + (i + 1), root);
            wheel.Transform.LocalPosition = new Vector3(x, t.WheelRadius, z);
            var tm = set.tyre; var hm = set.hub;
            w.Create("Tyre", wheel).Add<MeshRenderer>(r => { r.Mesh = tm; r.SharedMaterial = tyre; });
            var h = w.Create("Hub", wheel);
            if (i % 2 == 0) h.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            h.Add<MeshRenderer>(r => { r.Mesh = hm; r.SharedMaterial = hub; });
            wheels[i] = wheel;
        }
        return wheels;
    }

    /// <summary>Across and along position of trailer wheel <paramref name="i"/>, from the kingpin (front axle left, right, rear axle left, right).</summary>
    public static (float x, float z) TrailerWheelSpot(TrailerBuild t, int i)
        => ((i % 2 == 0 ? -1 : 1) * t.Track / 2, -t.AxleBase + (i < 2 ? 1 : -1) * t.AxleSpread / 2);

    static void TrailerBox(Parts p, TrailerBuild t)
    {
        float hw = t.Width / 2, front = t.KingpinFromFront, rear = t.KingpinFromFront - t.Length;
        float deck = t.DeckHeight, top = t.Height;
        // The box, with dark corner posts, a roof rail and ribs down its flanks.
        Block(p["Paint"], hw - 0.02f, deck + 0.1f, top - 0.06f, rear + 0.05f, front - 0.05f);
        Block(p["Trim"], hw, top - 0.08f, top, rear, front);
        Block(p["Trim"], hw, deck, deck + 0.14f, rear, front);
        foreach (float z in new[] { front - 0.05f, rear + 0.05f })
            for (int side = -1; side <= 1; side += 2) Block(p["Trim"], 0.06f, deck, top, z - 0.06f, z + 0.06f, side * (hw - 0.04f));
        int ribs = 9;
        for (int i = 1; i < ribs; i++)
        {
            float z = rear + (front - rear) * i / ribs;
            Strips(p["Chrome"], hw - 0.005f, 0.025f, deck + 0.14f, top - 0.08f, z - 0.04f, z + 0.04f);
        }
        // Rear doors: a split line, hinges and locking bars.
        Block(p["Trim"], 0.02f, deck + 0.15f, top - 0.1f, rear - 0.012f, rear + 0.01f);
        for (int side = -1; side <= 1; side += 2)
        {
            Cylinder(p["Chrome"], new Vector3(side * hw * 0.5f, (deck + top) / 2, rear - 0.03f), 0.025f, top - deck - 0.4f, Vector3.UnitY, 8);
            for (int k = 0; k < 4; k++) Block(p["Trim"], 0.05f, deck + 0.4f + k * 0.65f, deck + 0.5f + k * 0.65f, rear - 0.02f, rear + 0.01f, side * (hw - 0.04f));
        }
        // Underframe: two long rails, the rear bumper with its lamps, mudguards over the axles.
        for (int side = -1; side <= 1; side += 2) Block(p["Trim"], 0.1f, deck - 0.3f, deck, rear + 0.2f, front - 0.3f, side * 0.5f);
        Block(p["Trim"], hw - 0.1f, t.WheelRadius * 0.6f, t.WheelRadius * 0.6f + 0.18f, rear + 0.1f, rear + 0.25f);
        for (int k = 0; k < 2; k++) Block(p["Trim"], 0.04f, t.WheelRadius * 0.6f + 0.18f, deck - 0.05f, rear + 0.15f, rear + 0.2f, (k * 2 - 1) * (hw - 0.3f));
        for (int side = -1; side <= 1; side += 2)
        {
            p.Tail(new Vector3(side * (hw - 0.25f), deck - 0.12f, rear - 0.01f), new Vector3(0.4f, 0.14f, 0.05f));
            p["Amber"].Box(new Vector3(side * (hw - 0.55f), deck - 0.12f, rear - 0.01f), new Vector3(0.14f, 0.14f, 0.05f));
            // Side marker lamps along the lower rail.
            for (int k = 0; k < 4; k++) p["Amber"].Box(new Vector3(side * (hw + 0.005f), deck + 0.07f, front - 1.5f - k * (t.Length - 2.5f) / 3), new Vector3(0.03f, 0.06f, 0.1f));
        }
        float zF = -t.AxleBase + t.AxleSpread / 2, zR = -t.AxleBase - t.AxleSpread / 2, R = t.WheelRadius + 0.08f;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * t.Track / 2;
            Block(p["Trim"], t.WheelWidth / 2 + 0.06f, deck - 0.08f, deck - 0.04f, zR - R, zF + R, x);
            Block(p["Trim"], t.WheelWidth / 2 + 0.06f, t.WheelRadius * 0.8f, deck - 0.04f, zR - R - 0.04f, zR - R, x);
            // Side guards between the landing legs and the wheels.
            Block(p["Trim"], 0.03f, deck - 0.7f, deck - 0.6f, zF + R + 0.2f, -1.2f, side * (hw - 0.08f));
            Block(p["Trim"], 0.03f, deck - 0.4f, deck - 0.3f, zF + R + 0.2f, -1.2f, side * (hw - 0.08f));
            // Landing legs, wound up clear of the ground while the trailer is coupled.
            Block(p["Chrome"], 0.07f, 0.35f, deck - 0.3f, -0.9f, -0.76f, side * (hw - 0.5f));
            Block(p["Trim"], 0.16f, 0.3f, 0.36f, -0.95f, -0.71f, side * (hw - 0.5f));
        }
        // The kingpin plate under the nose.
        Block(p["Trim"], 0.7f, deck - 0.06f, deck, -0.6f, 0.9f);
    }

    /// <summary>Across and along position of wheel <paramref name="i"/> (front left, front right, rear left, rear right).</summary>
    public static (float x, float z) WheelSpot(VehicleBuild s, int i)
        => ((i % 2 == 0 ? -1 : 1) * s.Track / 2, (i < 2 ? 1 : -1) * s.Wheelbase / 2 + s.AxleShift);

    // ---- building one sheet's meshes -------------------------------------------------------------

    sealed class Parts
    {
        public readonly Dictionary<string, MeshBuilder> By = new();
        public readonly List<(Vector3 c, Vector3 size)> Heads = new(), Tails = new();
        public MeshBuilder this[string key] { get { if (!By.TryGetValue(key, out var b)) By[key] = b = new MeshBuilder(); return b; } }
        public void Head(Vector3 c, Vector3 size) { this["HeadLens"].Box(c, size); Heads.Add((c, size)); }
        public void Tail(Vector3 c, Vector3 size) { this["TailLens"].Box(c, size); Tails.Add((c, size)); }
    }

    static Set Make(VehicleBuild s)
    {
        var p = new Parts();
        switch (s.Style)
        {
            case BodyStyle.CityBus: case BodyStyle.Coach: case BodyStyle.SchoolBus: Bus(p, s); break;
            case BodyStyle.Dropside: case BodyStyle.Tipper: case BodyStyle.StakeTruck: case BodyStyle.Tractor: Truck(p, s); break;
            default: Car(p, s); break;
        }
        var set = new Set();
        foreach (var (key, b) in p.By)
            if (b.VertexCount > 0) set.Body[key] = b.Build(s.Name + " " + key);
        if (p.Heads.Count > 0)
        {
            var g = new MeshBuilder();
            foreach (var (c, size) in p.Heads) g.Box(c + new Vector3(0, 0, 0.012f), size + new Vector3(0.01f, 0.01f, 0.01f));
            set.HeadGlow = g.Build(s.Name + " HeadGlow");
            // The beams come from the outermost lamps on each side.
            Vector3 left = p.Heads[0].c, right = p.Heads[0].c;
            foreach (var (c, _) in p.Heads) { if (c.X < left.X) left = c; if (c.X > right.X) right = c; }
            set.HeadLights.Add(left); set.HeadLights.Add(right);
        }
        if (p.Tails.Count > 0)
        {
            var g = new MeshBuilder();
            foreach (var (c, size) in p.Tails) g.Box(c - new Vector3(0, 0, 0.012f), size + new Vector3(0.01f, 0.01f, 0.01f));
            set.TailGlow = g.Build(s.Name + " TailGlow");
        }
        set.Tyre = TyreMesh(s);
        if (s.Type != State.VehicleType.Car) set.Hub = HubMesh(s);
        return set;
    }

    static Mesh TyreMesh(VehicleBuild s)
    {
        var b = new MeshBuilder();
        var cyl = new MeshBuilder().Cylinder(Vector3.Zero, 1f, 1f, 20).Build("tyre");
        // Tread and a slightly narrower shoulder each side, lying with the axle along X.
        b.Add(cyl, Matrix4x4.CreateScale(s.WheelRadius, s.WheelWidth * 0.86f, s.WheelRadius) * Matrix4x4.CreateRotationZ(MathF.PI / 2));
        b.Add(cyl, Matrix4x4.CreateScale(s.WheelRadius * 0.93f, s.WheelWidth, s.WheelRadius * 0.93f) * Matrix4x4.CreateRotationZ(MathF.PI / 2));
        return b.Build(s.Name + " Tyre");
    }

    /// <summary>A steel wheel for buses and trucks: a dished disc, a hub cap and eight nuts, facing +X.</summary>
    static Mesh HubMesh(VehicleBuild s)
    {
        float r = s.WheelRadius, wd = s.WheelWidth;
        var b = new MeshBuilder();
        var cyl = new MeshBuilder().Cylinder(Vector3.Zero, 1f, 1f, 16).Build("hub");
        b.Add(cyl, Matrix4x4.CreateScale(r * 0.66f, wd * 1.02f, r * 0.66f) * Matrix4x4.CreateRotationZ(MathF.PI / 2));
        b.Add(cyl, Matrix4x4.CreateScale(r * 0.3f, 0.08f, r * 0.3f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(wd * 0.5f + 0.02f, 0, 0));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            b.Box(new Vector3(wd * 0.5f + 0.02f, MathF.Cos(a) * r * 0.42f, MathF.Sin(a) * r * 0.42f), new Vector3(0.05f, 0.05f, 0.05f));
        }
        return b.Build(s.Name + " Hub");
    }

    // ---- shape helpers ---------------------------------------------------------------------------

    /// <summary>A triangle wound to face along <paramref name="outward"/>.</summary>
    static void Tri(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 outward)
    {
        var n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, outward) < 0) b.Triangle(a, d, c); else b.Triangle(a, c, d);
    }

    static Vector2 Centroid(Vector2[] p)
    {
        var c = Vector2.Zero;
        foreach (var q in p) c += q;
        return c / p.Length;
    }

    /// <summary>
    /// Extrudes a convex outline (x = along the vehicle, y = up) across it: half width <paramref name="hwLow"/> at
    /// the outline's lowest point, narrowing evenly to <paramref name="hwHigh"/> at its highest.
    /// </summary>
    static void Prism(MeshBuilder b, Vector2[] p, float hwLow, float hwHigh, float x0 = 0)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var q in p) { lo = MathF.Min(lo, q.Y); hi = MathF.Max(hi, q.Y); }
        float Hw(float y) => hi - lo < 1e-5f ? hwLow : hwLow + (hwHigh - hwLow) * (y - lo) / (hi - lo);
        Vector3 V(int side, Vector2 q) => new(x0 + side * Hw(q.Y), q.Y, q.X);
        for (int side = -1; side <= 1; side += 2)
            for (int i = 1; i + 1 < p.Length; i++) Tri(b, V(side, p[0]), V(side, p[i]), V(side, p[i + 1]), new Vector3(side, 0, 0));
        var c = Centroid(p);
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i]; var d = p[(i + 1) % p.Length];
            var e = d - a;
            var n = new Vector2(-e.Y, e.X);
            if (Vector2.Dot(n, (a + d) / 2 - c) < 0) n = -n;
            var outward = new Vector3(0, n.Y, n.X);
            Tri(b, V(-1, a), V(1, a), V(1, d), outward);
            Tri(b, V(-1, a), V(1, d), V(-1, d), outward);
        }
    }

    /// <summary>The outline moved inwards by <paramref name="d"/> metres on every edge (convex outlines only).</summary>
    static Vector2[] Inset(Vector2[] p, float d)
    {
        int n = p.Length;
        var c = Centroid(p);
        var qs = new Vector2[n]; var es = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var e = Vector2.Normalize(p[(i + 1) % n] - p[i]);
            var nrm = new Vector2(-e.Y, e.X);
            if (Vector2.Dot(nrm, c - p[i]) < 0) nrm = -nrm;
            qs[i] = p[i] + nrm * d; es[i] = e;
        }
        var r = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            int j = (i + n - 1) % n;
            // Where the offset edge before this corner meets the offset edge after it.
            float den = es[j].X * es[i].Y - es[j].Y * es[i].X;
            if (MathF.Abs(den) < 1e-6f) { r[i] = qs[i]; continue; }
            var w = qs[i] - qs[j];
            float t = (w.X * es[i].Y - w.Y * es[i].X) / den;
            r[i] = qs[j] + es[j] * t;
        }
        return r;
    }

    /// <summary>The part of a convex outline at or ahead of <paramref name="z"/> (<paramref name="ahead"/>) or behind it.</summary>
    static Vector2[] Clip(Vector2[] p, float z, bool ahead)
    {
        var r = new List<Vector2>();
        bool In(Vector2 q) => ahead ? q.X >= z : q.X <= z;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i]; var d = p[(i + 1) % p.Length];
            if (In(a)) r.Add(a);
            if (In(a) != In(d)) { float t = (z - a.X) / (d.X - a.X); r.Add(a + (d - a) * t); }
        }
        return r.ToArray();
    }

    /// <summary>A flat pane on both sides of the vehicle, lying on the side face of a prism whose half width runs from hwLow at lo to hwHigh at hi.</summary>
    static void SidePane(MeshBuilder b, Vector2[] poly, float lo, float hi, float hwLow, float hwHigh, float lift = 0.012f)
    {
        if (poly.Length < 3) return;
        float Hw(float y) => hwLow + (hwHigh - hwLow) * Math.Clamp((y - lo) / MathF.Max(1e-5f, hi - lo), 0f, 1f) + lift;
        for (int side = -1; side <= 1; side += 2)
            for (int i = 1; i + 1 < poly.Length; i++)
            {
                Vector3 V(Vector2 q) => new(side * Hw(q.Y), q.Y, q.X);
                Tri(b, V(poly[0]), V(poly[i]), V(poly[i + 1]), new Vector3(side, 0, 0));
            }
    }

    /// <summary>Side panes split by pillars: the inset outline cut at each pillar's position, a pillar <paramref name="pillar"/> metres wide.</summary>
    static void SideWindows(MeshBuilder b, Vector2[] window, float[] pillars, float pillar, float lo, float hi, float hwLow, float hwHigh)
    {
        var rest = window;
        Array.Sort(pillars);
        for (int i = pillars.Length - 1; i >= 0; i--)
        {
            SidePane(b, Clip(rest, pillars[i] + pillar / 2, true), lo, hi, hwLow, hwHigh);
            rest = Clip(rest, pillars[i] - pillar / 2, false);
        }
        SidePane(b, rest, lo, hi, hwLow, hwHigh);
    }

    /// <summary>
    /// A pane on the face a prism edge sweeps across the vehicle: from outline point <paramref name="a"/> (half width
    /// <paramref name="hwA"/>) to <paramref name="d"/> (<paramref name="hwD"/>), kept <paramref name="margin"/> metres
    /// inside its edges and lifted off the face along <paramref name="outward"/> (y, z).
    /// </summary>
    static void FacePane(MeshBuilder b, Vector2 a, float hwA, Vector2 d, float hwD, float margin, Vector2 outward)
    {
        var e = d - a; float len = e.Length();
        if (len < 2 * margin + 0.05f) return;
        var a2 = a + e / len * margin; var d2 = d - e / len * margin;
        float hA = hwA + (hwD - hwA) * (margin / len) - margin, hD = hwD - (hwD - hwA) * (margin / len) - margin;
        var o = Vector3.Normalize(new Vector3(0, outward.Y, outward.X)) * 0.012f;
        var p0 = new Vector3(-hA, a2.Y, a2.X) + o; var p1 = new Vector3(hA, a2.Y, a2.X) + o;
        var p2 = new Vector3(hD, d2.Y, d2.X) + o; var p3 = new Vector3(-hD, d2.Y, d2.X) + o;
        var ow = new Vector3(0, outward.Y, outward.X);
        Tri(b, p0, p1, p2, ow); Tri(b, p0, p2, p3, ow);
    }

    static Vector2 P(float z, float y) => new(z, y);

    /// <summary>
    /// A bonnet ahead of a cab, from <paramref name="back"/> to the nose <paramref name="nf"/>: its top drops
    /// by <paramref name="drop"/> at the nose, rounded over <paramref name="round"/>, and a chrome grille
    /// with a dark inset stands on its front from <paramref name="grilleBottom"/> up.
    /// </summary>
    static void BonnetWithGrille(Parts p, float back, float nf, float top, float noseTop, float hw,
        float drop, float round, float rise, float widthLow, float widthHigh, float grilleBottom)
    {
        var bonnet = new[] { P(back - 0.05f, top), P(nf, top), P(nf, noseTop - drop), P(nf - round, noseTop), P(back - 0.05f, noseTop + rise) };
        Prism(p["Paint"], bonnet, hw * widthLow, hw * widthHigh);
        Block(p["Chrome"], hw * 0.5f, grilleBottom, noseTop - drop - 0.05f, nf - 0.02f, nf + 0.02f);
        Block(p["Trim"], hw * 0.44f, grilleBottom + 0.06f, noseTop - drop - 0.11f, nf + 0.01f, nf + 0.03f);
    }

    /// <summary>Height of the number plates' centres, metres: where the garage fits them on every vehicle.</summary>
    static float PlateY(VehicleBuild s) => s.WheelRadius * 0.85f + 0.35f;

    /// <summary>A box given by its extents (x half width, y from..to, z from..to).</summary>
    static void Block(MeshBuilder b, float hw, float y0, float y1, float z0, float z1, float x = 0)
        => b.Box(new Vector3(x, (y0 + y1) / 2, (z0 + z1) / 2), new Vector3(hw * 2, MathF.Abs(y1 - y0), MathF.Abs(z1 - z0)));

    /// <summary>A pair of strips <paramref name="t"/> metres thick, one on each flank, centred <paramref name="x"/> metres out from the middle.</summary>
    static void Strips(MeshBuilder b, float x, float t, float y0, float y1, float z0, float z1)
    {
        for (int side = -1; side <= 1; side += 2) Block(b, t / 2, y0, y1, z0, z1, side * x);
    }

    /// <summary>Flank strips from <paramref name="z0"/> to <paramref name="z1"/>, broken where the wheel arches are.</summary>
    static void BetweenWheels(MeshBuilder b, VehicleBuild s, float x, float t, float y0, float y1, float z0, float z1)
    {
        float R = s.WheelRadius + 0.06f;
        float zF = s.Wheelbase / 2 + s.AxleShift, zR = -s.Wheelbase / 2 + s.AxleShift;
        Span(z0, MathF.Min(z1, zR - R)); Span(MathF.Max(z0, zR + R), MathF.Min(z1, zF - R)); Span(MathF.Max(z0, zF + R), z1);
        void Span(float a, float d) { if (d - a > 0.05f) Strips(b, x, t, y0, y1, a, d); }
    }

    static void Cylinder(MeshBuilder b, Vector3 centre, float radius, float length, Vector3 axis, int segments = 12)
    {
        var m = new MeshBuilder().Cylinder(Vector3.Zero, radius, length, segments).Build("c");
        var rot = MathF.Abs(axis.Y) > 0.99f ? Matrix4x4.Identity
            : axis.X != 0 ? Matrix4x4.CreateRotationZ(MathF.PI / 2) : Matrix4x4.CreateRotationX(MathF.PI / 2);
        b.Add(m, rot * Matrix4x4.CreateTranslation(centre));
    }

    /// <summary>
    /// The lower body from the underside up to the wheel-arch tops, as sills with arch openings between
    /// <paramref name="zBack"/> and <paramref name="zFront"/>; wheels outside that span get none. A dark floor
    /// and well liners fill the openings.
    /// </summary>
    static float Sills(Parts p, VehicleBuild s, float hw, float bottom, float zBack, float zFront, string key = "Paint", float maxTop = float.MaxValue)
    {
        float r = s.WheelRadius, R = r + 0.06f, top = MathF.Min(r + R * 0.95f, maxTop);
        float zF = s.Wheelbase / 2 + s.AxleShift, zR = -s.Wheelbase / 2 + s.AxleShift;
        var cuts = new List<float>();
        if (zR > zBack && zR < zFront) cuts.Add(zR);
        if (zF > zBack && zF < zFront) cuts.Add(zF);
        float from = zBack;
        var b = p[key];
        for (int i = 0; i <= cuts.Count; i++)
        {
            float to = i < cuts.Count ? cuts[i] : zFront;
            bool archBehind = i > 0, archAhead = i < cuts.Count;
            float b0 = archBehind ? from + R : from, b1 = archAhead ? to - R : to;
            float t0 = archBehind ? from + R * 0.5f : from, t1 = archAhead ? to - R * 0.5f : to;
            if (b1 - b0 > 0.05f)
            {
                var poly = new List<Vector2> { P(b0, bottom), P(b1, bottom) };
                if (archAhead) poly.Add(P(b1, r));
                poly.Add(P(t1, top)); poly.Add(P(t0, top));
                if (archBehind) poly.Add(P(b0, r));
                Prism(b, poly.ToArray(), hw, hw);
            }
            from = to;
        }
        foreach (float z in cuts) Block(p["Trim"], hw - 0.03f, top - 0.04f, top, z - R * 0.55f, z + R * 0.55f);
        float inner = s.Track / 2 - s.WheelWidth / 2 - 0.04f;
        Block(p["Trim"], inner, bottom + 0.02f, top - 0.02f, zBack + 0.1f, zFront - 0.1f);
        return top;
    }

    // ---- cars ------------------------------------------------------------------------------------

    static void Car(Parts p, VehicleBuild s)
    {
        float L = s.Length, H = s.Height, hw = s.Width / 2 - 0.07f;
        float cl = s.WheelRadius * 0.85f, belt = cl + s.Beltline;
        bool suv = s.Style == BodyStyle.Suv, coupe = s.Style == BodyStyle.Coupe, saloon = s.Style == BodyStyle.Saloon;
        float nf = L / 2, nr = -L / 2;
        // The sills: plastic cladding on the SUV, paint on the rest.
        float top = Sills(p, s, hw, cl, nr + 0.02f, nf - 0.02f, suv ? "Trim" : "Paint", belt - 0.08f);

        // Waist: bonnet, flanks and boot deck, the nose and tail rounded off at the top.
        float noseRound = suv ? 0.16f : coupe ? 0.5f : saloon ? 0.3f : 0.26f;
        float tailRound = suv ? 0.08f : coupe ? 0.22f : saloon ? 0.2f : 0.1f;
        float mid = top + (belt - top) * 0.45f;
        var waist = new[] { P(nr, top), P(nf, top), P(nf, mid), P(nf - noseRound, belt), P(nr + tailRound, belt), P(nr, mid) };
        Prism(p["Paint"], waist, hw, hw - 0.02f);

        // Greenhouse: windscreen base, windscreen top, roof end, rear window base (fractions of the length).
        (float wb, float wt, float rt, float rb, float taper) g = s.Style switch
        {
            BodyStyle.Suv => (0.22f, 0.12f, -0.47f, -0.49f, 0.88f),
            BodyStyle.Coupe => (0.16f, -0.04f, -0.2f, -0.42f, 0.78f),
            BodyStyle.Saloon => (0.19f, 0.05f, -0.22f, -0.34f, 0.8f),
            _ => (0.2f, 0.04f, -0.42f, -0.48f, 0.8f),
        };
        float hwBelt = hw - 0.05f, hwRoof = hw * g.taper;
        var house = new[] { P(L * g.wb, belt), P(L * g.wt, H), P(L * g.rt, H), P(L * g.rb, belt) };
        Prism(p["Paint"], house, hwBelt, hwRoof);
        // Roof panel proud of the glass line so the roof reads as painted.
        FacePane(p["Glass"], house[0], hwBelt, house[1], hwRoof, 0.06f, Normal(house, 0));
        FacePane(p["Glass"], house[2], hwRoof, house[3], hwBelt, 0.06f, Normal(house, 2));
        var win = Inset(house, 0.07f);
        float zB = L * (g.wt + g.rt) / 2 + 0.05f;
        float[] pillars = suv ? new[] { L * 0.0f - 0.05f, L * -0.3f } : coupe ? new[] { L * -0.24f } : new[] { zB };
        SideWindows(p["Glass"], win, pillars, 0.1f, belt, H, hwBelt, hwRoof);

        // Bumpers wrapping the ends, a grille, mirrors, door handles.
        float bumpTop = cl + (suv ? 0.3f : 0.22f);
        Block(p[suv ? "Trim" : "Paint"], hw + 0.02f, cl + 0.02f, bumpTop, nf - 0.18f, nf + 0.05f);
        Block(p[suv ? "Trim" : "Paint"], hw + 0.02f, cl + 0.02f, bumpTop, nr - 0.05f, nr + 0.18f);
        Block(p["Trim"], hw + 0.025f, cl + 0.06f, cl + 0.12f, nf - 0.1f, nf + 0.055f);
        Block(p["Trim"], hw + 0.025f, cl + 0.06f, cl + 0.12f, nr - 0.055f, nr + 0.1f);
        Block(p["Trim"], hw * (suv ? 0.5f : 0.36f), bumpTop + 0.03f, mid + 0.02f, nf - 0.05f, nf + 0.01f);
        float lampY = mid + (belt - mid) * 0.2f;
        // Lamps that give each car its face: round-ish on the hatch, wide on the saloon, square on the SUV, slits on the coupe.
        var (lampW, lampH) = s.Style switch { BodyStyle.Saloon => (0.4f, 0.1f), BodyStyle.Suv => (0.3f, 0.16f), BodyStyle.Coupe => (0.42f, 0.08f), _ => (0.26f, 0.13f) };
        if (saloon) Block(p["Chrome"], hw * 0.38f, mid - 0.01f, mid + 0.02f, nf - 0.04f, nf + 0.016f);
        if (suv) for (int k = 0; k < 3; k++) Block(p["Chrome"], hw * 0.48f, bumpTop + 0.08f + k * 0.08f, bumpTop + 0.1f + k * 0.08f, nf - 0.04f, nf + 0.016f);
        for (int side = -1; side <= 1; side += 2)
        {
            p.Head(new Vector3(side * (hw - 0.2f), lampY, NoseZ(nf, noseRound, mid, belt, lampY) + 0.005f), new Vector3(lampW, lampH, 0.05f));
            p.Tail(new Vector3(side * (hw - 0.17f), lampY + 0.02f, -NoseZ(nf, tailRound, mid, belt, lampY + 0.02f) - 0.005f), new Vector3(coupe ? 0.44f : 0.3f, 0.12f, 0.05f));
            p["Amber"].Box(new Vector3(side * (hw - 0.02f), lampY, nf - 0.12f), new Vector3(0.05f, 0.06f, 0.12f));
            float mz = L * g.wb - 0.12f;
            p["Paint"].Box(new Vector3(side * (hw + 0.08f), belt + 0.1f, mz), new Vector3(0.16f, 0.1f, 0.09f));
            p["Glass"].Box(new Vector3(side * (hw + 0.08f), belt + 0.1f, mz - 0.046f), new Vector3(0.13f, 0.07f, 0.005f));
            p["Chrome"].Box(new Vector3(side * (hw + 0.005f), belt - 0.07f, zB + 0.35f), new Vector3(0.02f, 0.03f, 0.14f));
            if (!coupe) p["Chrome"].Box(new Vector3(side * (hw + 0.005f), belt - 0.07f, zB - 0.45f), new Vector3(0.02f, 0.03f, 0.14f));
        }
        // Plate mounts: dark panels the number plates sit on.
        float plateY = PlateY(s);
        Block(p["Trim"], 0.29f, plateY - 0.08f, plateY + 0.08f, nf - 0.02f, nf + 0.012f);
        Block(p["Trim"], 0.29f, plateY - 0.08f, plateY + 0.08f, nr - 0.012f, nr + 0.02f);

        switch (s.Style)
        {
            case BodyStyle.Hatchback:
                // A lip spoiler over the tailgate.
                Block(p["Paint"], hwRoof - 0.02f, H - 0.02f, H + 0.04f, L * g.rt - 0.16f, L * g.rt + 0.05f);
                break;
            case BodyStyle.Suv:
                for (int side = -1; side <= 1; side += 2)
                    Block(p["Trim"], 0.03f, H, H + 0.07f, L * g.rt + 0.2f, L * g.wt - 0.2f, side * (hwRoof - 0.12f));
                Block(p["Trim"], hwRoof - 0.12f, H + 0.05f, H + 0.08f, L * 0.0f - 0.05f, L * 0.0f + 0.05f);
                // Spare wheel on the tailgate, above the number plate.
                float spareY = PlateY(s) + 0.1f + s.WheelRadius * 0.9f;
                Cylinder(p["Trim"], new Vector3(0, spareY, nr - 0.09f), s.WheelRadius * 0.9f, 0.18f, Vector3.UnitZ, 16);
                Cylinder(p["Chrome"], new Vector3(0, spareY, nr - 0.19f), s.WheelRadius * 0.35f, 0.04f, Vector3.UnitZ, 12);
                break;
            case BodyStyle.Coupe:
                // Rear wing on two posts, a front splitter and twin pipes.
                Block(p["Trim"], hw - 0.12f, belt + 0.14f, belt + 0.18f, nr + 0.05f, nr + 0.34f);
                for (int side = -1; side <= 1; side += 2)
                {
                    Block(p["Trim"], 0.025f, belt - 0.01f, belt + 0.15f, nr + 0.15f, nr + 0.25f, side * (hw - 0.35f));
                    Cylinder(p["Chrome"], new Vector3(side * 0.3f, cl + 0.1f, nr - 0.02f), 0.045f, 0.18f, Vector3.UnitZ);
                }
                Block(p["Trim"], hw + 0.02f, cl - 0.02f, cl + 0.02f, nf - 0.3f, nf + 0.08f);
                break;
            case BodyStyle.Saloon:
                BetweenWheels(p["Chrome"], s, hw + 0.01f, 0.02f, cl + 0.05f, cl + 0.08f, nr + 0.4f, nf - 0.4f);
                break;
        }
    }

    /// <summary>The outward normal (y, z as x, y) of outline edge i.</summary>
    static Vector2 Normal(Vector2[] p, int i)
    {
        var a = p[i]; var d = p[(i + 1) % p.Length];
        var e = d - a; var n = new Vector2(-e.Y, e.X);
        return Vector2.Dot(n, (a + d) / 2 - Centroid(p)) < 0 ? -n : n;
    }

    /// <summary>Where a rounded-off end face is at height <paramref name="y"/>: vertical up to <paramref name="mid"/>, then sloping back by <paramref name="round"/>.</summary>
    static float NoseZ(float end, float round, float mid, float belt, float y)
        => y <= mid ? end : end - round * (y - mid) / MathF.Max(1e-4f, belt - mid);

    // ---- buses -----------------------------------------------------------------------------------

    static void Bus(Parts p, VehicleBuild s)
    {
        float L = s.Length, H = s.Height, hw = s.Width / 2 - 0.1f;
        float cl = s.WheelRadius * 0.85f, nf = L / 2, nr = -L / 2;
        bool coach = s.Style == BodyStyle.Coach, school = s.Style == BodyStyle.SchoolBus;
        float front = school ? nf - s.NoseLength : nf;
        float top = Sills(p, s, hw, cl, nr, nf, school ? "Trim" : "Paint");
        if (!school) BetweenWheels(p["Trim"], s, hw + 0.01f, 0.04f, cl, cl + 0.22f, nr + 0.2f, nf - 0.2f);

        // The box: a raked windscreen on the coach, a slightly rounded roof on all.
        float rake = coach ? 0.45f : school ? 0.1f : 0.12f;
        float rakeH = coach ? 0.9f : 0.3f;
        var shell = new[] { P(nr, top), P(front, top), P(front, H - rakeH), P(front - rake, H), P(nr + 0.12f, H), P(nr, H - 0.2f) };
        Prism(p["Paint"], shell, hw, hw - 0.06f);

        float sill = coach ? 1.55f : school ? 1.45f : 1.2f, head = H - (coach ? 0.28f : 0.4f);
        // Windscreen down to the bumper on the city bus, to the dash on the others.
        float wsBottom = school ? 1.55f : coach ? 1.2f : 0.95f;
        if (coach)
        {
            FacePane(p["Glass"], P(front, wsBottom), hw, P(front, H - rakeH), hw - 0.04f, 0.08f, P(1, 0));
            FacePane(p["Glass"], P(front, H - rakeH), hw - 0.04f, P(front - rake, H), hw - 0.06f, 0.08f, Normal(shell, 2));
        }
        else
        {
            // One tall windscreen under the destination sign.
            FacePane(p["Glass"], P(front, wsBottom), hw, P(front, H - 0.62f), hw - 0.04f, 0.08f, P(1, 0));
            Block(p["Sign"], hw - 0.35f, H - 0.56f, H - 0.34f, front - 0.01f, front + 0.012f);
        }
        // Rear window high up, the engine grille below.
        FacePane(p["Glass"], P(nr, sill + 0.2f), hw, P(nr, H - 0.35f), hw - 0.05f, 0.15f, P(-1, 0));
        Block(p["Trim"], hw * 0.6f, top + 0.2f, top + 0.6f, nr - 0.015f, nr + 0.01f);

        // Side windows in bays.
        float winFront = front - (coach ? 0.9f : school ? 0.5f : 1.5f), winBack = nr + (coach ? 0.5f : 0.4f);
        float bay = coach ? 1.6f : school ? 0.9f : 1.3f, pillar = coach ? 0.08f : school ? 0.22f : 0.14f;
        int n = Math.Max(1, (int)MathF.Round((winFront - winBack) / bay));
        var pillars = new float[n - 1];
        for (int i = 1; i < n; i++) pillars[i - 1] = winBack + (winFront - winBack) * i / n;
        float hwAt(float y) => hw + (hw - 0.06f - hw) * (y - top) / (H - top);
        var band = new[] { P(winBack, sill), P(winFront, sill), P(winFront, head), P(winBack, head) };
        SideWindows(p["Glass"], band, pillars, pillar, sill, head, hwAt(sill), hwAt(head));
        // Doors: glass from the step to the roof line on the kerb side (+x); the driver's window opposite.
        if (!coach)
        {
            float d0 = school ? front - 0.95f : nf - 1.4f, d1 = school ? front - 0.12f : nf - 0.2f;
            SidePaneOneSide(p["Glass"], new[] { P(d0, top + 0.05f), P(d1, top + 0.05f), P(d1, head), P(d0, head) }, 1, hwAt, top);
            Block(p["Trim"], 0.02f, top, head, (d0 + d1) / 2 - 0.025f, (d0 + d1) / 2 + 0.025f, hwAt(top) + 0.02f);
            if (!school)
            {
                float m0 = -0.2f, m1 = 1.0f;
                SidePaneOneSide(p["Glass"], new[] { P(m0, top + 0.05f), P(m1, top + 0.05f), P(m1, head), P(m0, head) }, 1, hwAt, top);
                Block(p["Trim"], 0.02f, top, head, (m0 + m1) / 2 - 0.025f, (m0 + m1) / 2 + 0.025f, hwAt(top) + 0.02f);
            }
        }
        SidePaneOneSide(p["Glass"], new[] { P(winFront + 0.15f, sill - 0.1f), P(front - 0.15f, sill - 0.1f), P(front - 0.15f, head), P(winFront + 0.15f, head) }, -1, hwAt, top);

        // Roof-top fittings, bumpers, lamps and mirrors on arms.
        if (coach)
        {
            // Luggage lockers along the flanks and a bright stripe under the windows.
            for (int i = 0; i < 4; i++)
            {
                float z0 = -3.6f + i * 1.7f + s.AxleShift;
                for (int side = -1; side <= 1; side += 2)
                    Block(p["Trim"], 0.012f, top + 0.1f, top + 0.16f, z0, z0 + 1.5f, side * (hwAt(top + 0.13f) + 0.004f));
            }
            Block(p["Chrome"], hwAt(sill - 0.1f) + 0.01f, sill - 0.14f, sill - 0.08f, nr + 0.3f, front - 0.3f);
        }
        else Block(p["Trim"], hw - 0.45f, H, H + 0.25f, nr + 2.0f, nr + 4.2f);
        if (school)
        {
            // Black rub rails, the bonnet with its grille, roof warning lamps.
            for (int k = 0; k < 3; k++)
            {
                float y = top + 0.15f + k * 0.2f;
                Block(p["Trim"], hwAt(y) + 0.015f, y, y + 0.06f, nr + 0.1f, front - 0.1f);
            }
            float noseTop = Vehicles.NoseTop(s, cl);
            BonnetWithGrille(p, front, nf, top, noseTop, hw, drop: 0.25f, round: 0.3f, rise: 0.08f, widthLow: 0.82f, widthHigh: 0.74f, grilleBottom: top + 0.1f);
            for (int side = -1; side <= 1; side += 2)
            {
                p["Amber"].Box(new Vector3(side * (hw - 0.3f), H - 0.2f, front - rake + 0.03f), new Vector3(0.22f, 0.16f, 0.05f));
                p.Head(new Vector3(side * hw * 0.62f, top + 0.35f, nf + 0.02f), new Vector3(0.22f, 0.2f, 0.05f));
            }
        }
        else
        {
            for (int side = -1; side <= 1; side += 2)
            {
                p.Head(new Vector3(side * (hw - 0.28f), top - 0.05f, nf + 0.02f), new Vector3(0.4f, 0.16f, 0.05f));
                p["Amber"].Box(new Vector3(side * (hw - 0.05f), top - 0.05f, nf + 0.02f), new Vector3(0.1f, 0.16f, 0.05f));
            }
        }
        for (int side = -1; side <= 1; side += 2)
        {
            p.Tail(new Vector3(side * (hw - 0.12f), top + 0.3f, nr - 0.02f), new Vector3(0.2f, 0.5f, 0.05f));
            p["Amber"].Box(new Vector3(side * (hw - 0.12f), top + 0.65f, nr - 0.02f), new Vector3(0.2f, 0.14f, 0.05f));
            // Mirror arms reaching forward of the corners.
            float mz = (school ? front : nf) + 0.15f, my = H - 1.0f;
            Block(p["Trim"], 0.02f, my + 0.3f, my + 0.34f, mz - 0.3f, mz, side * (hw + 0.08f));
            Block(p["Trim"], 0.07f, my - 0.1f, my + 0.4f, mz - 0.02f, mz + 0.04f, side * (hw + 0.15f));
        }
        // Bumpers stop below the number plates, which sit on dark mounts just proud of the ends.
        float plateY = PlateY(s);
        Block(p["Trim"], hw + 0.03f, cl, plateY - 0.09f, nf - 0.05f, nf + 0.1f);
        Block(p["Trim"], hw + 0.03f, cl, plateY - 0.09f, nr - 0.1f, nr + 0.05f);
        Block(p["Trim"], 0.3f, plateY - 0.09f, plateY + 0.09f, nf - 0.01f, nf + 0.012f);
        Block(p["Trim"], 0.3f, plateY - 0.09f, plateY + 0.09f, nr - 0.012f, nr + 0.01f);
    }

    /// <summary>A pane on one side only (+1 right, -1 left) of a box whose half width at height y is <paramref name="hwAt"/>.</summary>
    static void SidePaneOneSide(MeshBuilder b, Vector2[] poly, int side, Func<float, float> hwAt, float lo)
    {
        for (int i = 1; i + 1 < poly.Length; i++)
        {
            Vector3 V(Vector2 q) => new(side * (hwAt(q.Y) + 0.014f), q.Y, q.X);
            Tri(b, V(poly[0]), V(poly[i]), V(poly[i + 1]), new Vector3(side, 0, 0));
        }
        _ = lo;
    }

    // ---- trucks ----------------------------------------------------------------------------------

    static void Truck(Parts p, VehicleBuild s)
    {
        float L = s.Length, H = s.Height, hw = s.Width / 2 - 0.08f;
        float cl = s.WheelRadius * 0.85f, nf = L / 2, nr = -L / 2;
        bool tipper = s.Style == BodyStyle.Tipper, tractor = s.Style == BodyStyle.Tractor, hauler = s.Style == BodyStyle.StakeTruck || tractor;
        float cabBack = nf - s.CabLength, cabFront = nf - s.NoseLength;
        float floor = Vehicles.BedFloorHeight(s);
        float bedLen = L - s.CabLength - 0.1f, bedZ = nr + bedLen / 2;
        float zBedFront = bedZ + bedLen / 2;

        // Cab: its own sills, the box with a rounded roof edge, glass all round.
        float top = Sills(p, s, hw, cl, cabBack + 0.05f, nf, "Paint");
        float cabTop = hauler ? H - 0.45f : H;
        var cab = new[] { P(cabBack + 0.05f, top), P(cabFront, top), P(cabFront, cabTop - 0.5f), P(cabFront - 0.15f, cabTop), P(cabBack + 0.05f, cabTop) };
        Prism(p["Paint"], cab, hw, hw - 0.08f);
        float hwAt(float y) => hw + (-0.08f) * (y - top) / (cabTop - top);
        float wsBottom = cabTop - (hauler ? 1.2f : 1.05f);
        FacePane(p["Glass"], P(cabFront, wsBottom), hwAt(wsBottom), P(cabFront, cabTop - 0.5f), hwAt(cabTop - 0.5f), 0.1f, P(1, 0));
        FacePane(p["Glass"], P(cabFront, cabTop - 0.5f), hwAt(cabTop - 0.5f), P(cabFront - 0.15f, cabTop), hwAt(cabTop), 0.08f, Normal(cab, 2));
        float d0 = cabFront - 1.25f, d1 = cabFront - 0.15f;
        if (d0 < cabBack + 0.15f) d0 = cabBack + 0.15f;
        var door = new[] { P(d0, wsBottom), P(d1, wsBottom), P(d1 - 0.1f, cabTop - 0.15f), P(d0, cabTop - 0.15f) };
        SidePane(p["Glass"], door, top, cabTop, hw, hw - 0.08f);
        FacePane(p["Glass"], P(cabBack + 0.05f, wsBottom + 0.15f), hwAt(wsBottom) - 0.4f, P(cabBack + 0.05f, cabTop - 0.2f), hwAt(cabTop) - 0.4f, 0.02f, P(-1, 0));
        // Grille, a heavy bumper, steps below the doors.
        // A heavy bumper flush with the front, so the number plate stands just proud of it.
        Block(p["Trim"], hw + 0.04f, cl - 0.05f, cl + 0.35f, nf - 0.12f, nf + 0.005f);
        for (int side = -1; side <= 1; side += 2)
            Block(p["Trim"], 0.08f, cl + 0.05f, cl + 0.12f, d0 + 0.1f, d1 - 0.3f, side * (hw + 0.02f));
        float plateY = PlateY(s);

        if (s.NoseLength > 0)
        {
            // Bonnet ahead of the cab, with a chrome grille.
            float noseTop = Vehicles.NoseTop(s, cl);
            BonnetWithGrille(p, cabFront, nf, top, noseTop, hw, drop: 0.15f, round: 0.2f, rise: 0.05f, widthLow: 0.86f, widthHigh: 0.8f, grilleBottom: cl + 0.4f);
            for (int side = -1; side <= 1; side += 2)
            {
                p.Head(new Vector3(side * hw * 0.68f, cl + 0.62f, nf + 0.01f), new Vector3(0.26f, 0.18f, 0.05f));
                Cylinder(p["Chrome"], new Vector3(side * (hw - 0.1f), cabTop - 0.3f, cabBack + 0.25f), 0.09f, 1.0f, Vector3.UnitY);
            }
        }
        else
        {
            // Flat-fronted cab: a grille panel under the windscreen, lamps in the bumper's corners.
            Block(p["Trim"], hw * 0.62f, top + 0.12f, wsBottom - 0.12f, cabFront - 0.02f, cabFront + 0.015f);
            for (int k = 0; k < 3; k++) Block(p["Chrome"], hw * 0.58f, top + 0.22f + k * 0.15f, top + 0.26f + k * 0.15f, cabFront, cabFront + 0.025f);
            for (int side = -1; side <= 1; side += 2)
                p.Head(new Vector3(side * (hw - 0.25f), cl + 0.48f, nf + 0.005f), new Vector3(0.36f, 0.18f, 0.05f));
            // Sun visor over the windscreen.
            Block(p["Paint"], hw - 0.12f, cabTop - 0.2f, cabTop - 0.14f, cabFront - 0.15f, cabFront + 0.12f);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            p["Amber"].Box(new Vector3(side * (hw + 0.0f), cl + 0.5f, nf - 0.06f), new Vector3(0.06f, 0.12f, 0.14f));
            float mz = cabFront + 0.12f, my = cabTop - 0.6f;
            Block(p["Trim"], 0.1f, my + 0.3f, my + 0.34f, mz - 0.35f, mz - 0.3f, side * (hw + 0.08f));
            Block(p["Trim"], 0.06f, my - 0.3f, my + 0.32f, mz - 0.34f, mz - 0.28f, side * (hw + 0.15f));
        }
        if (hauler)
        {
            // Roof fairing over the sleeper, air horns on top, an exhaust stack behind the cab.
            var fairing = new[] { P(cabBack + 0.05f, cabTop - 0.02f), P(cabFront - 0.6f, cabTop - 0.02f), P(cabBack + 0.5f, H), P(cabBack + 0.05f, H) };
            Prism(p["Paint"], fairing, hw - 0.1f, hw - 0.2f);
            for (int side = -1; side <= 1; side += 2)
            {
                Cylinder(p["Chrome"], new Vector3(side * 0.35f, cabTop + 0.05f, cabFront - 0.35f), 0.05f, 0.5f, Vector3.UnitZ);
                // Chrome fuel tanks between the axles.
                Cylinder(p["Chrome"], new Vector3(side * (hw - 0.25f), cl + 0.22f, cabBack - 0.6f), 0.26f, 1.1f, Vector3.UnitZ, 14);
            }
            Cylinder(p["Chrome"], new Vector3(hw - 0.25f, (cl + H + 0.2f) / 2, cabBack - 0.1f), 0.08f, H + 0.2f - cl, Vector3.UnitY);
            p["Amber"].Box(new Vector3(0, cabTop - 0.06f, cabFront - 0.1f), new Vector3(0.7f, 0.06f, 0.06f));
        }
        else
        {
            Cylinder(p["Chrome"], new Vector3(-(hw - 0.3f), cl + 0.2f, cabBack - 0.55f), 0.22f, 0.9f, Vector3.UnitZ, 14);
            Block(p["Trim"], 0.25f, cl + 0.05f, cl + 0.45f, cabBack - 1.3f, cabBack - 0.5f, hw - 0.3f);
        }

        // Chassis rails, mudguards over the rear wheels, the rear beam with its lamps.
        for (int side = -1; side <= 1; side += 2)
            Block(p["Trim"], 0.08f, floor - 0.35f, floor - 0.1f, nr + 0.1f, cabBack + 0.3f, side * 0.45f);
        var (_, zRear) = WheelSpot(s, 2);
        float R = s.WheelRadius + 0.08f;
        for (int side = -1; side <= 1; side += 2)
        {
            Block(p["Trim"], s.WheelWidth / 2 + 0.06f, floor - 0.14f, floor - 0.1f, zRear - R, zRear + R, side * s.Track / 2);
            Block(p["Trim"], s.WheelWidth / 2 + 0.06f, s.WheelRadius, floor - 0.1f, zRear - R - 0.04f, zRear - R, side * s.Track / 2);
        }
        Block(p["Trim"], hw, floor - 0.42f, floor - 0.12f, nr + 0.02f, nr + 0.18f);
        for (int side = -1; side <= 1; side += 2)
        {
            p.Tail(new Vector3(side * (hw - 0.2f), floor - 0.27f, nr), new Vector3(0.34f, 0.14f, 0.05f));
            p["Amber"].Box(new Vector3(side * (hw - 0.45f), floor - 0.27f, nr), new Vector3(0.12f, 0.14f, 0.05f));
        }
        Block(p["Trim"], 0.3f, plateY - 0.09f, plateY + 0.09f, nr - 0.012f, nr + 0.03f);

        if (tractor)
        {
            // No bed: the chassis deck behind the cab and the fifth wheel the trailer's kingpin sits in.
            float fw = Vehicles.FifthWheelHeight(s), kz = s.KingpinZ;
            Block(p["Trim"], 0.6f, floor - 0.12f, floor - 0.06f, nr + 0.2f, cabBack - 0.1f);
            Cylinder(p["Chrome"], new Vector3(0, (floor - 0.06f + fw) / 2, kz), 0.75f, fw - floor + 0.06f, Vector3.UnitY, 18);
            Block(p["Trim"], 0.5f, floor - 0.06f, fw - 0.12f, kz - 0.3f, kz + 0.3f);
            for (int side = -1; side <= 1; side += 2)
                Block(p["Trim"], s.WheelWidth / 2 + 0.06f, floor - 0.1f, floor - 0.06f, zRear - R, zRear + R + 0.1f, side * s.Track / 2);
            return;
        }

        // The bed: floor boards between the walls the cargo leans on.
        float wallH = s.BedWallHeight, t = 0.08f;
        Block(p["Deck"], hw + 0.08f - t, floor - 0.1f, floor, nr + t, zBedFront - t);
        Block(p["Trim"], s.Width / 2, floor - 0.14f, floor - 0.1f, nr, zBedFront);
        // Low wheel boxes over the rear tyres, which ride up to the floor's height on a bump.
        for (int side = -1; side <= 1; side += 2)
            Block(p["Trim"], s.WheelWidth / 2 + 0.05f, floor, floor + 0.08f, zRear - R, zRear + R, side * MathF.Min(s.Track / 2, hw - 0.05f - s.WheelWidth / 2));
        string wall = "Paint";
        for (int side = -1; side <= 1; side += 2)
            Block(p[wall], t / 2, floor - 0.1f, floor + wallH, nr, zBedFront, side * (s.Width / 2 - t / 2));
        Block(p[wall], s.Width / 2, floor - 0.1f, floor + wallH, nr, nr + t);
        Block(p[wall], s.Width / 2, floor - 0.1f, floor + wallH, zBedFront - t, zBedFront);
        if (tipper)
        {
            // Steel tipping body: ribs down the sides, a guard reaching over the cab roof.
            for (int i = 0; i <= 5; i++)
            {
                float z = nr + 0.15f + (bedLen - 0.3f) * i / 5;
                for (int side = -1; side <= 1; side += 2) Block(p["Trim"], 0.03f, floor - 0.1f, floor + wallH, z - 0.05f, z + 0.05f, side * (s.Width / 2 + 0.02f));
            }
            Strips(p["Trim"], s.Width / 2 + 0.01f, 0.04f, floor + wallH - 0.08f, floor + wallH, nr, zBedFront);
            Block(p[wall], s.Width / 2 - 0.1f, floor + wallH, cabTop + 0.15f, zBedFront - t, zBedFront);
            Block(p[wall], s.Width / 2 - 0.1f, cabTop + 0.1f, cabTop + 0.17f, zBedFront - t, cabFront - 0.6f);
            Cylinder(p["Chrome"], new Vector3(0, floor - 0.5f, zBedFront - 0.3f), 0.12f, 0.7f, Vector3.UnitY);
        }
        else if (hauler)
        {
            // Stake sides: posts with boards, the headboard raised as a ladder rack.
            for (int i = 0; i <= 6; i++)
            {
                float z = nr + 0.05f + (bedLen - 0.1f) * i / 6;
                for (int side = -1; side <= 1; side += 2) Block(p["Trim"], 0.04f, floor - 0.1f, floor + wallH + 0.1f, z - 0.05f, z + 0.05f, side * (s.Width / 2 - 0.02f));
            }
            for (int k = 0; k < 2; k++)
            {
                float y = floor + wallH * (0.3f + 0.45f * k);
                Strips(p["Chrome"], s.Width / 2 + 0.005f, 0.02f, y, y + 0.04f, nr + 0.1f, zBedFront - 0.1f);
            }
            for (int side = -1; side <= 1; side += 2) Block(p["Trim"], 0.05f, floor + wallH, cabTop - 0.1f, zBedFront - 0.1f, zBedFront, side * (s.Width / 2 - 0.15f));
            for (int k = 0; k < 3; k++) Block(p["Trim"], s.Width / 2 - 0.15f, floor + wallH + 0.3f + k * 0.35f, floor + wallH + 0.35f + k * 0.35f, zBedFront - 0.1f, zBedFront);
        }
        else
        {
            // Dropside boards with their hinges and the tailgate's catches.
            for (int k = 1; k <= 2; k++)
            {
                float y = floor - 0.1f + (wallH + 0.1f) * k / 3;
                Strips(p["Trim"], s.Width / 2 + 0.004f, 0.015f, y - 0.015f, y + 0.015f, nr, zBedFront);
                Block(p["Trim"], s.Width / 2, y - 0.015f, y + 0.015f, nr - 0.008f, nr);
            }
            for (int i = 0; i < 3; i++)
            {
                float z = nr + 0.6f + (bedLen - 1.2f) * i / 2;
                for (int side = -1; side <= 1; side += 2) Block(p["Chrome"], 0.015f, floor - 0.08f, floor + 0.05f, z - 0.08f, z + 0.08f, side * (s.Width / 2 + 0.012f));
            }
            // Headboard guard above the front wall.
            Block(p["Trim"], s.Width / 2 - 0.1f, floor + wallH, floor + wallH + 0.5f, zBedFront - 0.06f, zBedFront - 0.02f);
        }
    }
}
