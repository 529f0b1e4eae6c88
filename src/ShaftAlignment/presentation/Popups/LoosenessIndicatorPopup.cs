using System.Globalization;
using Platform;
using ShaftAlignment.Calculators;

namespace ShaftAlignment.Popups;

/// <summary>
/// Warns that a unit sits loose on its shaft: while the shafts stand still, the angles of M and S
/// differ by more than a threshold. It evaluates every new angle of M, in the scenes where the
/// units are guided by their inclinometers, and shows or hides itself; its state event only
/// renders its picture (once) and hides it when the state is no longer active.
/// </summary>
/// <remarks>
/// Hiding on a dismissed or inactive state matters: the dismiss action writes the state from
/// outside, and the evaluation stops once the state is dismissed, so nothing else would take the
/// popup off the stack, leaving the dimmer up and the screens blocked.
/// </remarks>
public class LoosenessIndicatorPopup : DismissablePopup
{
    public const int PictureWidth = 1280;

    public const int PictureHeight = 1024;

    /// <summary>A change of an angle between two readings above this (degrees) means the shaft is being turned.</summary>
    public const float LargeRotation = 0.7f;

    private AppModel? model;

    public LoosenessIndicatorPopup()
    {
        _validScenes = [typeof(SampleScene), typeof(SoftfootScene), typeof(View.ZAV.AlignmentScene), typeof(FeetLockAlignmentScene)];
    }

    /// <summary>The model of the M unit in the picture.</summary>
    public SceneObject? MDevice { get; set; }

    /// <summary>The model of the S unit in the picture.</summary>
    public SceneObject? SDevice { get; set; }

    public Image? generatedSpriteImage { get; set; }

    public Camera? spriteGeneratorCamera { get; set; }

    /// <summary>Hidden while the picture is rendered.</summary>
    public List<SceneObject> ObjectsToDisableForImage { get; set; } = [];

    /// <summary>Shown while a sample is taken; no evaluation meanwhile.</summary>
    public SceneObject? ActivitySpinner { get; set; }

    /// <summary>Read by nothing; the model's state is the one used.</summary>
    public AppModel.PopupState _state { get; set; }

    /// <summary>The angles of the last evaluated reading, (0, 0) at first.</summary>
    public Rotation PreviousRotation { get; set; }

    /// <summary>The scene types in which the units are watched.</summary>
    public List<Type> _validScenes { get; set; }

    /// <summary>The user does not want the warning again: no further evaluation.</summary>
    public override void OnDismissed()
    {
        if (Model is { } m)
        {
            m.LoosenessPopup = AppModel.PopupState.DISMISSED;
        }

        Hide();
    }

    /// <summary>The evaluation of one reading of M's angle (see the class summary).</summary>
    public void Evaluate()
    {
        if (Model is not { } m || !ShouldEvaluate(m))
        {
            return;
        }

        var angleM = ScreenFilter.ScreenFilterR(ScreenFilter.mrFilterQueue);
        var angleS = ScreenFilter.ScreenFilterR(ScreenFilter.srFilterQueue);
        var turning = Math.Abs(angleM - PreviousRotation.M) > LargeRotation || Math.Abs(angleS - PreviousRotation.S) > LargeRotation;
        if (!turning && !Judge(m, angleM, angleS))
        {
            return;
        }

        PreviousRotation = new Rotation(angleS, angleM);
    }

    protected override void Start()
    {
        model = Model;
        if (model is null)
        {
            return;
        }

        model.SensorDataM.OnRChanged += OnAngleM;
        model.OnLoosenessPopupChanged += OnStateChanged;
    }

    protected override void OnDestroy()
    {
        if (model is null)
        {
            return;
        }

        model.SensorDataM.OnRChanged -= OnAngleM;
        model.OnLoosenessPopupChanged -= OnStateChanged;
    }

    private static bool IsRelative(AppModel m) => m.activeScene switch
    {
        SampleScene sample => sample.IsReady() && m.CurrentMeasurementPointIndex >= 0,
        FeetLockAlignmentScene or View.ZAV.AlignmentScene => m.activeScene.IsReady(),
        _ => false,
    };

    private static bool TryParseTolerance(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    private bool ShouldEvaluate(AppModel m)
    {
        var scene = m.activeScene;
        return m.LoosenessPopup != AppModel.PopupState.DISMISSED
            && m.MeasurementMethod is { UseInclinometersForGuiding: true }
            && !(m.inclinometersOff && scene is View.ZAV.AlignmentScene)
            && scene is not null && _validScenes.Contains(scene.GetType())
            && ActivitySpinner is not { ActiveSelf: true };
    }

    /// <summary>Sets the state and shows or hides; false (nothing changed) when a tolerance text does not parse.</summary>
    private bool Judge(AppModel m, float angleM, float angleS)
    {
        double lower = 1.0, upper = 3.0;
        double relativeM = angleM, relativeS = angleS;
        if (IsRelative(m))
        {
            relativeM -= m.SensorDataM.OffsetR;
            relativeS -= m.SensorDataS.OffsetR;
            (lower, upper) = (0.5, 0.7);
        }

        var d = Math.Abs(relativeM - relativeS);
        d = Math.Min(d, 360 - d);

        var metric = m.UnitSystem != UnitSystem.IMPERIAL;
        if (!TryParseTolerance(Tolerance.getAngleTol(m.ToleranceLevel, metric), out var angleTolerance)
            || !TryParseTolerance(Tolerance.getOffsetTol(m.ToleranceLevel, metric), out var offsetTolerance))
        {
            return false;
        }

        if (!metric)
        {
            offsetTolerance = Units.ToMM(Unit.MILS, offsetTolerance);
            angleTolerance /= 10;
        }

        var threshold = angleTolerance <= 0.05 || offsetTolerance <= 0.03 ? lower : upper;
        m.LoosenessPopup = d > threshold ? AppModel.PopupState.ACTIVE : AppModel.PopupState.INACTIVE;
        if (m.LoosenessPopup == AppModel.PopupState.ACTIVE)
        {
            Show();
        }
        else
        {
            Hide();
        }

        return true;
    }

    private void OnAngleM(object? sender, float angle) => Evaluate();

    private void OnStateChanged(object? sender, AppModel.PopupState state)
    {
        RenderPictureOnce();
        if (state is AppModel.PopupState.DISMISSED or AppModel.PopupState.INACTIVE)
        {
            Hide();
        }
    }

    private void RenderPictureOnce()
    {
        if (generatedSpriteImage is not { } image || image.Sprite is not null
            || Context.GetCameras() is not { } cameras || spriteGeneratorCamera is null)
        {
            return;
        }

        var before = MDevice?.Transform.localRotation ?? Quaternion.identity;
        if (MDevice is not null)
        {
            MDevice.Transform.localRotation = Quaternion.Euler(35f, 0f, 0f);
        }

        if (SDevice is not null)
        {
            SDevice.Transform.localRotation = Quaternion.Euler(-35f, 0f, 0f);
        }

        image.Sprite = cameras.GenerateSpriteFromCamera(spriteGeneratorCamera, PictureWidth, PictureHeight, [.. ObjectsToDisableForImage], null);

        if (MDevice is not null)
        {
            MDevice.Transform.localRotation = before;
        }

        if (SDevice is not null)
        {
            SDevice.Transform.localRotation = before;
        }
    }

    /// <summary>The angles of the two units, degrees.</summary>
    public readonly struct Rotation(float s, float m) : IEquatable<Rotation>
    {
        // Below this every float lies within the smallest positive float of a neighbour; hashing
        // them alike keeps the hash consistent with the tolerant equality.
        private const float HashFloor = 2.4e-38f;

        public float S { get; } = s;

        public float M { get; } = m;

        public static Rotation operator -(Rotation a, Rotation b) => new(a.S - b.S, a.M - b.M);

        public static bool operator ==(Rotation a, Rotation b) => a.Equals(b);

        public static bool operator !=(Rotation a, Rotation b) => !a.Equals(b);

        public bool Equals(Rotation other) => Near(M, other.M) && Near(S, other.S);

        public override bool Equals(object? obj) => obj is Rotation other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(HashPart(M), HashPart(S));

        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"[ {M} {S} ]");

        private static bool Near(float a, float b) => Math.Abs(a - b) <= float.Epsilon;

        private static float HashPart(float value) => Math.Abs(value) < HashFloor ? 0f : value;
    }
}
