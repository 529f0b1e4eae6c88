using Platform;
using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>
/// The soft-foot check: while the technician loosens one foot after the other with the units at
/// 12 o'clock, the change of SY − MY is turned into a movement at the foot, and the robust range of
/// that movement becomes the active foot's value. Uses the plain distances S2M and F2F.
/// </summary>
public sealed class SoftFootCalculator : Component
{
    /// <summary>Qualifying readings skipped after the units reached their position.</summary>
    public const int SkippedReadings = 5;

    /// <summary>The newest readings of each queue that one step looks at.</summary>
    public const int WindowLength = 4;

    private AppModel? model;

    /// <summary>Set in the scene.</summary>
    public ZavMachineDimensionsModel? MachineDimensionsModel { get; set; }

    public int ValidSamplesCounter { get; set; }

    /// <summary>
    /// One calculation step over the four newest readings of both units. The baseline (the mean of
    /// the first window) is taken once per foot; afterwards the running maximum follows the lowest
    /// and the running minimum the highest value of each window, so only a movement that all four
    /// newest readings share counts. Without a valid baseline (a distance missing or a reading
    /// invalid) the foot's value is NaN: it could not be measured.
    /// </summary>
    public void Calculate()
    {
        if (model is null || model.ActiveFoot <= 0)
        {
            return;
        }

        if (ValidSamplesCounter < SkippedReadings)
        {
            ValidSamplesCounter++;
            return;
        }

        var sy = model.syQueue;
        var my = model.myQueue;
        if (sy.Count <= WindowLength || my.Count <= WindowLength)
        {
            return;
        }

        var f2f = MachineDimensionsModel?.F2F ?? float.NaN;
        var s2m = MachineDimensionsModel?.S2M ?? float.NaN;
        var factor = f2f * 2f / s2m;
        var window = new float[WindowLength];
        var valid = true;
        for (var i = 0; i < WindowLength; i++)
        {
            window[i] = factor * (sy[i] - my[i]);
            valid &= float.IsFinite(window[i]);
        }

        Array.Sort(window);

        float value;
        if (float.IsNaN(model.SoftFootOffset))
        {
            if (!valid)
            {
                SetActiveFootValue(model.ActiveFoot, float.NaN);
                return;
            }

            model.SoftFootOffset = (window[0] + window[1] + window[2] + window[3]) / WindowLength;
            value = 0f;
        }
        else
        {
            // A window with an invalid reading moves nothing.
            if (valid)
            {
                var lowest = window[0] - model.SoftFootOffset;
                var highest = window[WindowLength - 1] - model.SoftFootOffset;
                if (model.SoftFootMax < lowest)
                {
                    model.SoftFootMax = lowest;
                }

                if (model.SoftFootMin > highest)
                {
                    model.SoftFootMin = highest;
                }
            }

            value = model.SoftFootMin <= model.SoftFootMax ? model.SoftFootMax - model.SoftFootMin : 0f;
        }

        SetActiveFootValue(model.ActiveFoot, value);
    }

    /// <summary>Writes the value of foot 1 to 4; any other foot number writes nothing.</summary>
    public void SetActiveFootValue(int foot, float value)
    {
        if (model is not null)
        {
            SetFootValue(model, foot, value);
        }
    }

    /// <summary>The value of foot 1 to 4; NaN for any other number.</summary>
    public static float GetFootValue(AppModel model, int foot) => foot switch
    {
        1 => model.SoftFoot1Value,
        2 => model.SoftFoot2Value,
        3 => model.SoftFoot3Value,
        4 => model.SoftFoot4Value,
        _ => float.NaN,
    };

    /// <summary>Writes the value of foot 1 to 4; any other number writes nothing.</summary>
    public static void SetFootValue(AppModel model, int foot, float value)
    {
        switch (foot)
        {
            case 1:
                model.SoftFoot1Value = value;
                break;
            case 2:
                model.SoftFoot2Value = value;
                break;
            case 3:
                model.SoftFoot3Value = value;
                break;
            case 4:
                model.SoftFoot4Value = value;
                break;
        }
    }

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is null)
        {
            Log.Warning("SoftFootCalculator started without an application model.");
            return;
        }

        model.SensorDataM.OnYChanged += OnMYChanged;
        model.OnActiveFootChanged += OnActiveFootChanged;
    }

    protected override void OnDestroy()
    {
        if (model is null)
        {
            return;
        }

        model.SensorDataM.OnYChanged -= OnMYChanged;
        model.OnActiveFootChanged -= OnActiveFootChanged;
    }

    private void OnMYChanged(object? sender, float y)
    {
        // The units count as placed when M stands at 12 or 6 o'clock, or once the twelve o'clock
        // guide was dismissed.
        if (Alignment.isVerticalAligned(Calculators.ScreenFilter.ScreenFilterR(Calculators.ScreenFilter.mrFilterQueue))
            || model!.GuideTwelve == AppModel.PopupState.DISMISSED)
        {
            Calculate();
        }
        else
        {
            ValidSamplesCounter = 0;
        }
    }

    // Every foot takes a new baseline.
    private void OnActiveFootChanged(object? sender, int foot) => model!.SoftFootOffset = float.NaN;
}
