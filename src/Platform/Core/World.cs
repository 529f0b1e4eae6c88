/*
 * Keeps a scene's root objects and runs the lifecycle callbacks of their components. Register
 * places a component in an ordered list and creates it at once, or leaves that to EndLoad when
 * BeginLoad came first. Creation leads into RefreshEnabled, which queues a component's first
 * start, and RunPendingStarts empties that queue. RunUpdates and RunAfterUpdates walk arrays
 * rebuilt from the list only after it changed, and reach only started components. Destruction is
 * queued too and carried out by RunDestroys, while Clear takes down the roots directly.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>The objects of the loaded scene and the bookkeeping of their components' callbacks.</summary>
internal sealed class World(Runtime runtime)
{
    /// <summary>
    /// Both caches are static, so the reflection results for a type are shared by all worlds and
    /// outlive a scene.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, int> OrderByType = new();
    private static readonly ConcurrentDictionary<Type, (bool Update, bool AfterUpdate)> CallbacksByType = new();

    private readonly List<SceneObject> roots = [];
    private readonly List<Component> components = [];
    private readonly List<Component> pendingCreate = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<object> pendingDestroy = [];

    // Membership of the two queues, so a scene that makes or drops thousands of rows at once stays linear.
    private readonly HashSet<Component> startQueued = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> destroyQueued = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// While true, the component list may still hold destroyed entries; CompactComponents removes
    /// them before the list is counted or copied.
    /// </summary>
    private bool componentsDestroyed;
    private Component[] updaters = [];
    private Component[] afterUpdaters = [];
    private bool snapshotDirty;
    private long sequence;

    public Runtime Runtime { get; } = runtime;

    public bool Loading { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    public int ComponentCount
    {
        // Transforms are not counted, because Register returns before listing them.
        get
        {
            CompactComponents();
            return components.Count;
        }
    }

    public IEnumerable<SceneObject> AllObjects() => roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    public void AddRoot(SceneObject o) => roots.Add(o);

    public void RemoveRoot(SceneObject o) => ChildList.Remove(roots, o);

    public int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    public void MoveRoot(SceneObject o, int index) => ChildList.Move(roots, o, index);

    /// <summary>
    /// "/a/b" starts only at roots named a, while "a/b" starts at any object of that name. Empty
    /// segments are dropped, so "/" and "" give null. When the rest of the path fails under one
    /// candidate, the next is tried.
    /// </summary>
    public SceneObject? Find(string path, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(path);
        var anchored = path.StartsWith('/');
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0)
        {
            return null;
        }

        var candidates = anchored ? roots.ToArray() : AllObjects();
        foreach (var candidate in candidates)
        {
            if (candidate.Name != segments[0] || candidate.IsDestroyed || (!includeInactive && !candidate.ActiveInHierarchy))
            {
                continue;
            }

            var found = Follow(candidate, segments, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Starts at segment 1 because Find has matched segment 0, so a one-segment path returns the
    /// start itself. Each level takes the first fitting child and does not return to a later
    /// sibling of the same name.
    /// </summary>
    private static SceneObject? Follow(SceneObject start, string[] segments, bool includeInactive)
    {
        var current = start;
        for (var i = 1; i < segments.Length; i++)
        {
            SceneObject? next = null;
            foreach (var child in current.Transform.Children)
            {
                var o = child.SceneObject;
                if (o.Name == segments[i] && !o.IsDestroyed && (includeInactive || o.ActiveInHierarchy))
                {
                    next = o;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public void Register(Component c)
    {
        if (c is Transform)
        {
            // Create never runs for a transform, so the flag is set here.
            c.Created = true;
            return;
        }

        c.Sequence = ++sequence;
        c.Order = OrderOf(c.GetType());
        c.Callbacks = CallbacksOf(c.GetType());
        // After the last of its order or below (the list stands in order), looked for from the end.
        var index = components.Count;
        // With orders 0, 0, 5 in the list, a new 0 passes the 5 and goes in at index 2. Stopping
        // at an equal order keeps registration order among equals.
        while (index > 0 && components[index - 1].Order > c.Order)
        {
            index--;
        }

        components.Insert(index, c);
        snapshotDirty = true;
        if (Loading)
        {
            pendingCreate.Add(c);
        }
        else
        {
            Create(c);
        }
    }

    private static int OrderOf(Type type) => OrderByType.GetOrAdd(
        type, static t => t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0);

    private void Create(Component c)
    {
        // Set before the callback, so that an activity change made inside OnCreate is not ignored
        // by RefreshEnabled, and a destroy made there still leads to OnDestroy.
        c.Created = true;
        Runtime.Invoke(c, static x => x.OnCreate());
        RefreshEnabled(c);
    }

    public void BeginLoad() => Loading = true;

    /// <summary>Every creation callback of the loaded scene, then every start.</summary>
    public void EndLoad()
    {
        // Turned off before any callback, so a component registered by an OnCreate is created on
        // the spot instead of waiting in a queue that has already been copied.
        Loading = false;
        var created = InCallbackOrder(pendingCreate);
        pendingCreate.Clear();
        foreach (var c in created)
        {
            if (!c.IsDestroyed)
            {
                Create(c);
            }
        }

        RunPendingStarts();
    }

    /// <summary>
    /// Compares the wanted state with EnableCalled and calls back only on a difference, so repeated
    /// calls do no harm.
    /// </summary>
    public void RefreshEnabled(Component c)
    {
        if (!c.Created || c.IsDestroyed)
        {
            return;
        }

        if (c.IsActiveAndEnabled && !c.EnableCalled)
        {
            // The flag changes before the callback: if OnEnable disables its own component, the
            // nested call sees it as enabled and runs OnDisable.
            c.EnableCalled = true;
            Runtime.Invoke(c, static x => x.OnEnable());
            if (!c.Started && startQueued.Add(c))
            {
                pendingStart.Add(c);
            }
        }
        else if (!c.IsActiveAndEnabled && c.EnableCalled)
        {
            c.EnableCalled = false;
            Runtime.Invoke(c, static x => x.OnDisable());
        }
    }

    // By order, then by registration (every component has its own sequence number, so the order is total).
    private static Component[] InCallbackOrder(List<Component> pending)
    {
        var list = pending.ToArray();
        // Array.Sort is not stable, so the sequence decides ties: order and sequence pairs (0, 7),
        // (-5, 9), (0, 3) come out as 9, 3, 7.
        Array.Sort(list, static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        return list;
    }

    public void RefreshActive(SceneObject o)
    {
        // The components as they stand (a callback may add one), in a rented array: this runs for every
        // object whose activity changes.
        var count = o.Components.Count;
        // The rented array can be longer than asked for, so the loops go by count and not by its
        // length.
        var list = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                list[i] = o.Components[i];
            }

            for (var i = 0; i < count; i++)
            {
                RefreshEnabled(list[i]);
                // Read again for each component, since a callback may change the activity.
                // Disabling a component on an active object does not stop its routines here.
                if (!o.ActiveInHierarchy)
                {
                    Runtime.Routines.StopAll(list[i]);
                }
            }
        }
        finally
        {
            // Cleared so that the shared pool does not keep components alive.
            ArrayPool<Component>.Shared.Return(list, clearArray: true);
        }
    }

    public void RunPendingStarts()
    {
        // Repeats until a pass queues nothing, so components enabled by a Start are started in the
        // same call.
        while (pendingStart.Count > 0)
        {
            var batch = InCallbackOrder(pendingStart);
            // Both are emptied before the callbacks run; doing it afterwards would lose what those
            // callbacks queue.
            pendingStart.Clear();
            startQueued.Clear();
            foreach (var c in batch)
            {
                // An earlier Start in the batch may have destroyed or disabled this one. A
                // disabled component is not lost, as its next OnEnable queues it again.
                if (!c.Started && !c.IsDestroyed && c.IsActiveAndEnabled)
                {
                    c.Started = true;
                    Runtime.Invoke(c, static x => x.Start());
                }
            }
        }
    }

    /// <summary>
    /// The components in callback order, and those of them whose type has per-frame or after-update
    /// work of its own: the frame visits only these, since the base callbacks do nothing.
    /// </summary>
    private void RefreshSnapshot()
    {
        // Enabling or disabling does not mark the snapshot dirty, because the run loops test that
        // state themselves.
        if (snapshotDirty)
        {
            CompactComponents();

            // One pass over what each component learnt of its type when it came: a list of thousands
            // of rows made over a few frames rebuilds this in every one of those frames.
            var update = new List<Component>();
            var after = new List<Component>();
            foreach (var c in components)
            {
                if (c.Callbacks.Update)
                {
                    update.Add(c);
                }

                if (c.Callbacks.AfterUpdate)
                {
                    after.Add(c);
                }
            }

            // New arrays replace the old ones, so a loop already running over an old array is
            // undisturbed.
            updaters = [.. update];
            afterUpdaters = [.. after];
            snapshotDirty = false;
        }
    }

    private static (bool Update, bool AfterUpdate) CallbacksOf(Type type) => CallbacksByType.GetOrAdd(
        type, static t => (Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.AfterUpdate))));

    /// <summary>
    /// An override in an intermediate base class counts too, since the declaring type is then no
    /// longer Component.
    /// </summary>
    private static bool Overrides(Type type, string callback) =>
        type.GetMethod(callback, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    public void RunUpdates()
    {
        RefreshSnapshot();
        foreach (var c in updaters)
        {
            if (c.Started && c.IsActiveAndEnabled)
            {
                Runtime.Invoke(c, static x => x.Update());
            }
        }
    }

    public void RunAfterUpdates()
    {
        RefreshSnapshot();
        foreach (var c in afterUpdaters)
        {
            if (c.Started && c.IsActiveAndEnabled)
            {
                Runtime.Invoke(c, static x => x.AfterUpdate());
            }
        }
    }

    public void QueueDestroy(object target)
    {
        if (destroyQueued.Add(target))
        {
            pendingDestroy.Add(target);
        }
    }

    public void RunDestroys()
    {
        // Callbacks may queue further targets, which go in the same call. A component queued along
        // with its object is met twice, and the second visit returns early.
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            destroyQueued.Clear();
            foreach (var target in batch)
            {
                switch (target)
                {
                    case SceneObject o:
                        DestroyObject(o);
                        break;
                    case Component c:
                        DestroyComponent(c);
                        break;
                }
            }
        }
    }

    /// <summary>Destroys every object at once (a new scene is about to load).</summary>
    public void Clear()
    {
        pendingDestroy.Clear();
        destroyQueued.Clear();
        foreach (var root in roots.ToArray())
        {
            DestroyObject(root);
        }

        pendingCreate.Clear();
        // Destroying a component leaves its entry in this list, so the old scene's components are
        // dropped here.
        pendingStart.Clear();
        startQueued.Clear();
    }

    private void DestroyObject(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        // Copied before any callback alters the tree. Components go first and objects are marked
        // afterwards, so OnDisable and OnDestroy run while the whole subtree still reads as not
        // destroyed.
        var all = o.SelfAndDescendants().ToArray();
        foreach (var each in all)
        {
            foreach (var c in each.Components.ToArray())
            {
                if (c is not Transform)
                {
                    DestroyComponent(c);
                }
            }
        }

        foreach (var each in all)
        {
            each.IsDestroyed = true;
            each.Transform.IsDestroyed = true;
        }

        // Only the top object is detached; its descendants stay linked below it.
        if (o.Transform.Parent is { } parent)
        {
            parent.DetachChild(o.Transform);
        }
        else
        {
            ChildList.Remove(roots, o);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        Runtime.Routines.StopAll(c);
        if (c.EnableCalled)
        {
            c.EnableCalled = false;
            Runtime.Invoke(c, static x => x.OnDisable());
        }

        // A component destroyed before its creation ran gets no OnDestroy.
        if (c.Created)
        {
            Runtime.Invoke(c, static x => x.OnDestroy());
        }

        // Destroyed components leave the list in one sweep (the pending start skips them), not one search each.
        c.IsDestroyed = true;
        componentsDestroyed = true;
        startQueued.Remove(c);
        if (Loading)
        {
            pendingCreate.Remove(c);
        }

        c.SceneObject.RemoveComponent(c);
        snapshotDirty = true;
    }

    private void CompactComponents()
    {
        if (componentsDestroyed)
        {
            // RemoveAll keeps the remaining order, which the insertion in Register relies on.
            components.RemoveAll(static c => c.IsDestroyed);
            componentsDestroyed = false;
        }
    }
}
