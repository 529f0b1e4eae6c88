/*
 * Drives the PDF script and its generators in a booted app and checks the files, log lines and
 * plugin calls that result. The script's tests build a small scene with PlaceScript, start the
 * generation by a tap or a direct call, then read the album folder and open the document with
 * PdfPig. The remaining tests call a generator directly, in the order the script's document needs:
 * create, album, page, content, end of page, end of document. Folders made outside the data root
 * are remembered in a list, and Dispose removes them after the test.
 */
using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.VyPdf.PdfGenerator;
using UglyToad.PdfPig;

namespace ShaftAlignment.Tests.Records;

[Collection("App")]
public sealed class SimplePdfGeneratorTests : IDisposable
{
    /// <summary>
    /// Must match the object names PlaceScript gives: "Generate" as a child of "PdfDemo".
    /// </summary>
    private const string GenerateButton = "/PdfDemo/Generate";

    /// <summary>
    /// xUnit makes a new instance for each test case, so the list holds the folders of one case.
    /// </summary>
    private readonly List<string> outsideFolders = [];

    /// <summary>Where the script's album lands: the public picture folder's "DCIM/MorvanLight".</summary>
    private static string Album => Path.Combine(DataRoots.Pictures, "DCIM", "MorvanLight");

    /// <summary>
    /// Runs after each case. The bridge is static, so the recorder and the forced failure that one
    /// test sets there are reset before another test meets them.
    /// </summary>
    public void Dispose()
    {
        JavaBridge.Reset();
        foreach (var folder in outsideFolders)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_script_writes_one_page_with_the_machine_name_and_its_picture_into_the_album(bool pictureThere)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var picture = Path.Combine(DataRoots.PrivateData, "Pump 7 result.png");
        // The script gets the path in both cases; without the file it meets a name that leads
        // nowhere, which must cost the picture and not the document.
        if (pictureThere)
        {
            WritePicture(picture, 320, 200);
        }

        var (_, output) = PlaceScript(app, "Pump 7", picture);
        new UiDriver().Tap(GenerateButton);
        app.Runtime.Step(1);

        Assert.Equal("Generated Pump 7.pdf", output.Value);
        // Comparing the whole folder, not just asking for the file, also shows that nothing else
        // was left beside the document.
        Assert.Equal(["Pump 7.pdf"], Directory.GetFiles(Album).Select(Path.GetFileName));
        using var pdf = PdfDocument.Open(Path.Combine(Album, "Pump 7.pdf"));
        Assert.Equal(1, pdf.NumberOfPages);
        var page = pdf.GetPage(1);
        PdfReportTests.AssertLineAt(page, "Pump 7", 10, 30);
        var images = page.GetImages().ToList();
        if (pictureThere)
        {
            // Its top-left corner at (10, 80), as wide as the page leaves, its proportions kept.
            var box = Assert.Single(images).BoundingBox;
            Assert.Equal(10, box.Left, 0.01);
            // PDF measures y upwards from the bottom of the page, so 80 points below the top of an
            // 842-point page is 762. The width is 595 less 10 on either side, 575, and the height
            // follows from the 320 by 200 picture: 575 * 200 / 320 = 359.375.
            Assert.Equal(842 - 80, box.Top, 0.01);
            Assert.Equal(595 - 20, box.Width, 0.01);
            Assert.Equal((595 - 20) * 200 / 320.0, box.Height, 0.01);
        }
        else
        {
            Assert.Empty(images);
            Assert.Contains(app.Log.Lines(LogLevel.Warning), l => l.Contains(picture, StringComparison.Ordinal) && l.Contains("without the picture", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The first run has no picture and the second has one, so a picture on the page proves that
    /// the later content won. The single file name rules out a numbered copy or a leftover.
    /// </summary>
    [Fact]
    public void A_second_document_of_the_same_machine_replaces_the_first_and_leaves_no_temporary_file()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (script, _) = PlaceScript(app, "Fan", string.Empty);
        script.GeneratePdf();
        script.ResultImage = Path.Combine(DataRoots.PrivateData, "fan.png");
        WritePicture(script.ResultImage, 40, 40);
        script.GeneratePdf();

        Assert.Equal(["Fan.pdf"], Directory.GetFiles(Album).Select(Path.GetFileName));
        using var pdf = PdfDocument.Open(Path.Combine(Album, "Fan.pdf"));
        Assert.Single(pdf.GetPage(1).GetImages());
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void Without_a_machine_name_no_document_is_generated(string machine)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var (script, output) = PlaceScript(app, machine, string.Empty);

        script.GeneratePdf();

        Assert.Contains("No machine name is given; no document is generated.", app.Log.Lines(LogLevel.Warning));
        // The album folder is not even created, so the script has to give up on the name before it
        // touches the disk.
        Assert.False(Directory.Exists(Album));
        Assert.Equal(string.Empty, output.Value);
    }

    [Fact]
    public void The_desktop_generator_says_what_it_would_create_and_writes_nothing()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        // Both snapshots are taken after the boot, so files and bridge calls that belong to the
        // start are not counted against the generator.
        var before = FilesUnder(DataRoots.Root);
        var calls = JavaBridge.Calls.Count;
        var generator = new DesktopPdfGenerator();

        generator.CreateDocument("Pump.pdf", (10, 30), (10, 80), 35);
        generator.SetImageAlbumPath(DataRoots.PrivateData + PdfGeneratorScript.AlbumFromDataFolder);
        generator.StartNewPage(1);
        generator.InsertMeasurementInformation("Pump", "x.png");
        generator.FinishCurrentPage();
        generator.FinishDocument();

        Assert.Contains("Creating PDF: Pump.pdf", app.Log.Lines(LogLevel.Info));
        Assert.Equal(before, FilesUnder(DataRoots.Root));
        Assert.Equal(calls, JavaBridge.Calls.Count);
    }

    /// <summary>
    /// Labels instead of paths, because the paths depend on the booted data roots and on a fresh
    /// outside folder; the test turns each label into its path, and the relative folder is the
    /// default arm.
    /// </summary>
    public static TheoryData<string> HostileAlbums => new()
    {
        "one level above the device's storage",
        "an absolute folder outside",
        "the packaged assets",
        "a relative folder",
    };

    [Theory]
    [MemberData(nameof(HostileAlbums))]
    public void An_album_outside_the_data_root_is_logged_and_gets_no_document(string album)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        var outside = Outside();
        // The first case climbs five levels from the private data folder and then enters the
        // outside folder by its last name. The assets case steps from the picture folder to its
        // sibling.
        var path = album switch
        {
            "one level above the device's storage" => DataRoots.PrivateData + "/../../../../../" + Path.GetFileName(outside) + "/",
            "an absolute folder outside" => outside,
            "the packaged assets" => DataRoots.Pictures + "/../" + DataRoots.AssetsFolderName,
            _ => "DCIM/MorvanLight",
        };
        var before = FilesUnder(DataRoots.Root);
        using var generator = new AndroidPdfGenerator();

        generator.SetImageAlbumPath(path);
        generator.CreateDocument("Pump.pdf", (10, 30), (10, 80), 35);
        generator.StartNewPage(1);
        generator.InsertMeasurementInformation("Pump", string.Empty);
        generator.FinishCurrentPage();
        // The calls before this one must return normally even with a refused album; the exception
        // comes only at the end and names the document that was not written.
        var failure = Assert.Throws<JavaException>(generator.FinishDocument);

        Assert.Contains("Pump.pdf is not written", failure.Message, StringComparison.Ordinal);
        Assert.Contains(app.Log.Lines(LogLevel.Warning), l => l.StartsWith("The album folder \"" + path + "\" lies outside", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(outside));
        Assert.Equal(before, FilesUnder(DataRoots.Root));
    }

    [Fact]
    public void An_album_linked_out_of_the_picture_folder_ends_the_generation_without_saying_generated()
    {
        var outside = Outside();
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        // The album's path reads like the proper one here, and only following the link shows that
        // it ends outside. A check of the path's text alone would let the document through.
        HostileFolders.LinkFolder(Album, outside);
        var (_, output) = PlaceScript(app, "Pump", string.Empty);
        app.ExpectError("Pump.pdf is not written");

        new UiDriver().Tap(GenerateButton);
        app.Runtime.Step(2);

        Assert.Contains(app.Log.Lines(LogLevel.Warning), l => l.Contains("MorvanLight/\" lies outside", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(outside));
        // The text stays empty because the failure ends the generation before the script can
        // report "Generated".
        Assert.Equal(string.Empty, output.Value);
    }

    [Fact]
    public void Each_operation_reaches_the_plugin_method_of_its_name_with_its_arguments_in_order()
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        // Registered before the generator is made, so that the generator's calls go to the
        // recorder.
        var plugin = RecordingPlugin.Register();

        var generator = PdfGeneratorFactory.CreateGenerator();
        Assert.IsType<AndroidPdfGenerator>(generator);
        Assert.NotSame(generator, PdfGeneratorFactory.CreateGenerator());
        // The second point starts with 11 instead of 10, so a mix-up of the two x values would
        // show in the recorded call. Each pair arrives at the plugin as two separate integers.
        generator.CreateDocument("Pump.pdf", (10, 30), (11, 80), 35);
        generator.SetImageAlbumPath("/album/");
        generator.StartNewPage(2);
        generator.InsertMeasurementInformation("Pump", "shot.jpg");
        generator.FinishCurrentPage();
        generator.FinishDocument();

        Assert.Equal(
            [
                "CreateDocument(Pump.pdf:String, 10:Int32, 30:Int32, 11:Int32, 80:Int32, 35:Int32)",
                "SetImageAlbumPath(/album/:String)",
                "StartNewPage(2:Int32)",
                "InsertMeasurementInformation(Pump:String, shot.jpg:String)",
                "FinishCurrentPage()",
                "FinishDocument()",
            ],
            plugin.Calls);

        // A plugin failure is not caught on the way.
        JavaBridge.FailOn(PdfWriterPlugin.JavaClass, "StartNewPage", "no page");
        Assert.Equal("no page", Assert.Throws<JavaException>(() => generator.StartNewPage(1)).Message);
    }

    /// <summary>
    /// Builds the script with its output text and its button, and steps once so that the scene is
    /// ready for a tap. The machine name and picture are set before that step; a test may still
    /// change them on the returned script before it generates.
    /// </summary>
    private (PdfGeneratorScript Script, Text Output) PlaceScript(TestApp app, string machine, string picture)
    {
        var demo = new SceneObject("PdfDemo");
        var script = demo.AddComponent<PdfGeneratorScript>();
        script.MachineName = machine;
        script.ResultImage = picture;
        var output = new SceneObject("Output");
        output.Transform.SetParent(demo.Transform);
        script.OutputText = output.AddComponent<Text>();

        // A small button in the corner: a finger reaches it without it lying over the screens.
        var button = new SceneObject("Generate");
        button.Transform.SetParent(demo.Transform);
        var corner = button.AddComponent<RectTransform>();
        // Anchors and pivot at zero pin the button to the lower left corner of its parent.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.zero;
        corner.SizeDelta = new Vector2(40f, 40f);
        button.AddComponent<Button>().OnClick.AddListener(script.GeneratePdf);
        app.Runtime.Step(1);
        return (script, script.OutputText);
    }

    /// <summary>
    /// Notes the folder for Dispose before handing it out, so it is removed even when the test
    /// fails.
    /// </summary>
    private string Outside()
    {
        var folder = HostileFolders.Outside();
        outsideFolders.Add(folder);
        return folder;
    }

    private static void WritePicture(string path, int width, int height)
    {
        var texture = new Texture2D(width, height);
        texture.Fill(Color.white);
        File.WriteAllBytes(path, texture.EncodeToPNG());
    }

    /// <summary>
    /// Sorted, because the lists are compared element by element and the file system promises no
    /// order. Only file paths are listed, so an empty folder or changed content makes no difference
    /// here.
    /// </summary>
    private static List<string> FilesUnder(string root) =>
        [.. Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];

    /// <summary>The PDF plugin as a recorder: each call as its method and its arguments with their types.</summary>
    private sealed class RecordingPlugin() : JavaObject(PdfWriterPlugin.JavaClass)
    {
        public List<string> Calls { get; } = [];

        public static RecordingPlugin Register()
        {
            var plugin = new RecordingPlugin();
            // The factory hands out the same instance each time, so the calls of all generators
            // land in one list.
            JavaBridge.Register(PdfWriterPlugin.JavaClass, _ => plugin);
            return plugin;
        }

        protected override object? Invoke(string method, object?[] args)
        {
            // The type is part of the text: 2 as an int gives "2:Int32", while a string gives
            // "2:String". A null argument leaves both sides of the colon empty.
            Calls.Add($"{method}({string.Join(", ", args.Select(a => $"{a}:{a?.GetType().Name}"))})");
            return null;
        }
    }
}
