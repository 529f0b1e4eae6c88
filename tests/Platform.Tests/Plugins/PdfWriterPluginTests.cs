/*
 * Drives the PDF writer through the Java bridge, where methods are called by name, and reads the
 * saved file back with PdfPig to see what was really placed on the page. A document goes through a
 * fixed order: start it, start a page, add content, finish the page, then save. Calls outside that
 * order, refused names and unreadable pictures surface as JavaException. The bridge, the data
 * roots and the font settings are static, so tests that touch them reset them.
 */
using Platform.Tests.Storage;
using UglyToad.PdfPig;

namespace Platform.Tests.Plugins;

[Collection("App")]
public sealed class PdfWriterPluginTests : IDisposable
{
    private readonly TempFolder folder = new();

    public PdfWriterPluginTests() => JavaBridge.Reset();

    public void Dispose()
    {
        JavaBridge.Reset();
        folder.Dispose();
    }

    /// <summary>
    /// The box is 200 × 100 at (50, 60), and the scale is the smaller of the two ratios of box side
    /// to picture side. For 400 × 100 it is min(0.5, 1), giving 200 × 50; for 100 × 400 it is
    /// min(2, 0.25), giving 25 × 100. AddPictureBottomRight takes the point as the lower right
    /// corner, so the left edge falls at -150 and the top at 10.
    /// </summary>
    public static TheoryData<string, int, int, double, double, double, double> Fits => new()
    {
        // method, picture size, then the expected box: left, top (from the top edge), width, height
        { "AddPicture", 400, 100, 50, 60, 200, 50 },
        { "AddPicture", 100, 400, 50, 60, 25, 100 },
        { "AddPictureBottomRight", 400, 100, 50 - 200, 60 - 50, 200, 50 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_picture_is_scaled_into_its_box_keeping_its_proportions(string method, int width, int height, double left, double top, double w, double h)
    {
        var picture = folder.File("p.png");
        var texture = new Texture2D(width, height);
        texture.Fill(Color.white);
        File.WriteAllBytes(picture, texture.EncodeToPNG());
        var pdf = folder.File("out.pdf");

        // The block disposes the writer before PdfPig opens the file.
        using (var writer = JavaBridge.Create(PdfWriterPlugin.JavaClass))
        {
            writer.Call("StartNewDocument", pdf, 300, 400);
            writer.Call("StartNewPage", 1);
            writer.Call(method, picture, 50, 60, 200, 100);
            writer.Call("AddText", "Weiß €", 10, 20, 12, 0xEC6608);
            writer.Call("FinishCurrentPage");
            writer.Call("SaveDocument");
        }

        using var document = PdfDocument.Open(pdf);
        var page = document.GetPage(1);
        var box = page.GetImages().Single().BoundingBox;
        Assert.Equal(left, box.Left, 0.01);
        // PDF heights run up from the bottom of the page, so a top edge 60 below the top of a 400
        // high page is read back as 340.
        Assert.Equal(400 - top, box.Top, 0.01);
        Assert.Equal(w, box.Width, 0.01);
        Assert.Equal(h, box.Height, 0.01);
        Assert.Equal("Weiß €", page.Text);
        Assert.False(File.Exists(pdf + ".tmp"));
    }

    /// <summary>
    /// The last row is one half of a surrogate pair, which is no character by itself, so the font
    /// reports it as missing.
    /// </summary>
    [Theory]
    [InlineData('ß', true)]
    [InlineData('Н', true)]
    [InlineData('€', true)]
    [InlineData('泵', false)]
    [InlineData('\uD83D', false)]
    public void The_font_tells_which_characters_it_has(char letter, bool has) =>
        Assert.Equal(has, Font.Find(PdfFont.DejaVuSans)!.HasCharacter(letter));

    /// <summary>The writer prints "?" for exactly the letters the font lacks, one for a pair of surrogates.</summary>
    [Theory]
    [InlineData("Weiß € Насос", "Weiß € Насос")]
    [InlineData("泵 3 😀 泵", "? 3 ? ?")]
    [InlineData("tab\tand\u0001control", "tab and control")]
    public void What_the_font_lacks_prints_as_a_question_mark(string text, string printed)
    {
        var pdf = folder.File("letters.pdf");
        using (var writer = JavaBridge.Create(PdfWriterPlugin.JavaClass))
        {
            writer.Call("StartNewDocument", pdf, 300, 400);
            writer.Call("StartNewPage", 1);
            writer.Call("AddText", text, 10, 20, 12, 0);
            writer.Call("FinishCurrentPage");
            writer.Call("SaveDocument");
        }

        using var document = PdfDocument.Open(pdf);
        // Spaces are dropped from both sides, so the comparison rests on the printed letters. For
        // the tab and U+0001 this means that neither may leave a question mark between the words.
        Assert.Equal(printed.Replace(" ", string.Empty, StringComparison.Ordinal), document.GetPage(1).Text.Replace(" ", string.Empty, StringComparison.Ordinal));
    }

    /// <summary>The writer has the device plugin's methods only.</summary>
    [Fact]
    public void A_method_the_device_plugin_does_not_have_is_a_bridge_failure()
    {
        using var writer = JavaBridge.Create(PdfWriterPlugin.JavaClass);
        Assert.Equal("No method MissingGlyphs on " + PdfWriterPlugin.JavaClass + ".", Assert.Throws<JavaException>(() => writer.Call("MissingGlyphs", "泵")).Message);
    }

    /// <summary>
    /// Each row breaks the order at its last call: text without a page, a second page while one is
    /// open, saving with a page open, and two calls that a document begun with StartNewDocument
    /// does not accept.
    /// </summary>
    [Theory]
    [InlineData("AddText")]
    [InlineData("StartNewPage StartNewPage")]
    [InlineData("StartNewPage SaveDocument")]
    [InlineData("StartNewPage InsertMeasurementInformation")]
    [InlineData("StartNewPage FinishCurrentPage FinishDocument")]
    public void Calls_out_of_order_fail_and_write_nothing(string sequence)
    {
        var calls = sequence.Split(' ');
        var pdf = folder.File("out.pdf");
        using var writer = JavaBridge.Create(PdfWriterPlugin.JavaClass);
        writer.Call("StartNewDocument", pdf, 300, 400);

        Assert.Throws<JavaException>(() =>
        {
            foreach (var call in calls)
            {
                object?[] args = call switch
                {
                    "AddText" => ["x", 1, 1, 10, 0],
                    "StartNewPage" => [1],
                    "InsertMeasurementInformation" => ["Pump", string.Empty],
                    _ => [],
                };
                writer.Call(call, args);
            }
        });
        Assert.False(File.Exists(pdf));
    }

    /// <summary>
    /// Each row spoils one value: a name that climbs out of the album, one that names a subfolder,
    /// an empty one, then a header x, a header y and a size out of range.
    /// </summary>
    [Theory]
    [InlineData("../Pump.pdf", 10, 30, 35)]
    [InlineData("a/Pump.pdf", 10, 30, 35)]
    [InlineData("", 10, 30, 35)]
    [InlineData("Pump.pdf", 595, 30, 35)]
    [InlineData("Pump.pdf", 10, -1, 35)]
    [InlineData("Pump.pdf", 10, 30, 0)]
    public void A_document_whose_name_leaves_the_album_or_whose_header_is_off_the_page_is_refused(string name, int headerX, int headerY, int size)
    {
        DataRoots.Configure(folder.Path);
        try
        {
            using var writer = JavaBridge.Create(PdfWriterPlugin.JavaClass);
            writer.Call("SetImageAlbumPath", Path.Combine(DataRoots.Pictures, "Album"));

            Assert.Throws<JavaException>(() =>
            {
                writer.Call("CreateDocument", name, headerX, headerY, 10, 80, size);
                writer.Call("StartNewPage", 1);
                writer.Call("FinishCurrentPage");
                writer.Call("FinishDocument");
            });
            // The data roots were set to this folder, so the recursive search would also find a
            // temporary or misplaced file.
            Assert.Empty(Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories));
        }
        finally
        {
            DataRoots.Reset();
        }
    }

    [Fact]
    public void Without_the_reports_font_a_document_cannot_start_and_the_failure_says_what_to_install()
    {
        PdfFont.Reset();
        PdfFont.Family = "No Such Family Anywhere";
        // Both ways to a font are closed: fontconfig has no such family, and the one known path
        // points to no file.
        PdfFont.KnownPaths = [folder.File("missing.ttf")];
        try
        {
            using var writer = JavaBridge.Create(PdfWriterPlugin.JavaClass);
            var failure = Assert.Throws<JavaException>(() => writer.Call("StartNewDocument", folder.File("out.pdf"), 300, 400));
            Assert.Contains("was found neither through fontconfig nor at", failure.Message, StringComparison.Ordinal);
            Assert.Contains("fonts-dejavu-core", failure.Message, StringComparison.Ordinal);
        }
        finally
        {
            // The font settings are static and would otherwise keep later documents from finding
            // their font.
            PdfFont.Reset();
        }
    }

    [Fact]
    public void A_missing_picture_or_a_text_file_posing_as_one_fails()
    {
        var text = folder.File("not.png");
        File.WriteAllText(text, "hello");
        using var writer = JavaBridge.Create(PdfWriterPlugin.JavaClass);
        writer.Call("StartNewDocument", folder.File("out.pdf"), 300, 400);
        writer.Call("StartNewPage", 1);

        Assert.Throws<JavaException>(() => writer.Call("AddPicture", folder.File("gone.png"), 0, 0, 10, 10));
        // The ending says PNG but the content is text, so the failure comes from reading the file,
        // not from its name.
        Assert.Throws<JavaException>(() => writer.Call("AddPicture", text, 0, 0, 10, 10));
        Assert.Throws<JavaException>(() => JavaBridge.Create("com.nowhere.Missing"));
    }
}
