namespace Curbside.Engine.Core;

/// <summary>
/// Anything attached to a scene object. Engine parts (renderers, colliders, audio sources) derive from
/// this directly; game rules derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component
{
    SceneObject? owner;

    /// <summary>The scene object this component is attached to. Set once, when it is added.</summary>
    public SceneObject Owner => owner ?? throw new InvalidOperationException("This component is not attached to a scene object yet; add it with SceneObject.AddComponent.");

    public Transform Transform => Owner.Transform;
    public string Tag => Owner.Tag;
    public string Name => Owner.Name;
    public World World => Owner.World;
    public Application App => Owner.World.App;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(SceneObject o) => owner = o;

    /// <summary>Added to a scene object already.</summary>
    internal bool Attached => owner != null;

    /// <summary>Called when the component is added, before any creation step. Engine parts register themselves here.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the component goes away with its object or alone.</summary>
    protected internal virtual void OnDetached() { }

    /// <summary>Called when the object's visibility in the hierarchy changes.</summary>
    protected internal virtual void OnHierarchyActiveChanged(bool active) { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
}
