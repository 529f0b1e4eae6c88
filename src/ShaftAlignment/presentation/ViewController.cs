using Platform;
using ShaftAlignment.Models;
using static ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment;

/// <summary>
/// The horizontal edition's view registry. It holds no current screen of its own: the active screen
/// is, at every call, the entry of the model's active view, so a view change changes the screen for
/// every reader at once.
/// </summary>
public class ViewController : Component, IViewController
{
    /// <summary>The registry created last.</summary>
    public static ViewController? instance { get; set; }

    static ViewController() => ResetHooks.Register(typeof(ViewController).FullName!, () => instance = null);

    public CameraTarget? startTarget { get; set; }

    public CameraTarget? s2mTarget { get; set; }

    public CameraTarget? c2mTarget { get; set; }

    public CameraTarget? m2fTarget { get; set; }

    public CameraTarget? f2fTarget { get; set; }

    public CameraTarget? fs2fsTarget { get; set; }

    public CameraTarget? fs2fTarget { get; set; }

    public CameraTarget? softFootMainTarget { get; set; }

    public CameraTarget? softFoot1Target { get; set; }

    public CameraTarget? softFoot2Target { get; set; }

    public CameraTarget? softFoot3Target { get; set; }

    public CameraTarget? softFoot4Target { get; set; }

    /// <summary>The dimension model the distance setters write; set in the scene.</summary>
    public ZavMachineDimensionsModel? machineDimensionsModel { get; set; }

    public Dictionary<AppModel.ViewId, AppScreen> screenDictionary { get; } = [];

    public AppScreen? GetScreen(AppModel.ViewId view) =>
        (instance ?? this).screenDictionary.GetValueOrDefault(view);

    public AppScreen? GetActive() => Context.GetModel() is { } model ? screenDictionary.GetValueOrDefault(model.activeView) : null;

    public AppScreen? GetPrevious() => Context.GetModel() is { } model ? screenDictionary.GetValueOrDefault(model.previousView) : null;

    public void changeToView(AppModel.ViewId view) => Context.DoAction(Actions.ID.changeView, view);

    /// <summary>Bound to buttons in the scene.</summary>
    public void ReturnToStart() => Context.DoAction(Actions.ID.changeView, START);

    protected override void OnCreate() => instance = this;

    protected override void Start() => Register();

    /// <summary>One descriptor per view, in a fixed order; a view added twice is a programming error.</summary>
    private void Register()
    {
        Add(new MenuScreen(START, startTarget));
        Add(new MenuScreen(REVIEW, startTarget));
        Add(new MenuScreen(SOFTFOOT, softFootMainTarget));
        Add(new MenuScreen(TV_COUPLING, startTarget));
        Add(new MenuScreen(TV_FEET, startTarget));
        Add(new MenuScreen(SOFT_FOOT1, softFoot1Target));
        Add(new MenuScreen(SOFT_FOOT2, softFoot2Target));
        Add(new MenuScreen(SOFT_FOOT3, softFoot3Target));
        Add(new MenuScreen(SOFT_FOOT4, softFoot4Target));
        Add(new MenuScreen(TOLERANCE, startTarget));

        Add(Distance(S2_M, s2mTarget, (d, v) => d.S2M = v, allowNegative: false));
        Add(Distance(SS, s2mTarget, (d, v) => SetSpacer(d, () => d.SS = v), allowNegative: false));
        Add(Distance(SS2M, s2mTarget, (d, v) => SetSpacer(d, () => d.SS2M = v), allowNegative: false));
        Add(Distance(C2_M, c2mTarget, (d, v) => d.C2M = v));
        Add(Distance(M2_F, m2fTarget, (d, v) => d.M2F = v));
        Add(Distance(F2_F, f2fTarget, (d, v) => d.F2F = v));
        Add(Distance(FS2_FS, fs2fsTarget, (d, v) => d.Fs2Fs = v));
        Add(Distance(FS2_F, fs2fTarget, (d, v) => d.Fs2F = v));

        // Angles arrive per reference distance, as the numpad shows them, and are stored as slopes.
        Add(Coupling(TOVA, (t, v) => t.VerticalAngle = v / AngleErrorFormat.AnglePerMetricDistance));
        Add(Coupling(TOVO, (t, v) => t.VerticalOffset = v));
        Add(Coupling(TOHA, (t, v) => t.HorizontalAngle = v / AngleErrorFormat.AnglePerMetricDistance));
        Add(Coupling(TOHO, (t, v) => t.HorizontalOffset = v));
        Add(Feet(TOVF1_M, (t, v) => t.VerticalFootM1 = v));
        Add(Feet(TOVF2_M, (t, v) => t.VerticalFootM2 = v));
        Add(Feet(TOVF1_S, (t, v) => t.VerticalFootS1 = v));
        Add(Feet(TOVF2_S, (t, v) => t.VerticalFootS2 = v));
        Add(Feet(TOHF1_M, (t, v) => t.HorizontalFootM1 = v));
        Add(Feet(TOHF2_M, (t, v) => t.HorizontalFootM2 = v));
        Add(Feet(TOHF1_S, (t, v) => t.HorizontalFootS1 = v));
        Add(Feet(TOHF2_S, (t, v) => t.HorizontalFootS2 = v));

        Add(new DialGuideScreen(DIALS3_OCLOCK, startTarget));
        Add(new DialGuideScreen(DIALS9_OCLOCK, startTarget));
        Add(new DialGuideScreen(DIALS12_OCLOCK, startTarget));

        Add(new ResultScreen(RESULT, startTarget));
        Add(new ResultScreen(SHIMS, startTarget));
        Add(new ResultScreen(ALIGNMENT, startTarget));
        Add(new ResultScreen(FEET_LOCK_SHIMS, startTarget));
        Add(new ResultScreen(FEET_LOCK_ADJUST, startTarget));
    }

    /// <summary>The coupling sits half the spacer shaft beyond its M-side end; NaN while either is unset.</summary>
    private static void SetSpacer(ZavMachineDimensionsModel dimensions, Action store)
    {
        store();
        dimensions.C2M = dimensions.SS2M + (dimensions.SS * 0.5f);
    }

    private DistanceInputScreen Distance(
        AppModel.ViewId view, CameraTarget? target, Action<ZavMachineDimensionsModel, float> store, bool allowNegative = true) =>
        new(view, target)
        {
            allowNegative = allowNegative,
            SetInModel = value =>
            {
                if (machineDimensionsModel is { } dimensions)
                {
                    store(dimensions, value);
                }
                else
                {
                    Log.Error($"The view registry has no dimension model; {view} = {value} is not stored.");
                }
            },
        };

    private ValueInputScreen Coupling(AppModel.ViewId view, Action<TargetValuesCoupling, float> store) =>
        TargetValue(view, () => Context.GetModel()?.targetValuesCoupling, store);

    private ValueInputScreen Feet(AppModel.ViewId view, Action<TargetValuesFeet, float> store) =>
        TargetValue(view, () => Context.GetModel()?.targetValuesFeet, store);

    /// <summary>Target values are typed in the secondary unit (mils in the imperial system) and stored in the model's records.</summary>
    private ValueInputScreen TargetValue<T>(AppModel.ViewId view, Func<T?> record, Action<T, float> store)
        where T : class =>
        new(view, f2fTarget)
        {
            DisplayMils = true,
            SetInModel = value =>
            {
                if (record() is { } values)
                {
                    store(values, value);
                }
                else
                {
                    Log.Error($"The model has no target-value record; {view} = {value} is not stored.");
                }
            },
        };

    private void Add(AppScreen screen) => screenDictionary.Add(screen.Id, screen);
}
