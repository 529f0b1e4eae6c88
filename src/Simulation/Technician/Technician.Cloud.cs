namespace Simulation;

/// <summary>The technician's cloud steps: logging in through the login popup, typing on its fields.</summary>
public sealed partial class Technician
{
    /// <summary>The login popup's panel and its widgets.</summary>
    public const string CloudLoginPanel = "Popups/CloudLogin/Panel";

    /// <summary>
    /// Opens the login popup the way the phone offers it (the settings drawer's login entry). Until
    /// that entry exists, the host and the tests say here how the popup is opened.
    /// </summary>
    public Action? OpenCloudLogin { get; set; }

    /// <summary>
    /// Logs in: opens the popup, chooses http or https, types the server (host and port), the user
    /// name and the password, taps "Log in" and waits until the popup closes. True when no
    /// wrong-credentials popup came up.
    /// </summary>
    public bool LogInToCloud(string server, string userName, string password, bool plainHttp)
    {
        ArgumentNullException.ThrowIfNull(server);
        if (!Sees(CloudLoginPanel))
        {
            OpenCloudLogin?.Invoke();
            Runtime.Step();
        }

        if (!Sees(CloudLoginPanel))
        {
            throw new InvalidOperationException("The login popup did not open.");
        }

        TypeCloudLogin(server, userName, password, plainHttp);
        Done("cloud login typed");
        Tap(CloudLoginPanel + "/LoginButton");
        var closed = WaitForServer(() => !Sees(CloudLoginPanel), 10);
        Runtime.Step();
        Done("cloud login");
        return closed && !Sees("Popups/WrongCredentialsPopup/Panel");
    }

    /// <summary>Types a login into the open popup: the scheme, the server, the user and the password, each field emptied first.</summary>
    public void TypeCloudLogin(string server, string userName, string password, bool plainHttp)
    {
        Tap(CloudLoginPanel + "/CloudButton");
        Tap(CloudLoginPanel + "/PrefixControl/" + (plainHttp ? "HttpToggle" : "HttpsToggle"));
        Retype(CloudLoginPanel + "/ServerField", server);
        Retype(CloudLoginPanel + "/UserNameField", userName);
        Retype(CloudLoginPanel + "/PasswordField", password);
    }

    /// <summary>Empties a field with the back key, then types the text and confirms it.</summary>
    public void Retype(string field, string text)
    {
        var length = Read(field + "/Text").Length;
        Ui.Type(field, new string('\b', length) + text);
        Ui.Submit(field);
        Runtime.Step();
    }
}
