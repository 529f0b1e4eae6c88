using Platform;

namespace ShaftAlignment;

/// <summary>
/// Keeps the popup overlay above the screens, and the popups in the order of the stack: once the
/// whole scene is built it moves its object behind every other root, and whenever the stack
/// changes it moves the shown popups to its end, the newest last, so the screen capture paints the
/// dimmer first, then the popups from the oldest to the newest.
/// </summary>
public class PopupLayer : Component
{
    private AppModel? model;

    protected override void OnCreate() => Transform.SetAsLastSibling();

    protected override void Start()
    {
        model = Context.GetModel();
        if (model is not null)
        {
            model.OnActivePopupsChanged += OnStackChanged;
            OnStackChanged(model, model.PopupsActive);
        }
    }

    protected override void OnDestroy()
    {
        if (model is not null)
        {
            model.OnActivePopupsChanged -= OnStackChanged;
        }
    }

    private void OnStackChanged(object? sender, bool active)
    {
        foreach (var popup in model?.StackedPopups ?? [])
        {
            if (popup.Transform.Parent == Transform)
            {
                popup.Transform.SetAsLastSibling();
            }
        }
    }
}
