/*
 * Checks Texture2D's own pixels and its PNG and JPG coding. Pattern supplies a picture whose
 * colours depend on the position, so a flipped, shifted or resized result differs from it. The
 * tests encode it and load the bytes into another texture, or load bad data over it and expect no
 * change. The guard's captured log supplies the warnings.
 */
namespace Platform.Tests.Rendering;

[Collection("App")]
public sealed class TextureTests : IDisposable
{
    private readonly Runtime runtime = Runtime.CreateVirtual();
    private readonly ErrorLogGuard guard = new();

    public void Dispose() => guard.Dispose();

    /// <summary>A 37 × 23 picture: red rising to the right, green rising upwards, a transparent bottom-left pixel.</summary>
    private static Texture2D Pattern()
    {
        var t = new Texture2D(37, 23);
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                // The largest values are 36 × 6 = 216 and 22 × 10 = 220, so neither cast to byte
                // overflows.
                t.SetPixel(x, y, new Color32((byte)(x * 6), (byte)(y * 10), 128, 255));
            }
        }

        t.SetPixel(0, 0, new Color32(10, 20, 30, 0));
        t.Apply();
        return t;
    }

    [Fact]
    public void A_png_round_trip_keeps_the_size_and_every_pixel_with_the_bottom_row_first()
    {
        var original = Pattern();

        var png = original.EncodeToPNG();
        var back = new Texture2D(2, 2);

        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png.Take(4).ToArray());
        Assert.True(back.LoadImage(png));
        Assert.Equal((37, 23), (back.Width, back.Height));
        // Index 0 is the transparent bottom-left pixel. Its colour is left out, and only its alpha
        // is checked below.
        Assert.Equal(original.GetPixels32().Skip(1), back.GetPixels32().Skip(1));
        Assert.Equal(0, back.GetPixel32(0, 0).a);
        // The top-right corner has the highest red and green, so a picture loaded upside down or
        // mirrored fails here.
        Assert.Equal(new Color32(36 * 6, 220, 128, 255), back.GetPixel32(36, 22));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(75)]
    [InlineData(1)]
    public void A_jpg_round_trip_keeps_the_size_and_the_colours_roughly(int quality)
    {
        var original = Pattern();

        var jpg = original.EncodeToJPG(quality);
        var back = new Texture2D();

        // FF D8 is the marker that opens a JPEG stream.
        Assert.Equal([0xFF, 0xD8], jpg.Take(2).ToArray());
        Assert.True(back.LoadImage(jpg));
        Assert.Equal((37, 23), (back.Width, back.Height));
        if (quality == 100)
        {
            // The source pixel is (120, 100, 128), so red and green may each be off by 10. Lower
            // qualities are checked for size alone.
            var p = back.GetPixel32(20, 10);
            Assert.InRange((int)p.r, 110, 130);
            Assert.InRange((int)p.g, 90, 110);
            Assert.Equal(255, p.a);
        }
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0 })]
    public void Data_that_is_no_picture_leaves_the_texture_unchanged_with_a_warning(byte[] data)
    {
        var texture = Pattern();
        texture.Name = "Photo";

        // The third case begins with a valid PNG signature but breaks off right after it, so
        // recognising the format is not enough to succeed.
        Assert.False(texture.LoadImage(data));
        Assert.False(texture.LoadImage(null));

        Assert.Equal((37, 23), (texture.Width, texture.Height));
        Assert.Equal(Pattern().GetPixels32(), texture.GetPixels32());
        Assert.Contains(guard.Capture.Lines(LogLevel.Warning), l => l.StartsWith("Image data could not be decoded", StringComparison.Ordinal) && l.Contains("Photo", StringComparison.Ordinal));
    }

    [Fact]
    public void Pixels_outside_the_picture_clamp_on_reading_and_are_ignored_on_writing()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(2, 1, Color.red);
        // If writes were clamped like reads, x = 5 would land on (2, 1) and replace the red, and x
        // = −1 would colour (0, 0).
        t.SetPixel(5, 1, Color.green);
        t.SetPixel(-1, 0, Color.green);

        // (9, 9) is clamped to the last pixel of the 3 × 2 picture, (2, 1).
        Assert.Equal(Color.red, t.GetPixel(9, 9));
        Assert.Equal(Color.clear, t.GetPixel(0, 0));
        Assert.Equal(Color.clear, new Texture2D().GetPixel(0, 0));
        Assert.Empty(new Texture2D().EncodeToPNG());
        // The picture holds 6 pixels, so an array of 5 is refused.
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[5]));
    }
}
