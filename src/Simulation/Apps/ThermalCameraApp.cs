using System.Globalization;
using Platform;

namespace Simulation;

/// <summary>
/// The thermal-camera app outside the phone's application: installed under its package name, it
/// leaves its pictures ("flir_" + the time + ".jpg") in the public picture folder's DCIM/"FLIROne",
/// each with the time it was taken as its last-write time.
/// </summary>
public sealed class ThermalCameraApp
{
    public const string PackageName = "com.flir.flirone";
    public const string FolderName = "FLIROne";

    private int shots;

    /// <summary>Where the app leaves its pictures.</summary>
    public static string Folder => Path.Combine(Gallery.ExternalStoragePublicDirectory("DCIM"), FolderName);

    public void Install() => PackageManager.Install(PackageName);

    public void Uninstall() => PackageManager.Uninstall(PackageName);

    /// <summary>
    /// Takes a thermal picture at <paramref name="taken"/> (the runtime's clock when none) and leaves it
    /// in <see cref="Folder"/>, under <paramref name="fileName"/> when given; returns its path.
    /// </summary>
    public string TakePicture(DateTime? taken = null, string? fileName = null)
    {
        shots++;
        var moment = taken ?? Runtime.Current.Clock.GetLocalNow().DateTime.AddSeconds(shots);
        var name = fileName ?? "flir_" + moment.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture) + ".jpg";
        var path = Path.Combine(Folder, name);
        Directory.CreateDirectory(Folder);
        WholeFiles.Write(path, path + ".part", Picture(shots).EncodeToJPG());
        File.SetLastWriteTime(path, moment);
        return path;
    }

    // A small false-colour picture, a little different for every shot.
    private static Texture2D Picture(int seed)
    {
        const int size = 48;
        var texture = new Texture2D(size, size) { Name = "Thermal" };
        for (var x = 0; x < size; x++)
        {
            for (var y = 0; y < size; y++)
            {
                var heat = ((x + y + (seed * 7)) % size) / (float)size;
                texture.SetPixel(x, y, new Color(heat, 0.2f, 1f - heat));
            }
        }

        texture.Apply();
        return texture;
    }
}
