using System.Reflection;
using SkiaSharp;
using Svg.Skia;

namespace Platform;

/// <summary>
/// The package's own vector pictures (SVG files), turned into textures the 2D widgets draw. The
/// files come from the sources given with <see cref="AddSource"/> (an assembly's embedded
/// resources, named "Pictures/Name.svg"). Each picture is parsed once and rasterised once per size;
/// the textures live for the process. A missing or broken picture is logged once as an error and
/// gives none. A scene of many screens takes its pictures <see cref="Deferred"/>: each is drawn
/// when it is first shown, and parsed beforehand on a worker thread while the scene is still being
/// built, so the start-up does not wait for the pictures of screens it does not show.
/// </summary>
public static class VectorPictures
{
    /// <summary>The folder of the pictures among the embedded resources.</summary>
    public const string Folder = "Pictures";

    private static readonly Lock Gate = new();

    // One parse at a time, on whichever thread asks first: the SVG reader is never used by two threads at once.
    private static readonly Lock ParseGate = new();
    private static readonly List<Assembly> Sources = [];
    private static readonly Dictionary<string, Parsing> Parsed = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string Name, int Width, int Height), Texture2D> Rasters = [];
    private static readonly Queue<string> ToParse = [];
    private static bool parsing;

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
        if (Picture(name) is not { } picture)
        {
            return null;
        }

        lock (Gate)
        {
            if (Rasters.TryGetValue((name, width, height), out var cached) && Asset.Exists(cached))
            {
                return cached;
            }

            var texture = new Texture2D(width, height) { Name = name };
            Rasterise(picture, texture);
            Rasters[(name, width, height)] = texture;
            return texture;
        }
    }

    /// <summary>
    /// As <see cref="Texture"/>, but drawn only when the texture's pixels are first read or drawn. A
    /// missing picture gives none at once (one error line); a picture that does not parse is logged
    /// when first shown and stays transparent.
    /// </summary>
    public static Texture2D? Deferred(string name, int width, int height)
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

            if (Sources.Exists(a => a.GetManifestResourceInfo(ResourceName(name)) is not null))
            {
                var texture = Texture2D.Deferred(width, height, name, t => Draw(name, t));
                Rasters[(name, width, height)] = texture;
                ParseAhead(name);
                return texture;
            }
        }

        Picture(name);
        return null;
    }

    /// <summary>The picture as a sprite over its whole texture, drawn when first shown (see <see cref="Deferred"/>).</summary>
    public static Sprite? DeferredSprite(string name, int width, int height) => WholeSprite(Deferred(name, width, height));

    /// <summary>The picture as a sprite over its whole texture (see <see cref="Texture"/>).</summary>
    public static Sprite? Sprite(string name, int width, int height) => WholeSprite(Texture(name, width, height));

    /// <summary>The picture as a PNG file of the given size; empty when it is missing.</summary>
    public static byte[] Png(string name, int width, int height) => Texture(name, width, height)?.EncodeToPNG() ?? [];

    private static Sprite? WholeSprite(Texture2D? texture) =>
        texture is null ? null : Platform.Sprite.Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    private static string ResourceName(string name) => Folder + "/" + name + ".svg";

    // The first use of a deferred texture: its picture drawn into it, or left transparent when it does not parse.
    private static void Draw(string name, Texture2D texture)
    {
        if (Picture(name) is { } picture)
        {
            Rasterise(picture, texture);
        }
    }

    // The parsed picture, its problem logged the first time it is asked for (on the thread that uses it).
    private static SKPicture? Picture(string name)
    {
        var parsed = Parse(name);
        if (parsed.Problem is { } problem)
        {
            lock (Gate)
            {
                if (!parsed.Logged)
                {
                    parsed.Logged = true;
                    Log.Error(problem);
                }
            }
        }

        return parsed.Picture;
    }

    // A picture about to be shown is parsed on a worker, in the order asked for; a picture asked for
    // before its turn is parsed by the thread that asks.
    private static void ParseAhead(string name)
    {
        if (Parsed.ContainsKey(name))
        {
            return;
        }

        ToParse.Enqueue(name);
        if (!parsing)
        {
            parsing = true;
            ThreadPool.UnsafeQueueUserWorkItem(_ => ParseQueued(), null);
        }
    }

    private static void ParseQueued()
    {
        while (true)
        {
            string name;
            lock (Gate)
            {
                if (!ToParse.TryDequeue(out name!))
                {
                    parsing = false;
                    return;
                }
            }

            Parse(name);
        }
    }

    // Read and parsed once; a failure is remembered with its problem, so it is logged once.
    private static Parsing Parse(string name)
    {
        lock (Gate)
        {
            if (Parsed.TryGetValue(name, out var known))
            {
                return known;
            }
        }

        lock (ParseGate)
        {
            Assembly[] sources;
            lock (Gate)
            {
                if (Parsed.TryGetValue(name, out var known))
                {
                    return known;
                }

                sources = [.. Sources];
            }

            var parsed = Read(name, sources);
            lock (Gate)
            {
                Parsed[name] = parsed;
            }

            return parsed;
        }
    }

    private static Parsing Read(string name, Assembly[] sources)
    {
        using var stream = sources.Select(a => a.GetManifestResourceStream(ResourceName(name))).FirstOrDefault(s => s is not null);
        if (stream is null)
        {
            return new Parsing(null, $"Picture \"{name}\" is not in the package; nothing is drawn for it.");
        }

        try
        {
            // The SVG reader fails without a word on a document whose root is no <svg>.
            var root = RootElement(stream);
            if (root != "svg")
            {
                return new Parsing(null, $"Picture \"{name}\" could not be read (its root element is <{root}>, not <svg>); nothing is drawn for it.");
            }

            stream.Position = 0;
            using var svg = new SKSvg();
            var loaded = svg.Load(stream);
            return loaded is null || loaded.CullRect.Width <= 0f || loaded.CullRect.Height <= 0f
                ? new Parsing(null, $"Picture \"{name}\" is not a drawable SVG picture; nothing is drawn for it.")
                : new Parsing(Detached(loaded), null);
        }
        catch (Exception ex) when (ex is System.Xml.XmlException or InvalidOperationException or ArgumentException or FormatException)
        {
            return new Parsing(null, $"Picture \"{name}\" could not be read ({ex.Message}); nothing is drawn for it.");
        }
    }

    /// <summary>The local name of the document's first element; an XML fault throws <see cref="System.Xml.XmlException"/>.</summary>
    private static string RootElement(Stream stream)
    {
        var settings = new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore, XmlResolver = null, CloseInput = false };
        using var reader = System.Xml.XmlReader.Create(stream, settings);
        return reader.MoveToContent() == System.Xml.XmlNodeType.Element ? reader.LocalName : string.Empty;
    }

    // The reader's picture lives only as long as the reader; the kept copy outlives it.
    private static SKPicture Detached(SKPicture picture)
    {
        using var recorder = new SKPictureRecorder();
        recorder.BeginRecording(picture.CullRect).DrawPicture(picture);
        return recorder.EndRecording();
    }

    private static void Rasterise(SKPicture picture, Texture2D texture)
    {
        var (width, height) = (texture.Width, texture.Height);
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

        SkiaImages.CopyPremultiplied(bitmap, new Rect(0f, 0f, width, height), texture, 0, 0);
    }

    private sealed class Parsing(SKPicture? picture, string? problem)
    {
        public SKPicture? Picture { get; } = picture;

        public string? Problem { get; } = problem;

        public bool Logged { get; set; }
    }
}
