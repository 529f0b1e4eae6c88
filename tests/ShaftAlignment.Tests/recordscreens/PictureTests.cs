/*
 * Runs the app's picture features in a simulated scene against files on disk. xUnit builds the
 * class anew for each test case, so each one starts with its own records folder, its own booted
 * app and the model pointed at the save folder of the machine "Pump". The tests then act through
 * static handlers, through screen components found in the scene, or through simulated taps, and
 * check both the files and the component state. Loading, storing and importing end some frames
 * after the call that starts them, so nearly every test steps the runtime, often through Settle,
 * before it looks at a result.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using Simulation;

namespace ShaftAlignment.Tests.Records;

/// <summary>Pictures: free names, the capture and its renaming, the camera, the thermal camera's pictures and their import, the viewer.</summary>
[Collection("App")]
public sealed class PictureTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so the records folder stands before the app
    /// boots. The constructor body comes last and can already use the model.
    /// </summary>
    private readonly RecordsFolder folder = new();
    private readonly TestApp app = TestApp.Boot(SceneAssembly.Horizontal);

    /// <summary>
    /// The folder for "Pump" lies at LocalMachines/Mdir_Pump under the data folder. It need not
    /// exist yet, which is why some tests ask for the directory before they list it.
    /// </summary>
    public PictureTests() => app.Model.CurrentSaveFolder = CloudHelpers.LocalMachineSavePath("Pump");

    /// <summary>
    /// Read from the model on every use, so it follows a test that points the model elsewhere.
    /// </summary>
    private string SaveFolder => app.Model.CurrentSaveFolder;

    /// <summary>
    /// Takes things down in the reverse order of their making: the app ends while its folder is
    /// still there.
    /// </summary>
    public void Dispose()
    {
        app.Dispose();
        folder.Dispose();
    }

    /// <summary>A picture's name is free only when no file of any record has it: text, picture, save under way, report.</summary>
    [Theory]
    [InlineData("Pump 3", new string[0], "Pump 3")]
    [InlineData("Pump 3", new[] { "Pump 3.png" }, "Pump 3(1)")]
    [InlineData("Pump 3", new[] { "Pump 3.jpg", "Pump 3(1).png" }, "Pump 3(2)")]
    [InlineData("Pump 3", new[] { "Pump 3.txt" }, "Pump 3(1)")]
    [InlineData("Pump 3", new[] { "Pump 3.txt.part" }, "Pump 3(1)")]
    [InlineData("Pump 3", new[] { "Pump 3.pdf", "Pump 3(1).pdf.meta" }, "Pump 3(2)")]
    [InlineData("Pump 3", new[] { "Pump 3.doc", "Pump 3 old.txt" }, "Pump 3")]
    [InlineData("Pump 3.jpg", new[] { "Pump 3.jpg" }, "Pump 3(1)")]
    [InlineData("Pump 3.png", new string[0], "Pump 3")]
    [InlineData("a.txt", new[] { "a.txt.jpg" }, "a")]
    [InlineData("v1.2", new string[0], "v1.2")]
    public void The_free_name_counts_every_file_of_a_record(string name, string[] existing, string expected)
    {
        // Only the names of these files matter. "Pump 3.doc" and "Pump 3 old.txt" leave "Pump 3"
        // free, as the first has no record's extension and the second has another base name.
        foreach (var file in existing)
        {
            RecordsFolder.File(SaveFolder, file);
        }

        // A known extension is cut from the wanted name first, then numbers are tried from 1. With
        // "Pump 3.pdf" and "Pump 3(1).pdf.meta" present, both "Pump 3" and "Pump 3(1)" are taken
        // and "Pump 3(2)" comes back. "v1.2" keeps its dot, because ".2" is not such an extension.
        Assert.Equal(expected, ScreenshotHandler.ValidateFilename(name));
    }

    [Fact]
    public void A_full_path_inside_the_data_folder_is_tested_where_it_points()
    {
        // The current save folder holds no "Vertical.png". A check made there instead of in the
        // folder of the given path would find the name free and return it without "(1)".
        var other = CloudHelpers.DefaultSavePath;
        RecordsFolder.File(other, "Vertical.png");
        Assert.Equal(Path.Combine(other, "Vertical(1)"), ScreenshotHandler.ValidateFilename(Path.Combine(other, "Vertical.png")));
    }

    [Theory]
    [InlineData("Pump 3_10-11-12_01-02-26.jpg", "Pump 3.jpg")]
    [InlineData("x_10-11-12_01-02-26.jpg", "x.jpg")]
    [InlineData("_10-11-12_01-02-26.jpg", "_10-11-12_01-02-26.jpg")]
    public void The_capture_loses_its_time_tail_when_its_name_is_longer_than_the_tail(string captured, string stored)
    {
        // The tail "_10-11-12_01-02-26" has 18 characters. "x" plus the tail is 19 long and
        // becomes "x"; the third case is the tail alone, where cutting it would leave an empty
        // name, so the file keeps the name it has.
        var path = RecordsFolder.File(SaveFolder, captured);
        Assert.Equal(Path.Combine(SaveFolder, stored), ScreenshotHandler.RemoveCaptureDateTime(path));
        Assert.True(File.Exists(Path.Combine(SaveFolder, stored)));
    }

    [Fact]
    public void A_capture_is_stored_under_the_free_name_without_time_tail_and_reports_both_notices()
    {
        // The capture is written as a .jpg, so this .png would not be overwritten. It still takes
        // the name, which forces the "(1)" below.
        RecordsFolder.File(SaveFolder, "Pump 3.png");
        Texture2D? taken = null;
        string? saved = null;
        // The chosen name comes back at once, relative to the data folder and without an
        // extension. The file itself and both callbacks need a frame, so saved is still null until
        // the runtime steps.
        var relative = ScreenshotHandler.SaveScreenshot("Pump 3", t => taken = t, p => saved = p);
        Assert.Equal(Path.Combine("LocalMachines", "Mdir_Pump", "Pump 3(1)"), relative);
        Assert.Null(saved);

        app.Runtime.Step();
        Assert.NotNull(taken);
        Assert.Equal(Path.Combine(SaveFolder, "Pump 3(1).jpg"), saved);
        // Listing the whole folder also shows that no file with the time tail is left behind. In
        // ordinal order '(' sorts before '.', so "Pump 3(1).jpg" comes first.
        Assert.Equal(["Pump 3(1).jpg", "Pump 3.png"], Directory.GetFiles(SaveFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var stored = Gallery.LoadImage(saved!)!;
        Assert.Equal((Device.ScreenWidth, Device.ScreenHeight), (stored.Width, stored.Height));
    }

    [Fact]
    public void A_new_capture_replaces_the_callbacks_of_the_one_before()
    {
        var first = new List<string>();
        var second = new List<string>();
        ScreenshotHandler.SaveScreenshot("One", null, first.Add);
        // Asked for before any frame has run, so the first capture is still pending when its
        // callbacks are replaced.
        ScreenshotHandler.SaveScreenshot("Two", null, second.Add);
        // Two frames leave room for a late notice from the first capture; one that came would land
        // in the first list and fail the test.
        app.Runtime.Step(2);
        Assert.Empty(first);
        Assert.Single(second);
    }

    [Fact]
    public void A_camera_photo_is_stored_under_the_typed_free_name_and_a_cancel_leaves_nothing()
    {
        var (camera, button) = Camera();
        // Holds the name the keyboard is going to suggest, with a text that shows later whether it
        // was overwritten.
        RecordsFolder.File(SaveFolder, "IMG_1.jpg", "earlier");

        new Platform.Testing.UiDriver().Tap(button);
        Assert.True(camera.busy);
        // First way out: the camera itself is cancelled. No picture exists, so no name may be
        // asked for and the button is ready for the next tap.
        Assert.True(DeviceCamera.Cancel());
        Assert.False(camera.busy);
        Assert.Null(SystemKeyboard.Current);

        new Platform.Testing.UiDriver().Tap(button);
        DeviceCamera.Shoot(new Texture2D(8, 8).EncodeToJPG());
        app.Runtime.Step(2);
        var keyboard = SystemKeyboard.Current!;
        // The suggestion is shown as it is, though the name is taken. The free name is only looked
        // for after Done, which gives "IMG_1(1).jpg".
        Assert.Equal("IMG_1.jpg", keyboard.Text);
        keyboard.PressDone();
        // The photo is stored over several frames; LastSavedPath can be relied on once busy has
        // dropped.
        Settle(() => !camera.busy);
        Assert.Equal(Path.Combine(SaveFolder, "IMG_1(1).jpg"), camera.LastSavedPath);
        Assert.Equal("earlier", File.ReadAllText(Path.Combine(SaveFolder, "IMG_1.jpg")));

        new Platform.Testing.UiDriver().Tap(button);
        DeviceCamera.Shoot(new Texture2D(8, 8).EncodeToJPG());
        app.Runtime.Step(2);
        // Second way out: the photo is taken but its naming is cancelled, so the picture must be
        // dropped.
        SystemKeyboard.Current!.PressCancel();
        app.Runtime.Step(2);
        Assert.False(camera.busy);
        // The two files are the earlier one and the photo stored as "IMG_1(1).jpg"; neither cancel
        // added a third.
        Assert.Equal(2, Directory.GetFiles(SaveFolder).Length);
    }

    [Theory]
    [InlineData("a/b", "'/'")]
    [InlineData("Pump: 3", "':'")]
    [InlineData("CON", "device name")]
    public void A_refused_photo_name_says_why_and_stores_nothing(string typed, string reason)
    {
        var (camera, button) = Camera();
        new Platform.Testing.UiDriver().Tap(button);
        DeviceCamera.Shoot(new Texture2D(8, 8).EncodeToJPG());
        app.Runtime.Step(2);
        // Replaces the suggested name, so that the refusal comes from the typed text alone.
        SystemKeyboard.Current!.Text = typed;
        SystemKeyboard.Current.PressDone();
        app.Runtime.Step(2);

        Assert.False(camera.busy);
        Assert.Null(camera.LastSavedPath);
        // Listing a directory that does not exist throws, so its existence is asked first. Both a
        // missing folder and an empty one count as nothing stored.
        Assert.False(Directory.Exists(SaveFolder) && Directory.EnumerateFiles(SaveFolder).Any());
        var message = camera.Message!;
        Assert.True(message.SceneObject.ActiveInHierarchy);
        Assert.StartsWith("The photo was not stored: ", message.Value, StringComparison.Ordinal);
        Assert.Contains(reason, message.Value, StringComparison.Ordinal);

        // The next shot starts without the old message.
        new Platform.Testing.UiDriver().Tap(button);
        Assert.False(message.SceneObject.ActiveSelf);
    }

    /// <summary>A failure on a worker is said in the log, not dropped.</summary>
    [Theory]
    [InlineData("a picture decoded on a worker")]
    [InlineData("thermal pictures copied on a worker")]
    public void A_worker_that_fails_says_so_in_the_log(string work)
    {
        // The start of the case's text selects the branch: a decoder that throws, or a copy that
        // has nowhere to go.
        if (work.StartsWith("a picture", StringComparison.Ordinal))
        {
            app.ExpectError("could not be loaded: the decoder broke");
            // 2 << 20 makes 2,097,152 characters. They are no picture, but the decoder passed in
            // below throws whatever the file holds.
            var large = RecordsFolder.File(SaveFolder, "Large.jpg", new string('x', 2 << 20));
            var done = false;
            // The loaded callback has to be called after a failure too; otherwise done stays false
            // and Settle fails the test. The last argument takes the place of the real decoder.
            app.Runtime.Routines.Start(null, PictureLoading.Load(large, 512, _ => done = true, (_, _) => throw new InvalidOperationException("the decoder broke")));
            Settle(() => done);
        }
        else
        {
            app.ExpectError("The thermal pictures could not be imported");
            new ThermalCameraApp().TakePicture(new DateTime(2026, 1, 1, 9, 0, 0));
            // .NET refuses a path with a null character, so the copy fails while the list, read
            // from the thermal camera's own folder, still fills. It is set after the picture is
            // taken and before the import starts.
            app.Model.CurrentSaveFolder = "no\0folder";
            var importer = Importer();
            Import(importer);
            Assert.Empty(importer.LastImported);
        }

        // Exactly one error line: the failure is neither lost nor reported twice.
        Assert.Single(app.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Without_camera_permission_the_first_tap_asks_for_it()
    {
        // The answer is set before the tap, so the request made by the tap is refused and the
        // camera stays closed.
        Permissions.SetAnswer(Permissions.Camera, false);
        var (camera, button) = Camera();
        new Platform.Testing.UiDriver().Tap(button);
        Assert.False(DeviceCamera.IsOpen);
        Assert.False(camera.busy);
        Assert.Contains(Permissions.Camera, Permissions.Requests);
    }

    [Fact]
    public void The_thermal_app_is_started_when_installed_and_its_store_page_opened_otherwise()
    {
        // Nothing is installed at this point, so Launch has only the store page to go to. The same
        // call is made again after Install and must start the app instead.
        Assert.False(FlirIrCamera.IsLaunchable());
        FlirIrCamera.Launch();
        Assert.Equal([FlirIrCamera.StoreAddress], Device.OpenedUrls);

        new ThermalCameraApp().Install();
        Assert.True(FlirIrCamera.IsLaunchable());
        FlirIrCamera.Launch();
        Assert.Equal([ThermalCameraApp.PackageName], PackageManager.StartedApps);
        Assert.Equal(ThermalCameraApp.Folder, FlirIrCamera.GetPath());
        Assert.Empty(FlirIrCamera.GetImages());
    }

    [Fact]
    public void The_import_list_shows_the_thermal_pictures_newest_first_and_imports_the_ticked_ones_with_their_times()
    {
        var thermal = new ThermalCameraApp();
        var t0 = new DateTime(2026, 1, 1, 9, 0, 0);
        // Taken in the order oldest, newest, middle. Neither the order of creation nor its reverse
        // gives the expected list, so only sorting by picture time passes.
        var oldest = thermal.TakePicture(t0);
        var newest = thermal.TakePicture(t0.AddMinutes(2));
        var middle = thermal.TakePicture(t0.AddMinutes(1));
        // This file and the next must stay out of the list, which is checked to hold exactly the
        // three pictures taken above.
        RecordsFolder.File(ThermalCameraApp.Folder, "notes.txt");
        RecordsFolder.File(ThermalCameraApp.Folder, "UPPER.JPG");
        var importer = Importer();
        var finished = 0;

        Show(importer, () => finished++);
        Assert.Equal([newest, middle, oldest], importer.Pictures.Select(p => p.Path));
        var rows = ShownRows(importer);
        Assert.Equal([newest, middle, oldest], rows.Select(r => r.customString));
        Assert.Equal(Path.GetFileName(newest), rows[0].GetComponentInChildren<Text>(includeInactive: true)!.Value);
        // With no row ticked there is nothing to import, so the button stays off until the first
        // tick.
        Assert.False(importer.ImportButton!.Interactable);

        var ui = new Platform.Testing.UiDriver();
        ui.Tap(rows[0].CheckBox!);
        Assert.True(importer.ImportButton.Interactable);
        // Tapped twice, the middle row is ticked and cleared again. The import must leave it out,
        // and the tick in the list must agree with the one in the row.
        ui.Tap(rows[1].CheckBox!);
        ui.Tap(rows[1].CheckBox!);
        ui.Tap(rows[2].CheckBox!);
        Assert.Equal([true, false, true], importer.Pictures.Select(p => p.Ticked));
        Assert.Equal([true, false, true], rows.Select(r => r.isChecked));
        Assert.False(rows[0].SceneObject.Transform.Find("SecondButton")!.SceneObject.ActiveSelf);
        ui.Tap(importer.ImportButton.SceneObject);
        Settle(() => !importer.IsImporting);

        Assert.Equal(1, finished);
        // The import goes from oldest to newest, the reverse of the list on screen. The cleared
        // middle picture is missing.
        Assert.Equal([Path.Combine(SaveFolder, Path.GetFileName(oldest)), Path.Combine(SaveFolder, Path.GetFileName(newest))], importer.LastImported);
        // The copies keep the time each picture was taken rather than the time of the import, so
        // sorting by file time still works on them.
        Assert.Equal(t0, File.GetLastWriteTime(importer.LastImported[0]));
        Assert.Equal(t0.AddMinutes(2), File.GetLastWriteTime(importer.LastImported[1]));
    }

    [Fact]
    public void An_imported_picture_never_replaces_a_file_unless_it_is_the_same_picture()
    {
        var thermal = new ThermalCameraApp();
        var t0 = new DateTime(2026, 1, 1, 9, 0, 0);
        // Given the same file name as a picture already in the save folder, but with other
        // content.
        thermal.TakePicture(t0, "Pump 3.jpg");
        var result = RecordsFolder.File(SaveFolder, "Pump 3.jpg", "the measurement's picture");
        var importer = Importer();

        Import(importer);
        Assert.Equal("the measurement's picture", File.ReadAllText(result));
        Assert.Equal([Path.Combine(SaveFolder, "Pump 3(1).jpg")], importer.LastImported);

        // Importing the same picture again finds it there and copies nothing.
        File.Delete(result);
        // The imported copy now stands under the picture's own name. The next import wants that
        // name and meets its own earlier copy there, so it must skip instead of making another
        // "(1)".
        File.Move(Path.Combine(SaveFolder, "Pump 3(1).jpg"), result);
        Import(importer);
        Assert.Empty(importer.LastImported);
        Assert.Single(Directory.GetFiles(SaveFolder));
    }

    [Fact]
    public void A_picture_larger_than_the_bound_comes_in_scaled_down_once_and_is_known_again()
    {
        var t0 = new DateTime(2026, 1, 1, 9, 0, 0);
        var big = Path.Combine(ThermalCameraApp.Folder, "flir_big.jpg");
        // No picture is taken through the thermal app here, so the folder is made by hand before
        // the file is written.
        Directory.CreateDirectory(ThermalCameraApp.Folder);
        // 4800 by 3600 is over the bound. The longer side shrinks to 4096, a factor of 0.8533, and
        // 3600 times that is 3072.
        File.WriteAllBytes(big, Big(4800, 3600));
        File.SetLastWriteTime(big, t0);
        var importer = Importer();

        Import(importer);

        var copy = Assert.Single(importer.LastImported);
        Assert.True(PictureFiles.TryReadSize(File.ReadAllBytes(copy), out var width, out var height));
        Assert.Equal((RecordPictures.MaxSide, 3072), (width, height));
        Assert.Equal(t0, File.GetLastWriteTime(copy));

        // The stored copy is smaller than its source, so their bytes differ. Recognising it has to
        // work without comparing the two files byte for byte.
        Import(importer);
        Assert.Empty(importer.LastImported);
        Assert.Single(Directory.GetFiles(SaveFolder));
    }

    [Fact]
    public void A_large_camera_photo_and_a_large_picture_in_the_viewer_come_scaled_down()
    {
        var (camera, button) = Camera();
        new Platform.Testing.UiDriver().Tap(button);
        // 4400 by 3300 has the same 4:3 shape as the import test, so it also ends at 4096 by 3072.
        DeviceCamera.Shoot(Big(4400, 3300));
        app.Runtime.Step(2);
        SystemKeyboard.Current!.PressDone();
        Settle(() => !camera.busy);
        Assert.True(PictureFiles.TryReadSize(File.ReadAllBytes(camera.LastSavedPath!), out var width, out var height));
        Assert.Equal((RecordPictures.MaxSide, 3072), (width, height));

        var viewer = Viewer();
        var large = Path.Combine(SaveFolder, "Large.jpg");
        // Four times as wide as high: 6000 shrinks to 4096 and 1500 to 1024. The file is written
        // straight to disk, so the viewer has to do the scaling when it loads.
        File.WriteAllBytes(large, Big(6000, 1500));
        viewer.openViewer(large);
        Settle(() => viewer.Shown is not null);
        Assert.Equal((RecordPictures.MaxSide, 1024), (viewer.Shown!.Width, viewer.Shown.Height));
    }

    [Fact]
    public void A_picture_that_vanished_before_the_import_is_skipped()
    {
        var picture = new ThermalCameraApp().TakePicture();
        var importer = Importer();
        Show(importer, null);
        // Ticked on the list's data without tapping a row, which is all the import reads here.
        importer.Pictures[0].Ticked = true;
        // The list still holds the path after the file is gone. The import must pass over it and
        // still come to its end, or Settle would fail.
        File.Delete(picture);
        importer.OnImportButtonClicked();
        Settle(() => !importer.IsImporting);
        Assert.Empty(importer.LastImported);
        Assert.False(Directory.Exists(SaveFolder) && Directory.GetFiles(SaveFolder).Length > 0);
    }

    [Fact]
    public void The_viewer_opened_again_shows_only_the_last_picture_and_lets_go_of_the_one_before()
    {
        var viewer = Viewer();
        // Each picture has a width of its own, so Shown.Width tells which one arrived.
        string[] paths = [Picture("Wide30.png", 30), Picture("Wide40.png", 40), Picture("Wide50.png", 50)];
        viewer.openViewer(paths[0]);
        Assert.True(viewer.ViewerPanel!.ActiveInHierarchy);
        // Opening shows the panel at once; the picture comes some frames later.
        Assert.Null(viewer.Shown);
        app.Runtime.RunFor(0.25);
        var first = viewer.Shown!;
        Assert.Equal(30, first.Width);
        Assert.True(ShownImage(viewer).Enabled);

        // Opened on the second picture and, before that has come, on the third: only the third appears.
        viewer.openViewer(paths[1]);
        // The old texture is destroyed as soon as the viewer is opened again, before the next one
        // is there. The image is switched off meanwhile, so that it does not paint a destroyed
        // texture.
        Assert.True(first.IsDestroyed);
        Assert.False(ShownImage(viewer).Enabled);
        app.Runtime.RunFor(0.1);
        viewer.openViewer(paths[2]);
        // Long enough for a late second picture to arrive as well. If it were not dropped, the
        // width would be 40, or the image would paint another texture than Shown.
        app.Runtime.RunFor(1.0);
        Assert.Equal(50, viewer.Shown!.Width);
        Assert.Same(viewer.Shown, ShownImage(viewer).Sprite!.Texture);

        // Kept in a variable because closing clears Shown, and the texture's end is checked
        // afterwards.
        var last = viewer.Shown;
        viewer.CloseViewer();
        Assert.False(viewer.ViewerPanel.ActiveSelf);
        Assert.True(last.IsDestroyed);
        Assert.Null(viewer.Shown);
    }

    /// <summary>The picture goes into the scene's "Picture" image, whatever else the panel holds.</summary>
    [Fact]
    public void The_picture_shows_in_the_viewers_own_image_whatever_else_the_panel_holds()
    {
        var viewer = Viewer();
        var frame = viewer.ViewerPanel!.Transform.Find("Frame")!.SceneObject;
        // A second image inside the panel's frame. A viewer that took whichever image it came
        // across could paint into this one.
        var extra = new SceneObject("Extra");
        extra.Transform.SetParent(frame.Transform, false);
        extra.AddComponent<RectTransform>();
        extra.AddComponent<Image>();

        viewer.openViewer(Picture("Wide30.png", 30));
        app.Runtime.RunFor(0.5);

        Assert.Same(viewer.Shown, ShownImage(viewer).Sprite!.Texture);
        Assert.True(ShownImage(viewer).Enabled);
        Assert.Null(extra.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// The scene gives the viewer no settings button (it opens over the composer, which keeps that
    /// hidden); a viewer given one hides it while it shows and shows it again when it closes.
    /// </summary>
    [Fact]
    public void A_viewers_settings_button_is_hidden_while_it_shows_and_shown_again_when_it_closes()
    {
        var viewer = Viewer();
        Assert.Null(viewer.SettingsButton);

        var button = new SceneObject("Settings");
        // Starts hidden, so the last check proves that closing turns the button on and does not
        // merely leave it as it was.
        button.SetActive(false);
        viewer.SettingsButton = button;
        viewer.openViewer(Picture("Wide30.png", 30));
        app.Runtime.RunFor(0.5);
        Assert.False(button.ActiveSelf);

        viewer.CloseViewer();
        Assert.True(button.ActiveSelf);
        viewer.SettingsButton = null;
    }

    [Fact]
    public void A_large_picture_is_decoded_off_the_frame_and_a_close_meanwhile_drops_it()
    {
        var viewer = Viewer();
        var large = Picture("Long.png", 3000, 100);
        // entered tells the test that the decoder has started; gate holds the decoder until the
        // test lets it go on.
        using var entered = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        // No managed thread has the number -1, so the later comparison cannot match by a leftover
        // value; entered being set shows that the real number was written.
        var decoder = -1;
        var returned = false;
        viewer.Decoder = (file, side) =>
        {
            decoder = Environment.CurrentManagedThreadId;
            entered.Set();
            // The wait ends after ten seconds at the latest, so a failing test does not leave the
            // worker blocked for good.
            gate.Wait(TimeSpan.FromSeconds(10));
            returned = true;
            return PictureFiles.Decode(file, RecordPictures.Limits, side);
        };

        viewer.openViewer(large);
        Settle(() => entered.IsSet);
        var frame = app.Runtime.FrameCount;
        app.Runtime.RunFor(1.0);
        // One second of running must give at least 60 frames while the decoder is stuck, which it
        // could not if the decoding held up the frame.
        Assert.True(app.Runtime.FrameCount >= frame + 60);
        Assert.False(returned, "the frames went on while the decoder was held");
        Assert.NotEqual(Environment.CurrentManagedThreadId, decoder);

        var finger = new Platform.Testing.UiDriver();
        Assert.NotNull(finger.TapPlaceOf("/" + SceneAssembly.PictureCanvasName + "/ViewerPanel/CloseButton"));
        // Released only after the close button was tapped, so the picture is finished for a viewer
        // already closed. The half second after that gives it time to show up wrongly.
        gate.Set();
        Settle(() => returned);
        app.Runtime.RunFor(0.5);
        Assert.False(viewer.ViewerPanel!.ActiveSelf);
        Assert.Null(viewer.Shown);
    }

    private static ImageViewer Viewer() => SceneObject.FindComponent<ImageViewer>(includeInactive: true)!;

    private static Image ShownImage(ImageViewer viewer) => viewer.ViewerPanel!.Transform.Find("Picture")!.SceneObject.GetComponent<Image>()!;

    /// <summary>
    /// Makes the save folder if needed. The width identifies the picture in the tests, so the
    /// height has a default.
    /// </summary>
    private string Picture(string name, int width, int height = 20)
    {
        Directory.CreateDirectory(SaveFolder);
        var path = Path.Combine(SaveFolder, name);
        ReportApp.WritePicture(path, width, height);
        return path;
    }

    private (NativeCameraController Camera, SceneObject Button) Camera() => ComposerCamera.Open(app);

    // The list is read on a worker: frames go on, at a real pace, until it is whole.
    private void Show(ImageImporter importer, Action? finished)
    {
        importer.Show(finished);
        Settle(() => importer.IsListWhole);
    }

    // The rows the list shows, top to bottom.
    private static List<QuelmAbListRow> ShownRows(ImageImporter importer) =>
        [.. importer.ImportScrollviewContent!.Transform.Children.Select(c => c.SceneObject)
            .Where(o => o.ActiveSelf).OrderByDescending(o => UiLayout.RectOf(o).y).Select(o => o.GetComponent<QuelmAbListRow>()!)];

    private static ImageImporter Importer() => SceneObject.Find("/PictureCanvas/ImageImporter")!.GetComponent<ImageImporter>()!;

    private void Import(ImageImporter importer)
    {
        Show(importer, null);
        // Ticks the rows on show, not the whole list. That is enough for the callers, which each
        // put a single picture in the thermal folder.
        foreach (var row in ShownRows(importer))
        {
            row.Check();
        }

        importer.OnImportButtonClicked();
        Settle(() => !importer.IsImporting);
    }

    private static byte[] Big(int width, int height)
    {
        var texture = new Texture2D(width, height);
        texture.Fill(new Color(0.9f, 0.3f, 0.1f));
        return texture.EncodeToJPG();
    }

    // The copying runs on a worker: frames go on, at a real pace, until it has ended.
    private void Settle(Func<bool> done)
    {
        // Workers run in real time while Step only moves simulated time on, hence the sleep. 3000
        // rounds of 10 ms give the work at least 30 seconds before the test fails.
        for (var i = 0; i < 3000 && !done(); i++)
        {
            app.Runtime.Step();
            Thread.Sleep(10);
        }

        Assert.True(done(), "The work did not end.");
    }
}
