using Platform;

namespace ShaftAlignment.VEZ;

/// <summary>
/// Keeps the flange-mounted vertical machine in step with the application: the upright shaft with
/// its units turns to the M unit's live angle (or to the position of the measuring step while the
/// inclinometers are off), and pie markers show the angles of the points taken.
/// </summary>
/// <remarks>
/// A live angle that is not a number (no reading yet, or a broken one) leaves the shaft where it is
/// for that frame: turning towards it would make the rotation itself not a number, and every later
/// frame would start from there.
/// </remarks>
public class MachineModel : Component
{
    private AppModel? model;

    /// <summary>The shaft with the units; its local X axis is the shaft axis.</summary>
    public Transform? rotatingShaft { get; set; }

    /// <summary>An angle indicator with the children "OK" and "NOK".</summary>
    public Transform? AngleRod { get; set; }

    public Transform? GuideArrowDouble { get; set; }

    public Transform? GuidePie1 { get; set; }

    public Transform? GuidePie2 { get; set; }

    /// <summary>The angle the shaft turns to while the inclinometers are off, degrees.</summary>
    public float currentRotation { get; private set; } = -90f;

    /// <summary>The world rotation that shows the shaft at <paramref name="angle"/> degrees.</summary>
    public static Quaternion ShaftRotation(float angle) => Quaternion.Euler(0f, angle + 180f, 90f);

    /// <summary>The world rotation of a marker turned to a point taken at <paramref name="angle"/> degrees.</summary>
    public static Quaternion MarkerRotation(float angle) => Quaternion.Euler(0f, angle + 90f, 90f);

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is null)
        {
            return;
        }

        model.OnSamplesLeftChanged += OnSamplesLeftChanged;
        model.OnCurrentMeasurementPointIndexChanged += OnCurrentMeasurementPointIndexChanged;
    }

    protected override void OnDestroy()
    {
        if (model is null)
        {
            return;
        }

        model.OnSamplesLeftChanged -= OnSamplesLeftChanged;
        model.OnCurrentMeasurementPointIndexChanged -= OnCurrentMeasurementPointIndexChanged;
    }

    protected override void Update()
    {
        if (model is null || rotatingShaft is null)
        {
            return;
        }

        var angle = model.inclinometersOn ? model.SensorDataM.CurrentR : currentRotation;
        if (!float.IsFinite(angle))
        {
            return;
        }

        rotatingShaft.rotation = Quaternion.Lerp(rotatingShaft.rotation, ShaftRotation(angle), Time.DeltaTime);
    }

    private void OnSamplesLeftChanged(object? sender, int samplesLeft) =>
        RenderGuidePies(model?.CurrentMeasurementPointIndex ?? -1, samplesLeft);

    private void OnCurrentMeasurementPointIndexChanged(object? sender, int index) =>
        RenderGuidePies(index, model?.SamplesLeft ?? -1);

    private void RenderGuidePies(int index, int samplesLeft)
    {
        // A finished point (or none yet) sends the shaft on to the next position.
        if (index <= 1 && samplesLeft < 0)
        {
            currentRotation = index * 90f;
        }

        switch (index)
        {
            case >= 2 when samplesLeft > 0:
                Show(GuidePie1, true);
                Show(GuidePie2, true);
                TurnToPoint(GuidePie2, 1);
                break;
            case 0:
                Show(GuidePie1, samplesLeft == -1);
                if (samplesLeft == -1)
                {
                    TurnToPoint(GuidePie1, 0);
                }

                Show(GuidePie2, false);
                break;
            case 1:
                Show(GuidePie1, true);
                TurnToPoint(GuidePie1, 0);
                Show(GuidePie2, samplesLeft == -1);
                if (samplesLeft == -1)
                {
                    TurnToPoint(GuidePie2, 1);
                }

                break;
            default:
                Show(GuidePie1, false);
                Show(GuidePie2, false);
                break;
        }
    }

    // A point without an angle leaves the marker as it is.
    private static void TurnToPoint(Transform? marker, int point)
    {
        var angle = Measurement.GetTakenAngle(point);
        if (marker is not null && float.IsFinite(angle))
        {
            marker.rotation = MarkerRotation(angle);
        }
    }

    private static void Show(Transform? marker, bool shown) => marker?.SceneObject.SetActive(shown);
}
