using System.Collections;
using Platform;
using ShaftAlignment.Calculators;

namespace ShaftAlignment.ZAV;

/// <summary>
/// Keeps the horizontal machine train in step with the application: the coupling kind, the two
/// shafts turned to the measuring position or the live angle, the ghost units that turn to the next
/// position, the markers of the points taken, and the motor tilted and shifted to picture a
/// misalignment for the result and live-alignment pictures.
/// </summary>
/// <remarks>
/// <para>
/// The motor's pose is worked out from its rest pose and the stored tilts and offsets on every
/// change, not by turning it relative to its present pose: a tilt back to zero therefore always ends
/// at rest, whatever the order in which the two planes were set, and no rounding builds up over the
/// many steps of an animation. For the calls the screens make (one plane from rest) the pose is the
/// same as turning by the difference.
/// </para>
/// <para>
/// The shafts turn about their own X axis. The stationary shaft keeps its own rest Y and Z angles;
/// they are not read back from its present rotation, because the Euler read-back keeps X within
/// ±90° and gives an equal rotation with Y and Z turned by 180° beyond it, which would flip the shaft
/// past 3 and 9 o'clock.
/// </para>
/// </remarks>
public class MachineModel : Component
{
    /// <summary>The motor's shift at 100 %, scene units.</summary>
    public const float FullOffset = 0.1f;

    /// <summary>The motor's tilt at 100 %, degrees.</summary>
    public const float FullTilt = 5f;

    /// <summary>How far past 9 o'clock the ghost first turns, degrees.</summary>
    public const float GhostOvershoot = 10f;

    /// <summary>Seconds of the ghost's first turn, past 9 o'clock.</summary>
    public const double GhostOvershootSeconds = 3;

    /// <summary>Seconds of the ghost's turn to its goal.</summary>
    public const double GhostTurnSeconds = 6;

    /// <summary>The ghost moves by (now − start) / this of the way each frame.</summary>
    public const double GhostEasing = 12;

    /// <summary>Largest distance of a point's guide angle from its position with inclinometer calculation.</summary>
    public const float InclinometerLimit = 45f;

    /// <summary>Largest distance of a point's guide angle from its position otherwise.</summary>
    public const float FixedAngleLimit = 3f;

    /// <summary>World pivots of the tilts, by plane and sign.</summary>
    public static readonly Vector3 HorizontalPivotPositive = new(1.7f, 0f, -3f);

    public static readonly Vector3 HorizontalPivotNegative = new(1.7f, 0f, 3f);

    public static readonly Vector3 VerticalPivotPositive = new(1.7f, 12f, 0f);

    public static readonly Vector3 VerticalPivotNegative = new(1.7f, 5f, 0f);

    private AppModel? model;
    private bool hasRest;
    private Vector3 motorRestPosition;
    private Quaternion motorRestRotation = Quaternion.identity;
    private float shaftRestY;
    private float shaftRestZ;

    /// <summary>Translucent copies of the units; their turn about the shaft axis shows where to turn next.</summary>
    public SceneObject? ghostUnits { get; set; }

    public SceneObject? RotationHintArrow { get; set; }

    public SceneObject? RotationHintArrowBackwards { get; set; }

    /// <summary>The stationary shaft with unit S, turned about its local X axis.</summary>
    public SceneObject? rotatingShaftS { get; set; }

    /// <summary>The movable shaft with unit M, following the stationary one.</summary>
    public SceneObject? rotatingShaftM { get; set; }

    public SceneObject? ThreeOClockArrow { get; set; }

    public SceneObject? TwelveOClockArrow { get; set; }

    public SceneObject? NineOClockArrow { get; set; }

    /// <summary>The movable machine.</summary>
    public SceneObject? Motor { get; set; }

    /// <summary>The live angle indicator; it turns with the stationary shaft.</summary>
    public SceneObject? LiveStick { get; set; }

    public SceneObject? PointStick1 { get; set; }

    public SceneObject? PointStick2 { get; set; }

    public SceneObject? GuidePie1 { get; set; }

    public SceneObject? GuidePie2 { get; set; }

    public SceneObject? StandardShaftM { get; set; }

    public SceneObject? StandardShaftS { get; set; }

    public SceneObject? SpacerShaftM { get; set; }

    /// <summary>The intermediate shaft of the spacer coupling; may be absent.</summary>
    public SceneObject? SpacerShaftC { get; set; }

    public SceneObject? SpacerShaftS { get; set; }

    /// <summary>The motor's present tilt in the horizontal plane, degrees.</summary>
    public float currentHorizontalRotation { get; private set; }

    /// <summary>The motor's present tilt in the vertical plane, degrees.</summary>
    public float currentVerticalRotation { get; private set; }

    /// <summary>The motor's present shift in the horizontal plane, scene units.</summary>
    public float currentHorizontalOffset { get; private set; }

    /// <summary>The motor's present shift in the vertical plane, scene units.</summary>
    public float currentVerticalOffset { get; private set; }

    /// <summary>The guide angle of point 0 lies beyond the limit from 9 o'clock; false without the point.</summary>
    public static bool FirstMeasurementNotCorrect() => Math.Abs(Measurement.GetGuideAngle(0) + 90f) > Limit();

    /// <summary>The guide angle of point 1 lies beyond the limit from 12 o'clock; false without the point.</summary>
    public static bool SecondMeasurementNotCorrect() => Math.Abs(Measurement.GetGuideAngle(1)) > Limit();

    protected override void Start()
    {
        model = Context.GetModel();
        RememberRest();
        if (rotatingShaftS is not null)
        {
            var rest = rotatingShaftS.Transform.localEulerAngles;
            (shaftRestY, shaftRestZ) = (rest.y, rest.z);
        }

        if (model is null)
        {
            return;
        }

        model.OnSceneChanged += OnSceneChanged;
        model.OnMeasurementMethodChanged += OnMeasurementMethodChanged;
        model.OnSamplesLeftChanged += OnSamplesLeftChanged;
        model.OnCurrentMeasurementPointIndexChanged += OnCurrentMeasurementPointIndexChanged;
        model.OnSpacerSHaftToggled += OnSpacerShaftToggled;
        ShowCoupling(model.SpacerShaft);
    }

    protected override void OnDestroy()
    {
        if (model is null)
        {
            return;
        }

        model.OnSceneChanged -= OnSceneChanged;
        model.OnMeasurementMethodChanged -= OnMeasurementMethodChanged;
        model.OnSamplesLeftChanged -= OnSamplesLeftChanged;
        model.OnCurrentMeasurementPointIndexChanged -= OnCurrentMeasurementPointIndexChanged;
        model.OnSpacerSHaftToggled -= OnSpacerShaftToggled;
    }

    /// <summary>Swaps the visibility of the standard and the spacer-shaft coupling.</summary>
    public void ToggleCoupling()
    {
        if (StandardShaftM is null)
        {
            return;
        }

        StandardShaftM.SetActive(!StandardShaftM.ActiveSelf);
        var standard = StandardShaftM.ActiveSelf;
        StandardShaftS?.SetActive(standard);
        SpacerShaftM?.SetActive(!standard);
        SpacerShaftC?.SetActive(!standard);
        SpacerShaftS?.SetActive(!standard);
    }

    /// <summary>
    /// Pictures the misalignment of the horizontal plane (seen from above): the plane first returns
    /// to rest, then the motor is shifted and tilted by the graded offset and angle, scaled by the
    /// percentages. Within tolerance (|level| ≤ 1) the motor stays at rest.
    /// </summary>
    public void SetHorizontalMotorPosition(int errorLevelA, int errorLevelO, float anglePercent, float offsetPercent, int errorLevelA1 = 0, int errorLevelA2 = 0)
    {
        var (tilt, offset) = Picture(-1f, errorLevelA, errorLevelO, anglePercent, offsetPercent, errorLevelA1, errorLevelA2);
        currentHorizontalRotation = 0f;
        currentHorizontalOffset = 0f;
        SetMotorHorizontalOffset(offset);
        SetMotorHorizontalRotation(tilt);
    }

    /// <summary>The same as <see cref="SetHorizontalMotorPosition"/> for the vertical plane (seen from the side), signs the other way.</summary>
    public void SetVerticalMotorPosition(int errorLevelA, int errorLevelO, float anglePercent, float offsetPercent, int errorLevelA1 = 0, int errorLevelA2 = 0)
    {
        var (tilt, offset) = Picture(1f, errorLevelA, errorLevelO, anglePercent, offsetPercent, errorLevelA1, errorLevelA2);
        currentVerticalRotation = 0f;
        currentVerticalOffset = 0f;
        SetMotorVerticalOffset(offset);
        SetMotorVerticalRotation(tilt);
    }

    /// <summary>Shifts the motor along its local Z to <paramref name="offset"/> from rest.</summary>
    public void SetMotorHorizontalOffset(float offset)
    {
        currentHorizontalOffset = offset;
        ApplyMotorPose();
    }

    /// <summary>Shifts the motor along its local Y to <paramref name="offset"/> from rest.</summary>
    public void SetMotorVerticalOffset(float offset)
    {
        currentVerticalOffset = offset;
        ApplyMotorPose();
    }

    /// <summary>Tilts the motor about the world's up axis, through the pivot on the side the tilt turns away from.</summary>
    public void SetMotorHorizontalRotation(float degrees)
    {
        currentHorizontalRotation = degrees;
        ApplyMotorPose();
    }

    /// <summary>Tilts the motor about the world's forward axis, through the top or bottom pivot.</summary>
    public void SetMotorVerticalRotation(float degrees)
    {
        currentVerticalRotation = degrees;
        ApplyMotorPose();
    }

    /// <summary>
    /// Turns the ghost units towards the next point's position. Target −90 first overshoots by
    /// <see cref="GhostOvershoot"/> for <see cref="GhostOvershootSeconds"/>, then every target turns to its
    /// goal for <see cref="GhostTurnSeconds"/>. Passive (ghost hidden, nothing turned) when the
    /// inclinometers guide and the first or second point was taken too far from its position, except
    /// on the way to 9 o'clock.
    /// </summary>
    public IEnumerator RotateGhostToPosition(int targetPosition)
    {
        var start = Time.Elapsed;
        var method = model?.MeasurementMethod;
        var passive = model?.inclinometersOn == true && targetPosition != (int)MeasurementPoint.PointOrder.First
            && method?.UseInclinometersForGuiding == true && (FirstMeasurementNotCorrect() || SecondMeasurementNotCorrect());
        ghostUnits?.SetActive(!passive);

        float goal = targetPosition;
        if (method?.UseInclinometersForCalculations != true && targetPosition != (int)MeasurementPoint.PointOrder.First)
        {
            // The fixed positions count from where point 0 was really taken; without it, from 9 o'clock.
            var shift = Measurement.GetTakenAngle(0) + 90f;
            goal += float.IsFinite(shift) ? shift : 0f;
        }

        if (passive)
        {
            yield break;
        }

        if (targetPosition == (int)MeasurementPoint.PointOrder.First)
        {
            while (Time.Elapsed < start + GhostOvershootSeconds)
            {
                TurnGhostTowards(goal - GhostOvershoot, start);
                yield return null;
            }

            start = Time.Elapsed;
        }

        while (Time.Elapsed < start + GhostTurnSeconds)
        {
            TurnGhostTowards(goal, start);
            yield return null;
        }
    }

    /// <summary>The shafts' angle while the method does not guide by inclinometer: the point's position.</summary>
    public static float StepAngle(int pointIndex, int samplesLeft, bool inSamplingScene, bool vertical)
    {
        var measuring = samplesLeft >= 0;
        return pointIndex switch
        {
            0 => measuring ? -90f : 0f,
            1 => measuring ? 0f : 90f,
            2 => measuring || !vertical ? 90f : 0f,
            _ => inSamplingScene ? -90f : 0f,
        };
    }

    protected override void Update()
    {
        if (model is null)
        {
            return;
        }

        var method = model.MeasurementMethod;
        var guiding = method?.UseInclinometersForGuiding == true;
        var live = 0f;
        if (model.inclinometersOn && model.activeScene is not MeasurementScene)
        {
            live = ScreenFilter.ScreenFilterR(ScreenFilter.mrFilterQueue);
        }

        float angle;
        if (guiding)
        {
            angle = float.IsFinite(live) ? live : 0f;
        }
        else
        {
            if (LiveStick is { ActiveSelf: true })
            {
                LiveStick.SetActive(false);
            }

            if (ghostUnits is { ActiveSelf: true })
            {
                ghostUnits.SetActive(false);
                HideGuideArrows();
            }

            angle = StepAngle(model.CurrentMeasurementPointIndex, model.SamplesLeft, model.activeScene is SampleScene, model.isVertical);
        }

        var ease = model.activeScene is not View.ZAV.AlignmentScene || (guiding && !model.inclinometersOff);
        TurnShafts(angle, ease ? Time.DeltaTime : 1f);
    }

    private void TurnShafts(float angle, float fraction)
    {
        if (rotatingShaftS is null)
        {
            return;
        }

        var s = rotatingShaftS.Transform;
        var target = Quaternion.Euler(angle, shaftRestY, shaftRestZ);
        s.localRotation = fraction >= 1f ? target : Quaternion.Lerp(s.localRotation, target, fraction);

        // The movable shaft: the same turn, with Y turned by 180 (it faces the other way).
        var facing = Quaternion.Euler(0f, 180f, 0f);
        if (rotatingShaftM is not null)
        {
            rotatingShaftM.Transform.localRotation = facing * s.localRotation;
        }

        if (SpacerShaftC is not null)
        {
            // The same turn about X the other way round: the X part of the shaft's rotation, undone.
            var yaw = Quaternion.Euler(0f, shaftRestY, 0f);
            var roll = Quaternion.Euler(0f, 0f, shaftRestZ);
            var turn = Quaternion.Inverse(yaw) * s.localRotation * Quaternion.Inverse(roll);
            SpacerShaftC.Transform.localRotation = facing * yaw * Quaternion.Inverse(turn) * roll;
        }
    }

    private void TurnGhostTowards(float degrees, double since)
    {
        if (ghostUnits is null)
        {
            return;
        }

        var t = ghostUnits.Transform;
        t.localRotation = Quaternion.Lerp(t.localRotation, Quaternion.Euler(degrees, 0f, 0f), (float)((Time.Elapsed - since) / GhostEasing));
    }

    private void OnSceneChanged(object? sender, IScene scene) => EvaluateGhostUnits();

    private void OnMeasurementMethodChanged(object? sender, MeasurementMethod? method) => EvaluateGhostUnits();

    // The markers first, so that outside the sampling scene the ghost evaluation has the last word and hides them.
    private void OnSamplesLeftChanged(object? sender, int samplesLeft)
    {
        RenderGuidePies(model?.CurrentMeasurementPointIndex ?? -1, samplesLeft);
        EvaluateGhostUnits();
    }

    private void OnCurrentMeasurementPointIndexChanged(object? sender, int index) => RenderGuidePies(index, model?.SamplesLeft ?? -1);

    private void OnSpacerShaftToggled(object? sender, bool spacerShaft) => ShowCoupling(spacerShaft);

    private void ShowCoupling(bool spacerShaft)
    {
        StandardShaftM?.SetActive(!spacerShaft);
        StandardShaftS?.SetActive(!spacerShaft);
        SpacerShaftM?.SetActive(spacerShaft);
        SpacerShaftC?.SetActive(spacerShaft);
        SpacerShaftS?.SetActive(spacerShaft);
    }

    private void EvaluateGhostUnits()
    {
        if (model is null)
        {
            return;
        }

        var guiding = false;
        if (model.activeScene is SampleScene)
        {
            guiding = model.MeasurementMethod?.UseInclinometersForGuiding == true;
        }
        else
        {
            PointStick1?.SetActive(false);
            PointStick2?.SetActive(false);
            GuidePie1?.SetActive(false);
            GuidePie2?.SetActive(false);
            HideGuideArrows();
        }

        LiveStick?.SetActive(guiding);
        ghostUnits?.SetActive(guiding);
        if (guiding && model.SamplesLeft < 0)
        {
            StartRoutine(RotateGhostToPosition((int)MeasurementPoint.getNext()));
        }
    }

    /// <summary>Shows the markers of the points taken: the pies when the inclinometers give the calculation angles, else the sticks.</summary>
    private void RenderGuidePies(int index, int samplesLeft)
    {
        var method = model?.MeasurementMethod;
        var pies = method?.UseInclinometersForCalculations == true;
        var guided = method?.UseInclinometersForGuiding == true;
        var (first, second) = pies ? (GuidePie1, GuidePie2) : (PointStick1, PointStick2);
        (pies ? PointStick1 : GuidePie1)?.SetActive(false);
        (pies ? PointStick2 : GuidePie2)?.SetActive(false);

        var firstShown = index >= 1 || (index == 0 && samplesLeft == -1);
        var secondShown = index >= 2 || (index == 1 && samplesLeft == -1);
        first?.SetActive(firstShown);
        second?.SetActive(secondShown);
        if (firstShown)
        {
            TurnMarker(PointStick1, guided ? Measurement.GetGuideAngle(0) : Measurement.GetTakenAngle(0));
            TurnMarker(GuidePie1, Measurement.GetTakenAngle(0));
        }

        if (secondShown)
        {
            TurnMarker(PointStick2, guided ? Measurement.GetGuideAngle(1) : Measurement.GetTakenAngle(1));
            TurnMarker(GuidePie2, Measurement.GetTakenAngle(1));
        }
    }

    // A missing angle leaves the marker as it is rather than poisoning its rotation.
    private static void TurnMarker(SceneObject? marker, float angle)
    {
        if (marker is not null && float.IsFinite(angle))
        {
            marker.Transform.localRotation = Quaternion.Euler(angle - 90f, 0f, 0f);
        }
    }

    private void HideGuideArrows()
    {
        RotationHintArrow?.SetActive(false);
        RotationHintArrowBackwards?.SetActive(false);
        ThreeOClockArrow?.SetActive(false);
        TwelveOClockArrow?.SetActive(false);
        NineOClockArrow?.SetActive(false);
    }

    private (float Tilt, float Offset) Picture(float sign, int levelA, int levelO, float anglePercent, float offsetPercent, int levelA1, int levelA2)
    {
        var spacer = (model ?? Context.GetModel())?.SpacerShaft == true;
        var position = spacer ? SpacerShaft.getMotorPosition(levelA1, levelA2, levelA, levelO) : SpacerShaft.MotorPosition.STRAIGHT;
        var offset = 0f;
        if (offsetPercent > 0f)
        {
            var amount = offsetPercent * FullOffset / 100f;
            offset = spacer
                ? position switch
                {
                    SpacerShaft.MotorPosition.NEGOFFSET => -sign * amount,
                    SpacerShaft.MotorPosition.POSOFFSET => sign * amount,
                    _ => 0f,
                }
                : Graded(levelO, sign * amount);
        }

        var tilt = 0f;
        if (anglePercent > 0f)
        {
            var amount = anglePercent * FullTilt / 100f;
            tilt = spacer
                ? position switch
                {
                    SpacerShaft.MotorPosition.NEGANGLE => -sign * amount,
                    SpacerShaft.MotorPosition.POSANGLE => sign * amount,
                    _ => 0f,
                }
                : Graded(levelA, sign * amount);
        }

        return (tilt, offset);
    }

    // Beyond tolerance the picture moves one way for a positive grade and the other for a negative one.
    private static float Graded(int level, float positive) => level > 1 ? positive : level < -1 ? -positive : 0f;

    private void RememberRest()
    {
        if (hasRest || Motor is null)
        {
            return;
        }

        motorRestPosition = Motor.Transform.localPosition;
        motorRestRotation = Motor.Transform.localRotation;
        hasRest = true;
    }

    private void ApplyMotorPose()
    {
        if (Motor is null)
        {
            return;
        }

        RememberRest();
        var t = Motor.Transform;
        t.localPosition = motorRestPosition + new Vector3(0f, currentVerticalOffset, currentHorizontalOffset);
        t.localRotation = motorRestRotation;
        if (currentVerticalRotation != 0f)
        {
            t.RotateAround(currentVerticalRotation > 0f ? VerticalPivotPositive : VerticalPivotNegative, Vector3.forward, currentVerticalRotation);
        }

        if (currentHorizontalRotation != 0f)
        {
            t.RotateAround(currentHorizontalRotation > 0f ? HorizontalPivotPositive : HorizontalPivotNegative, Vector3.up, currentHorizontalRotation);
        }
    }

    private static float Limit() =>
        Context.GetModel()?.MeasurementMethod?.UseInclinometersForCalculations == true ? InclinometerLimit : FixedAngleLimit;
}
