namespace Platform;

/// <summary>
/// An on/off switch. Setting <see cref="IsOn"/> raises <see cref="OnValueChanged"/> only when the
/// state changes. In a group, switching one on first switches the others off (raising their
/// events), then raises its own; in a group that does not allow switching off, the one toggle that
/// is on cannot be switched off (by a tap or by code) while no other is on. A toggle shows its
/// state on the screen (a box at its left, ticked and framed while on) unless <see cref="ShowsState"/>
/// is false, for a toggle whose own pictures show it.
/// </summary>
public sealed class Toggle : Selectable, IScreenWidget
{
    private bool isOn;
    private ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The group the toggle belongs to; joining while on switches the group's other toggles off.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
            {
                return;
            }

            group?.Unregister(this);
            group = value;
            if (group is not null)
            {
                group.Register(this);
                if (isOn)
                {
                    group.SwitchOthersOff(this, notify: true);
                }
            }
        }
    }

    /// <summary>Whether the toggle paints its generic on/off look; true unless the scene's own pictures show the state.</summary>
    public bool ShowsState { get; set; } = true;

    /// <summary>Paints the on/off look over the toggle's own picture and under its children (its caption).</summary>
    public void Paint(IPainter2D painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        if (!ShowsState || UiLayout.DisabledCanvasOver(SceneObject) is not null)
        {
            return;
        }

        var alpha = CanvasGroup.AlphaOf(SceneObject);
        if (!(alpha > 0f))
        {
            return;
        }

        var rect = UiLayout.ToPainter(UiLayout.RectOf(SceneObject), painter);
        ToggleLook.Paint(painter, rect, isOn, alpha, UiLayout.UnusableControlOver(SceneObject) is not null);
    }

    /// <summary>Sets the state without raising the event; a group's other toggles switch off without theirs too.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void OnTapped() => IsOn = !isOn;

    protected internal override void OnDestroy() => group?.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        var source = (Toggle)original;
        OnValueChanged = source.OnValueChanged.Copy();
        if (group is not null)
        {
            if (source.group is not null && group != source.group)
            {
                group.SeparateFrom(source.group);
            }
            else if (isOn)
            {
                // A copy joining the original's group starts off, so the group keeps one toggle on
                // and copying raises no events on the original widgets.
                isOn = false;
            }

            group.Register(this);
        }
    }

    private void Set(bool value, bool notify)
    {
        if (value == isOn)
        {
            return;
        }

        if (!value && group is { AllowSwitchOff: false } && !group.AnyOtherOn(this))
        {
            return;
        }

        isOn = value;
        if (value)
        {
            group?.SwitchOthersOff(this, notify);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    internal void LeaveGroup() => group = null;

    internal void ForceOff(bool notify)
    {
        if (!isOn)
        {
            return;
        }

        isOn = false;
        if (notify)
        {
            OnValueChanged.Invoke(false);
        }
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> toggles = [];

    /// <summary>When false (the default), the toggle that is on stays on until another is switched on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn() => toggles.Exists(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn).ToArray();

    /// <summary>Switches every toggle off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var toggle in toggles.ToArray())
        {
            toggle.ForceOff(notify);
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle) => toggles.Exists(t => t != toggle && t.IsOn);

    internal void SwitchOthersOff(Toggle keep, bool notify)
    {
        foreach (var toggle in toggles.ToArray())
        {
            if (toggle != keep)
            {
                toggle.ForceOff(notify);
            }
        }
    }

    /// <summary>A copied group must not share its member list with the group it was copied from.</summary>
    internal void SeparateFrom(ToggleGroup original)
    {
        if (ReferenceEquals(toggles, original.toggles))
        {
            toggles = [];
        }
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        SeparateFrom((ToggleGroup)original);
    }

    protected internal override void OnDestroy()
    {
        foreach (var toggle in toggles)
        {
            toggle.LeaveGroup();
        }

        toggles.Clear();
    }
}
