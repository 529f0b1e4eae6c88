/*
 * Checks where the cloud login is kept: in the protected credential store, and in clear neither in
 * the log, nor in the files of the data folder, nor in the preferences. One test plays a whole
 * session against a loopback server and then searches everything written for the password and the
 * issued tokens. The other two start the application with a login record left in the preferences
 * and follow its move into the store, including a store that refuses it. Credentials and
 * Preferences are static, so each test resets what it replaced in a finally block.
 */
using System.Text;
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using Simulation.Cloud;

namespace ShaftAlignment.Tests.Cloud;

[Collection("App")]
public sealed class CloudSecretsTests
{
    [Fact]
    public async Task After_a_full_run_the_password_and_the_tokens_are_nowhere_in_clear()
    {
        // Created before the application boots, so what the run writes lands in a folder that can
        // be searched completely.
        using var root = TempFolder.DataRoot("cloud-secrets");
        await using var server = await WorkOrderServer.StartAsync();
        server.AddUser(CloudApp.User, CloudApp.Password);
        server.AddWorkOrder(new ServerWorkOrder { Id = 17, Title = "Pump", MachineName = "Pump 3", MeasurementText = "Machine name:\tPump 3" });
        // Starts capturing before the boot, so log lines written during the start are searched
        // too.
        using var guard = new ErrorLogGuard();
        try
        {
            var technician = DataFolderStart.Boot();
            var runtime = technician.Runtime;

            // Log in through the popup, fetch, upload a folder, log in again with the remembered user.
            Assert.True(technician.LogInToCloud(server.BaseAddress.Authority, CloudApp.User, CloudApp.Password, plainHttp: true));
            var session = WebManager.Session!;
            var fetched = false;
            // Subscribed before the request, or a quick answer could be missed. The call's own
            // result is discarded; the event marks the end.
            session.OnAllWorkordersFetched += (_, _) => fetched = true;
            _ = session.GetWorkOrders();
            Assert.True(technician.WaitForServer(() => fetched, 20));
            // The folder name ends in 17, the id of the work order that the upload is made for.
            var folder = Directory.CreateDirectory(Path.Combine(DataRoots.PrivateData, "WOdir17")).FullName;
            File.WriteAllText(Path.Combine(folder, "Run.txt"), "Machine name:\tPump 3\n");
            File.WriteAllBytes(Path.Combine(folder, "Run.png"), [1, 2, 3]);
            var sent = false;
            session.OnWorkorderSent = _ => sent = true;
            var upload = runtime.Routines.Start(null, session.CreateNewMeasurementResult(folder, 17));
            Assert.True(technician.WaitForServer(() => !upload.IsRunning, 30));
            // The routine also ends when an upload fails; only the event shows that the files were
            // sent.
            Assert.True(sent);
            // Writes the preferences to disk now, so that the search below covers them.
            Preferences.Save();

            var secrets = server.IssuedTokens.Append(CloudApp.Password).ToArray();
            // The password plus at least two tokens makes 3. Fewer would mean that the second
            // login never happened and its path was not tested.
            Assert.True(secrets.Length >= 3, "the run logged in twice");
            var lines = guard.Capture.Entries.Select(e => e.Text).ToArray();
            foreach (var secret in secrets)
            {
                Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
                foreach (var file in Directory.EnumerateFiles(root.Path, "*", SearchOption.AllDirectories))
                {
                    var bytes = File.ReadAllBytes(file);
                    // Searched as bytes in both encodings, since a text may be stored in either
                    // and would go unseen in the other.
                    Assert.False(Contains(bytes, Encoding.UTF8.GetBytes(secret)), $"{file} holds a secret in UTF-8");
                    Assert.False(Contains(bytes, Encoding.Unicode.GetBytes(secret)), $"{file} holds a secret in UTF-16");
                }
            }

            // The remembered login is there, readable by the application only through the protected store.
            Assert.True(Credentials.Current.TryGet(RememberedUser.RecordName, out var record));
            // The counterpart of the search: the password is kept and can be read back, so the
            // files are not clean merely because nothing was saved.
            Assert.Contains(CloudApp.Password, record, StringComparison.Ordinal);
            Assert.False(Preferences.HasKey(RememberedUser.RecordName));
        }
        finally
        {
            Credentials.Reset();
            Preferences.Reset();
        }
    }

    [Fact]
    public void A_remembered_login_of_an_earlier_version_moves_out_of_the_preferences()
    {
        var store = new MemoryPreferenceStore();
        // The old form of the record has no server in it; the address stands under a key of its
        // own.
        store.SetString(RememberedUser.RecordName, "{\"UserName\":\"old\",\"PasswordHash\":\"old-pw\",\"IsLogged\":true}");
        store.SetString(WebManager.CloudUrlKey, "https://legacy.example:8443");
        var credentials = new MemoryCredentialStore();
        // Has to be in place before the boot, because the move happens during the start.
        Credentials.Use(credentials);
        try
        {
            using var app = TestApp.Boot("vy_zav", store);

            Assert.False(store.HasKey(RememberedUser.RecordName));
            Assert.Equal("old", WebManager.Session!.GetUserName());
            Assert.True(credentials.TryGet(RememberedUser.RecordName, out var record));
            // The server address from the separate key is now part of the record, so the login
            // stays tied to the server it belongs to.
            Assert.Contains("\"Server\":\"https://legacy.example:8443\"", record, StringComparison.Ordinal);
        }
        finally
        {
            Credentials.Reset();
        }
    }

    /// <summary>
    /// The remembered login of an earlier version leaves the preferences only once the protected
    /// storage holds it: a kill while the storage takes it, or a storage that refuses it, keeps the
    /// old record, and the next start that can store it moves it.
    /// </summary>
    [Fact]
    public void A_remembered_login_of_an_earlier_version_stays_until_the_protected_storage_holds_it()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(RememberedUser.RecordName, "{\"UserName\":\"old\",\"PasswordHash\":\"old-pw\",\"IsLogged\":true}");
        store.SetString(WebManager.CloudUrlKey, "https://legacy.example:8443");
        // Gets the same preferences the application boots with, so that it can look at them at the
        // moment of each Set.
        var refusing = new RefusingCredentialStore(store);
        Credentials.Use(refusing);
        try
        {
            using (var app = TestApp.Boot("vy_zav", store))
            {
                // Turns false if the old record is removed before the new one is stored; a kill in
                // between would then lose the login.
                Assert.True(refusing.LegacyStoodAtEverySet);
                Assert.True(store.HasKey(RememberedUser.RecordName));
                Assert.Contains(app.Log.Lines(LogLevel.Warning), w => w.Contains("stays in the preferences", StringComparison.Ordinal));
            }

            // The second start uses the same preferences with a store that works, so the record
            // kept by the first start is moved now.
            var credentials = new MemoryCredentialStore();
            Credentials.Use(credentials);
            using (TestApp.Boot("vy_zav", store))
            {
                Assert.False(store.HasKey(RememberedUser.RecordName));
                Assert.True(credentials.TryGet(RememberedUser.RecordName, out var record));
                Assert.Contains("\"UserName\":\"old\"", record, StringComparison.Ordinal);
                Assert.Equal("old", WebManager.Session!.GetUserName());
            }
        }
        finally
        {
            Credentials.Reset();
        }
    }

    /// <summary>A protected storage that cannot take a record (a full disk), noting whether the old record still stood in the preferences then.</summary>
    private sealed class RefusingCredentialStore(IPreferenceStore preferences) : ICredentialStore
    {
        /// <summary>
        /// Combined with &amp;= in Set, so one call without the old record makes it false for good.
        /// </summary>
        public bool LegacyStoodAtEverySet { get; private set; } = true;

        public bool TryGet(string name, out string value)
        {
            // Reports that nothing is stored, as on a first start, so the application has to turn
            // to the old record.
            value = string.Empty;
            return false;
        }

        public void Set(string name, string value)
        {
            // Noted before the throw, as the state at the time of the call is what counts.
            LegacyStoodAtEverySet &= preferences.HasKey(RememberedUser.RecordName);
            throw new IOException("No space left on device");
        }

        public void Delete(string name)
        {
        }
    }

    /// <summary>
    /// Finds the bytes at any position. An empty needle would count as found, since IndexOf gives 0
    /// for it.
    /// </summary>
    private static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;
}
