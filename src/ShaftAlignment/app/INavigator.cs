namespace ShaftAlignment;

/// <summary>A source of an action table.</summary>
public interface INavigator
{
    /// <summary>Builds and returns a new table.</summary>
    Dictionary<Actions.ID, Actions> GetNavigator();
}
