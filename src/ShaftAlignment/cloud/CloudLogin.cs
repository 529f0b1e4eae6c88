using System.Collections;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// The login popup: server (with the https/http choice), user name and password. Logging in makes
/// the session for the typed address, starts its login and waits up to 6 s for it; a failure opens
/// the wrong-credentials popup, no network the no-internet popup. The password is never put into a
/// field or shown: the field shows dots, and is emptied once used. An empty password with the
/// remembered user's name logs in with the remembered password (for the same server only).
/// A server typed with a user name or password ("user:password@host") is refused with a message,
/// and the field keeps only the host; a server that is no address is refused too, and nothing is
/// stored or sent for either; choosing plain http for a host other than this device shows
/// that the password would travel unencrypted.
/// </summary>
public class CloudLogin : Popup
{
    private AppModel? model;

    public InputField? UserName { get; set; }

    public InputField? Password { get; set; }

    public InputField? serverField { get; set; }

    public WebManager? webManager { get; set; }

    public SceneObject? LoginSpinner { get; set; }

    public Toggle? HttpsToggle { get; set; }

    public Toggle? HttpToggle { get; set; }

    public string serverPrefix { get; set; } = "https://";

    public SceneObject? prefixControl { get; set; }

    /// <summary>The warning under the server field: plain http to another host, or an address refused.</summary>
    public Text? ServerWarning { get; set; }

    /// <summary>Shown while plain http goes to a host other than this device.</summary>
    public const string PlainHttpWarning = "Plain http: the password is sent unencrypted.";

    /// <summary>Shown when the typed server held a user name or password.</summary>
    public const string UserInfoRefused = "Type the server without a user name or password.";

    /// <summary>Shown when the typed server is no address a login could go to.</summary>
    public const string AddressRefused = "The server address cannot be read: type the host and port.";

    private string? refusal;

    /// <summary>Refreshes the fields: the user's name, an empty password, the address without its scheme.</summary>
    public void UpdateTexts()
    {
        UserName?.SetTextWithoutNotify(WebManager.Session?.GetUserName() ?? string.Empty);
        Password?.Text = string.Empty;
        var url = webManager?.CloudUrl ?? string.Empty;
        var at = url.IndexOf("://", StringComparison.Ordinal);
        serverField?.SetTextWithoutNotify(at >= 0 ? url[(at + 3)..] : url);
        prefixControl?.SetActive(false);
        refusal = null;
        UpdateServerWarning();
    }

    public void OnHttpsToggleChanged()
    {
        serverPrefix = HttpsToggle is { IsOn: true } ? "https://" : "http://";
        UpdateServerWarning();
    }

    /// <summary>The server field changed: a refusal shown before is over, the http warning follows the new text.</summary>
    public void OnServerFieldChanged()
    {
        refusal = null;
        UpdateServerWarning();
    }

    public void OnCloudButtonClicked() => prefixControl?.SetActive(true);

    public void LogIn()
    {
        if (webManager is null || Model is not { } m)
        {
            Log.Warning("The login popup has no web manager.");
            return;
        }

        var typed = (serverField?.Text ?? string.Empty).Trim();
        if (CloudAddress.HasUserInfo(typed))
        {
            // The password goes only into its own field: the address is refused, and only its host stays.
            serverField?.SetTextWithoutNotify(CloudAddress.WithoutUserInfo(typed));
            Refuse(UserInfoRefused, "The typed cloud address held a user name or password; it was refused.");
            return;
        }

        // Nothing is stored, and no password sent, for an address that does not parse.
        if (typed.Length >= 2 && !CloudAddress.TryParse(AddressOf(typed), out _))
        {
            Refuse(AddressRefused, "The typed cloud address is not a valid URL; it was refused.");
            return;
        }

        webManager.UpdateCloudUrl(AddressOf(typed));
        prefixControl?.SetActive(false);

        if (Network.Reachability == NetworkReachability.NotReachable)
        {
            m.CloudLoginPopup = AppModel.PopupState.INACTIVE;
            m.NoInternetPopup = AppModel.PopupState.ACTIVE;
            return;
        }

        if (WebManager.Session is not { } session)
        {
            return;
        }

        var user = (UserName?.Text ?? string.Empty).Trim();
        var password = Password?.Text ?? string.Empty;
        if (password.Length == 0 && user.Length > 0 && user == session.GetUserName())
        {
            password = session.GetPassword();
        }

        Password?.Text = string.Empty;
        StartRoutine(session.LoginUser(user, password));
        StartRoutine(CheckLogin(session));
    }

    public void LogOut()
    {
        WebManager.Session?.LogoutUser();
        UpdateTexts();
        if (Model is { } m)
        {
            m.CloudLoginPopup = AppModel.PopupState.INACTIVE;
        }
    }

    protected override void Start()
    {
        model = Model;
        if (model is not null)
        {
            model.OnCloudLoginPopupChanged += OnStateChanged;
        }

        var http = webManager?.CloudUrl.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ?? false;
        HttpToggle?.SetIsOnWithoutNotify(http);
        HttpsToggle?.SetIsOnWithoutNotify(!http);
        serverPrefix = http ? "http://" : "https://";
        UpdateServerWarning();
    }

    protected override void OnDestroy()
    {
        if (model is not null)
        {
            model.OnCloudLoginPopupChanged -= OnStateChanged;
        }
    }

    // The address the typed text stands for: with its own scheme when typed with one (in any case), else with the chosen one.
    private string AddressOf(string typed) => CloudAddress.WithScheme(typed, serverPrefix);

    private void Refuse(string shown, string logged)
    {
        refusal = shown;
        UpdateServerWarning();
        Log.Warning(logged);
    }

    private void UpdateServerWarning()
    {
        if (ServerWarning is null)
        {
            return;
        }

        var typed = (serverField?.Text ?? string.Empty).Trim();
        ServerWarning.Value = refusal is not null ? refusal
            : typed.Length > 0 && CloudAddress.IsPlainHttpToAnotherHost(AddressOf(typed)) ? PlainHttpWarning
            : string.Empty;
    }

    private IEnumerator CheckLogin(WebSession session)
    {
        // Checked at once and then on every frame, 6 s at the latest (a second after the login routine gives up).
        LoginSpinner?.SetActive(true);
        var runtime = Runtime.Current;
        var giveUp = runtime.Time + WebSessionBase<AlignmentClient.WorkOrder>.LoginSeconds + 1;
        if (!session.CloudClient.IsLogged && !session.IsRetired)
        {
            yield return new WaitUntil(() => session.CloudClient.IsLogged || session.IsRetired || runtime.Time + Runtime.TimeEpsilon >= giveUp);
        }

        if (session.IsRetired)
        {
            // A newer login replaced this one; its own check answers.
            yield break;
        }

        LoginSpinner?.SetActive(false);
        if (Model is not { } m)
        {
            yield break;
        }

        m.CloudLoginPopup = AppModel.PopupState.INACTIVE;
        if (!session.CloudClient.IsLogged)
        {
            m.WrongCredentialsPopup = AppModel.PopupState.ACTIVE;
        }
        else if (!session.IsVersionCompatible())
        {
            Log.Warning("Current server version is not compatible with this app version. Please update the app.");
        }
    }

    private void OnStateChanged(object? sender, AppModel.PopupState state) => ShowOrHide(state);
}
