using Platform;
using ShaftAlignment.AlignmentClient;
using ShaftAlignment.Quelm.MobileApp.Core;

namespace ShaftAlignment;

/// <summary>
/// Holds the work-order server's address and the one cloud session for it. The address comes from
/// the preference "CLOUD_URL" when stored, else from the scene; an address that is not a valid
/// absolute URL gets a session for the default server instead. A new address makes a new session
/// with a new client, so nothing (token, subscribers, work orders) crosses servers.
/// </summary>
public class WebManager : Component
{
    public const string CloudUrlKey = "CLOUD_URL";

    private static WebSession? session;

    static WebManager() => ResetHooks.Register(nameof(WebManager), () => session = null);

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

    public void UpdateCloudUrl(string url)
    {
        if (url is null || url.Length < 2)
        {
            url = DefaultServer;
        }

        CloudUrl = url;
        Preferences.SetString(CloudUrlKey, url);
        Preferences.Save();
        session = NewSession(url) ?? NewSession(DefaultServer);
    }

    protected override void OnCreate()
    {
        // The folders of downloaded work orders belong to the session's user.
        CloudHelpers.UserNameSource = () => session?.GetUserName() ?? string.Empty;
        if (Preferences.HasKey(CloudUrlKey))
        {
            CloudUrl = Preferences.GetString(CloudUrlKey, CloudUrl);
        }

        session = NewSession(CloudUrl) ?? NewSession(DefaultServer);
    }

    private WebSession? NewSession(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
        {
            Log.Warning("The cloud address is not a valid URL; the default server is used.");
            return null;
        }

        return new WebSession(new Client(uri, ClientOptions(Runtime.Current.Clock)));
    }
}
