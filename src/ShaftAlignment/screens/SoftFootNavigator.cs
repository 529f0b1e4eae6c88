namespace ShaftAlignment;

/// <summary>The soft-foot actions, appended to the horizontal table.</summary>
public sealed class SoftFootNavigator : INavigator
{
    /// <summary>The views by foot number: the overview, then feet 1 to 4.</summary>
    public IReadOnlyList<AppModel.ViewId> Feet { get; } =
    [
        AppModel.ViewId.SOFTFOOT,
        AppModel.ViewId.SOFT_FOOT1,
        AppModel.ViewId.SOFT_FOOT2,
        AppModel.ViewId.SOFT_FOOT3,
        AppModel.ViewId.SOFT_FOOT4,
    ];

    public Dictionary<Actions.ID, Actions> GetNavigator() => [];
}
