using System.Collections;
using System.Numerics;

namespace Curbside.Engine.Core;

/// <summary>
/// Every live scene object: the loaded scene's and those that survive loads. Owns the behaviour lists
/// the frame loop walks, the start queue, deferred destroys, the routine scheduler and an index of
/// components by type that renderers, physics and the UI iterate without allocating.
/// </summary>
public sealed class World
{
    readonly List<SceneObject> objects = new();
    readonly List<Behaviour> behaviours = new();
    readonly List<Behaviour> startQueue = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<(SceneObject target, float at)> timedDestroys = new();
    readonly Stack<List<Behaviour>> buildBatches = new();
    readonly Dictionary<Type, TypeList> byType = new();
    // Removals from the type lists and the object list wait while a batch of destroys runs (a scene
    // unload, the end-of-frame flush), then each list is compacted once: removing one entry at a time
    // made an unload quadratic in the number of objects.
    readonly List<List<Component>> dirtyTypeLists = new();
    readonly HashSet<List<Component>> dirtyTypeSet = new(ReferenceEqualityComparer.Instance);
    // Lookups by tag and by name remember their answers until an object is made, destroyed, shown,
    // hidden, renamed or retagged: behaviours look up the player's vehicle every frame, and a level
    // has thousands of objects to walk.
    readonly Dictionary<string, SceneObject?> tagHits = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneObject?> nameHits = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneObject?> hiddenNameHits = new(StringComparer.Ordinal);
    int lookupVersion, hitsVersion;
    bool objectsDirty;
    int destroyBatch;
    bool behavioursDirty;

    internal World(Application app)
    {
        App = app;
        Coroutines = new CoroutineScheduler(app);
    }

    public Application App { get; }
    public CoroutineScheduler Coroutines { get; }
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Creates a shown object, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        objects.Add(o);
        lookupVersion++;
        if (parent != null)
        {
            o.Transform.SetParentInternal(parent.Transform);
            o.Persistent = parent.Persistent;
            o.SetActiveInHierarchyRaw(parent.ActiveInHierarchy);
        }
        else o.SetActiveInHierarchyRaw(true);
        return o;
    }

    internal bool IsLive(SceneObject o) => !o.IsDestroyed;

    /// <summary>Runs a build (a scene or a template) so that creation steps wait until every field of the tree is set.</summary>
    public T Build<T>(Func<T> build)
    {
        buildBatches.Push(new List<Behaviour>());
        T result;
        try { result = build(); }
        finally
        {
            var batch = buildBatches.Pop();
            for (int i = 0; i < batch.Count; i++) AwakeIfShown(batch[i]);
        }
        return result;
    }

    /// <summary>Creates an instance of a template at a pose; its creation steps run before this returns.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation)
        => Build(() =>
        {
            var root = template.Create(this);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            return root;
        });

    internal void OnBehaviourAdded(Behaviour b)
    {
        behaviours.Add(b);
        if (buildBatches.Count > 0) buildBatches.Peek().Add(b);
        else AwakeIfShown(b);
    }

    void AwakeIfShown(Behaviour b)
    {
        if (b.IsDestroyed || b.awoken || !b.Owner.ActiveInHierarchy) return;
        b.awoken = true;
        b.Awake();
        if (b.IsDestroyed || !b.Owner.ActiveInHierarchy) return;
        if (b.Enabled) { b.OnEnable(); QueueStart(b); }
    }

    internal void QueueStart(Behaviour b)
    {
        if (b.started || b.pendingStart) return;
        b.pendingStart = true;
        startQueue.Add(b);
    }

    internal void OnShown(SceneObject o)
    {
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Behaviour b || b.IsDestroyed) continue;
            if (!b.awoken)
            {
                if (buildBatches.Count > 0) { if (!buildBatches.Peek().Contains(b)) buildBatches.Peek().Add(b); }
                else AwakeIfShown(b);
            }
            else if (b.Enabled) { b.OnEnable(); QueueStart(b); }
        }
    }

    internal void OnHidden(SceneObject o)
    {
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Behaviour b && b.awoken && b.Enabled && !b.IsDestroyed) b.OnDisable();
    }

    // ---- frame steps -------------------------------------------------------------------------

    /// <summary>Start steps of every shown, enabled behaviour that has not started, including those started ones create.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.pendingStart = false;
            if (b.started || !b.IsActiveAndEnabled) continue;
            b.started = true;
            b.Start();
        }
        startQueue.Clear();
    }

    public void RunFixedUpdate()
    {
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.started && b.IsActiveAndEnabled) b.FixedUpdate();
        }
    }

    public void RunUpdate()
    {
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.started && b.IsActiveAndEnabled) b.Update();
        }
    }

    public void RunLateUpdate()
    {
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.started && b.IsActiveAndEnabled) b.LateUpdate();
        }
    }

    // ---- finding -------------------------------------------------------------------------

    /// <summary>The first shown object with this tag, or null. Hidden objects are never found.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        CheckHits();
        if (tagHits.TryGetValue(tag, out var hit)) return hit;
        for (int i = 0; i < objects.Count && hit == null; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy && o.Tag == tag) hit = o;
        }
        tagHits[tag] = hit;
        return hit;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy && o.Tag == tag) into.Add(o);
        }
    }

    /// <summary>The first object with this name; hidden objects only when asked for.</summary>
    public SceneObject? FindByName(string name, bool includeHidden = false)
    {
        CheckHits();
        var hits = includeHidden ? hiddenNameHits : nameHits;
        if (hits.TryGetValue(name, out var hit)) return hit;
        for (int i = 0; i < objects.Count && hit == null; i++)
        {
            var o = objects[i];
            if (o.Name == name && !o.IsDestroyed && (includeHidden || o.ActiveInHierarchy)) hit = o;
        }
        hits[name] = hit;
        return hit;
    }

    /// <summary>Something a lookup by tag or name depends on changed: an object's name, tag, shown state or life.</summary>
    internal void LookupsChanged() => lookupVersion++;

    void CheckHits()
    {
        if (hitsVersion == lookupVersion) return;
        tagHits.Clear();
        nameHits.Clear();
        hiddenNameHits.Clear();
        hitsVersion = lookupVersion;
    }

    /// <summary>The first live component of this kind anywhere in the world.</summary>
    public T? FindComponent<T>(bool includeHidden = false) where T : Component
    {
        var list = Components<T>();
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && (includeHidden || list[i].Owner.ActiveInHierarchy)) return list[i];
        return null;
    }

    /// <summary>Every live component of this kind (shown or hidden), in creation order. Do not keep the list.</summary>
    public IReadOnlyList<T> Components<T>() where T : Component
    {
        var list = TypeListOf(typeof(T));
        return (ComponentView<T>)(list.View ??= new ComponentView<T>(list.Items));
    }

    TypeList TypeListOf(Type t)
    {
        if (!byType.TryGetValue(t, out var list)) { list = new TypeList(); byType[t] = list; }
        return list;
    }

    internal void OnComponentAdded(Component c)
    {
        for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType) TypeListOf(t).Items.Add(c);
    }

    internal void OnComponentRemoved(Component c)
    {
        for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            if (!byType.TryGetValue(t, out var entry)) continue;
            var list = entry.Items;
            if (destroyBatch == 0) list.Remove(c);
            else if (dirtyTypeSet.Add(list)) dirtyTypeLists.Add(list);
        }
        if (c is Behaviour) behavioursDirty = true;
    }

    void BeginDestroyBatch() => destroyBatch++;

    void EndDestroyBatch()
    {
        if (--destroyBatch > 0) return;
        for (int i = 0; i < dirtyTypeLists.Count; i++) CompactComponents(dirtyTypeLists[i]);
        dirtyTypeLists.Clear();
        dirtyTypeSet.Clear();
        if (objectsDirty)
        {
            objectsDirty = false;
            int w = 0;
            for (int r = 0; r < objects.Count; r++) if (!objects[r].IsDestroyed) objects[w++] = objects[r];
            objects.RemoveRange(w, objects.Count - w);
        }
    }

    static void CompactComponents(List<Component> list)
    {
        // The loop keeps order and moves each survivor once.
        int w = 0, n = list.Count;
        for (int r = 0; r < n; r++)
        {
            var c = list[r];
            if (c.IsDestroyed) continue;
            if (w != r) list[w] = c;
            w++;
        }
        for (int i = n - 1; i >= w; i--) list.RemoveAt(i);
    }

    // ---- destroying -------------------------------------------------------------------------

    internal void DestroyDeferred(SceneObject o) { if (!o.IsDestroyed) destroyQueue.Add(o); }
    internal void DestroyComponentDeferred(Component c) { if (!c.IsDestroyed) componentDestroyQueue.Add(c); }
    public void DestroyAfter(SceneObject o, float seconds) => timedDestroys.Add((o, App.Time.time + seconds));

    /// <summary>Runs the destroys asked for this frame (and timed ones that are due). End of frame.</summary>
    public void FlushDestroys()
    {
        BeginDestroyBatch();
        try { FlushDestroysInBatch(); }
        finally { EndDestroyBatch(); }
        CompactBehaviours();
    }

    void FlushDestroysInBatch()
    {
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (timedDestroys[i].target.IsDestroyed) { timedDestroys.RemoveAt(i); continue; }
            if (App.Time.time >= timedDestroys[i].at) { destroyQueue.Add(timedDestroys[i].target); timedDestroys.RemoveAt(i); }
        }
        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b) { Coroutines.StopAll(b); if (b.awoken) { if (b.IsActiveAndEnabled) b.OnDisable(); b.OnDestroy(); } }
            c.Owner.RemoveComponentNow(c);
        }
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    /// <summary>Destroys an object and its subtree at once (scene unloads).</summary>
    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        BeginDestroyBatch();
        try { DestroyTree(o, false); }
        finally { EndDestroyBatch(); }
    }

    /// <param name="parentGoing">The parent goes in the same destroy; it drops its child list once instead.</param>
    void DestroyTree(SceneObject o, bool parentGoing)
    {
        if (o.IsDestroyed) return;
        var ch = o.Transform.Children;
        for (int i = ch.Count - 1; i >= 0; i--) DestroyTree(ch[i].Owner, true);
        // Only children that went in this destroy: one made or moved here meanwhile stays listed.
        if (ch.Count > 0) o.Transform.ClearDestroyedChildren();
        bool wasShown = o.ActiveInHierarchy;
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Behaviour b) continue;
            Coroutines.StopAll(b);
            if (b.awoken) { if (wasShown && b.Enabled) b.OnDisable(); b.OnDestroy(); }
        }
        o.IsDestroyed = true;
        o.ClearComponentsForDestroy();
        if (!parentGoing) o.Transform.Parent?.DetachChildForDestroy(o.Transform);
        objectsDirty = true;
        behavioursDirty = true;
    }

    void CompactBehaviours()
    {
        if (!behavioursDirty) return;
        behavioursDirty = false;
        int w = 0;
        for (int r = 0; r < behaviours.Count; r++)
        {
            var b = behaviours[r];
            if (b.IsDestroyed) continue;
            behaviours[w++] = b;
        }
        behaviours.RemoveRange(w, behaviours.Count - w);
        for (int i = startQueue.Count - 1; i >= 0; i--) if (startQueue[i].IsDestroyed) startQueue.RemoveAt(i);
    }

    /// <summary>Destroys every object not marked to survive loads. Called by the scene manager.</summary>
    internal void UnloadScene()
    {
        BeginDestroyBatch();
        try
        {
            for (int i = objects.Count - 1; i >= 0; i--)
            {
                var o = objects[i];
                if (!o.IsDestroyed && o.Transform.Parent == null && !o.Persistent) DestroyTree(o, false);
            }
        }
        finally { EndDestroyBatch(); }
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
        for (int i = timedDestroys.Count - 1; i >= 0; i--) if (timedDestroys[i].target.IsDestroyed) timedDestroys.RemoveAt(i);
        CompactBehaviours();
    }

    /// <summary>Marks a root object (and so its subtree) to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        MarkPersistent(root);
    }

    static void MarkPersistent(SceneObject o)
    {
        o.Persistent = true;
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) MarkPersistent(ch[i].Owner);
    }
}

/// <summary>The live components of one type and its base types' lists share this: every entry is of that type.</summary>
sealed class TypeList
{
    public readonly List<Component> Items = new();
    /// <summary>The typed face of <see cref="Items"/>, made the first time someone asks for this type's components.</summary>
    public object? View;
}

/// <summary>A type's component list seen as that type, without a copy.</summary>
sealed class ComponentView<T> : IReadOnlyList<T> where T : Component
{
    readonly List<Component> items;

    public ComponentView(List<Component> items) { this.items = items; }

    // Only components of type T are ever added to the list behind a view of T.
    public T this[int index] => System.Runtime.CompilerServices.Unsafe.As<T>(items[index]);
    public int Count => items.Count;

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < items.Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
