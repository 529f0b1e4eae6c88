namespace ShaftAlignment;

/// <summary>What an executor returns: the action to run next (looked up in its entry's nested table) and its data.</summary>
public sealed class ActionResult(Actions.ID actionID, object? data = null)
{
    /// <summary>Ends the chain.</summary>
    public static readonly ActionResult VOID = new(Actions.ID.noAction);

    public Actions.ID actionID { get; } = actionID;

    public object? data { get; } = data;
}
