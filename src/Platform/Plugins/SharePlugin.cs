namespace Platform;

/// <summary>
/// The share plugin: constructed with (activity, file-provider authority), it hands a report to a
/// viewer ("ViewReport") or to the send dialog ("MailReport"). Here each request is recorded in
/// <see cref="Requests"/> and the file is copied into the outbox folder; a missing file is a bridge
/// failure, and <see cref="JavaBridge.FailOn"/> makes either method fail.
/// </summary>
public sealed class SharePlugin : JavaObject
{
    public const string JavaClass = "com.platform.share.Sharer";

    public const string OutboxFolderName = "outbox";

    private static readonly Lock Gate = new();
    private static readonly List<ShareRequest> Log = [];

    static SharePlugin() => ResetHooks.Register("Platform.SharePlugin", Reset);

    public SharePlugin(object?[] args)
        : base(JavaClass)
    {
        Authority = args.Length > 1 ? args[1] as string ?? string.Empty : string.Empty;
        if (args.Length < 2 || args[0] is not JavaObject || Authority.Length == 0)
        {
            throw new JavaException("The sharer needs an activity and an authority.");
        }
    }

    public string Authority { get; }

    /// <summary>Where shared files are copied.</summary>
    public static string Outbox => Path.Combine(DataRoots.Root, OutboxFolderName);

    /// <summary>What was asked so far, oldest first.</summary>
    public static IReadOnlyList<ShareRequest> Requests
    {
        get
        {
            lock (Gate)
            {
                return [.. Log];
            }
        }
    }

    public static void Reset()
    {
        lock (Gate)
        {
            Log.Clear();
        }
    }

    protected override object? Invoke(string method, object?[] args)
    {
        if (method is not ("ViewReport" or "MailReport"))
        {
            throw NoSuchMethod(method);
        }

        var path = args.Length > 0 ? args[0] as string : null;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            throw new JavaException($"No file to share: {path}");
        }

        Directory.CreateDirectory(Outbox);
        File.Copy(path, Path.Combine(Outbox, Path.GetFileName(path)), overwrite: true);
        lock (Gate)
        {
            Log.Add(new ShareRequest(method, path, Authority));
        }

        return null;
    }
}

/// <summary>One request to the share plugin.</summary>
public sealed record ShareRequest(string Method, string Path, string Authority);
