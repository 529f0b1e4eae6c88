using System.Collections;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// Shows one picture full screen, in <see cref="ViewerImage"/> on <see cref="ViewerPanel"/>. A
/// settings button, when there is one, is hidden while it shows and shown again when it closes.
/// Opened again, it drops the picture it showed and any load still under way, so only the last
/// picture asked for appears.
/// </summary>
public class ImageViewer : Component
{
    public const float LoadDelaySeconds = 0.2f;

    public SceneObject? ViewerPanel { get; set; }

    public SceneObject? SettingsButton { get; set; }

    /// <summary>The panel's image that shows the picture (set in the scene).</summary>
    public Image? ViewerImage { get; set; }

    /// <summary>The picture shown now, if any.</summary>
    public Texture2D? Shown { get; private set; }

    /// <summary>Decodes the picture files (tests hold it to see the frames go on).</summary>
    internal Func<string, int, DecodedPicture?> Decoder { get; set; } = (file, side) => PictureFiles.Decode(file, RecordPictures.Limits, side);

    private Routine? loading;

    public void openViewer(string path)
    {
        SettingsButton?.SetActive(false);
        ViewerPanel?.SetActive(true);
        Release();
        StopRoutine(loading);
        loading = StartRoutine(Load(path));
    }

    public void CloseViewer()
    {
        StopRoutine(loading);
        loading = null;
        Release();
        ViewerPanel?.SetActive(false);
        SettingsButton?.SetActive(true);
    }

    private IEnumerator Load(string path)
    {
        yield return new WaitForSeconds(LoadDelaySeconds);
        Texture2D? loaded = null;
        yield return PictureLoading.Load(path, RecordPictures.MaxSide, picture => loaded = picture, Decoder);
        if (loaded is null)
        {
            yield break;
        }

        Shown = loaded;
        if (ViewerImage is { } image)
        {
            image.Sprite = Sprite.Create(loaded, new Rect(0f, 0f, loaded.Width, loaded.Height), new Vector2(0.5f, 0.5f));
            image.Enabled = true;
        }
    }

    // The picture switched off and its pixels let go.
    private void Release()
    {
        if (ViewerImage is { } image)
        {
            image.Enabled = false;
            image.Sprite = null;
        }

        Shown?.Destroy();
        Shown = null;
    }
}
