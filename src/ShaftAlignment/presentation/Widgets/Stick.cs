using Platform;

namespace ShaftAlignment.WidgetControls;

/// <summary>A three-state indicator (good, not good and, when the scene has one, nearly good); exactly one state is shown.</summary>
public class Stick : Component
{
    public SceneObject? Ok { get; set; }

    public SceneObject? Nok { get; set; }

    /// <summary>May be absent; the indicator then has two states.</summary>
    public SceneObject? SemiOk { get; set; }

    public void SetOk() => Show(Ok);

    public void SetNok() => Show(Nok);

    /// <summary>Does nothing on an indicator without the nearly-good state.</summary>
    public void SetSemiOk()
    {
        if (SemiOk is not null)
        {
            Show(SemiOk);
        }
    }

    private void Show(SceneObject? shown)
    {
        foreach (var state in new[] { Ok, Nok, SemiOk })
        {
            state?.SetActive(state == shown);
        }
    }
}

/// <summary>The button of one coupling target value: its sign symbol, its value and its per-distance unit.</summary>
public class TargetValueCouplingButton : Component
{
    public enum Symbol
    {
        POSITIVE = 0,
        NEGATIVE = 1,
    }

    public SceneObject? _positiveSymbol { get; set; }

    public SceneObject? _negativeSymbol { get; set; }

    public Text? _value { get; set; }

    public Text? _perDist { get; set; }

    public void SetSymbol(Symbol symbol)
    {
        _positiveSymbol?.SetActive(symbol == Symbol.POSITIVE);
        _negativeSymbol?.SetActive(symbol == Symbol.NEGATIVE);
    }

    /// <summary>Neither sign: for a value that is not set.</summary>
    public void HideSymbol()
    {
        _positiveSymbol?.SetActive(false);
        _negativeSymbol?.SetActive(false);
    }

    public void SetValue(string text)
    {
        if (_value is not null)
        {
            _value.Value = text;
        }
    }

    public void SetPerDist(string text)
    {
        if (_perDist is not null)
        {
            _perDist.Value = text;
        }
    }
}
