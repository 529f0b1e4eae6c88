using Platform;

namespace ShaftAlignment;

/// <summary>One row of a check-box list: a check mark, a check box that can be made unusable and a padlock.</summary>
public class QuelmAbListRow : Component
{
    private bool locked;

    public int id { get; set; }

    public bool isChecked { get; set; }

    /// <summary>The object whose image is the check mark.</summary>
    public SceneObject? checkMark { get; set; }

    /// <summary>The object with the check box's button.</summary>
    public SceneObject? CheckBox { get; set; }

    public SceneObject? LockImage { get; set; }

    /// <summary>For the owner's use, for example a file path.</summary>
    public string customString { get; set; } = string.Empty;

    /// <summary>Receives the new checked state.</summary>
    public Action<bool>? OnCheckedChanged { get; set; }

    /// <summary>The padlock is shown exactly while the row is locked.</summary>
    public bool Locked
    {
        get => locked;
        set
        {
            locked = value;
            LockImage?.SetActive(value);
        }
    }

    public void Check() => SetChecked(true);

    public void Uncheck() => SetChecked(false);

    public void ToggleCheckmark() => SetChecked(!isChecked);

    public void SetSelectable() => SetCheckBoxInteractable(true);

    public void SetUnselectable() => SetCheckBoxInteractable(false);

    private void SetChecked(bool value)
    {
        isChecked = value;
        if (checkMark?.GetComponent<Image>() is { } mark)
        {
            mark.Enabled = isChecked;
        }

        OnCheckedChanged?.Invoke(isChecked);
    }

    private void SetCheckBoxInteractable(bool value)
    {
        if (CheckBox?.GetComponent<Platform.Button>() is { } button)
        {
            button.Interactable = value;
        }
    }
}

/// <summary>A row of the units list; it behaves as a plain list row.</summary>
public class BTDeviceListItem : QuelmAbListRow
{
}
