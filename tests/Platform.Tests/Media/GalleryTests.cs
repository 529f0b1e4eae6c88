using Platform.Tests.Storage;

namespace Platform.Tests.Media;

/// <summary>The camera-and-gallery stand-in: captures at the end of the frame with their time tail, and the camera's shot and cancel.</summary>
[Collection("App")]
public sealed class GalleryTests : IDisposable
{
    private readonly TempFolder folder = new();

    public GalleryTests()
    {
        DataRoots.Configure(folder.Path);
        Runtime.CreateVirtual(wallStart: new DateTimeOffset(2026, 2, 3, 16, 5, 6, TimeSpan.Zero));
        Gallery.Reset();
        DeviceCamera.Reset();
    }

    public void Dispose()
    {
        Gallery.Reset();
        DeviceCamera.Reset();
        DataRoots.Reset();
        folder.Dispose();
    }

    [Fact]
    public void A_capture_is_taken_at_the_end_of_the_frame_and_written_with_its_time_tail()
    {
        var notices = new List<string>();
        Gallery.ScreenshotTaken += t => notices.Add($"taken {t.Width}x{t.Height}");
        Gallery.ScreenshotSaved += p => notices.Add("saved " + Path.GetRelativePath(DataRoots.PrivateData, p));
        Gallery.SaveScreenshot(Path.Combine("Folder", "Shot"), album: null);
        Assert.Empty(notices);

        Runtime.Current.Step();
        // The tail is the time on a 12-hour clock, then day, month and two-digit year: 16:05:06 on
        // 3 February 2026 gives 04-05-06_03-02-26.
        Assert.Equal([$"taken {Device.ScreenWidth}x{Device.ScreenHeight}", "saved " + Path.Combine("Folder", "Shot_04-05-06_03-02-26.jpg")], notices);
        Assert.True(File.Exists(Path.Combine(DataRoots.PrivateData, "Folder", "Shot_04-05-06_03-02-26.jpg")));
    }

    [Theory]
    [InlineData(CaptureBehaviour.NeverSaved, 1)]
    [InlineData(CaptureBehaviour.NeverTaken, 0)]
    public void A_stuck_package_stays_silent(CaptureBehaviour behaviour, int notices)
    {
        var seen = 0;
        Gallery.Behaviour = behaviour;
        Gallery.ScreenshotTaken += _ => seen++;
        // A taken notice adds 1 and a saved one 10, so the sum tells which were raised: 1 is taken
        // without saved, 0 is neither.
        Gallery.ScreenshotSaved += _ => seen += 10;
        Gallery.SaveScreenshot("Shot", album: null);
        Runtime.Current.Step(3);
        Assert.Equal(notices, seen);
        Assert.Empty(Directory.GetFiles(DataRoots.PrivateData, "*.jpg"));
    }

    [Fact]
    public void The_camera_answers_once_with_the_photo_or_the_cancel_word()
    {
        var answers = new List<string>();
        Assert.False(DeviceCamera.Shoot([1, 2, 3]));
        DeviceCamera.Open((picture, path) => answers.Add((picture is null ? "none " : "picture ") + Path.GetFileName(path)));
        Assert.True(DeviceCamera.IsOpen);
        Assert.True(DeviceCamera.Shoot(new Texture2D(4, 4).EncodeToJPG()));
        // The shot has already closed the camera, so a cancel finds nothing to answer and the
        // first callback runs just once.
        Assert.False(DeviceCamera.Cancel());
        DeviceCamera.Open((_, path) => answers.Add(path));
        Assert.True(DeviceCamera.Cancel());

        Assert.Equal(["picture IMG_1.jpg", DeviceCamera.CancelledPath], answers);
        Assert.True(File.Exists(Path.Combine(Gallery.ExternalStoragePublicDirectory("DCIM"), "Camera", "IMG_1.jpg")));
    }
}
