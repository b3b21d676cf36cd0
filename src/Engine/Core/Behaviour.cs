using System.Collections;

namespace Curbside.Engine.Core;

/// <summary>
/// A piece of game logic on a scene object. The engine calls its steps in the frame order described in
/// docs/ARCHITECTURE.md: Awake when created (or when first shown), Start before its first frame, then
/// FixedUpdate at each physics step and Update and LateUpdate every frame, while it is enabled and its
/// object is shown in the hierarchy.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool awoken, started, pendingStart;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed || !awoken || !Owner.ActiveInHierarchy) return;
            if (value) { OnEnable(); World.QueueStart(this); }
            else OnDisable();
        }
    }

    /// <summary>Enabled and its object shown: the state in which the frame steps run.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    // Engine shortcuts, so behaviours read like the game rules they implement.
    public Time Time => App.Time;
    public Storage.PreferenceStore Prefs => App.Prefs;
    public Input.InputState Input => App.Input;
    public SceneManager Scenes => App.Scenes;
    public Log Log => App.Log;
    public Rendering.Screen Screen => App.Screen;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A collider entered a trigger on this object (or this object's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    /// <summary>Called at every physics step while the other collider stays inside.</summary>
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }

    // The engine's routine scheduler, reached from the behaviour that owns the routine.
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) World.Coroutines.Stop(routine); }

    // Object helpers that behaviours use all the time.
    public SceneObject? FindWithTag(string tag) => World.FindWithTag(tag);
    public void Destroy(SceneObject target) => target.Destroy();
    public void Destroy(SceneObject target, float seconds) => World.DestroyAfter(target, seconds);
    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => World.Instantiate(template, position, rotation);
}
