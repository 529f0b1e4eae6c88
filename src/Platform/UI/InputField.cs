using System.Text;

namespace Platform;

/// <summary>What characters an input field takes.</summary>
public enum InputContentType
{
    Standard,

    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,

    /// <summary>Digits and one point (invariant culture), with one leading minus sign.</summary>
    DecimalNumber,
}

/// <summary>
/// A one-line text entry. While it is being edited (after <see cref="ActivateInputField"/> or
/// <see cref="Select"/>, or a tap) typed characters are appended, each accepted one raising
/// <see cref="OnValueChanged"/>; characters the content type or the character limit refuse are
/// dropped. <see cref="Submit"/> ends the edit; <see cref="Cancel"/> puts back the text the edit
/// began with and ends it with <see cref="WasCanceled"/> set. Both raise <see cref="OnEndEdit"/>
/// with the final text. A field that is disabled or hidden while edited stops editing without
/// events.
/// </summary>
public sealed class InputField : Selectable
{
    private string text = string.Empty;
    private string textAtStart = string.Empty;
    private int characterLimit;
    private InputContentType contentType;

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>The text widget that shows the field's text, kept up to date when set.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>The text; setting it filters and cuts it like typing would and raises the change event when it changes.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>The most characters, 0 for no limit; a lower limit cuts the text at once.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, notify: true);
        }
    }

    public InputContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            SetText(text, notify: true);
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>True when the last edit ended by <see cref="Cancel"/>.</summary>
    public bool WasCanceled { get; private set; }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Starts editing (the device's keyboard would open); nothing when the field cannot be reached.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsReachable)
        {
            return;
        }

        IsFocused = true;
        WasCanceled = false;
        textAtStart = text;
    }

    /// <summary>Selects the field, which starts editing it.</summary>
    public void Select() => ActivateInputField();

    /// <summary>
    /// Types <paramref name="characters"/> at the end, as a user's keystrokes: "\b" deletes the last
    /// character and a line break submits. False when the field is not being edited.
    /// </summary>
    public bool TypeText(string characters)
    {
        ArgumentNullException.ThrowIfNull(characters);
        if (!IsFocused)
        {
            return false;
        }

        foreach (var c in characters)
        {
            if (!IsFocused)
            {
                break;
            }

            if (c == '\b')
            {
                if (text.Length > 0)
                {
                    SetText(text[..^1], notify: true);
                }
            }
            else if (c is '\n' or '\r')
            {
                Submit();
            }
            else if (Accepts(text.Length, text.Contains('.', StringComparison.Ordinal), c))
            {
                SetText(text + c, notify: true);
            }
        }

        return true;
    }

    /// <summary>Ends the edit, keeping the text; false when the field was not being edited.</summary>
    public bool Submit() => EndEdit(canceled: false);

    /// <summary>Ends the edit, putting back the text it began with; false when the field was not being edited.</summary>
    public bool Cancel() => EndEdit(canceled: true);

    /// <summary>Ends the edit as if the focus moved elsewhere, keeping the text.</summary>
    public void DeactivateInputField() => EndEdit(canceled: false);

    protected override void OnTapped() => ActivateInputField();

    protected internal override void OnDisable() => IsFocused = false;

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        var source = (InputField)original;
        OnValueChanged = source.OnValueChanged.Copy();
        OnEndEdit = source.OnEndEdit.Copy();
        IsFocused = false;
    }

    private bool EndEdit(bool canceled)
    {
        if (!IsFocused)
        {
            return false;
        }

        IsFocused = false;
        WasCanceled = canceled;
        if (canceled)
        {
            SetText(textAtStart, notify: true);
        }

        OnEndEdit.Invoke(text);
        return true;
    }

    private void SetText(string? value, bool notify)
    {
        var filtered = Filter(value ?? string.Empty);
        if (filtered == text)
        {
            return;
        }

        text = filtered;
        if (TextComponent is not null)
        {
            TextComponent.Value = text;
        }

        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private string Filter(string value)
    {
        if (contentType == InputContentType.Standard)
        {
            return characterLimit > 0 && value.Length > characterLimit ? value[..characterLimit] : value;
        }

        var kept = new StringBuilder(value.Length);
        var hasPoint = false;
        foreach (var c in value)
        {
            if (Accepts(kept.Length, hasPoint, c))
            {
                kept.Append(c);
                hasPoint |= c == '.';
            }
        }

        return kept.ToString();
    }

    private bool Accepts(int length, bool hasPoint, char c)
    {
        if (characterLimit > 0 && length >= characterLimit)
        {
            return false;
        }

        return contentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && length == 0) || (c == '.' && !hasPoint),
            _ => !char.IsControl(c),
        };
    }
}
