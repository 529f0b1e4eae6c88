using Platform;
using ShaftAlignment.AlignmentClient;
using ShaftAlignment.Quelm.MobileApp.Core;

namespace ShaftAlignment;

/// <summary>
/// Holds the work-order server's address and the one cloud session for it. The address comes from
/// the preference "CLOUD_URL" when stored, else from the scene; an address that is not a valid
/// absolute URL gets a session for the default server instead. A new address makes a new session
/// with a new client, so nothing (token, subscribers, work orders) crosses servers; the session it
/// replaces is retired. An address never keeps a user name or password typed into it.
/// </summary>
public class WebManager : Component
{
    public const string CloudUrlKey = "CLOUD_URL";

    private static WebSession? session;

    static WebManager() => ResetHooks.Register(nameof(WebManager), () => Replace(null));

    /// <summary>The build's default server (scheme, host and port).</summary>
    public const string BuiltInDefaultServer = "https://workorders.invalid:443";

    /// <summary>The default server of this build; the host may point it elsewhere.</summary>
    public static string DefaultServer { get; set; } = BuiltInDefaultServer;

    /// <summary>The session for the current address; none before a scene made one.</summary>
    public static WebSession? Session => session;

    /// <summary>The server's base address; set in the scene, replaced by the stored preference.</summary>
    public string CloudUrl { get; set; } = DefaultServer;

    /// <summary>The time-outs of the client's requests.</summary>
    public static CloudClientOptions ClientOptions(TimeProvider clock) => new() { Clock = clock };

    /// <summary>
    /// Makes the session for <paramref name="url"/> (the default server for one shorter than 2
    /// characters) and stores it as "CLOUD_URL", without user information. An address that is not a
    /// server address is not stored: the session is made for the default server.
    /// </summary>
    public void UpdateCloudUrl(string url)
    {
        if (url is null || url.Length < 2)
        {
            url = DefaultServer;
        }

        url = WithoutUserInfo(url, "The cloud address held a user name or password; it is kept without them.");
        if (NewSession(url) is not { } next)
        {
            Log.Warning("The cloud address is not a valid URL; it is not stored, and the default server is used.");
            CloudUrl = DefaultServer;
            Replace(NewSession(DefaultServer));
            return;
        }

        CloudUrl = url;
        Preferences.SetString(CloudUrlKey, url);
        Preferences.Save();
        Replace(next);
    }

    protected override void OnCreate()
    {
        // The folders of downloaded work orders belong to the session's user.
        CloudHelpers.UserNameSource = () => session?.GetUserName() ?? string.Empty;
        if (Preferences.HasKey(CloudUrlKey))
        {
            // An earlier version kept the address as typed.
            var stored = Preferences.GetString(CloudUrlKey, CloudUrl);
            CloudUrl = WithoutUserInfo(stored, "The stored cloud address held a user name or password; it is kept without them.");
            if (CloudUrl != stored)
            {
                Preferences.SetString(CloudUrlKey, CloudUrl);
                Preferences.Save();
            }
        }

        if (NewSession(CloudUrl) is { } fromAddress)
        {
            Replace(fromAddress);
            return;
        }

        Log.Warning("The cloud address is not a valid URL; the default server is used.");
        Replace(NewSession(DefaultServer));
    }

    private static string WithoutUserInfo(string url, string warning)
    {
        if (!CloudAddress.HasUserInfo(url))
        {
            return url;
        }

        Log.Warning(warning);
        return CloudAddress.WithoutUserInfo(url);
    }

    private static void Replace(WebSession? next)
    {
        var previous = session;
        session = next;
        previous?.Retire();
    }

    private static WebSession? NewSession(string url)
    {
        if (!CloudAddress.TryParse(url, out var uri))
        {
            return null;
        }

        return new WebSession(new Client(uri, ClientOptions(Runtime.Current.Clock)));
    }
}

/// <summary>A server address as typed: scheme, host and port, and never a user name or password.</summary>
public static class CloudAddress
{
    /// <summary>
    /// True when the address's authority (what follows the scheme up to the first "/", "\", "?" or
    /// "#") holds user information ("user:password@host"). An "@" in the path, query or fragment
    /// is no user information; a character that stands for an "@" (the full-width "＠", the small
    /// "﹫") counts as one, so it can never pass for part of a host.
    /// </summary>
    public static bool HasUserInfo(string? address) => address is not null && UserInfoEnd(address) >= 0;

    /// <summary>
    /// The address without its user information: the scheme as typed, then what follows the
    /// authority's last at sign.
    /// </summary>
    public static string WithoutUserInfo(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var at = UserInfoEnd(address);
        if (at < 0)
        {
            return address;
        }

        var start = AuthorityStart(address);
        return address[..start] + address[(at + 1)..];
    }

    private static readonly string[] Schemes = ["http", "https"];

    /// <summary>
    /// The typed text as an address: as typed when it starts with a scheme of its own (schemes are
    /// case-insensitive: "HTTP://", "Https://"), the scheme then written in lower case; else
    /// <paramref name="prefix"/> ("https://" or "http://") and the text.
    /// </summary>
    public static string WithScheme(string typed, string prefix)
    {
        ArgumentNullException.ThrowIfNull(typed);
        ArgumentNullException.ThrowIfNull(prefix);
        foreach (var scheme in Schemes)
        {
            var start = scheme + "://";
            if (typed.StartsWith(start, StringComparison.OrdinalIgnoreCase))
            {
                return start + typed[start.Length..];
            }
        }

        return prefix + typed;
    }

    /// <summary>
    /// The address as a server's base address: an absolute http or https URL with a host and no
    /// user information; false for anything else. A host named like a scheme ("http", "https") is
    /// refused: it is what a scheme typed twice or mistyped ("https://HTTP://host") reads as, and the
    /// login would go to it.
    /// </summary>
    public static bool TryParse(string? address, out Uri server)
    {
        server = null!;
        if (string.IsNullOrWhiteSpace(address) || HasUserInfo(address)
            || !Uri.TryCreate(address, UriKind.Absolute, out var uri)
            || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0 || uri.UserInfo.Length > 0
            || Schemes.Contains(uri.Host.TrimEnd('.'), StringComparer.OrdinalIgnoreCase))
        {
            return false;
        }

        server = uri;
        return true;
    }

    // The index of the authority's last at sign (or a character standing for one); -1 when none.
    private static int UserInfoEnd(string address)
    {
        var start = AuthorityStart(address);
        var end = address.IndexOfAny(['/', '\\', '?', '#'], start);
        var last = -1;
        for (var i = start; i < (end < 0 ? address.Length : end); i++)
        {
            if (IsAtSign(address[i]))
            {
                last = i;
            }
        }

        return last;
    }

    private static int AuthorityStart(string address)
    {
        var scheme = address.IndexOf("://", StringComparison.Ordinal);
        return scheme < 0 ? 0 : scheme + 3;
    }

    private static bool IsAtSign(char c) =>
        c == '@' || (c > 0x7F && !char.IsSurrogate(c) && c.ToString().Normalize(System.Text.NormalizationForm.FormKC).Contains('@', StringComparison.Ordinal));

    /// <summary>True when the address sends in plain http to a host other than this device (the password would travel unencrypted).</summary>
    public static bool IsPlainHttpToAnotherHost(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        return !Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Host.Length == 0 || !uri.IsLoopback;
    }
}
