using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.Kit;
using Curbside.Game.State;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Ghosts;

/// <summary>
/// The kept ghost of a level: a see-through, unlit copy of the player's vehicle (and trailer), with no body and
/// no colliders, driven along the best park's pose track on the level's clock from the start. It is
/// shown while the ghost switch is on (absent: on) and the chase view drives, hidden in the free camera,
/// and left standing where the park ended.
/// </summary>
public sealed class GhostCar : Behaviour
{
    /// <summary>The saved switch; absent means on.</summary>
    public const string SwitchKey = "Ghost";
    public ParkTape? tape;
    public FreeCameraSwitch? freeCamera;
    /// <summary>The ghost's look: pale blue, mostly see-through.</summary>
    public Color tint = new(0.6f, 0.85f, 1f, 0.45f);
    /// <summary>False for a ghost shown on request (SHOW ME), which the ghost switch does not hide.</summary>
    public bool obeySwitch = true;

    SceneObject? shell, trailerShell;
    float clock;
    bool shown;

    /// <summary>Seconds into the ghost's drive.</summary>
    public float Clock { get => clock; set => clock = value; }
    /// <summary>The copy of the vehicle that is drawn, once made.</summary>
    public SceneObject? Shell => shell;

    public static bool SwitchOn(Engine.Storage.PreferenceStore prefs) => !prefs.HasKey(SwitchKey) || Keys.IsYes(prefs.GetInt(SwitchKey));

    protected override void Start() => Make();

    void Make()
    {
        if (tape == null || shell != null) return;
        var v = VehicleKit.ActivePlayer(World);
        if (v == null) return;
        var look = new Material("Unlit", tint, "Ghost");
        shell = Copy(v.Owner, "Ghost Vehicle", look);
        var towed = v.GetComponent<TrailerHitch>()?.trailer;
        if (tape.HasTrailer && towed != null) trailerShell = Copy(towed, "Ghost Trailer", look);
        shown = true;
        Place();
    }

    /// <summary>Sides of the plain drum that stands in for each wheel of the ghost.</summary>
    const int WheelSides = 10;

    /// <summary>
    /// A light copy of the vehicle under <paramref name="root"/>, in the root's frame, as one mesh with the
    /// ghost's look on a new object with nothing else (see <see cref="ShellMesh"/>): one draw a frame.
    /// </summary>
    SceneObject Copy(SceneObject root, string name, Material look)
    {
        var copy = World.Create(name);
        var mesh = ShellMesh(root, name);
        copy.Add<MeshRenderer>(m => { m.Mesh = mesh; m.SharedMaterial = look; m.CastShadows = false; });
        return copy;
    }

    /// <summary>
    /// The ghost's mesh of a vehicle or trailer, in its root's frame: the body's structure (paint, trim,
    /// chrome, a flatbed's deck), which carries the vehicle's whole outline, and each wheel as one plain drum
    /// of its size. Seen through, what lies on the body (glass, lamps, signs, plates) and the wheels' spokes
    /// and nuts add nothing but layers and triangles, and a software rasteriser pays for each: most of a
    /// vehicle's triangles are in its wheels. A vehicle with none of those parts keeps all of its body.
    /// </summary>
    public static Mesh ShellMesh(SceneObject root, string name)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        var wheels = root.GetComponent<DrivableVehicle>()?.WheelMeshes ?? root.GetComponent<Trailer>()?.Wheel_Transforms ?? Array.Empty<SceneObject?>();
        bool structured = false;
        for (int i = 0; i < renderers.Count; i++)
            if (Drawn(renderers[i]) && WheelOf(renderers[i].Owner, wheels) < 0 && IsStructure(renderers[i])) structured = true;
        var merged = new MeshBuilder();
        var wheelMin = new Vector3[wheels.Length];
        var wheelMax = new Vector3[wheels.Length];
        Array.Fill(wheelMin, new Vector3(float.MaxValue));
        Array.Fill(wheelMax, new Vector3(float.MinValue));
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Drawn(r)) continue;
            int w = WheelOf(r.Owner, wheels);
            if (w < 0)
            {
                if (!structured || IsStructure(r)) merged.Add(r.Mesh!, r.Transform.LocalToWorld * toRoot);
                continue;
            }
            // The wheel's parts (tyre, hub, rim), measured in the wheel's own frame, its axle along X.
            Matrix4x4.Invert(wheels[w]!.Transform.LocalToWorld, out var toWheel);
            var toW = r.Transform.LocalToWorld * toWheel;
            var lo = r.Mesh!.BoundsMin; var hi = r.Mesh.BoundsMax;
            for (int c = 0; c < 8; c++)
            {
                var corner = Vector3.Transform(new Vector3((c & 1) != 0 ? hi.X : lo.X, (c & 2) != 0 ? hi.Y : lo.Y, (c & 4) != 0 ? hi.Z : lo.Z), toW);
                wheelMin[w] = Vector3.Min(wheelMin[w], corner);
                wheelMax[w] = Vector3.Max(wheelMax[w], corner);
            }
        }
        Mesh? drum = null;
        for (int w = 0; w < wheels.Length; w++)
        {
            if (wheelMin[w].X > wheelMax[w].X) continue;
            drum ??= new MeshBuilder().Cylinder(Vector3.Zero, 0.5f, 1f, WheelSides).Build("Ghost Wheel");
            var size = wheelMax[w] - wheelMin[w];
            float across = MathF.Max(size.Y, size.Z);
            var toDrum = Matrix4x4.CreateScale(across, size.X, across) * Matrix4x4.CreateRotationZ(MathF.PI / 2)
                * Matrix4x4.CreateTranslation((wheelMin[w] + wheelMax[w]) * 0.5f);
            merged.Add(drum, toDrum * wheels[w]!.Transform.LocalToWorld * toRoot);
        }
        return merged.Build(name);
    }

    static bool Drawn(MeshRenderer r) => r.Mesh != null && r.Owner.ActiveInHierarchy && r.Enabled;

    /// <summary>The body's shell and frame, as against what is laid on it.</summary>
    static bool IsStructure(MeshRenderer r) => r.SharedMaterial?.Name is "Paint" or "Trim" or "Chrome" or "Deck";

    /// <summary>Which of the wheels <paramref name="o"/> belongs to, or -1.</summary>
    static int WheelOf(SceneObject o, SceneObject?[] wheels)
    {
        for (var at = o; at != null; at = at.Parent)
            for (int w = 0; w < wheels.Length; w++)
                if (ReferenceEquals(wheels[w], at)) return w;
        return -1;
    }

    protected override void Update()
    {
        if (tape == null) return;
        if (shell == null) { Make(); if (shell == null) return; }
        bool want = (!obeySwitch || SwitchOn(Prefs)) && (freeCamera == null || !freeCamera.IsFree);
        if (want != shown)
        {
            shown = want;
            shell.SetActive(want);
            trailerShell?.SetActive(want);
        }
        clock += Time.deltaTime;
        if (shown) Place();
    }

    void Place()
    {
        if (tape == null || shell == null) return;
        tape.PoseAt(clock, 0, out var p, out var q);
        shell.Transform.SetPositionAndRotation(p, q);
        if (trailerShell != null)
        {
            tape.PoseAt(clock, 1, out var tp, out var tq);
            trailerShell.Transform.SetPositionAndRotation(tp, tq);
        }
    }

    protected override void OnDestroy()
    {
        if (shell != null && !shell.IsDestroyed) Destroy(shell);
        if (trailerShell != null && !trailerShell.IsDestroyed) Destroy(trailerShell);
    }
}
