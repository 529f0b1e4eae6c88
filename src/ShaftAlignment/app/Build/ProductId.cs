namespace ShaftAlignment.Build;

/// <summary>The product edition of a package.</summary>
public enum ProductId
{
    /// <summary>The horizontal edition.</summary>
    ZAV = 0,

    /// <summary>The vertical edition.</summary>
    VEZ = 1,

    RIRI = 2,

    RORIVOVA = 3,
}

public enum BuildTarget
{
    ANDROID = 0,
    IOS = 1,
}

public static class ProductIdExtensions
{
    /// <summary>True for the two further editions, which carry their own branding.</summary>
    public static bool IsOrn(this ProductId id) => id is ProductId.RIRI or ProductId.RORIVOVA;

    public static bool IsZAV(this ProductId id) => id == ProductId.ZAV;
}
