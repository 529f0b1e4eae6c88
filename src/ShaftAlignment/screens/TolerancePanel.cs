using System.Globalization;
using Platform;
using ShaftAlignment.Models;
using ShaftAlignment.ViewControllers.Widgets;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.ViewControllers;

/// <summary>
/// The tolerance table of the view <see cref="ViewId.TOLERANCE"/>: the four speed rows of the unit
/// system, the temporary row of a work order and the custom rows, with a check mark on the chosen
/// one. In edit mode the custom rows are named, filled in, added and deleted.
/// </summary>
public class TolerancePanel : Component, ISceneOwner
{
    public const int NoOfStaticToleranceRows = 4;
    public const int MaxNoOfCustomTolerances = 100;

    /// <summary>The height a row takes in the list.</summary>
    public const float RowHeight = 85f;

    private const int MaxRows = NoOfStaticToleranceRows + MaxNoOfCustomTolerances;

    private AppModel? model;

    // The unit system the panel last saw; none before it started.
    private UnitSystem? shownSystem;

    public SceneObject? tolerancePanel { get; set; }

    public SceneObject? AngleMmIcon { get; set; }

    public SceneObject? AngleInchIcon { get; set; }

    public SceneObject? OffsetMmIcon { get; set; }

    public SceneObject? OffsetInchIcon { get; set; }

    public bool editingEnabled { get; set; }

    public SceneObject? EditButton { get; set; }

    public QuelmKeyboardController? Keyboard { get; set; }

    public RectTransform? _scrollView { get; set; }

    public RectTransform? _listContent { get; set; }

    /// <summary>The row template every row is made from.</summary>
    public SceneObject? _listItemCustomPrefab { get; set; }

    /// <summary>The rows, in display order.</summary>
    public List<ToleranceTableRow> ToleranceList { get; } = [];

    public IScene? _returnScene { get; private set; }

    private ToleranceScene? _toleranceScene;

    public IScene InitializeScene()
    {
        _toleranceScene ??= new ToleranceScene(null);
        return _toleranceScene;
    }

    public IScene? GetScene() => _toleranceScene;

    public void SetReturnScene(IScene? scene) => _returnScene = scene;

    public void EvalActiveView(object? sender, ViewId view)
    {
        var shown = view == ViewId.TOLERANCE;
        tolerancePanel?.SetActive(shown);
        if (shown)
        {
            UpdateTable();
        }
    }

    public void EditButtonOnClick() => EnableEditing(!editingEnabled);

    public void ConfirmButtonOnClick()
    {
        if (editingEnabled)
        {
            EnableEditing(false);
        }
        else
        {
            Context.DoAction(Actions.ID.NextView, string.Empty);
        }
    }

    /// <summary>Appends an empty custom row (shown "?").</summary>
    public void AddToleranceButtonOnClick()
    {
        Custom.AddTolerance(string.Empty, float.NaN, float.NaN);
        UpdateTable();
    }

    /// <summary>Deletes the custom row of <paramref name="level"/>; a selection at or below it moves up one row.</summary>
    public void DeleteToleranceButtonOnClick(int level)
    {
        Custom.DeleteTolerance(level - TolerancePanelLevels.FirstCustom);
        if (Context.GetModel() is { } m && m.ToleranceLevel >= level)
        {
            Context.DoAction(Actions.ID.setTolerance, (m.ToleranceLevel - 1).ToString(CultureInfo.InvariantCulture));
        }

        UpdateTable();
    }

    /// <summary>Editing the last row always leaves one empty row to fill in below it.</summary>
    public void OnRowUpdated(int level)
    {
        if (ToleranceList.Count == level + 1 && ToleranceList.Count < MaxRows)
        {
            AddToleranceButtonOnClick();
            SnapTo(ToleranceList[^1]);
        }
    }

    /// <summary>
    /// A speed row keeps its rank between the metric (slow to fast) and imperial (fast to slow)
    /// tables. The model raises its event on every set, so the row is mapped only when the system
    /// differs from the one the panel last saw.
    /// </summary>
    public void OnUnitSystemChanged(object? sender, UnitSystem system)
    {
        var changed = shownSystem != system;
        shownSystem = system;
        if (changed && Context.GetModel() is { ToleranceLevel: >= 0 and < NoOfStaticToleranceRows } m)
        {
            Context.DoAction(Actions.ID.setTolerance, (NoOfStaticToleranceRows - 1 - m.ToleranceLevel).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Moves the list so that the row's top meets the top of the scroll view.</summary>
    public void SnapTo(ToleranceTableRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (row.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            SnapTo(-rect.AnchoredPosition.y);
        }
    }

    /// <summary>Sets the list's vertical position; x stays.</summary>
    public void SnapTo(float position)
    {
        if (_listContent is { } content)
        {
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.x, position);
        }
    }

    /// <summary>Rebuilds every row from the tolerances of the current unit system and the custom table.</summary>
    public void UpdateTable()
    {
        ToleranceList.Clear();
        if (_listContent is not { } content || _listItemCustomPrefab is not { } template)
        {
            return;
        }

        foreach (var child in content.SceneObject.Transform.Children.ToArray())
        {
            // Destroyed at the end of the frame: until then the old row must neither be found by
            // its name nor hold its toggle in the group.
            var old = child.SceneObject;
            if (old.GetComponent<ToleranceTableRow>()?.Toggle is { } toggle)
            {
                toggle.Group = null;
            }

            old.Name += " (removed)";
            old.SetActive(false);
            SceneObject.Destroy(old);
        }

        content.SizeDelta = new Vector2(content.SizeDelta.x, 1f);
        var metric = AppModel.IsMetric();
        for (var level = 0; level < NoOfStaticToleranceRows; level++)
        {
            var speed = new CustomTolerance(
                Tolerance.getRpmTol(level, metric),
                (float)Tolerance.GetAngular(level, metric),
                (float)Tolerance.GetOffset(level, metric));
            AddRow(template, content, level, editable: false, speed);
        }

        if (Custom.TemporaryTolerance is { } temporary)
        {
            AddRow(template, content, TolerancePanelLevels.Temporary, editable: false, temporary);
        }

        for (var i = 0; i < Custom.GetNumberOfTolerances(); i++)
        {
            var row = AddRow(template, content, TolerancePanelLevels.FirstCustom + i, editable: true, Custom.CustomToleranceTable[i]);
            row.Keyboard = Keyboard;
            var deleted = row.level;
            row.DeleteButton?.GetComponent<Button>()?.OnClick.AddListener(() => DeleteToleranceButtonOnClick(deleted));
            row.OnToleranceUpdated += OnRowUpdated;
        }

        var current = Context.GetModel()?.ToleranceLevel ?? 0;
        foreach (var row in ToleranceList)
        {
            row.UpdateCheckmark(current);
        }

        ShowUnitIcons(metric);
        // The chosen row two rows below the top, but never the first row below the top of the view:
        // the list does not open on an empty strip above its first row.
        SnapTo(Math.Max(0f, (current * RowHeight) - (2 * RowHeight)));
    }

    /// <summary>
    /// Edit mode on or off. Starting it appends an empty row to fill in; ending it removes an empty
    /// row left at the end, then every custom row settles its missing values.
    /// </summary>
    public void EnableEditing(bool on)
    {
        editingEnabled = on;
        EditButton?.SetActive(!on);
        if (on)
        {
            foreach (var row in ToleranceList)
            {
                row.EnableEdit(true);
            }
        }

        if (on && ToleranceList.Count < MaxRows)
        {
            AddToleranceButtonOnClick();
            SnapTo(ToleranceList[^1]);
            return;
        }

        var count = Custom.GetNumberOfTolerances();
        if (count > 0 && float.IsNaN(Custom.CustomToleranceTable[count - 1].Angle))
        {
            DeleteToleranceButtonOnClick(count + NoOfStaticToleranceRows - 1);
        }

        if (!on)
        {
            // After the empty row is gone: zeroing its missing values first would keep it.
            foreach (var row in ToleranceList)
            {
                row.EnableEdit(false);
            }
        }
    }

    protected override void Start()
    {
        Tolerance.Init();
        UpdateTable();
        model = Context.GetModel();
        if (model is not null)
        {
            model.OnActiveViewChanged += EvalActiveView;
            model.OnToleranceLevelChanged += OnToleranceLevelChanged;
            shownSystem = model.UnitSystem;
            model.OnUnitSystemChanged += OnUnitSystemChanged;
            tolerancePanel?.SetActive(model.activeView == ViewId.TOLERANCE);
        }

        EnableEditing(false);
    }

    protected override void OnDestroy()
    {
        if (model is not null)
        {
            model.OnActiveViewChanged -= EvalActiveView;
            model.OnToleranceLevelChanged -= OnToleranceLevelChanged;
            model.OnUnitSystemChanged -= OnUnitSystemChanged;
            model = null;
        }
    }

    private static CustomTolerancesModel Custom
    {
        get
        {
            Tolerance.Init();
            return Tolerance.customTolerances!;
        }
    }

    private void OnToleranceLevelChanged(object? sender, int level)
    {
        foreach (var row in ToleranceList)
        {
            row.UpdateCheckmark(level);
        }
    }

    private ToleranceTableRow AddRow(SceneObject template, RectTransform content, int level, bool editable, CustomTolerance tolerance)
    {
        var copy = SceneObject.Instantiate(template, content.SceneObject.Transform);
        copy.Name = "Row" + level.ToString(CultureInfo.InvariantCulture);
        copy.SetActive(true);
        var row = copy.GetComponent<ToleranceTableRow>()!;
        row.level = level;
        row.IsEditable = editable;
        row.SetValueLabels(tolerance);
        row.RpmButton?.OnClick.AddListener(row.RpmInputOnClick);
        row.AngleButton?.OnClick.AddListener(row.AngleInputOnClick);
        row.OffsetButton?.OnClick.AddListener(row.OffsetInputOnClick);
        if (row.Toggle is { } toggle)
        {
            toggle.Group = content.SceneObject.GetComponent<ToggleGroup>();
            toggle.OnValueChanged.AddListener(row.ToleranceSelected);
        }

        row.EnableEdit(editingEnabled);
        if (copy.GetComponent<RectTransform>() is { } rect)
        {
            var top = content.SizeDelta.y - 1f;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.x, -top);
            content.SizeDelta = new Vector2(content.SizeDelta.x, content.SizeDelta.y + RowHeight);
        }

        ToleranceList.Add(row);
        return row;
    }

    private void ShowUnitIcons(bool metric)
    {
        var spacer = Context.GetModel()?.SpacerShaft ?? false;
        AngleMmIcon?.SetActive(metric);
        AngleInchIcon?.SetActive(!metric);
        OffsetMmIcon?.SetActive(metric && !spacer);
        OffsetInchIcon?.SetActive(!metric && !spacer);
        var shownAngle = metric ? AngleMmIcon : AngleInchIcon;
        if (shownAngle?.GetComponentInChildren<Text>(includeInactive: true) is { } text)
        {
            text.Value = (metric ? "mm" : "mils") + AngleErrorFormat.GetPerDistText(metric);
        }
    }
}
