namespace Platform;

/// <summary>Blend factors for the integer blend properties of a material.</summary>
public enum BlendFactor
{
    Zero = 0,
    One = 1,
    SourceAlpha = 5,
    OneMinusSourceAlpha = 10,
}

/// <summary>
/// The look of a drawn object: a colour, named integer, float and colour properties, keywords and a
/// render queue. The renderer reads <see cref="Color"/> and blends it with its alpha exactly when the
/// destination blend (<see cref="DestinationBlendProperty"/>) is set to something other than
/// <see cref="BlendFactor.Zero"/>; otherwise the object is drawn opaque.
/// </summary>
public partial class Material
{
    /// <summary>The colour property, the same value as <see cref="Color"/>.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>Source blend factor (a <see cref="BlendFactor"/> as int).</summary>
    public const string SourceBlendProperty = "_SrcBlend";

    /// <summary>Destination blend factor (a <see cref="BlendFactor"/> as int).</summary>
    public const string DestinationBlendProperty = "_DstBlend";

    /// <summary>Depth write on (1) or off (0).</summary>
    public const string DepthWriteProperty = "_ZWrite";

    /// <summary>The queue value that means "the shader's own".</summary>
    public const int DefaultRenderQueue = -1;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material()
    {
    }

    public Material(Shader? shader) => Shader = shader;

    /// <summary>A copy of <paramref name="source"/>: every property, keyword and the queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        Color = source.Color;
        RenderQueue = source.RenderQueue;
        foreach (var (k, v) in source.ints)
        {
            ints[k] = v;
        }

        foreach (var (k, v) in source.floats)
        {
            floats[k] = v;
        }

        foreach (var (k, v) in source.colors)
        {
            colors[k] = v;
        }

        keywords.UnionWith(source.keywords);
    }

    public Shader? Shader { get; set; }

    /// <summary>The main colour (white unless set).</summary>
    public Color Color { get; set; } = Color.white;

    /// <summary>The drawing queue; <see cref="DefaultRenderQueue"/> (−1) means the shader's own.</summary>
    public int RenderQueue { get; set; } = DefaultRenderQueue;

    /// <summary>The enabled keywords, sorted.</summary>
    public string[] ShaderKeywords => keywords.Order(StringComparer.Ordinal).ToArray();

    /// <summary>True when the colour is blended with its alpha (see the class summary).</summary>
    public bool IsBlended => ints.TryGetValue(DestinationBlendProperty, out var dst) && dst != (int)BlendFactor.Zero;

    public void SetInt(string name, int value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ints[name] = value;
    }

    /// <summary>The integer property, 0 when it was never set.</summary>
    public int GetInt(string name) => ints.TryGetValue(name, out var v) ? v : 0;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        floats[name] = value;
    }

    /// <summary>The float property, 0 when it was never set.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == ColorProperty)
        {
            Color = value;
            return;
        }

        colors[name] = value;
    }

    /// <summary>The colour property (the main colour for <see cref="ColorProperty"/>), transparent black when never set.</summary>
    public Color GetColor(string name) => name == ColorProperty ? Color : colors.TryGetValue(name, out var v) ? v : Color.clear;

    /// <summary>True when the property was set (the main colour always exists).</summary>
    public bool HasProperty(string name) =>
        name == ColorProperty || ints.ContainsKey(name) || floats.ContainsKey(name) || colors.ContainsKey(name);

    public void EnableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        keywords.Add(keyword);
    }

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
}
