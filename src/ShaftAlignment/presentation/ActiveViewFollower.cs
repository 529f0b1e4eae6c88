using Platform;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment;

/// <summary>
/// A scene component that shows or hides its objects by the active view: it subscribes to the
/// model's view changes when it starts and unsubscribes when it is destroyed.
/// </summary>
public abstract class ActiveViewFollower : Component
{
    /// <summary>The model followed; none before the start or when the scene has none.</summary>
    protected AppModel? Model { get; private set; }

    protected override void Start()
    {
        Model = Context.GetModel();
        if (Model is not null)
        {
            Model.OnActiveViewChanged += OnActiveViewChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (Model is not null)
        {
            Model.OnActiveViewChanged -= OnActiveViewChanged;
            Model = null;
        }
    }

    protected abstract void OnActiveViewChanged(ViewId view);

    private void OnActiveViewChanged(object? sender, ViewId view) => OnActiveViewChanged(view);
}
