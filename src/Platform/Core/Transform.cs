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

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.World.MoveRoot(SceneObject, index);
            return;
        }

        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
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
            Parent.children.Remove(this);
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

    internal void DetachChild(Transform child) => children.Remove(child);

    internal void CopySpatialFrom(Transform source) => CopySpatial(source);

    partial void OnParentChanged();

    partial void CopySpatial(Transform source);
}
