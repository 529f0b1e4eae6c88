using Platform;

namespace ShaftAlignment;

/// <summary>The horizontal edition's view registry. The active screen is always the entry of the model's active view.</summary>
public class ViewController : Component, IViewController
{
    /// <summary>The registry created last.</summary>
    public static ViewController? instance { get; set; }

    static ViewController() => ResetHooks.Register(typeof(ViewController).FullName!, () => instance = null);

    public Dictionary<AppModel.ViewId, AppScreen> screenDictionary { get; } = [];

    public AppScreen? GetScreen(AppModel.ViewId view) =>
        (instance ?? this).screenDictionary.GetValueOrDefault(view);

    public AppScreen? GetActive() => Context.GetModel() is { } model ? screenDictionary.GetValueOrDefault(model.activeView) : null;

    public AppScreen? GetPrevious() => Context.GetModel() is { } model ? screenDictionary.GetValueOrDefault(model.previousView) : null;

    public void changeToView(AppModel.ViewId view) => Context.DoAction(Actions.ID.changeView, view);

    /// <summary>Bound to buttons in the scene.</summary>
    public void ReturnToStart() => Context.DoAction(Actions.ID.changeView, AppModel.ViewId.START);

    protected override void OnCreate() => instance = this;
}
