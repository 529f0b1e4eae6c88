namespace Platform;

/// <summary>
/// Every scene object has exactly one transform: it holds the object's place in the hierarchy
/// (parent and ordered children). Spatial members live in the other part of this class.
/// </summary>
public sealed partial class Transform : Component
{
    private readonly List<Transform> children = [];

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    public Transform Root => Parent?.Root ?? this;

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => Parent is null
        ? SceneObject.World.RootIndexOf(SceneObject)
        : Parent.children.IndexOf(this);

    /// <summary>Moves this object to <paramref name="index"/> among its siblings (clamped), the others keeping their order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.World.MoveRoot(SceneObject, index);
            return;
        }

        ChildList.Move(Parent.children, this, index);
    }

    /// <summary>
    /// Puts <paramref name="first"/> (children of this object, each once) first, in that order, the
    /// other children after them in their order: what setting each one's sibling index to its place in
    /// the list does, in one pass over the children.
    /// </summary>
    public void SetChildOrder(IReadOnlyList<Transform> first)
    {
        ArgumentNullException.ThrowIfNull(first);
        var placed = new HashSet<Transform>(first.Count);
        foreach (var child in first)
        {
            if (child?.Parent != this)
            {
                throw new ArgumentException($"{child?.Name ?? "null"} is no child of {Name}.", nameof(first));
            }

            if (!placed.Add(child))
            {
                throw new ArgumentException($"{child.Name} is given twice.", nameof(first));
            }
        }

        var order = new Transform[children.Count];
        var next = 0;
        foreach (var child in first)
        {
            order[next++] = child;
        }

        foreach (var child in children)
        {
            if (!placed.Contains(child))
            {
                order[next++] = child;
            }
        }

        children.Clear();
        children.AddRange(order);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves this object under <paramref name="parent"/> (none: to the scene roots), as its last child.</summary>
    public void SetParent(Transform? parent)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent!.Name}.");
            }
        }

        var wasActive = SceneObject.ActiveInHierarchy;
        if (Parent is null)
        {
            SceneObject.World.RemoveRoot(SceneObject);
        }
        else
        {
            ChildList.Remove(Parent.children, this);
        }

        Parent = parent;
        if (parent is null)
        {
            SceneObject.World.AddRoot(SceneObject);
        }
        else
        {
            parent.children.Add(this);
        }

        SceneObject.OnHierarchyActiveChanged(wasActive);
        OnParentChanged();
    }

    /// <summary>
    /// Finds a descendant by a relative path of child names ("A/B/C"), inactive ones included;
    /// none when a segment is missing.
    /// </summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.SceneObject.Name == segment && !child.SceneObject.IsDestroyed)
                {
                    next = child;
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

    internal void DetachChild(Transform child) => ChildList.Remove(children, child);

    internal void CopySpatialFrom(Transform source) => CopySpatial(source);

    partial void OnParentChanged();

    partial void CopySpatial(Transform source);
}
