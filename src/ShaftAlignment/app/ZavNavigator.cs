using ShaftAlignment.Models;

namespace ShaftAlignment;

/// <summary>The action table of the horizontal edition, with the soft-foot table appended.</summary>
public sealed class ZavNavigator : INavigator
{
    /// <summary>Navigators whose tables are appended; they share no id with this table.</summary>
    public List<INavigator> navigators { get; } = [new SoftFootNavigator()];

    /// <summary>The scene's dimension model, handed over after the table is built.</summary>
    public ZavMachineDimensionsModel? machineDimensions { get; set; }

    public Dictionary<Actions.ID, Actions> GetNavigator()
    {
        var table = new Dictionary<Actions.ID, Actions>
        {
            [Actions.ID.InitApplication] = new(InitApplication),
        };

        foreach (var sub in navigators)
        {
            foreach (var (id, entry) in sub.GetNavigator())
            {
                // A plain add: an id held twice is a build error of the tables.
                table.Add(id, entry);
            }
        }

        return table;
    }

    /// <summary>Nothing to do at start in this edition.</summary>
    public static ActionResult InitApplication(object? data) => ActionResult.VOID;
}
