/*
 * Holds PictureFiles to two ways of bounding a picture: limits passed to CopyBounded for one copy,
 * and the static Limits that LoadImage obeys. Pictures are encoded in memory, sent through either
 * way, and their resulting size is compared with the bound.
 */
using Platform.Tests.Storage;

namespace Platform.Tests.Media;

/// <summary>The picture mechanism holds a picture to the bounds it is given; it has none of its own.</summary>
[Collection("App")]
public sealed class PictureFilesTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        // The limits are static, so a bound left set would shrink pictures loaded by later tests.
        PictureFiles.Limits = PictureLimits.None;
        folder.Dispose();
    }

    /// <summary>
    /// A 600 × 300 picture has 180,000 pixels. Under a limit of 100,000 the JPEG still comes out at
    /// 200 × 100, while the PNG is refused; under 1,000,000 both are scaled alike.
    /// </summary>
    public static TheoryData<int, long, int, int> Bounds => new()
    {
        // largest side, most pixels decoded whole, the side kept by a copy of a 600 × 300 JPEG and of a 600 × 300 PNG (0: refused)
        { 1000, 1_000_000, 600, 600 },
        { 200, 1_000_000, 200, 200 },
        { 200, 100_000, 200, 0 },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void A_copy_keeps_the_bounds_it_is_given(int side, long pixels, int jpegSide, int pngSide)
    {
        var bounds = new PictureLimits(side, pixels, 1 << 20, 80);
        var picture = new Texture2D(600, 300);
        picture.Fill(new Color(0.2f, 0.6f, 0.4f));
        foreach (var (name, bytes, kept) in new[] { ("a.jpg", picture.EncodeToJPG(), jpegSide), ("a.png", picture.EncodeToPNG(), pngSide) })
        {
            var source = folder.File("source-" + name);
            File.WriteAllBytes(source, bytes);
            var copy = folder.File("copy-" + name);
            if (kept == 0)
            {
                Assert.Throws<IOException>(() => PictureFiles.CopyBounded(source, copy, bounds));
                // A refusal must not leave a partial copy behind.
                Assert.False(File.Exists(copy));
                continue;
            }

            PictureFiles.CopyBounded(source, copy, bounds);
            Assert.True(PictureFiles.TryReadSize(File.ReadAllBytes(copy), out var width, out var height));
            Assert.Equal((kept, kept / 2), (width, height));
        }
    }

    [Fact]
    public void The_platforms_own_paths_keep_a_picture_whole_until_bounds_are_set()
    {
        var big = new Texture2D(5000, 20);
        big.Fill(new Color(0.9f, 0.1f, 0.1f));
        var bytes = big.EncodeToPNG();

        var loaded = new Texture2D(1, 1);
        Assert.True(loaded.LoadImage(bytes));
        Assert.Equal(5000, loaded.Width);

        // 5000 × 20 is 100,000 pixels, within the pixel limit, so the side alone decides: 5000 /
        // 1000 = 5, and 20 / 5 leaves 4 rows.
        PictureFiles.Limits = new PictureLimits(1000, 1_000_000, 1 << 20, 80);
        Assert.True(loaded.LoadImage(bytes));
        Assert.Equal((1000, 4), (loaded.Width, loaded.Height));
    }
}
