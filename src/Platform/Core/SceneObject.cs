using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>
/// An object of the scene: a name, a tag, a layer, an active flag, a place in the hierarchy
/// (its <see cref="Transform"/>) and a list of components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    /// <summary>Creates an active object at the scene roots of the current runtime.</summary>
    public SceneObject(string name = "New Object")
        : this(name, Runtime.Current.World)
    {
    }

    internal SceneObject(string name, World world)
    {
        Name = name;
        World = world;
        Transform = new Transform { SceneObject = this };
        components.Add(Transform);
        world.AddRoot(this);
        world.Register(Transform);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public bool IsDestroyed { get; internal set; }

    internal World World { get; }

    internal IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveChanged(wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object {Name}.");
        }

        component.SceneObject = this;
        components.Add(component);
        World.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        AddComponents(found);
        return [.. found];
    }

    /// <summary>The first match in depth-first pre-order, the object's own components first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants(includeInactive))
        {
            if (o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every match in depth-first pre-order, the object's own components first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var o in SelfAndDescendants(includeInactive))
        {
            o.AddComponents(found);
        }

        return [.. found];
    }

    private void AddComponents<T>(List<T> found) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                found.Add(t);
            }
        }
    }

    /// <summary>The first match on this object or the nearest ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>This object and its descendants in depth-first pre-order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants(bool includeInactive = true)
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy))
        {
            yield break;
        }

        // One stack instead of an iterator per level; each object's children are taken as they stand
        // when the walk reaches it.
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o != this && (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)))
            {
                continue;
            }

            yield return o;
            var children = o.Transform.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                stack.Push(children[i].SceneObject);
            }
        }
    }

    /// <summary>
    /// Finds an object by path in the current runtime's scene. "A/B/C": A is any object in the scene
    /// (searched depth-first from the roots in order), B and C its direct children by name. A leading
    /// "/" anchors A at the scene roots. Only objects active in the hierarchy are found, unless
    /// <paramref name="includeInactive"/> is set.
    /// </summary>
    public static SceneObject? Find(string path, bool includeInactive = false) =>
        Runtime.Current.World.Find(path, includeInactive);

    /// <summary>Every object with the tag that is active in the hierarchy.</summary>
    public static SceneObject[] FindWithTag(string tag) => Runtime.Current.World.AllObjects()
        .Where(o => o.Tag == tag && o.ActiveInHierarchy).ToArray();

    /// <summary>The first component of type T on an object active in the hierarchy.</summary>
    public static T? FindComponent<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.World.AllObjects()
            .Where(o => includeInactive || o.ActiveInHierarchy)
            .Select(o => o.GetComponent<T>())
            .FirstOrDefault(c => c is not null);

    /// <summary>Destroys the object and its descendants at the end of the current frame.</summary>
    public static void Destroy(SceneObject? target)
    {
        if (target is not null && !target.IsDestroyed)
        {
            target.World.QueueDestroy(target);
        }
    }

    /// <summary>Removes a component at the end of the current frame. The transform cannot be removed.</summary>
    public static void Destroy(Component? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (target is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed; destroy its object.");
        }

        target.SceneObject.World.QueueDestroy(target);
    }

    /// <summary>
    /// Takes <paramref name="objects"/> out of their parents at once and destroys them at the end of the
    /// frame, so nothing finds them meanwhile. Objects that stand last among their parent's children in
    /// this order (a list's rows) cost what they are, not the square of their number.
    /// </summary>
    public static void DestroyDetached(IReadOnlyList<SceneObject> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);

        // Taken out from the end of their parent's list; at the roots the first then stands last, and
        // is destroyed first.
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            objects[i].Transform.SetParent(null);
        }

        for (var i = 0; i < objects.Count; i++)
        {
            Destroy(objects[i]);
        }
    }

    /// <summary>
    /// Copies <paramref name="template"/> with its hierarchy and components (fields copied; references
    /// to objects and components inside the copied hierarchy point to their copies). The copy is placed
    /// under <paramref name="parent"/>, or at the roots, and its components are created at once.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var world = Runtime.Current.World;

        // The map of one copy is kept for the next (a copy made from a copy's callback makes its own).
        var map = spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        spareMap = null;
        SceneObject copy;
        try
        {
            copy = CopyHierarchy(template, parent, world, map);
            foreach (var (original, clone) in map)
            {
                if (original is Component oc && clone is Component cc && oc is not Platform.Transform)
                {
                    RemapReferences(cc, map);
                    cc.OnCloned(oc);
                }
            }
        }
        finally
        {
            if (map.Count <= SpareMapLimit)
            {
                map.Clear();
                spareMap = map;
            }
        }

        foreach (var o in copy.SelfAndDescendants())
        {
            foreach (var c in o.components)
            {
                world.Register(c);
            }
        }

        return copy;
    }

    private static SceneObject CopyHierarchy(SceneObject source, Transform? parent, World world, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name, world, register: false)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            activeSelf = source.activeSelf,
        };
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.CopySpatialFrom(source.Transform);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent);
        }

        foreach (var c in source.components)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)CloneFields(c);
            clone.SceneObject = copy;
            clone.IsDestroyed = false;
            clone.Created = false;
            clone.Started = false;
            clone.EnableCalled = false;
            copy.components.Add(clone);
            map[c] = clone;
        }

        foreach (var child in source.Transform.Children)
        {
            if (!child.SceneObject.IsDestroyed)
            {
                CopyHierarchy(child.SceneObject, copy.Transform, world, map);
            }
        }

        return copy;
    }

    private SceneObject(string name, World world, bool register)
    {
        Name = name;
        World = world;
        Transform = new Transform { SceneObject = this };
        components.Add(Transform);
        world.AddRoot(this);
        if (register)
        {
            world.Register(Transform);
        }
    }

    // A shallow copy, called through a delegate: a reflective call per component is most of a copy's cost.
    private static readonly Func<object, object> CloneFields =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    private const int SpareMapLimit = 4096;

    [ThreadStatic]
    private static Dictionary<object, object>? spareMap;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> SceneFields = new();

    private static void RemapReferences(Component clone, Dictionary<object, object> map)
    {
        foreach (var field in SceneFields.GetOrAdd(clone.GetType(), FieldsThatCanHoldTheScene))
        {
            var value = field.GetValue(clone);
            if (value is not null && (value is SceneObject || value is Component) && map.TryGetValue(value, out var mapped))
            {
                field.SetValue(clone, mapped);
            }
        }
    }

    // The fields of a component type (below Component) whose type can hold an object or a component;
    // the others (numbers, texts, colours, lists) never point into a copied hierarchy.
    private static FieldInfo[] FieldsThatCanHoldTheScene(Type componentType)
    {
        var fields = new List<FieldInfo>();
        for (var type = componentType; type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var t = field.FieldType;
                if (!t.IsValueType && (t.IsInterface || t.IsAssignableFrom(typeof(SceneObject)) || t.IsAssignableFrom(typeof(Component)) || typeof(Component).IsAssignableFrom(t)))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    }

    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        if (wasActive == ActiveInHierarchy)
        {
            return;
        }

        foreach (var o in SelfAndDescendants())
        {
            World.RefreshActive(o);
        }
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public override string ToString() => Name;
}
