namespace Platform;

/// <summary>
/// Android runtime permissions. Every request is recorded in order, also for a permission already
/// granted (the application asks again). A request for a permission not yet granted is answered at
/// once by the stand-in user: granted unless a test set that permission's answer, or the default
/// answer, to no. Tests may also grant or revoke directly.
/// </summary>
public static class Permissions
{
    public const string ExternalStorageRead = "android.permission.READ_EXTERNAL_STORAGE";
    public const string ExternalStorageWrite = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string FineLocation = "android.permission.ACCESS_FINE_LOCATION";
    public const string CoarseLocation = "android.permission.ACCESS_COARSE_LOCATION";
    public const string Camera = "android.permission.CAMERA";

    private static readonly Lock Gate = new();
    private static readonly HashSet<string> Granted = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, bool> Answers = new(StringComparer.Ordinal);
    private static readonly List<string> Requested = [];
    private static bool answerByDefault = true;

    static Permissions() => ResetHooks.Register(nameof(Permissions), Reset);

    /// <summary>The user's answer to a request without an answer of its own.</summary>
    public static bool GrantByDefault
    {
        get
        {
            lock (Gate)
            {
                return answerByDefault;
            }
        }

        set
        {
            lock (Gate)
            {
                answerByDefault = value;
            }
        }
    }

    /// <summary>Every request so far, in order.</summary>
    public static IReadOnlyList<string> Requests
    {
        get
        {
            lock (Gate)
            {
                return Requested.ToArray();
            }
        }
    }

    public static bool HasPermission(string name)
    {
        CheckName(name);
        lock (Gate)
        {
            return Granted.Contains(name);
        }
    }

    /// <summary>Asks the user for <paramref name="name"/>; true when it is granted afterwards.</summary>
    public static bool Request(string name)
    {
        CheckName(name);
        bool granted;
        lock (Gate)
        {
            Requested.Add(name);
            if (!Granted.Contains(name) && Answers.GetValueOrDefault(name, answerByDefault))
            {
                Granted.Add(name);
            }

            granted = Granted.Contains(name);
        }

        Log.Info($"Permission {name} requested: {(granted ? "granted" : "denied")}.");
        return granted;
    }

    /// <summary>How the user will answer a request for <paramref name="name"/>.</summary>
    public static void SetAnswer(string name, bool grant)
    {
        CheckName(name);
        lock (Gate)
        {
            Answers[name] = grant;
        }
    }

    /// <summary>Grants or revokes <paramref name="name"/> as in the device's settings.</summary>
    public static void SetGranted(string name, bool granted)
    {
        CheckName(name);
        lock (Gate)
        {
            if (granted)
            {
                Granted.Add(name);
            }
            else
            {
                Granted.Remove(name);
            }
        }
    }

    /// <summary>Nothing granted, nothing requested, every request granted.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Granted.Clear();
            Answers.Clear();
            Requested.Clear();
            answerByDefault = true;
        }
    }

    private static void CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A permission needs a name.", nameof(name));
        }
    }
}
