namespace ShaftAlignment;

/// <summary>Marker for the application assembly.</summary>
public static class ApplicationInfo
{
    public const string Name = "ShaftAlignment";
}
