/*
 * Checks which state object a stick shows after each call, and that a target-value button shows
 * its sign and texts. StickTests builds the components by hand on a virtual runtime, which lets a
 * row leave out the SemiOk object; MachineModelStickTests boots the horizontal scene and drives
 * the sticks it finds there by name. Both classes share the "App" collection, so xUnit does not
 * run them in parallel with each other.
 */
using Platform;
using ShaftAlignment.WidgetControls;

namespace ShaftAlignment.Tests.Presentation;

[Collection("App")]
public sealed class StickTests : IDisposable
{
    private readonly ErrorLogGuard guard;

    public StickTests()
    {
        // xUnit creates a new instance per test case, so every row gets this reset, a new runtime
        // and its own guard.
        ResetHooks.RunAll();
        Runtime.CreateVirtual();
        guard = new ErrorLogGuard();
    }

    public void Dispose() => guard.Dispose();

    // with a nearly-good state?, call → Ok, Nok, SemiOk shown
    [Theory]
    [InlineData(true, "ok", "Ok")]
    [InlineData(true, "nok", "Nok")]
    [InlineData(true, "semi", "SemiOk")]
    [InlineData(false, "ok", "Ok")]
    [InlineData(false, "nok", "Nok")]
    [InlineData(false, "semi", "Nok")]
    public void Exactly_one_state_of_the_stick_is_shown(bool withSemi, string call, string shown)
    {
        var stick = new SceneObject("Stick").AddComponent<Stick>();
        stick.Ok = new SceneObject("Ok");
        stick.Nok = new SceneObject("Nok");
        stick.SemiOk = withSemi ? new SceneObject("SemiOk") : null;
        // Starting from Nok gives SetOk and SetSemiOk a state to leave. Without a SemiOk object
        // the semi row expects Nok, which a stick that simply stays put also satisfies.
        stick.SetNok();

        switch (call)
        {
            case "ok":
                stick.SetOk();
                break;
            case "nok":
                stick.SetNok();
                break;
            default:
                stick.SetSemiOk();
                break;
        }

        // OfType drops a null SemiOk; comparing the whole list of active names fails when two
        // states are shown as well as when none is.
        var states = new[] { stick.Ok, stick.Nok, stick.SemiOk }.OfType<SceneObject>();
        Assert.Equal([shown], states.Where(s => s.ActiveSelf).Select(s => s.Name));
    }

    [Theory]
    [InlineData(TargetValueCouplingButton.Symbol.POSITIVE, true)]
    [InlineData(TargetValueCouplingButton.Symbol.NEGATIVE, false)]
    public void The_coupling_target_button_shows_its_sign_and_texts(TargetValueCouplingButton.Symbol symbol, bool positive)
    {
        var button = new SceneObject("TOVA").AddComponent<TargetValueCouplingButton>();
        button._positiveSymbol = new SceneObject("plus");
        button._negativeSymbol = new SceneObject("minus");
        button._value = new SceneObject("value").AddComponent<Text>();
        button._perDist = new SceneObject("per").AddComponent<Text>();

        button.SetSymbol(symbol);
        button.SetValue("0.05");
        button.SetPerDist("/100");

        Assert.Equal(positive, button._positiveSymbol.ActiveSelf);
        Assert.Equal(!positive, button._negativeSymbol.ActiveSelf);
        Assert.Equal("0.05", button._value.Value);
        Assert.Equal("/100", button._perDist.Value);
    }
}

[Collection("App")]
public sealed class MachineModelStickTests
{
    /// <summary>
    /// Child names under a stick; their order fixes the order of the booleans below, so [false,
    /// true, false] means Nok alone.
    /// </summary>
    private static readonly string[] States = ["Ok", "Nok", "SemiOk"];

    [Theory]
    [InlineData("LiveStick")]
    [InlineData("PointStick1")]
    [InlineData("PointStick2")]
    public void The_machine_models_sticks_switch_between_their_states(string name)
    {
        using var app = Fixtures.TestApp.Boot(SceneAssembly.Horizontal);
        var stick = SceneObject.Find(name, includeInactive: true)!.GetComponent<Stick>()!;

        stick.SetNok();
        Assert.Equal([false, true, false], States.Select(s => stick.Transform.Find(s)!.SceneObject.ActiveSelf));
        stick.SetSemiOk();
        Assert.Equal([false, false, true], States.Select(s => stick.Transform.Find(s)!.SceneObject.ActiveSelf));
    }
}
