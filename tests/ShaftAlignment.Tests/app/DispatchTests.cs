/*
 * Checks how AppController dispatches action ids: which table an id is looked up in, how an
 * executor's result starts the next step, and what the history records. Most tests build a small
 * table whose executors write their names to a shared list, dispatch an id and compare that list
 * with the expected order. The others check how the navigators build and merge their tables and
 * pin the numbers of the ids. xUnit creates a new instance for each test, so the controller and
 * the list start empty.
 */
namespace ShaftAlignment.Tests.App;

using Table = Dictionary<Actions.ID, Actions>;

public class DispatchTests
{
    private readonly AppController controller = new();
    private readonly List<string> ran = [];

    /// <summary>
    /// Builds an executor that logs its name, with the data it was given in brackets if that is not
    /// null, and then returns either VOID or a result that names the next id. Runs("confirm") given
    /// "typed" logs "confirm(typed)".
    /// </summary>
    private AppController.ActionExecutor Runs(string name, Actions.ID next = Actions.ID.noAction, object? data = null) => given =>
    {
        ran.Add(given is null ? name : $"{name}({given})");
        return next == Actions.ID.noAction ? ActionResult.VOID : new ActionResult(next, data);
    };

    [Fact]
    public void A_returned_id_runs_from_the_entry_s_nested_table_with_the_returned_data()
    {
        // setMM and NextView stand in the main table as well as in a nested one, under different
        // log names, so the log tells which table served each step.
        var innermost = new Table { [Actions.ID.NextView] = new(Runs("nested next view")) };
        controller.navigator = new Table
        {
            [Actions.ID.ConfirmNumpad] = new(Runs("confirm", Actions.ID.setMM, "payload"), new Table
            {
                [Actions.ID.setMM] = new(Runs("nested mm", Actions.ID.NextView), innermost),
            }),
            [Actions.ID.setMM] = new(Runs("main mm")),
            [Actions.ID.NextView] = new(Runs("main next view")),
        };

        // ConfirmNumpad returns setMM with "payload", which is looked up in its own entry's nested
        // table. That step returns NextView without data, so the last name is logged without
        // brackets, and it is found one level deeper. VOID then ends the chain.
        controller.DoAction(Actions.ID.ConfirmNumpad, "typed");

        Assert.Equal(["confirm(typed)", "nested mm(payload)", "nested next view"], ran);
        Assert.Equal([Actions.ID.ConfirmNumpad, Actions.ID.setMM, Actions.ID.NextView], controller.history);
    }

    [Fact]
    public void A_returned_id_without_a_nested_table_ends_the_chain()
    {
        controller.navigator = new Table
        {
            [Actions.ID.ConfirmNumpad] = new(Runs("confirm", Actions.ID.NextView)),
            [Actions.ID.NextView] = new(Runs("next view")),
        };

        controller.DoAction(Actions.ID.ConfirmNumpad, null);

        // NextView is in the main table and still does not run: a returned id is looked up in the
        // nested table only, with no fallback to the main one.
        Assert.Equal(["confirm"], ran);
    }

    [Fact]
    public void An_id_the_table_does_not_hold_is_ignored()
    {
        controller.navigator = new Table { [Actions.ID.setMM] = new(Runs("mm")) };

        controller.DoAction(Actions.ID.GoToScene, null);
        controller.DoAction(Actions.ID.noAction, null);

        Assert.Empty(ran);
        // An unknown id leaves no trace in the history either, so the history lists only ids that
        // had an entry.
        Assert.Empty(controller.history);
    }

    [Fact]
    public void Inner_dispatches_run_their_whole_chain_on_the_main_table_before_the_outer_executor_goes_on()
    {
        controller.navigator = new Table
        {
            [Actions.ID.RegisterMeasurementPoint] = new(_ =>
            {
                ran.Add("register");
                // This nested call starts from the main table again and returns only when its own
                // chain has ended. The outer result, setInch, is followed after that, in the
                // nested table of the outer entry.
                controller.DoAction(Actions.ID.NextView, null);
                ran.Add("register done");
                return new ActionResult(Actions.ID.setInch);
            }, new Table { [Actions.ID.setInch] = new(Runs("nested inch")) }),
            [Actions.ID.NextView] = new(_ =>
            {
                ran.Add("next view");
                controller.DoAction(Actions.ID.GoToScene, "scene");
                return ActionResult.VOID;
            }),
            [Actions.ID.GoToScene] = new(Runs("go to scene")),
        };

        controller.DoAction(Actions.ID.RegisterMeasurementPoint, null);

        Assert.Equal(["register", "next view", "go to scene(scene)", "register done", "nested inch"], ran);
        // RegisterMeasurementPoint comes before the ids dispatched from inside its executor, so an
        // id is recorded before its executor runs, not after.
        Assert.Equal(
            [Actions.ID.RegisterMeasurementPoint, Actions.ID.NextView, Actions.ID.GoToScene, Actions.ID.setInch],
            controller.history);
    }

    [Fact]
    public void An_edition_entry_replaces_the_global_entry_with_the_same_id_and_keeps_the_others()
    {
        var global = new GlobalNavigator().GetNavigator();
        // Taken before the merge, because AddNavigator changes the global table in place and the
        // last assertion needs the earlier entry to compare with.
        var globalChangeView = global[Actions.ID.changeView];
        var edition = new Table
        {
            [Actions.ID.NextView] = new(Runs("edition next view")),
            [Actions.ID.InitApplication] = new(Runs("edition start")),
        };

        controller.AddNavigator(global, edition);
        controller.navigator = global;
        controller.DoAction(Actions.ID.NextView, null);

        Assert.Equal(["edition next view"], ran);
        // InitApplication is not among the global ids, so this entry is added, while NextView
        // replaces an existing one. One merge covers both cases.
        Assert.Same(edition[Actions.ID.InitApplication], global[Actions.ID.InitApplication]);
        Assert.Same(globalChangeView, global[Actions.ID.changeView]);
    }

    [Fact]
    public void The_global_table_holds_the_shared_actions_in_their_order()
    {
        Actions.ID[] expected =
        [
            Actions.ID.ToggleAutoSave, Actions.ID.toggleInclinometer, Actions.ID.ToggleSettings, Actions.ID.setMM,
            Actions.ID.setInch, Actions.ID.inputNextDimension, Actions.ID.saveReturnView, Actions.ID.restoreReturnView,
            Actions.ID.changeView, Actions.ID.NextView, Actions.ID.setTolerance, Actions.ID.RegisterMeasurementPoint,
            Actions.ID.TryNextMeasurement, Actions.ID.NumpadInput, Actions.ID.OpenInfoUrl, Actions.ID.ToNamedDistanceInput,
            Actions.ID.ResetDistances, Actions.ID.ReturnToReview, Actions.ID.FirstActivation, Actions.ID.AddDiscoveredSensor,
            Actions.ID.ToggleSensorIndex, Actions.ID.StopSampling, Actions.ID.StartSampling, Actions.ID.StartDiscovery,
            Actions.ID.CancelDiscovery, Actions.ID.DismissPopup,
        ];

        var table = new GlobalNavigator().GetNavigator();

        // The keys are compared in the order the table gives them, so adding, removing or moving
        // an entry in GlobalNavigator means changing the list above too.
        Assert.Equal(expected, table.Keys);
        Assert.All(table.Values, entry => Assert.Null(entry.nestedNavigator));
    }

    [Fact]
    public void The_horizontal_table_refuses_a_sub_table_that_repeats_one_of_its_ids()
    {
        var navigator = new ZavNavigator();
        // The horizontal table already holds InitApplication. Its sub-tables are joined strictly,
        // so a repeated id throws, whereas AddNavigator lets the later entry win.
        navigator.navigators.Add(new FixedNavigator(new Table { [Actions.ID.InitApplication] = new(Runs("again")) }));

        Assert.Throws<ArgumentException>(() => navigator.GetNavigator());
    }

    [Fact]
    public void The_history_keeps_the_newest_ids_up_to_its_limit()
    {
        controller.navigator = new Table
        {
            [Actions.ID.setMM] = new(Runs("mm")),
            [Actions.ID.setInch] = new(Runs("inch")),
        };

        for (var i = 0; i < AppController.HistoryLimit; i++)
        {
            controller.DoAction(Actions.ID.setMM, null);
        }

        // This is one entry more than the limit. The count must stay at the limit with setInch
        // last, so an old id has made room for the new one.
        controller.DoAction(Actions.ID.setInch, null);

        Assert.Equal(AppController.HistoryLimit, controller.history.Count);
        Assert.Equal(Actions.ID.setInch, controller.history[^1]);
    }

    [Fact]
    public void Action_ids_have_their_numbers()
    {
        // The samples are spread over the range, so an id inserted or removed in the middle shifts
        // the later numbers. The count of 60 also catches one added at the end.
        Assert.Equal(0, (int)Actions.ID.noAction);
        Assert.Equal(16, (int)Actions.ID.RegisterMeasurementPoint);
        Assert.Equal(24, (int)Actions.ID.InitApplication);
        Assert.Equal(53, (int)Actions.ID.GoToScene);
        Assert.Equal(59, (int)Actions.ID.GoToMachineList);
        Assert.Equal(60, Enum.GetValues<Actions.ID>().Length);
        Assert.Equal(Actions.ID.noAction, ActionResult.VOID.actionID);
        Assert.Null(ActionResult.VOID.data);
    }

    /// <summary>
    /// Wraps a ready-made table as an INavigator, so a test can choose exactly which ids a
    /// sub-table brings.
    /// </summary>
    private sealed class FixedNavigator(Table table) : INavigator
    {
        public Table GetNavigator() => table;
    }
}
