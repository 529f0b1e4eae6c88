using Platform;
using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>
/// Dispatches numbered actions through one table assembled from the global table and the edition's
/// table. Dispatch is synchronous and re-entrant: an executor may dispatch further actions, each of
/// which runs its whole chain before the executor goes on.
/// </summary>
public sealed class AppController : Component
{
    /// <summary>How many executed ids the history keeps (the oldest are dropped); nothing reads it.</summary>
    public const int HistoryLimit = 256;

    /// <summary>Runs one action with its data object and says what to run next.</summary>
    public delegate ActionResult ActionExecutor(object? data);

    /// <summary>The model, taken from the context at start.</summary>
    public AppModel? Model { get; set; }

    public ContextConfiguration? contextConfiguration { get; set; }

    /// <summary>The scene's machine-dimension model; set in the scene.</summary>
    public MachineDimensionsModel? MachineDimensions { get; set; }

    /// <summary>The ids of the executed actions, oldest first.</summary>
    public List<Actions.ID> history { get; } = [];

    /// <summary>The assembled table.</summary>
    public Dictionary<Actions.ID, Actions>? navigator { get; set; }

    /// <summary>
    /// Runs <paramref name="id"/> with <paramref name="data"/>, then the action its executor returns
    /// when the entry's nested table holds it, and so on. An id the table does not hold is ignored.
    /// </summary>
    public void DoAction(Actions.ID id, object? data)
    {
        var table = navigator;
        while (table is not null && table.TryGetValue(id, out var entry))
        {
            history.AddAndTrim(id, HistoryLimit);
            var result = entry.actionExecutor(data) ?? ActionResult.VOID;
            data = result.data;
            table = entry.nestedNavigator;
            id = result.actionID;
        }
    }

    /// <summary>Merges <paramref name="source"/> into <paramref name="target"/>; a source entry replaces a target entry with the same id.</summary>
    public void AddNavigator(Dictionary<Actions.ID, Actions> target, Dictionary<Actions.ID, Actions> source)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(source);
        foreach (var (id, entry) in source)
        {
            target[id] = entry;
        }
    }

    /// <summary>
    /// Builds the table: the global table, then the edition's table by the scene name merged over it;
    /// the edition's navigator then gets the scene's dimension model when it is of its edition's class.
    /// </summary>
    protected override void OnCreate()
    {
        contextConfiguration = new ContextConfiguration();
        navigator = contextConfiguration.GetGlobalNavigator();
        var edition = contextConfiguration.GetApplicationNavigator();
        if (edition is null)
        {
            return;
        }

        AddNavigator(navigator, edition.GetNavigator());
        switch (edition)
        {
            case ZavNavigator zav:
                zav.machineDimensions = MachineDimensions as ZavMachineDimensionsModel;
                break;
            case VEZ.VezNavigator vez:
                vez.MachineDimensions = MachineDimensions as VezMachineDimensionsModel;
                break;
        }
    }

    protected override void Start() => Model = Context.GetModel();
}
