using Platform;
using ShaftAlignment.Host;
using Simulation;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// What the host's whole road runs against: its own work-order server on loopback (credentials in
/// memory), the road's machine train with a misalignment beyond tolerance built in, and the units
/// clamped on it, booted with none remembered, on a data root of its own. Disposing stops the
/// server, puts the server address and the credential store back and removes the data root.
/// </summary>
public sealed class WholeRoadRig : IAsyncDisposable
{
    private readonly string previousServer;

    private readonly TempFolder root;

    private WholeRoadRig(TempFolder root, CloudRoad cloud, string previousServer, MachineTrain train)
    {
        this.root = root;
        Cloud = cloud;
        this.previousServer = previousServer;
        Train = train;
        Units = UnitRig.Clamp(train);
        App = Units.Boot(remembered: false);
    }

    public string Root => root.Path;

    public CloudRoad Cloud { get; }

    public MachineTrain Train { get; }

    public UnitRig Units { get; }

    public TestApp App { get; }

    public static async Task<WholeRoadRig> Start(string name)
    {
        var root = TempFolder.DataRoot(name);
        var previousServer = WebManager.DefaultServer;
        Credentials.Use(new MemoryCredentialStore());
        var cloud = await CloudRoad.Start(server: null);
        var train = MeasuringRoad.Train();
        train.Misalign(verticalOffset: 0.33, verticalAngle: 0.00044, horizontalOffset: -0.30, horizontalAngle: 0.00025);
        return new WholeRoadRig(root, cloud, previousServer, train);
    }

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        Units.Dispose();
        await Cloud.DisposeAsync();
        WebManager.DefaultServer = previousServer;
        Credentials.Reset();
        root.Dispose();
    }
}
