using Platform;
using Platform.Testing;
using ShaftAlignment.Tests.Fixtures;

namespace ShaftAlignment.Tests.Presentation;

/// <summary>Boots an edition for the popup tests and reads the popups as a user sees them.</summary>
internal static class PopupApp
{
    public static readonly UiDriver Ui = new();

    /// <summary>
    /// Boots <paramref name="scene"/>; unless it is the <paramref name="firstRun"/>, the unit system
    /// was chosen before, so no popup is up at start.
    /// </summary>
    public static TestApp Boot(string scene = SceneAssembly.Horizontal, bool firstRun = false) => TestApp.Boot(scene, firstStart: firstRun);

    public static T Find<T>()
        where T : class =>
        SceneObject.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException($"There is no {typeof(T).Name} in the scene.");

    public static string Panel(string popup) => $"{SceneAssembly.PopupsRoot}/{popup}/Panel";

    public static string Button(string popup, string button) => $"{Panel(popup)}/{button}";

    /// <summary>True when the user sees the popup's panel.</summary>
    public static bool Shown(string popup) => Ui.IsVisible(Panel(popup));

    public static bool DimmerShown => Ui.IsVisible($"{SceneAssembly.PopupsRoot}/ScreenDimmer");

    public static void SetState(AppModel model, string property, AppModel.PopupState state) =>
        typeof(AppModel).GetProperty(property)!.SetValue(model, state);

    public static AppModel.PopupState State(AppModel model, string property) =>
        (AppModel.PopupState)typeof(AppModel).GetProperty(property)!.GetValue(model)!;

    /// <summary>
    /// New angle readings of the units, each given <paramref name="times"/> times (S first, then M),
    /// enough for the display filter to settle on them.
    /// </summary>
    public static void Angles(AppModel model, float m, float s, int times = 12)
    {
        for (var i = 0; i < times; i++)
        {
            model.SensorDataS.CurrentR = s;
        }

        for (var i = 0; i < times; i++)
        {
            model.SensorDataM.CurrentR = m;
        }
    }
}
