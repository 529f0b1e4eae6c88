namespace Platform;

/// <summary>What the application sets on, and reads from, the device it runs on; recorded here.</summary>
public static class Device
{
    /// <summary>The sleep-timeout value that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>The system's own sleep setting.</summary>
    public const int SystemSetting = -2;

    private static readonly List<string> Urls = [];

    static Device() => ResetHooks.Register(nameof(Device), Reset);

    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>Frames per second the application asks for; -1 is the platform default.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static int ScreenWidth { get; set; } = 1920;

    public static int ScreenHeight { get; set; } = 1080;

    /// <summary>The installed application's version text.</summary>
    public static string ApplicationVersion { get; set; } = "1.0.0";

    public static IReadOnlyList<string> OpenedUrls
    {
        get
        {
            lock (Urls)
            {
                return Urls.ToArray();
            }
        }
    }

    /// <summary>Opens a web page in the device's browser (recorded).</summary>
    public static void OpenUrl(string url)
    {
        lock (Urls)
        {
            Urls.Add(url);
        }

        Log.Info($"Open URL: {url}");
    }

    public static void Reset()
    {
        SleepTimeout = SystemSetting;
        TargetFrameRate = -1;
        lock (Urls)
        {
            Urls.Clear();
        }
    }
}
