using Platform;

namespace ShaftAlignment;

/// <summary>
/// The keys of a numeric keypad, shared by the numpad and the keyboard widget: digits 7 8 9 / 4 5 6 /
/// 1 2 3, then sign, 0 and point, then clear and back, placed from the pad's centre with the top row
/// at <see cref="Top"/>. The sign and point keys each have a hidden cover that, while shown, lies
/// over its key and catches the tap.
/// </summary>
internal sealed record Keypad(float KeySize, float KeyGap, float Top, float FontSize, Color KeyColour, Color CoverColour)
{
    /// <summary>The key objects by the text their key sends; <paramref name="pointKey"/> is the text the point key sends.</summary>
    public static IReadOnlyDictionary<string, string> KeyObjects(string pointKey) => new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["0"] = "Key0",
        ["1"] = "Key1",
        ["2"] = "Key2",
        ["3"] = "Key3",
        ["4"] = "Key4",
        ["5"] = "Key5",
        ["6"] = "Key6",
        ["7"] = "Key7",
        ["8"] = "Key8",
        ["9"] = "Key9",
        [pointKey] = "KeyPoint",
        [QuelmKeyboardController.NegateKey] = "KeyNegate",
        [QuelmKeyboardController.BackKey] = "KeyBack",
        [QuelmKeyboardController.ClearKey] = "KeyClear",
    };

    public Vector2 KeyPosition(int row, int column) =>
        new((column - 1) * (KeySize + KeyGap), Top - (row * (KeySize + KeyGap)));

    /// <summary>A key: a coloured square with a toolkit button and its caption.</summary>
    public SceneObject Key(SceneObject parent, string name, string caption, Vector2 position, Color colour)
    {
        var o = WidgetScene.Panel(parent, name, position, new Vector2(KeySize, KeySize), colour);
        o.AddComponent<Button>();
        WidgetScene.Label(o, "Label", caption, Vector2.zero, new Vector2(KeySize, KeySize), FontSize);
        return o;
    }

    /// <summary>
    /// Builds the keys in <paramref name="pad"/>, named by <paramref name="keyObjects"/>; a tap sends the
    /// key's text to <paramref name="onKey"/> unless the key's cover is shown. Returns the two covers.
    /// </summary>
    public (SceneObject HideNegative, SceneObject HidePoint) BuildKeys(
        SceneObject pad, string pointKey, IReadOnlyDictionary<string, string> keyObjects, Action<string> onKey)
    {
        string[][] rows =
        [
            ["7", "8", "9"],
            ["4", "5", "6"],
            ["1", "2", "3"],
            [QuelmKeyboardController.NegateKey, "0", pointKey],
            [QuelmKeyboardController.ClearKey, QuelmKeyboardController.BackKey],
        ];
        var covers = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        for (var row = 0; row < rows.Length; row++)
        {
            for (var column = 0; column < rows[row].Length; column++)
            {
                var key = rows[row][column];
                var at = KeyPosition(row, column);
                var keyObject = Key(pad, keyObjects[key], Caption(key, pointKey), at, KeyColour);
                if (key == QuelmKeyboardController.NegateKey || key == pointKey)
                {
                    var cover = WidgetScene.Panel(pad, key == QuelmKeyboardController.NegateKey ? "HideNegative" : "HidePoint", at, new Vector2(KeySize, KeySize), CoverColour);
                    cover.SetActive(false);
                    covers[key] = cover;
                }

                var sent = key;
                keyObject.GetComponent<Button>()!.OnClick.AddListener(() =>
                {
                    // A shown cover lies over its key and catches the tap.
                    if (!covers.TryGetValue(sent, out var over) || !over.ActiveSelf)
                    {
                        onKey(sent);
                    }
                });
            }
        }

        return (covers[QuelmKeyboardController.NegateKey], covers[pointKey]);
    }

    private static string Caption(string key, string pointKey) => key switch
    {
        QuelmKeyboardController.NegateKey => "+/-",
        QuelmKeyboardController.BackKey => "<",
        QuelmKeyboardController.ClearKey => "C",
        _ => key == pointKey ? "." : key,
    };
}
