/*
 * Follows a login through three starts on the same data folder: it is remembered, its key files
 * are damaged, and it is typed in and remembered again. A store that cannot be read must not stop
 * the application; it is renamed with a suffix and the user starts without a remembered login.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.ViewControllers;
using Simulation.Cloud;

namespace ShaftAlignment.Tests.Cloud;

[Collection("App")]
public sealed class DamagedCredentialsTests
{
    private const string MachineListPanel = "/MachineListCanvas/MachineListPanel";

    [Fact]
    public async Task A_damaged_key_file_is_set_aside_and_the_login_asks_for_the_password_as_on_a_first_start()
    {
        using var root = TempFolder.DataRoot("cloud-keys");
        await using var server = await WorkOrderServer.StartAsync();
        server.AddUser(CloudApp.User, CloudApp.Password);
        server.AddWorkOrder(new ServerWorkOrder { Id = 17, Title = "Pump", MachineName = "Pump 3" });
        using var guard = new ErrorLogGuard();
        try
        {
            var technician = DataFolderStart.Boot();
            Assert.True(technician.LogInToCloud(server.BaseAddress.Authority, CloudApp.User, CloudApp.Password, plainHttp: true));
            var keys = Path.Combine(DataRoots.PrivateData, ProtectedCredentialStore.KeysFolderName);
            // The names are kept to compare them with the folder set aside later.
            var keyFiles = Directory.GetFiles(keys);
            Assert.NotEmpty(keyFiles);
            foreach (var key in keyFiles)
            {
                // Cut off in the middle of a tag, so it cannot be read as XML.
                File.WriteAllText(key, "<key damaged");
            }

            // The next start cannot read the store: it is set aside, and nobody is remembered.
            technician = DataFolderStart.Boot();
            Assert.Null(WebManager.Session!.CurrentApplicationUser);
            Assert.Contains(guard.Capture.Lines(LogLevel.Warning), l => l.StartsWith("The credential keys could not be read", StringComparison.Ordinal));
            Assert.True(Directory.Exists(keys + ProtectedCredentialStore.SetAsideSuffix));
            // The damaged files are kept under their names, not deleted.
            Assert.Equal(keyFiles.Select(Path.GetFileName), Directory.GetFiles(keys + ProtectedCredentialStore.SetAsideSuffix).Select(Path.GetFileName));

            // The login is typed again as on a first start; it is remembered, and a sync (logging in again) ends.
            Assert.True(technician.LogInToCloud(server.BaseAddress.Authority, CloudApp.User, CloudApp.Password, plainHttp: true));
            SceneObject.FindComponent<MachineListController>(includeInactive: true)!.OnEnter();
            technician.Tap(MachineListPanel + "/SyncButton");
            // Waits for both: the folder shows that the work order arrived, the missing spinner
            // that the sync has ended.
            Assert.True(technician.WaitForServer(() => Directory.Exists(CloudHelpers.WorkOrderSavePath(17)) && !technician.Sees(MachineListPanel + "/WaitSpinner"), 30), "the sync did not end");

            // A third start proves that the new login was really stored and can be read with the
            // new keys.
            technician = DataFolderStart.Boot();
            Assert.Equal(CloudApp.User, WebManager.Session!.GetUserName());
        }
        finally
        {
            Credentials.Reset();
            Preferences.Reset();
        }
    }
}
