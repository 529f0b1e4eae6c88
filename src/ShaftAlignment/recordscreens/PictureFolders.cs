
namespace ShaftAlignment;

/// <summary>Where pictures go.</summary>
public static class PictureFolders
{
    /// <summary>True in the vertical edition (<see cref="Build.Configuration.IsVerticalEdition"/>).</summary>
    public static bool IsVerticalEdition => MeasurementFile.Build()?.IsVerticalEdition ?? false;
}
