/*
 * Checks the package of assets held in the static Platform.Resources: a test registers an asset
 * under a path, then asks Load for it by path and type. The registry outlives each test, so
 * Dispose empties it, and the "App" collection keeps xUnit from running these tests beside others
 * of that collection. CountingRecord makes visible how often a data record is enabled.
 */
namespace Platform.Tests.Resources;

[Collection("App")]
public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// The name is qualified because a bare Resources would bind to the namespace
    /// Platform.Tests.Resources here, not to the class.
    /// </summary>
    public void Dispose() => Platform.Resources.Reset();

    [Fact]
    public void Load_finds_a_registered_asset_by_its_exact_path_and_type()
    {
        var texture = new Texture2D(4, 2) { Name = "Logo" };
        Platform.Resources.Register("Images/Logo", texture);

        // A type matches when the asset is of it or derives from it, so the base type Asset finds
        // the same texture while Sprite finds nothing. The path is compared with case and without
        // any extension handling; a miss gives null, not an exception.
        Assert.Same(texture, Platform.Resources.Load<Texture2D>("Images/Logo"));
        Assert.Same(texture, Platform.Resources.Load<Asset>("Images/Logo"));
        Assert.Null(Platform.Resources.Load<Sprite>("Images/Logo"));
        Assert.Null(Platform.Resources.Load<Texture2D>("images/logo"));
        Assert.Null(Platform.Resources.Load<Texture2D>("Images/Logo.png"));
        Assert.Null(Platform.Resources.Load<Texture2D>("Images/Missing"));
        Assert.Null(Platform.Resources.Load<Texture2D>(""));
    }

    [Fact]
    public void A_destroyed_asset_is_not_loaded_and_an_unloaded_one_still_is()
    {
        var mesh = new Mesh { Name = "Pump" };
        var material = new Material { Name = "Yellow" };
        Platform.Resources.Register("Models/Pump", mesh);
        Platform.Resources.Register("Materials/Yellow", material);

        mesh.Destroy();
        Platform.Resources.Unload(material);

        Assert.True(mesh.IsDestroyed);
        Assert.Null(Platform.Resources.Load<Mesh>("Models/Pump"));
        Assert.Same(material, Platform.Resources.Load<Material>("Materials/Yellow"));
        // Only the Unload call is counted; Destroy adds nothing.
        Assert.Equal(1, Platform.Resources.UnloadCount);
    }

    [Fact]
    public void A_data_record_is_enabled_once_whether_created_or_first_loaded()
    {
        var loaded = new CountingRecord();
        Platform.Resources.Register("Records/Loaded", loaded);
        var created = DataAsset.Create<CountingRecord>();
        Platform.Resources.Register("Records/Created", created);

        // Constructing and registering leave the record not yet enabled; the first Load does that,
        // and the second must not repeat it.
        Assert.Equal(0, loaded.Enables);
        Platform.Resources.Load<CountingRecord>("Records/Loaded");
        Platform.Resources.Load<CountingRecord>("Records/Loaded");
        Platform.Resources.Load<CountingRecord>("Records/Created");

        Assert.Equal(1, loaded.Enables);
        Assert.Equal(1, created.Enables);
    }

    [Fact]
    public void Reset_empties_the_package()
    {
        Platform.Resources.Register("Shaders/Unlit", new Shader());
        Platform.Resources.Reset();

        Assert.Null(Platform.Resources.Load<Shader>("Shaders/Unlit"));
    }

    private sealed class CountingRecord : DataAsset
    {
        public int Enables { get; private set; }

        protected override void OnEnable() => Enables++;
    }
}
