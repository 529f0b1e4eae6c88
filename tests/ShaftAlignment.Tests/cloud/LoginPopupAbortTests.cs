using ShaftAlignment.Tests.Fixtures;
using static Simulation.Technician;

namespace ShaftAlignment.Tests.Cloud;

/// <summary>The login popup can be left without logging in, by a tap on its "Abort" button, whoever opened it.</summary>
[Collection("App")]
public sealed class LoginPopupAbortTests : IAsyncLifetime
{
    private const string Abort = CloudLoginPanel + "/AbortButton";
    private CloudApp cloud = null!;

    public async Task InitializeAsync() => cloud = await CloudApp.Start();

    public async Task DisposeAsync() => await cloud.DisposeAsync();

    [Fact]
    public void The_popup_opened_from_the_drawer_closes_by_a_tap_on_abort_and_sends_nothing()
    {
        var requests = cloud.Server.Requests.Count;
        cloud.Technician.OpenSettingsDrawer();
        cloud.Technician.Tap(SettingsDrawerPath + "/LoginButton");
        cloud.Technician.Wait(0.5);
        Assert.True(cloud.Technician.Sees(CloudLoginPanel));
        cloud.Technician.Retype(CloudLoginPanel + "/PasswordField", CloudApp.Password);

        Assert.Equal("Abort", cloud.Technician.Read(Abort + "/Label"));
        Assert.NotNull(cloud.Technician.Ui.TapPlaceOf(Abort));
        cloud.Technician.Wait(0.5);

        Assert.False(cloud.Technician.Sees(CloudLoginPanel));
        Assert.Equal(AppModel.PopupState.INACTIVE, cloud.Model.CloudLoginPopup);
        Assert.Equal(requests, cloud.Server.Requests.Count);
        Assert.False(cloud.Session.IsUserLogged());
    }

    /// <summary>A sync whose login fails opens the popup by itself; the technician who does not want to log in now dismisses it.</summary>
    [Fact]
    public void The_popup_a_sync_opens_by_itself_can_be_dismissed()
    {
        Assert.True(cloud.LogIn());
        Assert.True(cloud.Technician.OpenMachineList());
        cloud.Server.AddUser(CloudApp.User, "changed on the server");
        cloud.Server.ForgetTokens();

        cloud.Technician.Tap(MachineListPanel + "/SyncButton");
        Assert.True(cloud.Technician.WaitForServer(() => cloud.Technician.Sees(CloudLoginPanel), 20));
        Assert.NotNull(cloud.Technician.Ui.TapPlaceOf(Abort));
        cloud.Technician.Wait(0.5);

        Assert.False(cloud.Technician.Sees(CloudLoginPanel));
        Assert.True(cloud.Technician.Sees(MachineListPanel + "/SyncButton"));
    }
}
