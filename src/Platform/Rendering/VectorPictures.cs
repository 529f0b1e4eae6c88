using System.Reflection;
using SkiaSharp;
using Svg.Skia;

namespace Platform;

/// <summary>
/// The package's own vector pictures (SVG files), turned into textures the 2D widgets draw. The
/// files come from the sources given with <see cref="AddSource"/> (an assembly's embedded
/// resources, named "Pictures/Name.svg"). Each picture is parsed once and rasterised once per size;
/// the textures live for the process. A missing or broken picture is logged once as an error and
/// gives none.
/// </summary>
public static class VectorPictures
{
    /// <summary>The folder of the pictures among the embedded resources.</summary>
    public const string Folder = "Pictures";

    private static readonly Lock Gate = new();
    private static readonly List<Assembly> Sources = [];
    private static readonly Dictionary<string, SKPicture?> Parsed = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string Name, int Width, int Height), Texture2D> Rasters = [];

    /// <summary>Adds an assembly whose embedded resources "Pictures/Name.svg" are pictures.</summary>
    public static void AddSource(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Sources.Contains(assembly))
            {
                Sources.Add(assembly);
            }
        }
    }

    /// <summary>True when a source holds the picture <paramref name="name"/>.</summary>
    public static bool Has(string name)
    {
        lock (Gate)
        {
            return Sources.Exists(a => a.GetManifestResourceInfo(ResourceName(name)) is not null);
        }
    }

    /// <summary>
    /// The picture <paramref name="name"/> drawn into <paramref name="width"/> × <paramref name="height"/>
    /// pixels (its shape scaled to fit, centred, the rest transparent); the same texture for the same
    /// name and size. None, after one error line, for a picture that is missing or does not parse.
    /// </summary>
    public static Texture2D? Texture(string name, int width, int height)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        lock (Gate)
        {
            if (Rasters.TryGetValue((name, width, height), out var cached) && Asset.Exists(cached))
            {
                return cached;
            }

            var picture = Parse(name);
            if (picture is null)
            {
                return null;
            }

            var texture = Rasterise(picture, width, height);
            texture.Name = name;
            Rasters[(name, width, height)] = texture;
            return texture;
        }
    }

    /// <summary>The picture as a sprite over its whole texture (see <see cref="Texture"/>).</summary>
    public static Sprite? Sprite(string name, int width, int height)
    {
        var texture = Texture(name, width, height);
        return texture is null ? null : Platform.Sprite.Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>The picture as a PNG file of the given size; empty when it is missing.</summary>
    public static byte[] Png(string name, int width, int height) => Texture(name, width, height)?.EncodeToPNG() ?? [];

    private static string ResourceName(string name) => Folder + "/" + name + ".svg";

    // Under the gate: a picture is read and parsed once; a failure is remembered, so it is logged once.
    private static SKPicture? Parse(string name)
    {
        if (Parsed.TryGetValue(name, out var known))
        {
            return known;
        }

        SKPicture? picture = null;
        var stream = Sources.Select(a => a.GetManifestResourceStream(ResourceName(name))).FirstOrDefault(s => s is not null);
        if (stream is null)
        {
            Log.Error($"Picture \"{name}\" is not in the package; nothing is drawn for it.");
        }
        else
        {
            using (stream)
            {
                try
                {
                    var svg = new SKSvg();
                    picture = svg.Load(stream);
                    if (picture is null || picture.CullRect.Width <= 0f || picture.CullRect.Height <= 0f)
                    {
                        picture = null;
                        Log.Error($"Picture \"{name}\" is not a drawable SVG picture; nothing is drawn for it.");
                    }
                }
                catch (Exception ex) when (ex is System.Xml.XmlException or InvalidOperationException or ArgumentException or FormatException or NullReferenceException)
                {
                    picture = null;
                    Log.Error($"Picture \"{name}\" could not be read ({ex.Message}); nothing is drawn for it.");
                }
            }
        }

        Parsed[name] = picture;
        return picture;
    }

    private static Texture2D Rasterise(SKPicture picture, int width, int height)
    {
        var bounds = picture.CullRect;
        var scale = Math.Min(width / bounds.Width, height / bounds.Height);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate((width - (bounds.Width * scale)) / 2f, (height - (bounds.Height * scale)) / 2f);
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }

        var texture = new Texture2D(width, height);
        SkiaImages.CopyPremultiplied(bitmap, new Rect(0f, 0f, width, height), texture, 0, 0);
        return texture;
    }
}
