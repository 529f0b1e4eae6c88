/*
 * Boots the app for each case, writes a machine folder with the case's extra files, then opens the
 * machine list and reads the PDF button of its single row once that row has expanded.
 */
using Platform;
using ShaftAlignment.Tests.Fixtures;
using ShaftAlignment.ViewControllers;
using ShaftAlignment.WidgetControls;

namespace ShaftAlignment.Tests.Records;

/// <summary>The list row's PDF button is usable exactly when the row's folder holds a ".png" or ".jpg" picture.</summary>
[Collection("App")]
public sealed class RowPdfButtonTests
{
    /// <summary>
    /// Matching is by exact, case-sensitive extension: "Run.PNG" and "Run.jpeg" leave the button
    /// unusable, while "Run.jpg" enables it.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "Run.txt", "machine.image", "Run.PNG", "Run.jpeg", "Notes.pdf" }, false)]
    [InlineData(new[] { "Run.txt", "Run.jpg" }, true)]
    [InlineData(new[] { "Photo.png" }, true)]
    public void The_pdf_button_of_a_row_is_usable_only_with_a_picture_in_its_folder(string[] files, bool usable)
    {
        using var app = ReportApp.Boot();
        var folder = MachineFiles.Write("Pump", MachineFiles.WithDistances("Pump"));
        foreach (var file in files)
        {
            // Plain text is enough content, because the button depends on the file's name and not
            // on decodable picture data.
            File.WriteAllText(Path.Combine(folder, file), "a file of " + file);
        }

        SceneObject.FindComponent<MachineListController>(includeInactive: true)!.OnEnter();
        Assert.True(app.Technician.WaitUntilListed(), "the list did not fill");
        var row = SceneObject.FindComponent<MachineList>(includeInactive: true)!.Items().Single();
        row.Expand();
        app.Technician.Wait(row._duration + 0.05);

        Assert.Equal(usable, row.PdfButton!.Interactable);
    }
}
