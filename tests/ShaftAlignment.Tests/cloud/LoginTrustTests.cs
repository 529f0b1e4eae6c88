using System.Text.Json;
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation.Cloud;
using static Simulation.Technician;

namespace ShaftAlignment.Tests.Cloud;

/// <summary>The password goes only where it was typed for, and what the server says stays data: the login popup against the loopback server.</summary>
[Collection("App")]
public sealed class LoginTrustTests : IAsyncLifetime
{
    private const string Bob = "bob@plant.example";
    private const string BobsPassword = "B0bs-own-pw";
    private CloudApp cloud = null!;

    public async Task InitializeAsync() => cloud = await CloudApp.Start();

    public async Task DisposeAsync() => await cloud.DisposeAsync();

    [Fact]
    public void When_two_logins_race_only_the_one_the_session_keeps_is_remembered()
    {
        cloud.Server.AddUser(Bob, BobsPassword);
        var annaHeld = new TaskCompletionSource();
        cloud.Server.HoldLogin = user => user == CloudApp.User ? annaHeld.Task : Task.CompletedTask;
        cloud.Model.CloudLoginPopup = AppModel.PopupState.ACTIVE;
        cloud.App.Runtime.Step();

        // Anna logs in, her answer is held back; Bob logs in over her before it comes.
        TypeAndTapLogIn(cloud.ServerField, CloudApp.User, CloudApp.Password);
        Assert.True(cloud.Technician.WaitForServer(() => cloud.Logins == 1, 10));
        TypeAndTapLogIn(cloud.ServerField, Bob, BobsPassword);
        Assert.True(cloud.Technician.WaitForServer(() => RememberedName() == Bob && !cloud.Technician.Sees(CloudLoginPanel), 10));

        // Anna's answer comes while her routine still waits for it.
        annaHeld.SetResult();
        cloud.Technician.WaitForServer(() => false, 7);

        Assert.Equal(Bob, RememberedName());
        Assert.Equal(Bob, cloud.Session.GetUserName());
        Assert.True(cloud.Session.IsUserLogged());
        Assert.NotEqual(AppModel.PopupState.ACTIVE, cloud.Model.WrongCredentialsPopup);
    }

    [Theory]
    [InlineData("user and password", "anna:Sup3r-secret@", false)]
    [InlineData("a password holding an at sign", "anna:Su@p3r-secret@", false)]
    [InlineData("with the scheme typed", "anna:Sup3r-secret@", true)]
    [InlineData("a full-width at sign", "anna:Sup3r-secret\uFF20", false)]
    [InlineData("a small at sign", "anna:Sup3r-secret\uFE6B", true)]
    public void A_server_typed_with_a_user_and_password_is_refused_and_never_kept(string name, string userInfo, bool typedScheme)
    {
        _ = name;
        var before = cloud.App.Store.GetString(WebManager.CloudUrlKey, "(none)");
        var requests = cloud.Server.Requests.Count;
        cloud.Model.CloudLoginPopup = AppModel.PopupState.ACTIVE;
        cloud.App.Runtime.Step();

        TypeAndTapLogIn((typedScheme ? "http://" : string.Empty) + userInfo + cloud.ServerField, CloudApp.User, CloudApp.Password);
        cloud.Technician.Wait(1);

        Assert.True(cloud.Technician.Sees(CloudLoginPanel));
        Assert.Equal(CloudLogin.UserInfoRefused, cloud.Technician.Read(CloudLoginPanel + "/ServerWarning"));
        Assert.Equal((typedScheme ? "http://" : string.Empty) + cloud.ServerField, cloud.Technician.Read(CloudLoginPanel + "/ServerField/Text"));
        Assert.Equal(before, cloud.App.Store.GetString(WebManager.CloudUrlKey, "(none)"));
        Assert.Equal(requests, cloud.Server.Requests.Count);
        Assert.DoesNotContain(cloud.App.Log.Entries, e => e.Text.Contains("secret", StringComparison.Ordinal));

        // With the host alone the same tap logs in.
        cloud.Technician.Tap(CloudLoginPanel + "/LoginButton");
        Assert.True(cloud.Technician.WaitForServer(() => cloud.Session.IsUserLogged(), 10));
    }

    /// <summary>An at sign after the host is no user information: the login goes to the host typed, and the host after the at sign hears nothing.</summary>
    [Fact]
    public async Task An_at_sign_in_the_path_keeps_the_typed_host()
    {
        await using var other = await WorkOrderServer.StartAsync();
        other.AddUser(CloudApp.User, CloudApp.Password);
        var typed = cloud.ServerField + "/api@" + other.BaseAddress.Authority;

        Assert.True(cloud.Technician.LogInToCloud(typed, CloudApp.User, CloudApp.Password, plainHttp: true));

        Assert.True(cloud.Session.IsUserLogged());
        Assert.Equal(cloud.ServerField, cloud.Session.CloudClient.Server.Authority);
        Assert.Empty(other.Requests);
        Assert.Equal("http://" + typed, cloud.App.Store.GetString(WebManager.CloudUrlKey, string.Empty));
    }

    /// <summary>A password with a slash makes the typed server no address at all: it is refused, and nothing of it is stored or sent.</summary>
    [Theory]
    [InlineData("a password holding a slash", "anna:Su/p3r@secret@{0}")]
    [InlineData("a port that is no number", "{0}x")]
    public void A_server_that_is_no_address_is_refused_and_nothing_is_stored_or_sent(string name, string server)
    {
        _ = name;
        var before = cloud.App.Store.GetString(WebManager.CloudUrlKey, "(none)");
        var session = cloud.Session;
        var requests = cloud.Server.Requests.Count;
        cloud.Model.CloudLoginPopup = AppModel.PopupState.ACTIVE;
        cloud.App.Runtime.Step();

        TypeAndTapLogIn(string.Format(System.Globalization.CultureInfo.InvariantCulture, server, cloud.ServerField), CloudApp.User, CloudApp.Password);
        cloud.Technician.Wait(1);

        Assert.True(cloud.Technician.Sees(CloudLoginPanel));
        Assert.Equal(CloudLogin.AddressRefused, cloud.Technician.Read(CloudLoginPanel + "/ServerWarning"));
        Assert.Equal(before, cloud.App.Store.GetString(WebManager.CloudUrlKey, "(none)"));
        Assert.Same(session, cloud.Session);
        Assert.Equal(requests, cloud.Server.Requests.Count);
    }

    /// <summary>A scheme typed in capitals is the scheme: the login goes to the typed host whatever the toggle says, never to a host named after a scheme.</summary>
    [Theory]
    [InlineData("HTTP://{0}")]
    [InlineData("Http://{0}")]
    [InlineData("hTtP://{0}")]
    public void A_scheme_typed_in_capitals_sends_the_login_to_the_typed_host(string server)
    {
        cloud.Model.CloudLoginPopup = AppModel.PopupState.ACTIVE;
        cloud.App.Runtime.Step();
        var typed = string.Format(System.Globalization.CultureInfo.InvariantCulture, server, cloud.ServerField);

        cloud.Technician.TypeCloudLogin(typed, CloudApp.User, CloudApp.Password, plainHttp: false);
        cloud.Technician.Tap(CloudLoginPanel + "/LoginButton");

        Assert.True(cloud.Technician.WaitForServer(() => cloud.Session.IsUserLogged(), 10));
        Assert.Equal(cloud.ServerField, cloud.Session.CloudClient.Server.Authority);
        Assert.Equal("http://" + cloud.ServerField, cloud.App.Store.GetString(WebManager.CloudUrlKey, string.Empty));
    }

    /// <summary>An address whose host would be a scheme's name is never made: typed, it is refused; stored by an older version, the start does not use it.</summary>
    [Theory]
    [InlineData("https://HTTP://{0}")]
    [InlineData("http://https://{0}")]
    [InlineData("https://http//{0}")]
    public void An_address_whose_host_is_a_scheme_name_is_refused_typed_and_unused_stored(string server)
    {
        var address = string.Format(System.Globalization.CultureInfo.InvariantCulture, server, cloud.ServerField);
        Assert.False(CloudAddress.TryParse(address, out _));
        var before = cloud.App.Store.GetString(WebManager.CloudUrlKey, "(none)");
        cloud.Model.CloudLoginPopup = AppModel.PopupState.ACTIVE;
        cloud.App.Runtime.Step();

        TypeAndTapLogIn(address, CloudApp.User, CloudApp.Password);
        cloud.Technician.Wait(1);

        Assert.Equal(CloudLogin.AddressRefused, cloud.Technician.Read(CloudLoginPanel + "/ServerWarning"));
        Assert.Equal(before, cloud.App.Store.GetString(WebManager.CloudUrlKey, "(none)"));

        cloud.App.Store.SetString(WebManager.CloudUrlKey, address);
        cloud.App.Store.Save();
        using var restarted = cloud.App.Restart();
        Assert.Equal(new Uri(WebManager.DefaultServer), WebManager.Session!.CloudClient.Server);
        Assert.Contains("The cloud address is not a valid URL; the default server is used.", restarted.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void An_address_with_a_user_and_password_is_stored_without_them_and_an_old_one_is_mended_at_start()
    {
        var manager = SceneObject.FindComponent<WebManager>()!;

        manager.UpdateCloudUrl("https://anna:Sup3r-secret@cloud.example:8443");

        Assert.Equal("https://cloud.example:8443", cloud.App.Store.GetString(WebManager.CloudUrlKey, string.Empty));
        Assert.Equal(new Uri("https://cloud.example:8443"), cloud.Session.CloudClient.Server);

        cloud.App.Store.SetString(WebManager.CloudUrlKey, "http://anna:Sup3r-secret@" + cloud.ServerField);
        cloud.App.Store.Save();
        using var restarted = cloud.App.Restart();
        Assert.Equal("http://" + cloud.ServerField, restarted.Store.GetString(WebManager.CloudUrlKey, string.Empty));
        Assert.Equal(cloud.ServerField, WebManager.Session!.CloudClient.Server.Authority);
    }

    [Theory]
    [InlineData("plain http to another host", "cloud.example:8080", true, CloudLogin.PlainHttpWarning)]
    [InlineData("plain http typed out to another host", "http://10.1.2.3:8080", false, CloudLogin.PlainHttpWarning)]
    [InlineData("https to another host", "cloud.example:8443", false, "")]
    [InlineData("plain http to this device", "127.0.0.1:8080", true, "")]
    [InlineData("plain http to localhost", "localhost:8080", true, "")]
    public void Plain_http_to_another_host_shows_that_the_password_goes_unencrypted(string name, string server, bool chooseHttp, string warning)
    {
        _ = name;
        cloud.Model.CloudLoginPopup = AppModel.PopupState.ACTIVE;
        cloud.App.Runtime.Step();

        cloud.Technician.Tap(CloudLoginPanel + "/CloudButton");
        cloud.Technician.Tap(CloudLoginPanel + "/PrefixControl/" + (chooseHttp ? "HttpToggle" : "HttpsToggle"));
        cloud.Technician.Retype(CloudLoginPanel + "/ServerField", server);

        Assert.True(cloud.Technician.Sees(CloudLoginPanel + "/ServerWarning"));
        Assert.Equal(warning, cloud.Technician.Read(CloudLoginPanel + "/ServerWarning"));
    }

    /// <summary>Every character a log viewer may take for a line end is escaped: CR LF, and the Unicode line and paragraph separators.</summary>
    [Theory]
    [InlineData("\r\n", "\\u000d\\u000a")]
    [InlineData("\u2028", "\\u2028")]
    [InlineData("\u2029", "\\u2029")]
    public void Server_texts_with_line_breaks_cannot_forge_log_lines(string lineEnd, string escaped)
    {
        cloud.Server.ControllerVersion = "1.0.3" + lineEnd + "App user [admin] is login attempt successful ? True";
        cloud.Server.AddWorkOrder(new ServerWorkOrder { Id = 17, Title = "Pump", MachineName = "Pump 3", DueDateText = "tomorrow" + lineEnd + "WO 99 Sent to server in 0.1 s!" });

        Assert.True(cloud.LogIn());
        cloud.Session.IsVersionCompatible();
        cloud.FetchWorkOrders();

        Assert.Single(cloud.Session.WorkOrders);
        Assert.Contains(cloud.App.Log.Entries, e => e.Text.StartsWith("Controller version: 1.0.3" + escaped + "App user [admin]", StringComparison.Ordinal));
        Assert.Contains(cloud.App.Log.Entries, e => e.Text.Contains("tomorrow" + escaped + "WO 99", StringComparison.Ordinal));
        Assert.All(cloud.App.Log.Entries, e => Assert.False(e.Text.Any(c => char.IsControl(c) || c is '\u2028' or '\u2029'), "a log line holds a line end: " + e.Text));
    }

    private string? RememberedName()
    {
        if (!cloud.CredentialStore.TryGet(RememberedUser.RecordName, out var record))
        {
            return null;
        }

        using var json = JsonDocument.Parse(record);
        return json.RootElement.GetProperty("UserName").GetString();
    }

    // The technician's login in the open popup, without waiting for it to close: plain http, server, user, password, "Log in".
    private void TypeAndTapLogIn(string server, string user, string password)
    {
        cloud.Technician.TypeCloudLogin(server, user, password, plainHttp: true);
        cloud.Technician.Tap(CloudLoginPanel + "/LoginButton");
        cloud.App.Runtime.Step();
    }
}
