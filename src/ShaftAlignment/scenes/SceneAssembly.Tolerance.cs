using Platform;
using ShaftAlignment.Widgets;
using ZavDirector = ShaftAlignment.ViewControllers.ZAV.GUIController;

namespace ShaftAlignment;

/// <summary>
/// The tolerance table in both scenes: the panel with its column heads and unit icons, the scroll
/// view whose content holds the rows and their toggle group, the row template, and the edit and
/// confirm buttons. The horizontal director asks the panel for the tolerance scene.
/// </summary>
public static partial class SceneAssembly
{
    public const string ToleranceCanvasName = "ToleranceCanvas";

    static partial void BuildTolerancePanel(SceneFrame frame) => ToleranceTableScene.Build(frame);

    /// <summary>Builds the tolerance canvas; layout in screen pixels of the 1920 × 1080 screen, from the parent's centre.</summary>
    private static class ToleranceTableScene
    {
        private const float Width = 1000f;
        private const float ViewHeight = 7 * ViewControllers.TolerancePanel.RowHeight;

        private static readonly Color PanelColour = new(1f, 1f, 1f);
        private static readonly Color RowColour = new(0.95f, 0.96f, 0.97f);
        private static readonly Color CellColour = new(0.88f, 0.9f, 0.93f);
        private static readonly Color CheckColour = new(0.2f, 0.62f, 0.3f);
        private static readonly Color LockedCheckColour = new(0.6f, 0.6f, 0.6f);
        private static readonly Color DeleteColour = new(0.85f, 0.2f, 0.15f);
        private static readonly Color ButtonColour = ShaftAlignment.Quelm.Component.Button.PlainColour;

        public static void Build(SceneFrame frame)
        {
            var canvas = new SceneObject(ToleranceCanvasName);
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var panel = canvas.AddComponent<ViewControllers.TolerancePanel>();
            if (frame.Context.guiController is ZavDirector director)
            {
                director.TolerancePanel = panel;
            }

            var root = WidgetScene.Panel(canvas, "TolerancePanel", new Vector2(-200f, 0f), new Vector2(Width + 40f, 940f), PanelColour);
            panel.tolerancePanel = root;
            panel.Keyboard = FindWidgetKeyboard();

            // Column heads: speed, angle per distance, offset, each named above its unit; the unit icons carry their texts.
            foreach (var (title, x) in new[] { ("Speed", -250f), ("Angle", 40f), ("Offset", 300f) })
            {
                WidgetScene.Label(root, title + "Title", title, new Vector2(x, 448f), new Vector2(240f, 34f), 24f);
            }

            WidgetScene.Label(root, "RpmHead", "rpm", new Vector2(-250f, 410f), new Vector2(260f, 60f), 30f);
            panel.AngleMmIcon = HeadIcon(root, "AngleMmIcon", 40f);
            panel.AngleInchIcon = HeadIcon(root, "AngleInchIcon", 40f);
            panel.OffsetMmIcon = HeadIcon(root, "OffsetMmIcon", 300f);
            panel.OffsetInchIcon = HeadIcon(root, "OffsetInchIcon", 300f);
            panel.OffsetMmIcon.GetComponentInChildren<Text>()!.Value = "mm";
            panel.OffsetInchIcon.GetComponentInChildren<Text>()!.Value = "mils";

            var view = WidgetScene.Panel(root, "ScrollView", new Vector2(0f, 60f), new Vector2(Width, ViewHeight), RowColour);
            var scroll = view.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            var content = TopAnchored(WidgetScene.Ui(view, "Content", Vector2.zero, new Vector2(0f, 1f)));
            content.SceneObject.AddComponent<ToggleGroup>();
            scroll.Content = content;
            panel._scrollView = view.GetComponent<RectTransform>();
            panel._listContent = content;
            panel._listItemCustomPrefab = RowTemplate(root);

            var edit = WidgetScene.KitButtonPanel(root, "EditButton", new Vector2(-250f, -380f), new Vector2(260f, 90f), ButtonColour);
            WidgetScene.Label(edit, "Label", "Edit", Vector2.zero, new Vector2(240f, 80f), 34f).Color = Color.white;
            edit.AddComponent<Quelm.Component.Button>().OnClick.AddListener(panel.EditButtonOnClick);
            panel.EditButton = edit;

            var confirm = WidgetScene.Panel(root, "ConfirmButton", new Vector2(250f, -380f), new Vector2(260f, 90f), CheckColour);
            WidgetScene.Label(confirm, "Label", "OK", Vector2.zero, new Vector2(240f, 80f), 34f).Color = Color.white;
            confirm.AddComponent<Button>().OnClick.AddListener(panel.ConfirmButtonOnClick);

            root.SetActive(false);
        }

        private static SceneObject HeadIcon(SceneObject parent, string name, float x)
        {
            var icon = WidgetScene.Ui(parent, name, new Vector2(x, 410f), new Vector2(240f, 60f));
            WidgetScene.Label(icon, "Label", string.Empty, Vector2.zero, new Vector2(240f, 60f), 30f);
            return icon;
        }

        private static RectTransform TopAnchored(SceneObject o)
        {
            var rect = o.GetComponent<RectTransform>()!;
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            return rect;
        }

        /// <summary>The row every row is copied from: toggle with its check marks, the three cells and the delete control.</summary>
        private static SceneObject RowTemplate(SceneObject parent)
        {
            const float height = ViewControllers.TolerancePanel.RowHeight;
            var template = WidgetScene.Ui(parent, "RowTemplate", Vector2.zero, new Vector2(0f, height - 5f));
            TopAnchored(template);
            template.AddComponent<Image>().Color = RowColour;
            var row = template.AddComponent<ToleranceTableRow>();

            // The row's children sit on its middle line (they are laid out from the row's centre).
            var toggleObject = WidgetScene.Panel(template, "Toggle", new Vector2(-450f, 0f), new Vector2(70f, 70f), CellColour);
            row.Toggle = toggleObject.AddComponent<Toggle>();
            row.Toggle.ShowsState = false;
            var check = WidgetScene.Panel(toggleObject, "EnabledCheckMark", Vector2.zero, new Vector2(50f, 50f), CheckColour).Shows("TickGreen");
            row.EnabledCheckMark = check.GetComponent<Image>();
            check.SetActive(false);
            row.DisabledCheckMark = WidgetScene.Panel(toggleObject, "DisabledCheckMark", Vector2.zero, new Vector2(50f, 50f), LockedCheckColour).Shows("TickGrey");
            row.DisabledCheckMark.SetActive(false);

            row.RpmButton = Cell(template, "RpmButton", "Name", -250f, out var name);
            row.AngleButton = Cell(template, "AngleButton", "Angle", 40f, out var angle);
            row.OffsetButton = Cell(template, "OffsetButton", "Offset", 300f, out var offset);
            row.Name = name;
            row.Angle = angle;
            row.Offset = offset;

            // What the entry opened from a cell shows beside the value being typed.
            row.RpmSymbol = OwnPictures.Sprite("SpeedSymbol", 60, 60);
            row.AngleSymbol = OwnPictures.Sprite("AngleSymbol", 60, 60);
            row.OffsetSymbol = OwnPictures.Sprite("OffsetSymbol", 60, 60);

            // The delete control stands clear of the offset cell (which ends at 420): a tap on the offset never deletes the row.
            var delete = WidgetScene.Panel(template, "DeleteButton", new Vector2(460f, 0f), new Vector2(60f, 70f), DeleteColour);
            WidgetScene.Label(delete, "Label", "X", Vector2.zero, new Vector2(50f, 60f), 32f).Color = Color.white;
            delete.AddComponent<Button>();
            delete.SetActive(false);
            row.DeleteButton = delete;

            template.SetActive(false);
            return template;
        }

        private static Button Cell(SceneObject row, string buttonName, string textName, float x, out Text text)
        {
            var cell = WidgetScene.Panel(row, buttonName, new Vector2(x, 0f), new Vector2(240f, 70f), CellColour);
            text = WidgetScene.Label(cell, textName, string.Empty, Vector2.zero, new Vector2(230f, 64f), 32f);
            var button = cell.AddComponent<Button>();
            button.Interactable = false;
            return button;
        }
    }
}
