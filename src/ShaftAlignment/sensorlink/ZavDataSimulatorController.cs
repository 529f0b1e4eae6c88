using System.Globalization;
using Platform;
using ShaftAlignment.Models;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment;

/// <summary>
/// The developer panel over the horizontal edition's screens: picks a test scenario and a measuring
/// point for the simulated units, fills the machine dimensions ("Set") or the three measuring
/// points and the result ("Set result"). Its object is switched off when it starts, so it stays
/// hidden until a developer switches it on; then the key S shows and hides the panel and the key A
/// its advanced section.
/// </summary>
public sealed class ZavDataSimulatorController : Component
{
    public const string Title = "SIMULATOR (press S to show / hide)";
    public const float AreaX = 10f;
    public const float AreaWidth = 600f;
    public const float AreaHeight = 400f;

    private ZavMachineDimensionsModel? dimensions;
    private AppModel? appModel;

    /// <summary>A: distance S unit to M unit, mm.</summary>
    public float S2M { get; set; } = 220f;

    /// <summary>B: coupling centre to M unit, mm.</summary>
    public float C2M { get; set; } = 140f;

    /// <summary>D: M unit to the front foot, mm.</summary>
    public float M2F { get; set; } = 270f;

    /// <summary>C: between the movable feet, mm.</summary>
    public float F2F { get; set; } = 320f;

    /// <summary>The scene's simulator; set in the scene.</summary>
    public DataSimulator? simulator { get; set; }

    /// <summary>Whether the panel is drawn; the key S toggles it.</summary>
    public bool visible { get; set; } = true;

    /// <summary>Whether the advanced section is drawn; the key A toggles it.</summary>
    public bool advanced { get; set; }

    public int scenario { get; private set; }

    /// <summary>The chosen point, 1 (9 o'clock) to 3 (3 o'clock).</summary>
    public int point { get; private set; } = 1;

    /// <summary>The panel's area and widgets; set in the scene.</summary>
    public RectTransform? Area { get; set; }

    public SceneObject? AdvancedSection { get; set; }

    /// <summary>The labels "A: ", "B: ", "D: " and "C: " with their values, in this order.</summary>
    public Text?[] DimensionLabels { get; set; } = new Text?[4];

    public Text? ToleranceLabel { get; set; }

    public Text? AngleLabel { get; set; }

    public Text? SamplesLeftLabel { get; set; }

    /// <summary>The dimension labels as the panel shows them.</summary>
    public string[] DimensionTexts =>
    [
        "A: " + S2M.ToString(CultureInfo.InvariantCulture),
        "B: " + C2M.ToString(CultureInfo.InvariantCulture),
        "D: " + M2F.ToString(CultureInfo.InvariantCulture),
        "C: " + F2F.ToString(CultureInfo.InvariantCulture),
    ];

    /// <summary>The angle of the chosen point.</summary>
    public string AngleText => point switch
    {
        1 => "-90",
        3 => "90",
        _ => "0",
    };

    /// <summary>Writes the four dimensions into the model; from the start view the review follows.</summary>
    public void Set()
    {
        if (dimensions is not null)
        {
            dimensions.S2M = S2M;
            dimensions.C2M = C2M;
            dimensions.M2F = M2F;
            dimensions.F2F = F2F;
        }

        if (appModel?.activeView == ViewId.START)
        {
            Context.DoAction(Actions.ID.changeView, ViewId.REVIEW);
        }

        Apply();
    }

    /// <summary>"Set", then the scenario's three points as measured, then the result.</summary>
    public void SetResult()
    {
        Set();
        if (simulator is null || appModel is null)
        {
            return;
        }

        var points = appModel.MeasurementPoints;
        for (var p = 1; p <= points.Length; p++)
        {
            simulator.SetSimulatorValues(scenario, p);

            // A whole record, samples and all, so later readers find the lists too.
            points[p - 1] = new Measurement
            {
                MYValues = [simulator.getMy()],
                MRValues = [simulator.getMr()],
                SYValues = [simulator.getSy()],
                SRValues = [simulator.getSr()],
                MRGuideValues = [simulator.getMr()],
                SRGuideValues = [simulator.getSr()],
            };
        }

        appModel.MeasurementPoints = points;
        Context.DoAction(Actions.ID.changeView, ViewId.RESULT);
        Context.DoAction(Actions.ID.GoToScene, (Context.GetGUIController() as ViewControllers.ZAV.GUIController)?.ResultScene);
        Apply();
    }

    public void ChooseScenario(int value)
    {
        scenario = value;
        Apply();
    }

    /// <summary>The point before; from point 1 it goes to 3.</summary>
    public void PreviousPoint() => MoveToPoint(point <= 1 ? 3 : point - 1);

    /// <summary>The point after; from point 3 it goes to 1.</summary>
    public void NextPoint() => MoveToPoint(point >= 3 ? 1 : point + 1);

    /// <summary>The requested point when the current one lies within 1..3; otherwise the current one is brought into that range.</summary>
    public void MoveToPoint(int requested)
    {
        if (point is >= 1 and <= 3)
        {
            point = requested;
        }
        else
        {
            point = Math.Clamp(point, 1, 3);
        }

        Apply();
    }

    /// <summary>Brings the labels and the area up to date.</summary>
    public void Draw()
    {
        Area?.SceneObject.SetActive(visible);
        AdvancedSection?.SetActive(advanced);
        if (!visible)
        {
            return;
        }

        if (Area is not null)
        {
            // The area lies at x 10, its top at half the screen height less 100 (150 with the
            // advanced section) from the top of the screen; layout here counts from the bottom.
            var top = (Device.ScreenHeight * 0.5f) - (advanced ? 150f : 100f);
            Area.AnchoredPosition = new Vector2(AreaX, Device.ScreenHeight - top - AreaHeight);
        }

        var texts = DimensionTexts;
        for (var i = 0; i < texts.Length && i < DimensionLabels.Length; i++)
        {
            SetText(DimensionLabels[i], texts[i]);
        }

        SetText(ToleranceLabel, "Tolerance set: " + scenario.ToString(CultureInfo.InvariantCulture));
        SetText(AngleLabel, AngleText);
        SetText(SamplesLeftLabel, "Samples Left: " + (appModel?.SamplesLeft ?? -1).ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnCreate()
    {
        dimensions = SceneObject.FindComponent<ZavMachineDimensionsModel>(includeInactive: true);
        appModel = SceneObject.FindComponent<AppModel>(includeInactive: true);
    }

    protected override void Start()
    {
        Draw();
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.S))
        {
            visible = !visible;
        }

        if (Input.GetKeyDown(KeyCode.A))
        {
            advanced = !advanced;
        }

        Draw();
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    private void Apply()
    {
        simulator?.SetSimulatorValues(scenario, point);
        Draw();
    }
}
