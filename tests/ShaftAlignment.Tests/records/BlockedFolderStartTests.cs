/*
 * Puts a plain file where the application expects one of its folders, boots it, and checks that
 * the file survives under a set-aside name while the start carries on. Each case pairs a folder
 * with the suffix of the code that sets it aside: the credential store for its two folders, the
 * records start for the other three.
 */
using Platform;
using ShaftAlignment.Tests.Cloud;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Records;

/// <summary>A start on a data folder where a file stands in place of a credential or records folder.</summary>
[Collection("App")]
public sealed class BlockedFolderStartTests
{
    [Theory]
    [InlineData(ProtectedCredentialStore.KeysFolderName, ProtectedCredentialStore.SetAsideSuffix)]
    [InlineData(ProtectedCredentialStore.RecordsFolderName, ProtectedCredentialStore.SetAsideSuffix)]
    [InlineData(CloudHelpers.UnspecifiedFolderName, RecordsStart.SetAsideSuffix)]
    [InlineData(CloudHelpers.MachinesFolderName, RecordsStart.SetAsideSuffix)]
    [InlineData(CloudHelpers.UsersFolderName, RecordsStart.SetAsideSuffix)]
    public void A_file_in_place_of_a_folder_is_set_aside_and_the_application_starts_empty(string folder, string suffix)
    {
        using var root = TempFolder.DataRoot("blocked-start");
        using var guard = new ErrorLogGuard();
        try
        {
            Directory.CreateDirectory(DataRoots.PrivateData);
            var blocked = Path.Combine(DataRoots.PrivateData, folder);
            // Written before the boot, because the start is what must find the file and move it
            // away.
            File.WriteAllText(blocked, "kept as it was");

            var technician = DataFolderStart.Boot();
            technician.Runtime.Step(10);

            Assert.Equal("kept as it was", File.ReadAllText(blocked + suffix));
            Assert.Contains(guard.Capture.Lines(LogLevel.Warning), l => l.Contains(folder, StringComparison.Ordinal) && l.Contains("set aside", StringComparison.Ordinal));
            Assert.True(Directory.Exists(CloudHelpers.DefaultSavePath));
            // A stored value that reads back shows that the credential store still works after its
            // folder was blocked.
            Credentials.Current.Set(RememberedUser.RecordName, "remembered");
            Assert.True(Credentials.Current.TryGet(RememberedUser.RecordName, out var back));
            Assert.Equal("remembered", back);
        }
        finally
        {
            // Both stores are static and would carry over into later tests. This runs before the
            // guard and the temporary root are disposed.
            Credentials.Reset();
            Preferences.Reset();
        }
    }
}
