using Platform;
using Simulation;

namespace ShaftAlignment.Tests.Cloud;

/// <summary>A start of the horizontal edition on the configured data folder as it stands: its preference file and its protected credential store.</summary>
internal static class DataFolderStart
{
    /// <summary>Boots the scene in virtual time and gives the technician, paced for a server on loopback, past the unit question.</summary>
    public static Technician Boot()
    {
        Preferences.Use(FilePreferenceStore.OpenDefault());
        Credentials.Use(ProtectedCredentialStore.OpenDefault());
        var runtime = Runtime.CreateVirtual();
        SceneAssembly.RegisterAll();
        Assert.True(SceneManager.Load(SceneAssembly.Horizontal));
        runtime.Step(3);
        var technician = new Technician(runtime, new MachineTrain(500, 250))
        {
            ServerPace = 3,
            OpenCloudLogin = () => Context.GetModel()!.CloudLoginPopup = AppModel.PopupState.ACTIVE,
        };

        // A first start in the folder asks for the units over the screens.
        technician.ChooseMillimetresIfAsked();
        return technician;
    }
}
