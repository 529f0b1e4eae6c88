using System.Globalization;

namespace ShaftAlignment;

/// <summary>The numpad's key rules over the text entered so far.</summary>
public class ValidatableInput(string? input)
{
    private readonly string input = input ?? string.Empty;

    /// <summary>The text entered so far.</summary>
    public string Input => input;

    /// <summary>
    /// Applies <paramref name="key"/>: a whole number appends its digits; "clear", "back", "negate" and
    /// "point" edit the text; any other key empties it. True with the new text when that text is
    /// acceptable, else false with the text unchanged.
    /// </summary>
    public bool TryAdd(string? key, out string text)
    {
        string candidate;
        if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            candidate = input + number.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            candidate = key switch
            {
                "clear" => string.Empty,
                "back" => Back(input),
                "negate" => Negate(input),
                "point" => Point(input),
                _ => string.Empty,
            };
        }

        if (Validate(candidate))
        {
            text = candidate;
            return true;
        }

        text = input;
        return false;
    }

    /// <summary>Empty, a complete number, or a number being typed that ends with a point.</summary>
    public static bool Validate(string text) =>
        string.IsNullOrEmpty(text)
        || double.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out _)
        || text.EndsWith('.');

    public static string Back(string text) => string.IsNullOrEmpty(text) ? string.Empty : text[..^1];

    public static string Negate(string text)
    {
        text ??= string.Empty;
        return text.StartsWith('-') ? text[1..] : "-" + text;
    }

    public static string Point(string text)
    {
        text ??= string.Empty;
        if (!isPointValid(text))
        {
            return text;
        }

        return text.Length == 0 ? "0." : text + ".";
    }

    /// <summary>
    /// A point may be typed once, and only where fractions make sense: in the imperial system, on a
    /// target-value view, or while a target-value scene is shown. Metric dimensions are whole millimetres.
    /// </summary>
    public static bool isPointValid(string text)
    {
        if ((text ?? string.Empty).Contains('.', StringComparison.Ordinal))
        {
            return false;
        }

        var model = Context.GetModel();
        if (model is null)
        {
            return false;
        }

        return model.UnitSystem == UnitSystem.IMPERIAL
            || model.activeView is >= AppModel.ViewId.TOVA and <= AppModel.ViewId.TOHF2_S
            || model.activeScene is TargetValuesCouplingScene or TargetValuesFeetScene;
    }
}
