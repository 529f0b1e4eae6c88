using System.Collections;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// Takes a photo with the device camera and copies it into the save folder under a name the user
/// enters (the default folder in the vertical edition). A cancelled shot or entry leaves nothing.
/// </summary>
public class NativeCameraController : Component
{
    public NativeKeyboardController? keyboard { get; set; }

    /// <summary>The camera's picture of the shot under way.</summary>
    public string? filePath { get; set; }

    /// <summary>True from the shot to the end of the copy.</summary>
    public bool busy { get; set; }

    /// <summary>The picture stored by the last shot, if any.</summary>
    public string? LastSavedPath { get; private set; }

    /// <summary>Says why the last photo was not stored; hidden when a shot starts.</summary>
    public Text? Message { get; set; }

    /// <summary>Receives the path of each photo stored (the screen that shows the folder lists it).</summary>
    public Action<string>? Stored { get; set; }

    protected override void Start()
    {
        if (!Permissions.HasPermission(Permissions.Camera))
        {
            Permissions.Request(Permissions.Camera);
        }
    }

    /// <summary>Opens the camera (asking for its permission first when missing).</summary>
    public void TakePicture()
    {
        if (!Permissions.HasPermission(Permissions.Camera))
        {
            Permissions.Request(Permissions.Camera);
            return;
        }

        if (busy)
        {
            return;
        }

        busy = true;
        ShowMessage(null);
        DeviceCamera.Open(OnCameraNotice);
    }

    private void OnCameraNotice(Texture2D? picture, string path)
    {
        _ = picture;
        if (path.Contains("Cancelled", StringComparison.Ordinal))
        {
            busy = false;
            return;
        }

        filePath = path;
        if (keyboard is null)
        {
            Log.Warning("The camera has no keyboard for the picture's name; nothing is stored.");
            busy = false;
            return;
        }

        keyboard.DefaultText = Path.GetFileName(path);
        keyboard.OnFinished += save;
        keyboard.Enabled = true;
    }

    private void save(string? typed)
    {
        keyboard!.OnFinished -= save;
        var verdict = RecordNames.Check(typed, out var name, out var refusal);
        if (verdict == NameVerdict.Refused)
        {
            ShowMessage("The photo was not stored: " + refusal);
        }

        if (verdict != NameVerdict.Accepted || filePath is null)
        {
            busy = false;
            return;
        }

        StartRoutine(Store(name, filePath));
    }

    private void ShowMessage(string? message)
    {
        if (Message is null)
        {
            return;
        }

        Message.Value = message ?? string.Empty;
        Message.SceneObject.SetActive(message is not null);
    }

    // The photo comes into the save folder scaled down once when it is larger than the bound; the copying runs on a worker.
    private IEnumerator Store(string name, string photo)
    {
        try
        {
            var folder = PictureFolders.IsVerticalEdition ? CloudHelpers.DefaultSavePath : ScreenshotHandler.SaveFolder;
            string? target = null;
            try
            {
                // A photo is a picture of its own: it never takes the name of another record's file (a text, a save under way).
                Directory.CreateDirectory(folder);
                target = RecordNames.Join(folder, RecordNames.FreeRecordName(folder, RecordNames.RecordNameOf(name)) + Path.GetExtension(photo));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("The photo could not be stored: " + ex.Message);
                ShowMessage("The photo could not be stored: " + ex.Message);
            }

            if (target is null)
            {
                yield break;
            }

            var copying = Workers.Run(() => PictureFiles.CopyBounded(photo, target, RecordPictures.Limits));
            yield return new WaitUntil(() => copying.IsCompleted);
            if (copying.Exception is { } failure)
            {
                Log.Error("The photo could not be stored: " + failure.GetBaseException().Message);
                ShowMessage("The photo could not be stored: " + failure.GetBaseException().Message);
                yield break;
            }

            LastSavedPath = target;
            Stored?.Invoke(target);
        }
        finally
        {
            busy = false;
        }
    }
}
