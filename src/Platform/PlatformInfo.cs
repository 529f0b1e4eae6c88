namespace Platform;

/// <summary>Marker for the platform assembly.</summary>
public static class PlatformInfo
{
    public const string Name = "Platform";
}
