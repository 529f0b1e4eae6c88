using System.Diagnostics.CodeAnalysis;
using SkiaSharp;

namespace Platform;

/// <summary>
/// Pixel operations of a 2D picture. Pixel (0, 0) is the BOTTOM-left corner and y grows upwards, as in
/// the engine the scene code is written for; the encoders write the top row first, as image files do.
/// A new picture is transparent black. Pixels are always current for drawing and encoding:
/// <see cref="Apply"/> is kept for the engine's upload step and does nothing else here. A picture of
/// the screen keeps the renderer's pixels as they were until they are read or changed, so encoding
/// it hands them to the encoder as they are.
/// </summary>
public partial class Texture2D
{
    private Color32[] pixels = [];
    private long version;
    private long imageVersion = -1;
    private SKImage? image;

    // The pixels as the renderer left them (premultiplied, top row first), until they are read or changed.
    private SKImage? held;

    // Draws the pixels of a picture made on first use, until they are read or drawn.
    private Action<Texture2D>? pending;

    public Texture2D()
    {
    }

    public Texture2D(int width, int height) => Reinitialize(width, height);

    /// <summary>Changes the size; every pixel becomes transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Drop();
        Width = width;
        Height = height;
        pixels = new Color32[checked(width * height)];
        version++;
    }

    /// <summary>The pixel at (x, y), coordinates clamped to the picture; transparent black for an empty picture.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    public Color32 GetPixel32(int x, int y)
    {
        Take();
        if (pixels.Length == 0)
        {
            return default;
        }

        return pixels[(Math.Clamp(y, 0, Height - 1) * Width) + Math.Clamp(x, 0, Width - 1)];
    }

    /// <summary>Sets the pixel at (x, y); outside the picture nothing happens.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        Take();
        pixels[(y * Width) + x] = color.ToColor32();
        version++;
    }

    /// <summary>A copy of every pixel, row by row from the bottom row up.</summary>
    public Color32[] GetPixels32()
    {
        Take();
        return (Color32[])pixels.Clone();
    }

    /// <summary>Replaces every pixel (row by row from the bottom); the array must hold Width × Height of them.</summary>
    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length)
        {
            throw new ArgumentException($"{colors.Length} pixels given for a {Width}×{Height} picture.", nameof(colors));
        }

        Take();
        colors.CopyTo(pixels, 0);
        version++;
    }

    /// <summary>Fills the whole picture with one colour.</summary>
    public void Fill(Color color)
    {
        Take();
        Array.Fill(pixels, color.ToColor32());
        version++;
    }

    /// <summary>Kept for the engine's upload step; pixels here are always current.</summary>
    public void Apply()
    {
    }

    /// <summary>
    /// Copies the rectangle <paramref name="source"/> (pixels, bottom-left origin) of the active render texture
    /// (<see cref="RenderTexture.Active"/>; the screen's picture when none is active) into this picture with its
    /// lower-left corner at (<paramref name="destX"/>, <paramref name="destY"/>). Parts outside either picture are skipped.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var from = RenderTexture.Active ?? RenderState.Current.Screen;
        SkiaImages.CopySurface(from, source, this, destX, destY);
    }

    /// <summary>The picture as a PNG file; an empty array for an empty picture.</summary>
    public byte[] EncodeToPNG() => SkiaImages.Encode(this, SKEncodedImageFormat.Png, 100);

    /// <summary>The picture as a PNG file written with <paramref name="compression"/> (the same pixels either way).</summary>
    public byte[] EncodeToPNG(PngCompression compression) => compression == PngCompression.Smallest
        ? EncodeToPNG()
        : SkiaImages.EncodeFastPng(this);

    /// <summary>The picture as a JPEG file (quality 1..100, clamped; transparency is lost); an empty array for an empty picture.</summary>
    public byte[] EncodeToJPG(int quality = 75) => SkiaImages.Encode(this, SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));

    /// <summary>
    /// Replaces this picture by the decoded PNG or JPEG <paramref name="data"/>, taking its size; a picture larger
    /// than the side of <see cref="PictureFiles.Limits"/> comes in scaled down to fit. Data that does not decode
    /// leaves the picture as it was, logs a warning and gives false.
    /// </summary>
    public bool LoadImage(byte[]? data) => LoadImage(data, PictureFiles.Limits.MaxSide);

    /// <summary>As <see cref="LoadImage(byte[])"/>, scaled down to at most <paramref name="maxSide"/> pixels on a side.</summary>
    public bool LoadImage(byte[]? data, int maxSide)
    {
        if (data is null || data.Length == 0 || SkiaImages.TryDecode(data, maxSide, PictureFiles.Limits.MaxDecodePixels) is not { } decoded)
        {
            Log.Warning($"Image data could not be decoded ({data?.Length ?? 0} bytes); picture {Name} left unchanged.");
            return false;
        }

        Take(decoded);
        return true;
    }

    /// <summary>Takes the pixels of a picture decoded elsewhere (<see cref="PictureFiles.Decode"/>, on any thread).</summary>
    public void Take(DecodedPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        Drop();
        Width = picture.Width;
        Height = picture.Height;
        pixels = picture.Pixels;
        version++;
    }

    /// <summary>A picture of <paramref name="image"/>'s pixels (premultiplied, top row first), which it keeps until they are read or changed.</summary>
    internal static Texture2D Holding(SKImage image, string name) => new()
    {
        Name = name,
        Width = image.Width,
        Height = image.Height,
        held = image,
    };

    /// <summary>
    /// A picture of the given size whose pixels <paramref name="draw"/> makes when they are first read or
    /// drawn (they start transparent); a picture never shown costs nothing but its size.
    /// </summary>
    internal static Texture2D Deferred(int width, int height, string name, Action<Texture2D> draw) => new()
    {
        Name = name,
        Width = width,
        Height = height,
        pending = draw,
    };

    /// <summary>The pixels as the renderer left them, while nothing has read or changed them.</summary>
    internal SKImage? Held => held;

    internal Span<Color32> PixelsForWriting()
    {
        Take();
        version++;
        return pixels;
    }

    internal ReadOnlySpan<Color32> Pixels
    {
        get
        {
            Take();
            return pixels;
        }
    }

    /// <summary>The picture as an image for drawing, rebuilt only after a change; none for an empty picture.</summary>
    internal SKImage? GetImage()
    {
        Take();
        if (pixels.Length == 0)
        {
            return null;
        }

        if (image is null || imageVersion != version)
        {
            image?.Dispose();
            using var bitmap = SkiaImages.ToBitmap(this);
            image = SKImage.FromBitmap(bitmap);
            imageVersion = version;
        }

        return image;
    }

    protected override void OnDestroyed()
    {
        Drop();
        image?.Dispose();
        image = null;
        pixels = [];
    }

    // The held pixels become our own, unpremultiplied, bottom row first.
    private void Take()
    {
        if (pending is { } draw)
        {
            pending = null;
            pixels = new Color32[checked(Width * Height)];
            version++;
            draw(this);
            return;
        }

        if (held is null)
        {
            return;
        }

        var from = held;
        held = null;
        pixels = new Color32[checked(Width * Height)];
        using var bitmap = SkiaImages.ToPremultipliedBitmap(from);
        SkiaImages.CopyPremultiplied(bitmap, new Rect(0f, 0f, Width, Height), this, 0, 0);
        from.Dispose();
        version++;
    }

    private void Drop()
    {
        held?.Dispose();
        held = null;
        pending = null;
    }
}

/// <summary>How hard a PNG file is packed; the pixels are the same either way.</summary>
public enum PngCompression
{
    /// <summary>The encoder's default: the smallest file, the slowest.</summary>
    Smallest = 0,

    /// <summary>Light packing with one row filter: several times faster, a larger file.</summary>
    Fast = 1,
}

/// <summary>
/// A picture a camera renders into. Any depth-buffer value is accepted and kept (the renderer draws
/// in painter's order and needs none). The pixels are made on first use and dropped by <see cref="Release"/>.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Assets free their pixels through Destroy and Release, as the engine's do.")]
public partial class RenderTexture
{
    private SKBitmap? surface;

    public RenderTexture()
    {
    }

    public RenderTexture(int width, int height, int depth = 24)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        Depth = depth;
    }

    /// <summary>The depth-buffer value asked for; kept as given.</summary>
    public int Depth { get; set; }

    /// <summary>How many camera draws went into the pixels (a rasterizer draws only what changed when its last draw was the last one).</summary>
    internal int Draws { get; set; }

    /// <summary>True once the pixels exist (after a render, or a read).</summary>
    public bool IsCreated => surface is not null;

    /// <summary>
    /// The render target that reads (<see cref="Texture2D.ReadPixels"/>) take their pixels from; none means the
    /// screen. Belongs to the current runtime; a destroyed texture reads back as none.
    /// </summary>
    public static RenderTexture? Active
    {
        get
        {
            var active = RenderState.Current.Active;
            return active is { IsDestroyed: false } ? active : null;
        }

        set => RenderState.Current.Active = value;
    }

    /// <summary>Drops the pixels; the next use makes new, cleared ones.</summary>
    public void Release()
    {
        surface?.Dispose();
        surface = null;
    }

    /// <summary>The pixels to draw on (premultiplied RGBA, top row first); none for a zero-size texture.</summary>
    internal SKBitmap? Surface
    {
        get
        {
            if (Width <= 0 || Height <= 0 || IsDestroyed)
            {
                return null;
            }

            if (surface is null)
            {
                surface = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
                surface.Erase(SKColors.Transparent);
            }

            return surface;
        }
    }

    protected override void OnDestroyed() => Release();
}

/// <summary>A rectangle of a picture, drawn by the 2D widgets.</summary>
public partial class Sprite
{
    public Sprite()
    {
    }

    public Texture2D? Texture { get; private set; }

    /// <summary>The part of the texture shown, in pixels (bottom-left origin).</summary>
    public Rect Rect { get; private set; }

    /// <summary>The pivot as a fraction of the rectangle ((0.5, 0.5) is its centre), as given to <see cref="Create"/>.</summary>
    public Vector2 Pivot { get; private set; }

    public float PixelsPerUnit { get; private set; } = 100f;

    /// <summary>A sprite showing <paramref name="rect"/> of <paramref name="texture"/>; the rectangle must lie inside the texture.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(rect.x >= 0f && rect.y >= 0f && rect.width >= 0f && rect.height >= 0f &&
              rect.xMax <= texture.Width && rect.yMax <= texture.Height))
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"The sprite rectangle {rect} is not inside the {texture.Width}×{texture.Height} texture.");
        }

        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        }

        return new Sprite
        {
            Name = texture.Name,
            Texture = texture,
            Rect = rect,
            Pivot = pivot,
            PixelsPerUnit = pixelsPerUnit,
        };
    }
}

/// <summary>Conversions between our pictures and SkiaSharp's, and the PNG/JPEG codecs.</summary>
internal static class SkiaImages
{
    /// <summary>The texture as an unpremultiplied RGBA bitmap, top row first.</summary>
    public static SKBitmap ToBitmap(Texture2D texture)
    {
        var bitmap = new SKBitmap(new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var target = bitmap.GetPixelSpan();
        var source = texture.Pixels;
        var rowBytes = bitmap.RowBytes;
        for (var row = 0; row < texture.Height; row++)
        {
            var line = source.Slice((texture.Height - 1 - row) * texture.Width, texture.Width);
            var dest = target.Slice(row * rowBytes, texture.Width * 4);
            for (var x = 0; x < line.Length; x++)
            {
                var c = line[x];
                dest[x * 4] = c.r;
                dest[(x * 4) + 1] = c.g;
                dest[(x * 4) + 2] = c.b;
                dest[(x * 4) + 3] = c.a;
            }
        }

        return bitmap;
    }

    /// <summary>Copies a rectangle (bottom-left origin) of a render texture into a texture, unpremultiplying.</summary>
    public static void CopySurface(RenderTexture from, Rect source, Texture2D to, int destX, int destY)
    {
        if (from.Surface is { } surface)
        {
            CopyPremultiplied(surface, source, to, destX, destY);
        }
    }

    /// <summary>A premultiplied RGBA copy of the image's pixels.</summary>
    public static SKBitmap ToPremultipliedBitmap(SKImage image)
    {
        var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        return bitmap;
    }

    /// <summary>The picture as a fast PNG file: zlib level 1 and the "up" row filter only.</summary>
    public static byte[] EncodeFastPng(Texture2D texture)
    {
        if (texture.Width == 0 || texture.Height == 0)
        {
            return [];
        }

        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.Up, 1);
        if (texture.Held is { } held && held.PeekPixels() is { } pixmap)
        {
            using (pixmap)
            {
                using var heldData = pixmap.Encode(options);
                return heldData?.ToArray() ?? [];
            }
        }

        using var bitmap = ToBitmap(texture);
        using var own = bitmap.PeekPixels();
        using var data = own.Encode(options);
        return data?.ToArray() ?? [];
    }

    /// <summary>Copies a rectangle (bottom-left origin) of premultiplied pixels (top row first) into a texture, unpremultiplying.</summary>
    public static void CopyPremultiplied(SKBitmap surface, Rect source, Texture2D to, int destX, int destY)
    {
        if (to.Width == 0 || to.Height == 0 || !IsFinite(source))
        {
            return;
        }

        var from = surface.Info;
        var sx = (int)Math.Round(source.x);
        var sy = (int)Math.Round(source.y);
        var width = (int)Math.Round(source.width);
        var height = (int)Math.Round(source.height);
        var bytes = surface.GetPixelSpan();
        var rowBytes = surface.RowBytes;
        var pixels = to.PixelsForWriting();
        for (var j = 0; j < height; j++)
        {
            var fromY = sy + j;
            var toY = destY + j;
            if ((uint)fromY >= (uint)from.Height || (uint)toY >= (uint)to.Height)
            {
                continue;
            }

            var line = bytes.Slice((from.Height - 1 - fromY) * rowBytes, from.Width * 4);
            for (var i = 0; i < width; i++)
            {
                var fromX = sx + i;
                var toX = destX + i;
                if ((uint)fromX >= (uint)from.Width || (uint)toX >= (uint)to.Width)
                {
                    continue;
                }

                var o = fromX * 4;
                pixels[(toY * to.Width) + toX] = Unpremultiply(line[o], line[o + 1], line[o + 2], line[o + 3]);
            }
        }
    }

    public static byte[] Encode(Texture2D texture, SKEncodedImageFormat format, int quality)
    {
        if (texture.Width == 0 || texture.Height == 0)
        {
            return [];
        }

        // The renderer's own pixels go to the encoder as they are.
        if (texture.Held is { } held)
        {
            using var heldData = held.Encode(format, quality);
            return heldData?.ToArray() ?? [];
        }

        using var bitmap = ToBitmap(texture);
        using var img = SKImage.FromBitmap(bitmap);
        using var data = img.Encode(format, quality);
        return data?.ToArray() ?? [];
    }

    /// <summary>The picture of <paramref name="data"/>, at most <paramref name="maxSide"/> pixels on a side (bottom row first); none when it does not decode.</summary>
    public static DecodedPicture? TryDecode(byte[] data, int maxSide, long maxPixels)
    {
        using var bitmap = DecodeBitmap(data, maxSide, maxPixels);
        if (bitmap is null)
        {
            return null;
        }

        var width = bitmap.Width;
        var height = bitmap.Height;
        var pixels = new Color32[width * height];
        var bytes = bitmap.GetPixelSpan();
        var rowBytes = bitmap.RowBytes;
        for (var row = 0; row < height; row++)
        {
            var line = bytes.Slice(row * rowBytes, width * 4);
            var y = height - 1 - row;
            for (var x = 0; x < width; x++)
            {
                var o = x * 4;
                pixels[(y * width) + x] = new Color32(line[o], line[o + 1], line[o + 2], line[o + 3]);
            }
        }

        return new DecodedPicture(width, height, pixels);
    }

    /// <summary>
    /// The picture of <paramref name="data"/> as an unpremultiplied RGBA bitmap (top row first) that fits in
    /// <paramref name="maxSide"/> × <paramref name="maxSide"/>, keeping its proportions. A JPEG is decoded straight
    /// at a reduced scale; any other picture is decoded whole and scaled, unless it holds more than
    /// <paramref name="maxPixels"/> pixels, which is refused. None when it does not decode.
    /// </summary>
    public static SKBitmap? DecodeBitmap(byte[] data, int maxSide, long maxPixels)
    {
        try
        {
            using var stream = new SKMemoryStream(data);
            using var codec = SKCodec.Create(stream);
            if (codec is null || codec.Info.Width <= 0 || codec.Info.Height <= 0 || maxSide <= 0)
            {
                return null;
            }

            var full = codec.Info.Size;
            var scale = Math.Min(1.0, maxSide / (double)Math.Max(full.Width, full.Height));
            var target = new SKSizeI(Math.Max(1, (int)Math.Round(full.Width * scale)), Math.Max(1, (int)Math.Round(full.Height * scale)));
            var decodeSize = full;
            if (scale < 1.0 && codec.EncodedFormat == SKEncodedImageFormat.Jpeg)
            {
                // The codec's own scales (eighths) are fast; take the smallest that is not below the target.
                var scaled = codec.GetScaledDimensions((float)scale);
                decodeSize = scaled.Width >= target.Width && scaled.Height >= target.Height ? scaled : codec.GetScaledDimensions(Math.Min(1f, (float)scale * 2f));
            }

            if ((long)decodeSize.Width * decodeSize.Height > maxPixels)
            {
                Log.Warning($"A picture of {full.Width} × {full.Height} pixels is too large to decode.");
                return null;
            }

            var info = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var decoded = SKBitmap.Decode(codec, info);
            if (decoded is null || decodeSize == target)
            {
                return decoded;
            }

            using (decoded)
            {
                return decoded.Resize(new SKImageInfo(target.Width, target.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            }
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    public static SKColor ToSk(Color color)
    {
        var c = color.ToColor32();
        return new SKColor(c.r, c.g, c.b, c.a);
    }

    private static Color32 Unpremultiply(byte r, byte g, byte b, byte a)
    {
        if (a is 255 or 0)
        {
            return new Color32(r, g, b, a);
        }

        return new Color32(Scale(r, a), Scale(g, a), Scale(b, a), a);
    }

    private static byte Scale(byte c, byte a) => (byte)Math.Min(255, ((c * 255) + (a / 2)) / a);

    private static bool IsFinite(Rect r) =>
        float.IsFinite(r.x) && float.IsFinite(r.y) && float.IsFinite(r.width) && float.IsFinite(r.height);
}
