using Platform;

namespace ShaftAlignment;

/// <summary>The FLIR One thermal-camera app: whether it can be started, starting it, and the pictures it leaves.</summary>
public static class FlirIrCamera
{
    public const string PackageName = "com.flir.flirone";
    public const string FolderName = "FLIROne";
    public const string StoreAddress = "https://play.google.com/store/apps/details?id=com.flir.flirone";

    /// <summary>True when the device can start the app; any failure gives false.</summary>
    public static bool IsLaunchable()
    {
        try
        {
            return PackageManager.IsInstalled(PackageName);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning("Failure: " + ex.Message);
            return false;
        }
    }

    /// <summary>Starts the app; without it, its page in the app store opens instead.</summary>
    public static void Launch()
    {
        if (!PackageManager.StartApp(PackageName))
        {
            Device.OpenUrl(StoreAddress);
        }
    }

    /// <summary>The thermal folder: the public picture folder (DCIM) + "FLIROne".</summary>
    public static string GetPath() => Path.Combine(Gallery.ExternalStoragePublicDirectory("DCIM"), FolderName);

    /// <summary>The files of the thermal folder; empty when it is missing or unreadable.</summary>
    public static List<string> GetImages()
    {
        if (!Permissions.HasPermission(Permissions.ExternalStorageRead))
        {
            Permissions.Request(Permissions.ExternalStorageRead);
        }

        return ReadImages();
    }

    /// <summary>As <see cref="GetImages"/> without asking for the permission (touches no scene object: runs on a worker too).</summary>
    internal static List<string> ReadImages()
    {
        try
        {
            var folder = GetPath();
            return Directory.Exists(folder) ? [.. Directory.GetFiles(folder).Order(StringComparer.Ordinal)] : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Failure: " + ex.Message);
            return [];
        }
    }
}
