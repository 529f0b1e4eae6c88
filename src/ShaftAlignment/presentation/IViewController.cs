namespace ShaftAlignment;

/// <summary>The view registry of an edition: the screen of each view.</summary>
public interface IViewController
{
    /// <summary>The screen registered for <paramref name="view"/>, or null.</summary>
    AppScreen? GetScreen(AppModel.ViewId view);

    /// <summary>The screen of the model's active view, or null.</summary>
    AppScreen? GetActive();

    /// <summary>The screen of the model's previous view, or null.</summary>
    AppScreen? GetPrevious();

    /// <summary>Dispatches the view change.</summary>
    void changeToView(AppModel.ViewId view);
}
