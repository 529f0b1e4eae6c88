using System.Collections;

namespace Platform;

/// <summary>
/// Fixes where a component type stands in the creation, start and per-frame order: lower first,
/// equal values in the order the components were added. Types without it have order 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// A behaviour attached to a scene object. The runtime calls, in this order: <see cref="OnCreate"/>
/// once (at once when added at run time; after the whole scene is built when added while a scene
/// loads), <see cref="OnEnable"/> whenever it becomes enabled and active, <see cref="Start"/> once
/// before its first <see cref="Update"/>, then <see cref="Update"/> and <see cref="AfterUpdate"/>
/// each frame while enabled and active, <see cref="OnDisable"/> and finally <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool EnableCalled { get; set; }

    internal long Sequence { get; set; }

    internal int Order { get; set; }

    /// <summary>Whether its type has per-frame and after-update work of its own (the world sets it once).</summary>
    internal (bool Update, bool AfterUpdate) Callbacks { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            SceneObject?.World.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject is { ActiveInHierarchy: true };

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Runs <paramref name="routine"/> at once up to its first wait. Routines stop when this object is
    /// destroyed or becomes inactive in the hierarchy; disabling the component alone does not stop them.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.World.Runtime.Routines.Start(this, routine);

    public static void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject.World.Runtime.Routines.StopAll(this);

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void AfterUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Called on the copy made by <see cref="SceneObject.Instantiate"/> after its fields were copied and
    /// references into the copied hierarchy were remapped; override to deep-copy collections.
    /// </summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
