/*
 * Asks OwnPictures three times for a name that no package holds and checks that one error line is
 * logged and that each request returns the same transparent one-pixel sprite.
 */
using Platform;
using ShaftAlignment.Widgets;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>The application's own pictures when one is missing from the package.</summary>
[Collection("App")]
public class MissingOwnPictureTests
{
    [Fact]
    public void A_picture_missing_from_the_package_draws_nothing_at_any_size_after_one_error_line()
    {
        // A random name cannot have been asked for earlier, so nothing remembered under it can
        // suppress the error line counted below.
        var name = "Missing" + Guid.NewGuid().ToString("N");
        using var guard = new ErrorLogGuard().Expect(name);

        var first = OwnPictures.Sprite(name, 40, 40);
        var wider = OwnPictures.Sprite(name, 80, 40);
        var again = OwnPictures.Sprite(name, 40, 40);

        var error = Assert.Single(guard.Capture.Lines(LogLevel.Error));
        Assert.Contains(name, error, StringComparison.Ordinal);
        Assert.Same(first, wider);
        Assert.Same(first, again);
        Assert.Equal((1, 1), (first.Texture!.Width, first.Texture.Height));
        Assert.Equal(0, first.Texture.GetPixel32(0, 0).a);
    }
}
