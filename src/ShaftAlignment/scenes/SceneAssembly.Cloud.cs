using Platform;
using ShaftAlignment.Widgets;
using static ShaftAlignment.WidgetScene;

namespace ShaftAlignment;

/// <summary>
/// The cloud's objects of both scenes: the "WebManager" with the scene's server address, and the
/// login popup "Popups/CloudLogin" with its fields ("ServerField", "UserNameField", "PasswordField"
/// in its panel), the scheme choice ("PrefixControl" with "HttpsToggle" and "HttpToggle", opened by
/// "CloudButton"), the "ServerWarning" under them, the "LoginSpinner", the "LoginButton" and
/// "LogoutButton", and under them the "AbortButton" (bound by the settings drawer).
/// </summary>
public static partial class SceneAssembly
{
    /// <summary>The login popup's object path.</summary>
    public const string CloudLoginPath = PopupsRoot + "/CloudLogin/Panel";

    static partial void BuildCloud(SceneFrame frame) => CloudScene.Build();
}

/// <summary>Builds the web manager and the login popup; see <see cref="SceneAssembly"/>.</summary>
internal static class CloudScene
{
    private static readonly Color PanelColour = new(0.97f, 0.97f, 0.97f);
    private static readonly Color FieldColour = new(1f, 1f, 1f);
    private static readonly Color ButtonColour = ShaftAlignment.Quelm.Component.Button.PlainColour;
    private static readonly Color ToggleColour = new(0.85f, 0.87f, 0.9f);
    private static readonly Color WarningColour = new(0.7f, 0.1f, 0.05f);

    // The rows, top to bottom: title, server (with its scheme button), user, password, the scheme
    // toggles, a free row for a notice, and the spinner between the two buttons.
    private const float FieldsEnd = 430f;
    private const float CaptionX = -345f;

    /// <summary>The popup's way out without logging in; the settings drawer binds it to its abort handler.</summary>
    public const string AbortButtonName = "AbortButton";

    public static void Build()
    {
        var webManager = new SceneObject("WebManager").AddComponent<WebManager>();
        webManager.CloudUrl = WebManager.DefaultServer;

        var layer = SceneObject.Find(SceneAssembly.PopupsRoot, includeInactive: true);
        if (layer is null)
        {
            Log.Warning("The login popup is not built: the scene has no popup layer.");
            return;
        }

        var o = new SceneObject("CloudLogin");
        o.Transform.SetParent(layer.Transform);
        o.AddComponent<RectTransform>().Stretch();
        var popup = o.AddComponent<CloudLogin>();
        popup.webManager = webManager;
        popup.ScreenDimmer = SceneObject.Find(SceneAssembly.PopupsRoot + "/ScreenDimmer", includeInactive: true);

        var panel = Ui(o, "Panel", Vector2.zero, new Vector2(900f, 900f));
        panel.AddComponent<Image>().Color = PanelColour;
        popup.PopupComponent = panel.Transform;
        Label(panel, "Title", "Cloud login", new Vector2(0f, 320f), new Vector2(840f, 70f), 40f);

        popup.serverField = Field(panel, "ServerField", "Server", 220f, -90f, masked: false);
        popup.UserName = Field(panel, "UserNameField", "User", 120f, -250f, masked: false);
        popup.Password = Field(panel, "PasswordField", "Password", 20f, -250f, masked: true);
        popup.serverField.OnValueChanged.AddListener(_ => popup.OnServerFieldChanged());

        // The scheme button between the server's caption and its field.
        var cloudButton = Button(panel, "CloudButton", "https/http", new Vector2(-180f, 220f), new Vector2(150f, 70f), 24f);
        cloudButton.OnClick.AddListener(popup.OnCloudButtonClicked);

        var prefix = Ui(panel, "PrefixControl", new Vector2(0f, -80f), new Vector2(840f, 90f));
        var group = prefix.AddComponent<ToggleGroup>();
        popup.HttpsToggle = Toggle(prefix, "HttpsToggle", "https://", new Vector2(-210f, 0f), group);
        popup.HttpToggle = Toggle(prefix, "HttpToggle", "http://", new Vector2(210f, 0f), group);
        popup.HttpsToggle.OnValueChanged.AddListener(_ => popup.OnHttpsToggleChanged());
        prefix.SetActive(false);
        popup.prefixControl = prefix;

        var warning = Label(panel, "ServerWarning", string.Empty, new Vector2(0f, -170f), new Vector2(840f, 40f), 24f);
        warning.Color = WarningColour;
        popup.ServerWarning = warning;

        var spinner = Ui(panel, "LoginSpinner", new Vector2(0f, -300f), new Vector2(80f, 80f));
        spinner.AddComponent<Image>().Color = ButtonColour;
        spinner.Shows("Spinner");
        spinner.SetActive(false);
        popup.LoginSpinner = spinner;

        Button(panel, "LoginButton", "Log in", new Vector2(-200f, -300f), new Vector2(300f, 90f)).OnClick.AddListener(popup.LogIn);
        Button(panel, "LogoutButton", "Log out", new Vector2(200f, -300f), new Vector2(300f, 90f)).OnClick.AddListener(popup.LogOut);
        Button(panel, AbortButtonName, "Abort", new Vector2(0f, -395f), new Vector2(300f, 80f));
        panel.SetActive(false);
    }

    // A labelled one-line field from <paramref name="start"/> to the fields' common end; a masked field shows a dot for each character, never the text.
    private static InputField Field(SceneObject panel, string name, string caption, float y, float start, bool masked)
    {
        Label(panel, name + "Label", caption, new Vector2(CaptionX, y), new Vector2(150f, 70f), 28f, TextAnchor.MiddleLeft);
        var size = new Vector2(FieldsEnd - start, 70f);
        var o = Ui(panel, name, new Vector2((start + FieldsEnd) / 2f, y), size);
        o.AddComponent<Image>().Color = FieldColour;
        var field = o.AddComponent<InputField>();
        var shown = Label(o, "Text", string.Empty, Vector2.zero, size, 28f);
        if (masked)
        {
            field.OnValueChanged.AddListener(text => shown.Value = new string('•', text.Length));
        }
        else
        {
            field.TextComponent = shown;
        }

        return field;
    }

    private static Button Button(SceneObject parent, string name, string words, Vector2 position, Vector2 size, float fontSize = 28f)
    {
        var o = Ui(parent, name, position, size);
        o.AddComponent<Image>().Color = ButtonColour;
        var button = o.AddComponent<Button>();
        Label(o, "Label", words, Vector2.zero, size, fontSize).Color = Color.white;
        return button;
    }

    private static Toggle Toggle(SceneObject parent, string name, string words, Vector2 position, ToggleGroup group)
    {
        var size = new Vector2(380f, 80f);
        var o = Ui(parent, name, position, size);
        o.AddComponent<Image>().Color = ToggleColour;
        var toggle = o.AddComponent<Toggle>();
        toggle.Group = group;
        Label(o, "Label", words, Vector2.zero, size, 28f);
        return toggle;
    }
}
