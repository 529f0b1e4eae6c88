using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;
using PopupState = ShaftAlignment.AppModel.PopupState;

namespace ShaftAlignment.Tests.Scenes;

/// <summary>The layout check earns its trust by failing: each fault it guards, planted once on the sampling screen, is found.</summary>
[Collection("App")]
public sealed class LayoutCheckPlantTests : IDisposable
{
    private const string Panel = "SampleCanvas/SamplePanel";

    private readonly SamplingRig rig = SamplingRig.AtNineOClock();

    public LayoutCheckPlantTests() => Assert.Empty(LayoutCheck.Faults());

    public void Dispose() => rig.Dispose();

    private static SceneObject Find(string path) => UiDriver.Find(path);

    private static RectTransform RectOf(string path) => Find(path).GetComponent<RectTransform>()!;

    [Fact]
    public void A_button_moved_over_a_kit_button_is_an_overlap_and_not_under_a_popup()
    {
        // The kit button paints only through its "Background" and "Label" children.
        var remeasure = Find(Panel + "/SampleRemeasureButton");
        remeasure.SetActive(true);
        RectOf(Panel + "/SampleRemeasureButton").Position = RectOf(Panel + "/SampleButton9").Position;

        Assert.Contains(LayoutCheck.Faults(), f => f.StartsWith(LayoutCheck.Overlap + ":", StringComparison.Ordinal)
            && f.Contains(Panel + "/SampleRemeasureButton", StringComparison.Ordinal) && f.Contains(Panel + "/SampleButton9", StringComparison.Ordinal));

        // Under a popup neither takes a tap, so neither counts.
        rig.Model.ConfirmRemeasurePopup = PopupState.ACTIVE;
        rig.App.Runtime.Step();
        Assert.DoesNotContain(LayoutCheck.Faults(), f => f.StartsWith(LayoutCheck.Overlap + ":", StringComparison.Ordinal));
    }

    [Fact]
    public void A_marked_picture_that_loses_its_picture_is_blank()
    {
        var dial = Find(Panel + "/GuideCircleTripoint");
        Assert.True(dial.ActiveInHierarchy, "the guide dial shows at 9 o'clock");
        var image = dial.GetComponent<Image>()!;
        Assert.True(image.IsPicture);

        image.Sprite = null;

        Assert.Contains($"{LayoutCheck.Blank}: {Panel}/GuideCircleTripoint", LayoutCheck.Faults());
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(3f, false)]
    public void A_text_cut_in_part_by_a_mask_is_a_finding_and_one_cut_away_whole_is_not_shown(float shift, bool found)
    {
        // The button's caption slid by a part of its width past the button's edge, which now cuts it.
        const string button = Panel + "/SampleButton9";
        Find(button).AddComponent<RectMask>();
        var label = RectOf(button + "/Label");
        label.AnchoredPosition += new Vector2(shift * label.Width, 0f);

        var faults = LayoutCheck.Faults();

        Assert.Equal(found, faults.Any(f => f.StartsWith($"{LayoutCheck.CutText}: {button}/Label", StringComparison.Ordinal)));
        Assert.DoesNotContain(faults, f => f.Contains(button + "/Label", StringComparison.Ordinal) && !f.StartsWith(LayoutCheck.CutText, StringComparison.Ordinal));
    }
}

/// <summary>A text moved wholly out of its list, where no scroll brings it back, is missing, not hidden.</summary>
[Collection("App")]
public sealed class LayoutCheckReachPlantTests : IDisposable
{
    private readonly SamplingRig rig = SamplingRig.AtNineOClock();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(-900f, 0f)]
    [InlineData(0f, -3000f)]
    public void A_serial_number_moved_wholly_out_of_the_drawers_list_is_missing(float right, float up)
    {
        rig.Technician.OpenSettingsDrawer();
        var serial = UiDriver.Find(global::Simulation.Technician.SensorRow(UnitRig.MName) + "/Serial");
        var path = UiLayout.PathOf(serial);
        Assert.True(LayoutCheck.IsSeen(serial));
        Assert.DoesNotContain(LayoutCheck.Faults(), f => f.Contains(path, StringComparison.Ordinal));

        // Sideways out of a list that scrolls only up and down, or below its last row.
        serial.GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(right, up);

        Assert.False(LayoutCheck.IsSeen(serial));
        Assert.Contains($"{LayoutCheck.Missing}: {path} (\"12345\")", LayoutCheck.Faults());
    }
}

/// <summary>A screen's backdrop lies under the shared widgets: put over them, it is found.</summary>
[Collection("App")]
public sealed class LayoutCheckBackdropPlantTests
{
    [Theory]
    [InlineData(AppModel.ViewId.TOVA)]
    [InlineData(AppModel.ViewId.TOLERANCE)]
    public void A_backdrop_painted_over_the_shared_widgets_is_found(AppModel.ViewId view)
    {
        using var app = TestApp.Boot(SceneAssembly.Horizontal);
        app.GoTo(view);
        app.Runtime.RunFor(2.0);
        Assert.DoesNotContain(LayoutCheck.Faults(), f => f.StartsWith(LayoutCheck.UnderBackdrop, StringComparison.Ordinal));

        // The numpad's and the tolerance table's screens painted after the shared widgets, not under them.
        foreach (var name in new[] { SceneAssembly.NumpadCanvasName, SceneAssembly.ToleranceCanvasName })
        {
            UiDriver.Find("/" + name).Transform.SetSiblingIndex(Runtime.Current.Roots.Count - 1);
        }

        var under = LayoutCheck.Faults().Where(f => f.StartsWith(LayoutCheck.UnderBackdrop + ": " + SceneAssembly.WidgetCanvasName + "/", StringComparison.Ordinal)).ToList();
        Assert.True(under.Count > 0, string.Join(Environment.NewLine, LayoutCheck.Faults()));
        Assert.Contains(under, f => f.Contains(SceneAssembly.WidgetCanvasName + "/Logo/", StringComparison.Ordinal));
    }
}

/// <summary>The list exemption earns its trust the same way: a row cut where the list ends is still found.</summary>
[Collection("App")]
public sealed class LayoutCheckListPlantTests
{
    [Fact]
    public void A_title_row_cut_at_the_top_of_a_list_at_its_start_is_a_finding()
    {
        using var app = ReportApp.Boot();
        app.OpenComposer();
        var view = UiLayout.RectOf(UiDriver.Find(global::Simulation.Technician.ReportCanvas + "/MeasurementsBrowserPanel/ScrollView"));
        var header = ViewControllers.PdfReportController.GetAllTaggedWith(ViewControllers.PdfReportController.HeaderTag, UiDriver.Find(global::Simulation.Technician.ReportList)).Single();
        var title = header.SelfAndDescendants(includeInactive: false).SelectMany(o => o.GetComponents<Text>()).First(t => t.Value.Length > 0 && TextInk.Of(t) is not null);
        var path = UiLayout.PathOf(title.SceneObject);
        Assert.DoesNotContain(LayoutCheck.Faults(), f => f.Contains(path, StringComparison.Ordinal));

        // The list stands at its start, so nothing lies above its top edge for a finger to scroll in.
        var ink = TextInk.Of(title)!.Value;
        title.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(0f, view.yMax - ink.center.y);

        Assert.Contains(LayoutCheck.Faults(), f => f.StartsWith($"{LayoutCheck.CutText}: {path}", StringComparison.Ordinal));
    }
}
