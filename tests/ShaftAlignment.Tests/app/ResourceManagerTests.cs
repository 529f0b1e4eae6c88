/*
 * Checks that ResourceManager loads an asset by folder and name, keeps it in a static cache for
 * its kind and returns the kept one on later calls. The caches and the build configuration are
 * shared by all instances, while the loader belongs to the instance, so many tests pair two
 * managers with two loaders to see which one was asked. FakeLoader stands in for the package and
 * records each load and unload. Because the state is static, it is cleared before and after each
 * test.
 */
using Platform;
using ShaftAlignment.Build;

namespace ShaftAlignment.Tests.app;

[Collection("App")]
public sealed class ResourceManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before each one and removes assets
    /// cached by tests that ran earlier in the process.
    /// </summary>
    public ResourceManagerTests()
    {
        ResourceManager.ResetForTests();
        Platform.Resources.Reset();
    }

    /// <summary>
    /// Runs after a failed test too, so neither cached assets nor registered platform resources
    /// leak into other classes.
    /// </summary>
    public void Dispose()
    {
        ResourceManager.ResetForTests();
        Platform.Resources.Reset();
    }

    [Fact]
    public void Two_instances_with_different_loaders_share_the_caches()
    {
        var logo = new Texture2D { Name = "Logo" };
        var first = new FakeLoader { ["Images/Logo"] = logo };
        // Holds a different texture under the same path, so a second load would be noticed by
        // identity as well as by the empty load list.
        var second = new FakeLoader { ["Images/Logo"] = new Texture2D { Name = "Other" } };

        Assert.Same(logo, new ResourceManager(first).GetOrLoadTexture("Logo"));
        Assert.Same(logo, new ResourceManager(second).GetOrLoadTexture("Logo"));

        Assert.Equal(["Images/Logo"], first.Loads);
        Assert.Empty(second.Loads);
        // The key is the bare name; the folder "Images" is only part of the loader's path.
        Assert.Same(logo, ResourceManager.TextureCache["Logo"]);
    }

    [Fact]
    public void Unloading_an_asset_that_is_not_cached_does_not_call_the_loader()
    {
        var loader = new FakeLoader { ["Sprites/BatteryIcon3"] = new Sprite() };
        var manager = new ResourceManager(loader);
        manager.GetOrLoadSprite("BatteryIcon3");

        // This sprite has the name used as the cache key but is another object. It must not evict
        // the cached one, so a name match is not enough to unload.
        manager.UnloadAsset(new Sprite { Name = "BatteryIcon3" });
        manager.UnloadAsset(new Mesh());

        Assert.Empty(loader.Unloads);
        Assert.Single(ResourceManager.SpriteCache);
    }

    [Fact]
    public void Unloading_a_cached_asset_removes_it_and_unloads_it_through_this_instance()
    {
        var icon = new Sprite();
        var loading = new FakeLoader { ["Sprites/BatteryIcon3"] = icon };
        // Knows no assets at all: unloading needs only the cached object, and the call goes to the
        // loader of the instance that unloads, not the one that loaded it.
        var unloading = new FakeLoader();
        new ResourceManager(loading).GetOrLoadSprite("BatteryIcon3");

        new ResourceManager(unloading).UnloadAsset(icon);

        Assert.Equal([icon], unloading.Unloads);
        Assert.Empty(loading.Unloads);
        Assert.Empty(ResourceManager.SpriteCache);

        new ResourceManager(loading).GetOrLoadSprite("BatteryIcon3");
        // One load from before the unload and one after it, which proves that the entry really
        // left the cache.
        Assert.Equal(2, loading.Loads.Count);
    }

    [Fact]
    public void A_missing_resource_is_not_cached_and_is_asked_for_again()
    {
        var loader = new FakeLoader();
        var manager = new ResourceManager(loader);

        // A null result is not remembered. Both calls reach the loader, and once the material
        // exists the same manager finds it without a reset.
        Assert.Null(manager.GetOrLoadMaterial("Yellow"));
        Assert.Null(manager.GetOrLoadMaterial("Yellow"));

        Assert.Equal(["Materials/Yellow", "Materials/Yellow"], loader.Loads);
        Assert.Empty(ResourceManager.MaterialCache);

        var yellow = new Material();
        loader["Materials/Yellow"] = yellow;
        Assert.Same(yellow, manager.GetOrLoadMaterial("Yellow"));
    }

    [Fact]
    public void A_destroyed_cached_asset_is_loaded_again_and_replaced()
    {
        var old = new RenderTexture(64, 64);
        var fresh = new RenderTexture(64, 64);
        var loader = new FakeLoader { ["RenderTextures/AlignmentSide"] = old };
        var manager = new ResourceManager(loader);
        manager.GetOrLoadRenderTexture("AlignmentSide");

        // Destroying the asset leaves its entry in the dictionary, so the manager has to check
        // that a cached asset is still alive before returning it. The new one then takes over the
        // same key.
        old.Destroy();
        loader["RenderTextures/AlignmentSide"] = fresh;

        Assert.Same(fresh, manager.GetOrLoadRenderTexture("AlignmentSide"));
        Assert.Same(fresh, ResourceManager.RenderTextureCache["AlignmentSide"]);
    }

    [Fact]
    public void Each_kind_loads_from_its_own_folder_into_its_own_cache()
    {
        // The same name "A" in six folders: a wrong folder would give null here, and a cache
        // shared between kinds would show up in the counts below.
        var loader = new FakeLoader
        {
            ["Images/A"] = new Texture2D(),
            ["Sprites/A"] = new Sprite(),
            ["Models/A"] = new Mesh(),
            ["Shaders/A"] = new Shader(),
            ["Materials/A"] = new Material(),
            ["RenderTextures/A"] = new RenderTexture(),
        };
        var manager = new ResourceManager(loader);

        Assert.NotNull(manager.GetOrLoadTexture("A"));
        Assert.NotNull(manager.GetOrLoadSprite("A"));
        Assert.NotNull(manager.GetOrLoadMesh("A"));
        Assert.NotNull(manager.GetOrLoadShader("A"));
        Assert.NotNull(manager.GetOrLoadMaterial("A"));
        Assert.NotNull(manager.GetOrLoadRenderTexture("A"));

        Assert.Equal(["Images/A", "Sprites/A", "Models/A", "Shaders/A", "Materials/A", "RenderTextures/A"], loader.Loads);
        Assert.Equal(
            [1, 1, 1, 1, 1, 1],
            [
                ResourceManager.TextureCache.Count, ResourceManager.SpriteCache.Count, ResourceManager.MeshCache.Count,
                ResourceManager.ShaderCache.Count, ResourceManager.MaterialCache.Count, ResourceManager.RenderTextureCache.Count,
            ]);
    }

    [Fact]
    public void Cache_keys_compare_exactly()
    {
        // The fake compares paths ordinally too, so "Logo" and "logo" are two textures and a cache
        // that ignored case would return the first one twice.
        var loader = new FakeLoader { ["Images/Logo"] = new Texture2D(), ["Images/logo"] = new Texture2D() };
        var manager = new ResourceManager(loader);

        Assert.NotSame(manager.GetOrLoadTexture("Logo"), manager.GetOrLoadTexture("logo"));
        Assert.Equal(2, ResourceManager.TextureCache.Count);
    }

    [Fact]
    public void The_build_configuration_is_loaded_at_most_once_per_process()
    {
        var record = BuildConfigurations.Create(ProductId.ZAV);
        var first = new FakeLoader { ["Build/Configuration"] = record };
        // Would supply another product; since the first record is kept for the whole process, this
        // loader is never asked.
        var second = new FakeLoader { ["Build/Configuration"] = BuildConfigurations.Create(ProductId.VEZ) };

        Assert.Same(record, new ResourceManager(first).GetOrLoadBuildConfiguration());
        Assert.Same(record, new ResourceManager(first).GetOrLoadBuildConfiguration());
        Assert.Same(record, new ResourceManager(second).GetOrLoadBuildConfiguration());

        Assert.Single(first.Loads);
        Assert.Empty(second.Loads);
    }

    [Fact]
    public void A_missing_build_configuration_is_logged_and_tried_again()
    {
        var loader = new FakeLoader();
        var manager = new ResourceManager(loader);

        // The sink covers only the failing call, which must log exactly one error. The failure is
        // not remembered, so the later call loads the record.
        using (var capture = new CaptureLogSink())
        {
            Assert.Null(manager.GetOrLoadBuildConfiguration());
            Assert.Equal(["The build configuration \"Build/Configuration\" is missing from the package."], capture.Lines(LogLevel.Error));
        }

        var record = BuildConfigurations.Create(ProductId.VEZ);
        loader["Build/Configuration"] = record;
        Assert.Same(record, manager.GetOrLoadBuildConfiguration());
    }

    [Fact]
    public void The_default_loader_reads_the_platform_resources()
    {
        var icon = new Sprite { Name = "BatteryIcon5" };
        // Registration must come before the lookup, since the default loader reads from these
        // platform resources.
        Platform.Resources.Register("Sprites/BatteryIcon5", icon);
        BuildConfigurations.Register(ProductId.VEZ);
        var manager = new ResourceManager();

        Assert.IsType<ResourceManager.DefaultResourceLoader>(manager.ResourceLoader);
        Assert.Same(icon, manager.GetOrLoadSprite("BatteryIcon5"));
        Assert.Equal(ProductId.VEZ, manager.GetOrLoadBuildConfiguration()!.ProductId);

        manager.UnloadAsset(icon);
        Assert.Equal(1, Platform.Resources.UnloadCount);
        Assert.Empty(ResourceManager.SpriteCache);
    }

    [Fact]
    public void A_type_without_a_cache_is_loaded_but_not_kept()
    {
        var record = BuildConfigurations.Create(ProductId.ZAV);
        var loader = new FakeLoader { ["Records/Thing"] = record };
        var manager = new ResourceManager(loader);

        // The arguments are name, then folder, giving "Records/Thing". The generic method keeps no
        // Configuration, so both calls load; only GetOrLoadBuildConfiguration holds on to one.
        Assert.Same(record, manager.GetOrLoadAsset<Configuration>("Thing", "Records"));
        Assert.Same(record, manager.GetOrLoadAsset<Configuration>("Thing", "Records"));
        Assert.Equal(2, loader.Loads.Count);
    }

    /// <summary>
    /// An in-memory loader that logs its calls, so tests can tell a cache hit (no new entry) from a
    /// load.
    /// </summary>
    private sealed class FakeLoader : ResourceManager.IResourceLoader
    {
        private readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);

        public List<string> Loads { get; } = [];

        public List<Asset> Unloads { get; } = [];

        /// <summary>
        /// Write-only; it lets tests fill the loader in an initializer and later add or replace an
        /// asset under a path.
        /// </summary>
        public Asset this[string path]
        {
            set => assets[path] = value;
        }

        public T? LoadAsset<T>(string path)
            where T : Asset
        {
            // Logged before the lookup, so failed loads are counted as well.
            Loads.Add(path);
            // An asset of another type gives null, just like a missing path.
            return assets.TryGetValue(path, out var asset) ? asset as T : null;
        }

        /// <summary>
        /// Only records the call. The asset stays in the dictionary, so it can be loaded again
        /// after an unload.
        /// </summary>
        public void UnloadAsset<T>(T asset)
            where T : Asset => Unloads.Add(asset);
    }
}
