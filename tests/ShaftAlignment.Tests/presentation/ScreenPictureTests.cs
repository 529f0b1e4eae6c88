/*
 * Looks at what booted screens really draw. The two road tests lead a technician through a whole
 * measuring run and call LookAtPictures along the way, which adds visible pictures without pixels
 * to the shared blanks list; the test fails at the end if the list has entries. The other tests
 * boot one scene each and check a guided button by its pixels or sprite, or a collapsed report row
 * by its layout. RowsStub supplies the actions that row needs.
 */
using Platform;
using ShaftAlignment.Host;
using ShaftAlignment.LocalWorkOrders;
using ShaftAlignment.WidgetControls;
using ShaftAlignment.Tests.Fixtures;
using Simulation;
using KitButton = ShaftAlignment.Quelm.Component.Button;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>What the screens show: every named picture drawn, guided buttons highlighted, collapsed rows cut.</summary>
[Collection("App")]
public sealed class ScreenPictureTests : IDisposable
{
    private readonly TempFolder root = TempFolder.DataRoot("pictures");
    /// <summary>
    /// Collected instead of asserted on the spot, so that one run names the blank pictures of all
    /// the screens it passes. A picture seen at several steps is added again each time, which is
    /// why the failure text uses Distinct.
    /// </summary>
    private readonly List<string> blanks = [];

    public void Dispose() => root.Dispose();

    // Every shown picture widget (marked where the scene gives it its picture), and every shown sprite, must have visible pixels.
    private void LookAtPictures(string screen)
    {
        foreach (var o in Runtime.Current.Roots.ToArray().SelectMany(r => r.SelfAndDescendants(includeInactive: false)))
        {
            // Passes over what a user cannot see: no image, an inactive or disabled one, a fully
            // transparent one, or one under a disabled canvas. The test !(alpha > 0) also skips an
            // alpha that is not a number, which alpha <= 0 would let through.
            if (o.GetComponent<Image>() is not { IsActiveAndEnabled: true } image || !(image.EffectiveAlpha > 0f) || UiLayout.DisabledCanvasOver(o) is not null)
            {
                continue;
            }

            // An image that is neither marked as a picture nor has a sprite is left alone. One
            // that is marked but has no sprite counts as blank, because HasPixels gives false for
            // null.
            if ((image.IsPicture || image.Sprite is not null) && !HasPixels(image.Sprite))
            {
                blanks.Add($"{screen}: {UiLayout.PathOf(o)} ({image.Sprite?.Name ?? "no picture"})");
            }
        }
    }

    /// <summary>
    /// One pixel with an alpha above 0 is enough. A missing sprite, a missing texture and a fully
    /// transparent one all give false.
    /// </summary>
    private static bool HasPixels(Sprite? sprite) =>
        sprite?.Texture is { } texture && Asset.Exists(texture) && texture.GetPixels32().Any(p => p.a > 0);

    [Fact]
    public void Every_picture_the_horizontal_road_shows_has_a_picture()
    {
        var train = MeasuringRoad.Train();
        train.Misalign(verticalOffset: 0.33, verticalAngle: 0.00044, horizontalOffset: -0.30, horizontalAngle: 0.00025);
        using var units = UnitRig.Clamp(train);
        using var app = units.Boot(remembered: false);
        var technician = new Technician(app.Runtime, train) { StepTaken = LookAtPictures };
        var output = new StringWriter();
        var road = MeasuringRoad.MainRoad(technician, output, pictureFolder: null)
            .ThenPicturing("live alignment", t => AdjustingRoad.Run(t, output))
            .Then("looked", t => LookAtPictures("live alignment"));
        // The steps are wrapped before the road runs, including the live alignment added above, so
        // the pictures are looked at once more when each step is done, under that step's name.
        for (var i = 0; i < road.Steps.Count; i++)
        {
            var step = road.Steps[i];
            // step is declared inside the loop, so each lambda keeps its own step. The result of
            // Act is passed on unchanged, so the road still sees whether the step succeeded.
            road.Steps[i] = step with { Act = t => { var done = step.Act(t); LookAtPictures(step.Name); return done; } };
        }

        Assert.True(road.Run(), output.ToString());
        Assert.True(blanks.Count == 0, string.Join("\n", blanks.Distinct()));
    }

    /// <summary>
    /// The steps are not wrapped here. StepTaken looks during the run, and one more look afterwards
    /// covers the screen the run ends on.
    /// </summary>
    [Fact]
    public void Every_picture_the_vertical_road_shows_has_a_picture()
    {
        using var rig = UnitRig.Clamp();
        VerticalRoad.Prepare(rig.Train);
        using var app = rig.Boot(SceneAssembly.Vertical, remembered: false);
        var technician = app.Technician(rig.Train);
        technician.StepTaken = LookAtPictures;
        var output = new StringWriter();

        Assert.True(VerticalRoad.Run(technician, output, pictureFolder: null), output.ToString());
        LookAtPictures("aligned");
        Assert.True(blanks.Count == 0, string.Join("\n", blanks.Distinct()));
    }

    [Theory]
    [InlineData("vy_zav")]
    [InlineData("vy_vez")]
    public void A_guided_kit_button_shows_the_highlight_and_an_unguided_one_its_plain_look(string scene)
    {
        using var app = TestApp.Boot(scene);
        var settings = Platform.Testing.UiDriver.Find("SettingsCanvas/SettingsButton");
        var button = settings.GetComponent<KitButton>()!;
        var rect = UiLayout.RectOf(settings);

        // A point of the button away from its caption.
        Color32 Shown()
        {
            // A frame has to run between setting Guided and the capture, so that the captured
            // picture has the new look.
            app.Runtime.Step();
            return ScreenCapture.Capture().GetPixel32((int)rect.xMin + 6, (int)rect.yMin + 6);
        }

        button.Guided = false;
        var plain = Shown();
        button.Guided = true;
        var guided = Shown();

        // Blue while plain, green while guided (whatever dims the start screen).
        Assert.True(plain.b > plain.g && plain.b > plain.r, plain.ToString());
        Assert.True(guided.g > 2 * guided.r && guided.g > guided.b, guided.ToString());
    }

    [Theory]
    [InlineData("AlignmentScreen/RemeasureButtonGuided")]
    [InlineData("FeetLockAdjustScreen/RemeasureButtonGuided")]
    [InlineData("ShimsScreen/GuidedAlignmentButton")]
    [InlineData("FeetLockShimsScreen/GuidedAlignmentButton")]
    public void The_guided_twins_are_guided(string path)
    {
        using var app = TestApp.Boot("vy_zav");
        var twin = Platform.Testing.UiDriver.Find(path);
        // An inactive parent keeps its children inactive, so each object from the button up to the
        // root is switched on before a frame runs.
        for (var t = twin.Transform; t is not null; t = t.Parent)
        {
            t.SceneObject.SetActive(true);
        }

        app.Runtime.Step();

        var button = twin.GetComponent<KitButton>()!;
        Assert.True(button.Guided);
        Assert.Same(button._guidedSprite, twin.Transform.Find("Background")!.SceneObject.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_collapsed_machine_row_shows_none_of_its_buttons_below_it()
    {
        using var app = ReportApp.Boot();
        var list = SceneObject.FindComponent<MachineList>(includeInactive: true)!;
        list.SceneObject.SetActive(true);
        var record = new LocalWorkOrder { MachineName = "Pump 7", Id = 7, Status = LocalWorkOrder.WoStatus.NEW, Date = new DateTime(2026, 1, 4), Comment = "bearing" };
        list.AddItem(record, new RowsStub(), expanded: false);
        app.App.Runtime.Step();
        var row = list.Items()[0];
        var delete = row.SceneObject.Transform.Find("Face/DeleteButton")!.SceneObject;

        // Collapsed, the row's mask leaves nothing of the button that hangs below it; expanded, all of it.
        static float Shown(SceneObject o) => UiLayout.Intersect(UiLayout.RectOf(o), UiLayout.VisibleAreaOf(o)).height;
        // Measured before the tap, because the same button is measured again once the row is open.
        var collapsed = Shown(delete);
        app.Technician.Ui.Tap(row.SceneObject);
        // The row opens over _duration seconds. Measured earlier, the mask could still cut off
        // part of the button.
        app.Technician.Wait(row._duration + 0.1);

        Assert.True(row.Expanded);
        Assert.Equal(0f, collapsed);
        Assert.Equal(UiLayout.RectOf(delete).height, Shown(delete));
    }

    /// <summary>
    /// Lets a row exist without a report application behind it: the actions do nothing, and there
    /// are neither measurements nor a logged-in user.
    /// </summary>
    private sealed class RowsStub : IMachineListActions
    {
        public void LaunchPdfManager(LocalWorkOrder wo)
        {
        }

        public void DeleteMachine(string name)
        {
        }

        public void DeleteWorkOrder(int id)
        {
        }

        public void DeleteRow(LocalWorkOrder wo)
        {
        }

        public void SetWorkOrderDone(LocalWorkOrder wo)
        {
        }

        public System.Collections.IEnumerator Upload(LocalWorkOrder wo)
        {
            // Makes the method an iterator that ends at once, so a caller gets an empty enumerator
            // and not null.
            yield break;
        }

        public bool HasMeasurements(string folder) => false;

        public bool IsUserLogged => false;

        public string FolderOf(LocalWorkOrder wo) => Path.Combine(DataRoots.PrivateData, "wo" + wo.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void Run(System.Collections.IEnumerator routine)
        {
        }
    }
}
