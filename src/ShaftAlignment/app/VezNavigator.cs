using ShaftAlignment.Models;

namespace ShaftAlignment.VEZ;

/// <summary>The action table of the vertical edition.</summary>
public sealed class VezNavigator : INavigator
{
    /// <summary>The scene's dimension model, handed over after the table is built.</summary>
    public VezMachineDimensionsModel? MachineDimensions { get; set; }

    public Dictionary<Actions.ID, Actions> GetNavigator() => new()
    {
        [Actions.ID.InitApplication] = new(InitApplication),
    };

    /// <summary>The vertical edition starts with the inclinometers off, on the start view.</summary>
    public static ActionResult InitApplication(object? data)
    {
        if (Context.GetModel() is { } model)
        {
            model.inclinometersOn = false;
            Context.DoAction(Actions.ID.changeView, AppModel.ViewId.START);
        }

        return ActionResult.VOID;
    }
}
