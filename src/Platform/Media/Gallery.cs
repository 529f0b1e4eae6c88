using System.Globalization;

namespace Platform;

/// <summary>How the stand-in capture behaves; tests set it to see the application's side of a failure.</summary>
public enum CaptureBehaviour
{
    /// <summary>Captures, writes the picture and reports both notices.</summary>
    Normal,

    /// <summary>Captures and reports "taken", but never writes nor reports "saved" (a stuck package).</summary>
    NeverSaved,

    /// <summary>Reports neither notice.</summary>
    NeverTaken,
}

/// <summary>
/// The camera-and-gallery package's screenshots and picture loading. A capture asked for with
/// <see cref="SaveScreenshot"/> happens at the end of the frame: the screen is composed
/// (<see cref="ScreenCapture"/>), <see cref="ScreenshotTaken"/> receives the picture, the JPEG is
/// written to the data folder + the relative name + "_" + the local time as "hh-mm-ss_dd-MM-yy" +
/// ".jpg", and <see cref="ScreenshotSaved"/> receives that path (or an empty path when the file
/// could not be written). Main thread only.
/// </summary>
public static class Gallery
{
    public const string TimeTailFormat = "hh-mm-ss_dd-MM-yy";

    static Gallery() => ResetHooks.Register(nameof(Gallery), Reset);

    public static event Action<Texture2D>? ScreenshotTaken;

    public static event Action<string>? ScreenshotSaved;

    public static CaptureBehaviour Behaviour { get; set; } = CaptureBehaviour.Normal;

    /// <summary>How many captures were asked for since the last reset.</summary>
    public static int CaptureCount { get; private set; }

    /// <summary>The folder the relative names are taken from (the app's data folder).</summary>
    public static string DataFolder => DataRoots.PrivateData;

    /// <summary>The device's public picture folder of a kind ("DCIM" and the like).</summary>
    public static string ExternalStoragePublicDirectory(string kind) => DataRoots.Combine(DataRoots.Pictures, kind) ?? DataRoots.Pictures;

    /// <summary>Asks for a full-screen capture at the end of this frame, stored as JPEG (or PNG) under <paramref name="relativeName"/>.</summary>
    public static void SaveScreenshot(string relativeName, string? album, bool jpg = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(relativeName);
        _ = album;
        CaptureCount++;
        Runtime.Current.Routines.Start(null, CaptureAtEndOfFrame(relativeName, jpg));
    }

    /// <summary>The picture of a file within <see cref="PictureFiles.Limits"/>; none (logged) when it cannot be read.</summary>
    public static Texture2D? LoadImage(string path)
    {
        if (PictureFiles.Decode(path, PictureFiles.Limits) is not { } picture)
        {
            return null;
        }

        var texture = new Texture2D { Name = Path.GetFileNameWithoutExtension(path) };
        texture.Take(picture);
        return texture;
    }

    public static void Reset()
    {
        ScreenshotTaken = null;
        ScreenshotSaved = null;
        Behaviour = CaptureBehaviour.Normal;
        CaptureCount = 0;
    }

    private static System.Collections.IEnumerator CaptureAtEndOfFrame(string relativeName, bool jpg)
    {
        yield return WaitForEndOfFrame.Instance;
        if (Behaviour == CaptureBehaviour.NeverTaken)
        {
            yield break;
        }

        var picture = ScreenCapture.Capture();
        ScreenshotTaken?.Invoke(picture);
        if (Behaviour == CaptureBehaviour.NeverSaved)
        {
            yield break;
        }

        var tail = Runtime.Current.Clock.GetLocalNow().DateTime.ToString(TimeTailFormat, CultureInfo.InvariantCulture);
        var path = Path.Combine(DataFolder, relativeName + "_" + tail + (jpg ? ".jpg" : ".png"));
        var written = DataRoots.IsUnder(DataFolder, path) && ImageFiles.Write(path, jpg ? picture.EncodeToJPG() : picture.EncodeToPNG());
        ScreenshotSaved?.Invoke(written ? path : string.Empty);
    }
}

/// <summary>
/// The device camera of the camera-and-gallery package. <see cref="Open"/> shows the camera; the
/// stand-in user then takes a shot (<see cref="Shoot"/>, the photo lands in the public picture
/// folder's "Camera") or backs out (<see cref="Cancel"/>, the path says "Cancelled"). The notice
/// goes to the handler given to <see cref="Open"/>. Main thread only.
/// </summary>
public static class DeviceCamera
{
    public const string CancelledPath = "Cancelled";

    private static Action<Texture2D?, string>? pending;
    private static int shots;

    static DeviceCamera() => ResetHooks.Register(nameof(DeviceCamera), Reset);

    public static bool IsOpen => pending is not null;

    public static int OpenCount { get; private set; }

    /// <summary>Opens the camera; the notice arrives when the user shoots or cancels.</summary>
    public static void Open(Action<Texture2D?, string> notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        OpenCount++;
        pending = notice;
    }

    /// <summary>The user takes a photo with these JPEG bytes; false when the camera is not open.</summary>
    public static bool Shoot(byte[] jpeg)
    {
        ArgumentNullException.ThrowIfNull(jpeg);
        if (pending is not { } notice)
        {
            return false;
        }

        pending = null;
        shots++;
        var folder = ExternalCameraFolder;
        var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"IMG_{shots}.jpg"));
        if (!ImageFiles.Write(path, jpeg))
        {
            notice(null, CancelledPath);
            return true;
        }

        var picture = new Texture2D(2, 2) { Name = Path.GetFileNameWithoutExtension(path) };
        notice(picture.LoadImage(jpeg) ? picture : null, path);
        return true;
    }

    /// <summary>The user backs out of the camera; false when it is not open.</summary>
    public static bool Cancel()
    {
        if (pending is not { } notice)
        {
            return false;
        }

        pending = null;
        notice(null, CancelledPath);
        return true;
    }

    public static void Reset()
    {
        pending = null;
        shots = 0;
        OpenCount = 0;
    }

    private static string ExternalCameraFolder => Path.Combine(Gallery.ExternalStoragePublicDirectory("DCIM"), "Camera");
}
