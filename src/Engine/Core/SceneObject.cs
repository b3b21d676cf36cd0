using System.Numerics;

namespace Curbside.Engine.Core;

/// <summary>
/// A node of the scene: a name, a tag, a transform, an active flag and a list of components. Created
/// through <see cref="World.Create(string, SceneObject?)"/> (scene builders and templates) so that it
/// belongs to the running world from the start.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;
    string name;
    string tag = "Untagged";
    bool destroyed;

    internal SceneObject(World world, string name)
    {
        World = world;
        this.name = name;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name
    {
        get => name;
        set { if (name != value) { name = value; World.LookupsChanged(); } }
    }
    public string Tag
    {
        get => tag;
        set { if (tag != value) { tag = value; World.LookupsChanged(); } }
    }
    /// <summary>A layer number for cameras that show only some objects (the minimap). 0 is the default layer.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own visibility flag.</summary>
    public bool ActiveSelf => activeSelf;
    /// <summary>Shown: its own flag and every parent's flag are on.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;
    public bool IsDestroyed
    {
        get => destroyed;
        internal set { if (destroyed != value) { destroyed = value; World.LookupsChanged(); } }
    }
    /// <summary>Marked to outlive scene loads.</summary>
    public bool Persistent { get; internal set; }

    public SceneObject? Parent => Transform.Parent?.Owner;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        bool parentActive = Transform.Parent == null ? World.IsLive(this) : Transform.Parent.Owner.activeInHierarchy;
        bool now = parentActive && value;
        if (now != activeInHierarchy) PropagateActive(now);
    }

    internal void PropagateActive(bool parentChainActive)
    {
        bool now = parentChainActive && activeSelf && !IsDestroyed;
        bool changed = now != activeInHierarchy;
        activeInHierarchy = now;
        if (changed)
        {
            World.LookupsChanged();
            for (int i = 0; i < components.Count; i++) components[i].OnHierarchyActiveChanged(now);
            if (now) World.OnShown(this); else World.OnHidden(this);
        }
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var child = ch[i];
            child.Owner.PropagateActive(now);
            // A child that moved itself elsewhere while waking leaves its next sibling at this index.
            if (i < ch.Count && ch[i] != child) i--;
        }
    }

    /// <summary>Adds a component. Its creation step runs now if the object is shown and no scene build is under way.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        World.OnComponentAdded(component);
        component.OnAttached();
        if (component is Behaviour b) World.OnBehaviourAdded(b);
        return component;
    }

    /// <summary>Adds a component and sets its fields before its creation step runs.</summary>
    public T Add<T>(Action<T>? setup = null) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        setup?.Invoke(c);
        components.Add(c);
        World.OnComponentAdded(c);
        c.OnAttached();
        if (c is Behaviour b) World.OnBehaviourAdded(b);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
    }

    /// <summary>The first component of this kind on the object or its descendants (depth-first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var f = ch[i].Owner.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) ch[i].Owner.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A child object by name (direct children only).</summary>
    public SceneObject? Find(string name) => Transform.Find(name)?.Owner;

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy() => World.DestroyDeferred(this);

    internal void RemoveComponentNow(Component c)
    {
        if (!components.Remove(c)) return;
        c.IsDestroyed = true;
        c.OnDetached();
        World.OnComponentRemoved(c);
    }

    internal void ClearComponentsForDestroy()
    {
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            c.IsDestroyed = true;
            c.OnDetached();
            World.OnComponentRemoved(c);
        }
        components.Clear();
    }

    internal void SetActiveInHierarchyRaw(bool v)
    {
        if (activeInHierarchy == v) return;
        activeInHierarchy = v;
        World.LookupsChanged();
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) => Transform.SetPositionAndRotation(p, r);

    public override string ToString() => $"{Name} [{Tag}]";
}
