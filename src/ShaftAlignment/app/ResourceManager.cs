using Platform;

namespace ShaftAlignment;

/// <summary>
/// Loads the package's pictures, meshes, shaders, materials and render targets by name, through an
/// exchangeable loader, and keeps each in a cache per asset type that all instances share for the
/// life of the process. Also loads the build configuration record, once.
/// </summary>
public class ResourceManager
{
    public const string BuildConfigurationPath = "Build/Configuration";

    public static readonly Dictionary<string, Texture2D> TextureCache = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, Sprite> SpriteCache = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, Mesh> MeshCache = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, Shader> ShaderCache = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, Material> MaterialCache = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, RenderTexture> RenderTextureCache = new(StringComparer.Ordinal);

    private static Build.Configuration? _buildConfiguration;

    /// <summary>Uses <paramref name="loader"/>, or the platform's resource loading when none is given.</summary>
    public ResourceManager(IResourceLoader? loader = null)
    {
        ResourceLoader = loader ?? new DefaultResourceLoader();
    }

    /// <summary>Where a <see cref="ResourceManager"/> gets its assets from.</summary>
    public interface IResourceLoader
    {
        /// <summary>The asset at <paramref name="path"/> ("Folder/Name"), or null when there is none.</summary>
        T? LoadAsset<T>(string path)
            where T : Asset;

        void UnloadAsset<T>(T asset)
            where T : Asset;
    }

    /// <summary>Loads from the platform's packaged resources.</summary>
    public class DefaultResourceLoader : IResourceLoader
    {
        public T? LoadAsset<T>(string path)
            where T : Asset => Resources.Load<T>(path);

        public void UnloadAsset<T>(T asset)
            where T : Asset => Resources.Unload(asset);
    }

    /// <summary>The loader of this instance.</summary>
    public IResourceLoader ResourceLoader { get; }

    public Texture2D? GetOrLoadTexture(string name) => GetOrLoadAsset<Texture2D>(name, "Images");

    public Sprite? GetOrLoadSprite(string name) => GetOrLoadAsset<Sprite>(name, "Sprites");

    public Mesh? GetOrLoadMesh(string name) => GetOrLoadAsset<Mesh>(name, "Models");

    public Shader? GetOrLoadShader(string name) => GetOrLoadAsset<Shader>(name, "Shaders");

    public Material? GetOrLoadMaterial(string name) => GetOrLoadAsset<Material>(name, "Materials");

    public RenderTexture? GetOrLoadRenderTexture(string name) => GetOrLoadAsset<RenderTexture>(name, "RenderTextures");

    /// <summary>
    /// The cached asset named <paramref name="name"/> while it still exists; otherwise it is loaded
    /// from <paramref name="folder"/>/<paramref name="name"/> and cached. A missing resource is not
    /// cached, so the next call tries again. A type without a cache is loaded every time.
    /// </summary>
    public T? GetOrLoadAsset<T>(string name, string folder)
        where T : Asset
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(folder);
        var cache = CacheOf<T>();
        if (cache is not null && cache.TryGetValue(name, out var cached) && Asset.Exists(cached))
        {
            return cached;
        }

        var loaded = ResourceLoader.LoadAsset<T>(folder + "/" + name);
        if (loaded is not null && cache is not null)
        {
            cache[name] = loaded;
        }

        return loaded;
    }

    /// <summary>Removes the asset from its cache and unloads it; an asset that is not cached is left alone.</summary>
    public void UnloadAsset<T>(T asset)
        where T : Asset
    {
        var cache = CacheOf<T>();
        if (cache is null || asset is null)
        {
            return;
        }

        foreach (var (name, cached) in cache)
        {
            if (ReferenceEquals(cached, asset))
            {
                cache.Remove(name);
                ResourceLoader.UnloadAsset(asset);
                return;
            }
        }
    }

    /// <summary>The build configuration record, loaded the first time it exists and then kept.</summary>
    public Build.Configuration? GetOrLoadBuildConfiguration()
    {
        if (_buildConfiguration is null)
        {
            _buildConfiguration = ResourceLoader.LoadAsset<Build.Configuration>(BuildConfigurationPath);
            if (_buildConfiguration is null)
            {
                Log.Error($"The build configuration \"{BuildConfigurationPath}\" is missing from the package.");
            }
        }

        return _buildConfiguration;
    }

    /// <summary>Empties the caches and forgets the build configuration, as at process start.</summary>
    internal static void ResetForTests()
    {
        TextureCache.Clear();
        SpriteCache.Clear();
        MeshCache.Clear();
        ShaderCache.Clear();
        MaterialCache.Clear();
        RenderTextureCache.Clear();
        _buildConfiguration = null;
    }

    private static Dictionary<string, T>? CacheOf<T>()
        where T : Asset
    {
        object? cache = typeof(T) switch
        {
            var t when t == typeof(Texture2D) => TextureCache,
            var t when t == typeof(Sprite) => SpriteCache,
            var t when t == typeof(Mesh) => MeshCache,
            var t when t == typeof(Shader) => ShaderCache,
            var t when t == typeof(Material) => MaterialCache,
            var t when t == typeof(RenderTexture) => RenderTextureCache,
            _ => null,
        };
        return cache as Dictionary<string, T>;
    }
}
