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
    public Color tint = new(0.6f, 0.85f, 1f, 0.35f);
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

    /// <summary>
    /// Every mesh under <paramref name="root"/>, in the root's frame, merged into one mesh with the ghost's
    /// look on a new object with nothing else: one see-through draw a frame, however many parts the vehicle has.
    /// </summary>
    SceneObject Copy(SceneObject root, string name, Material look)
    {
        var copy = World.Create(name);
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        var merged = new MeshBuilder();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || !r.Owner.ActiveInHierarchy || !r.Enabled) continue;
            merged.Add(r.Mesh, r.Transform.LocalToWorld * toRoot);
        }
        var mesh = merged.Build(name);
        copy.Add<MeshRenderer>(m => { m.Mesh = mesh; m.SharedMaterial = look; m.CastShadows = false; });
        return copy;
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
