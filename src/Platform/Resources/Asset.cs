namespace Platform;

/// <summary>
/// Something the application package holds: a picture, a mesh, a material, a data record. A
/// destroyed asset no longer counts as existing; holders test <see cref="Exists"/> before using it.
/// </summary>
public abstract class Asset
{
    public string Name { get; set; } = string.Empty;

    public bool IsDestroyed { get; private set; }

    /// <summary>True for an asset that is there and not destroyed.</summary>
    public static bool Exists(Asset? asset) => asset is not null && !asset.IsDestroyed;

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        OnDestroyed();
    }

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Releases what the asset holds; called once, by <see cref="Destroy"/>.</summary>
    protected virtual void OnDestroyed()
    {
    }
}

/// <summary>
/// A data record of the package or of the run. <see cref="OnEnable"/> runs once: when the record is
/// made through <see cref="Create{T}"/>, or when it is first loaded from the resources.
/// </summary>
public abstract class DataAsset : Asset
{
    internal bool IsEnabled { get; private set; }

    /// <summary>Makes a record and enables it.</summary>
    public static T Create<T>()
        where T : DataAsset, new()
    {
        var asset = new T();
        asset.Enable();
        return asset;
    }

    internal void Enable()
    {
        if (IsEnabled)
        {
            return;
        }

        IsEnabled = true;
        OnEnable();
    }

    protected virtual void OnEnable()
    {
    }
}
