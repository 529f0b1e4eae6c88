/*
 * Shows which clock position is nearest to the filtered shaft angle and how to turn there. A
 * change of the popup state in the model drives everything: the handler subscribed in Start shows
 * or hides the panel, then picks the picture. That pick fills missing sprites, reads the angle
 * from the shared filter queue, and maps it through GuideFor and PictureOf to one sprite and one
 * icon. The angle is read once per state change, so an open popup does not follow further turning.
 * Once the model's state is DISMISSED, the handler ignores later changes.
 */
using Platform;
using ShaftAlignment.Calculators;

namespace ShaftAlignment.Popups;

/// <summary>
/// Guides the user to turn the units to the nearest clock position on the live alignment screens:
/// a picture of the shafts with an arrow from where the units stand to the position, and the
/// position's icon. The eight pictures are rendered once, when first needed.
/// </summary>
public class AngleClockGuidePopup : DismissablePopup
{
    public const int PictureWidth = 1280;

    public const int PictureHeight = 1024;

    /// <summary>
    /// The model subscribed to in Start, kept so that OnDestroy unsubscribes from that same
    /// instance whatever the context holds by then.
    /// </summary>
    private AppModel? model;

    public enum GuidePositions
    {
        NINE = 0,
        TWELVE = 1,
        THREE = 2,
        SIX = 3,
    }

    /// <summary>The picture the user sees.</summary>
    public Image? VisibleImage { get; set; }

    /// <summary>
    /// Renders the pictures; while it is null, Render gives none and the sprites stay empty.
    /// </summary>
    public Camera? SpriteGeneratorCamera { get; set; }

    /// <summary>
    /// Added to the render of the picture with the same name ending: this one goes into Img3From12,
    /// and the other arrows pair up likewise.
    /// </summary>
    public SceneObject? Arrow3From12 { get; set; }

    public SceneObject? Arrow3From6 { get; set; }

    public SceneObject? Arrow9From12 { get; set; }

    public SceneObject? Arrow9From6 { get; set; }

    public SceneObject? Arrow12From3 { get; set; }

    public SceneObject? Arrow12From9 { get; set; }

    public SceneObject? Arrow6From3 { get; set; }

    public SceneObject? Arrow6From9 { get; set; }

    public SceneObject? StationaryShaft { get; set; }

    public SceneObject? MovableShaft { get; set; }

    public SceneObject? GuideIcon3 { get; set; }

    public SceneObject? GuideIcon12 { get; set; }

    public SceneObject? GuideIcon9 { get; set; }

    public SceneObject? GuideIcon6 { get; set; }

    /// <summary>
    /// Filled only while null, so a sprite assigned beforehand is kept and one set back to null is
    /// rendered at the next state change.
    /// </summary>
    public Sprite? Img3From12 { get; set; }

    public Sprite? Img3From6 { get; set; }

    public Sprite? Img9From12 { get; set; }

    public Sprite? Img9From6 { get; set; }

    public Sprite? Img12From3 { get; set; }

    public Sprite? Img12From9 { get; set; }

    public Sprite? Img6From3 { get; set; }

    public Sprite? Img6From9 { get; set; }

    /// <summary>
    /// The position and the picture ("3From12": the units to 3 o'clock, coming from 12) for the
    /// filtered angle <paramref name="r"/> in degrees; none when r is not a number.
    /// </summary>
    public static (GuidePositions Position, string Picture)? GuideFor(float r, bool flipped)
    {
        (GuidePositions, string, string)? row = r switch
        {
            >= 45f and < 90f => (GuidePositions.THREE, "3From12", "9From12"),
            >= 90f and <= 135f => (GuidePositions.THREE, "3From6", "9From6"),
            > -90f and <= -45f => (GuidePositions.NINE, "9From12", "3From12"),
            >= -135f and <= -90f => (GuidePositions.NINE, "9From6", "3From6"),
            >= 0f and < 45f => (GuidePositions.TWELVE, "12From3", "12From9"),
            > -45f and < 0f => (GuidePositions.TWELVE, "12From9", "12From3"),
            > 135f => (GuidePositions.SIX, "6From3", "6From9"),
            < -135f => (GuidePositions.SIX, "6From9", "6From3"),
            _ => null,
        };
        // NaN fails every range comparison and ends here as null. The ranges meet without gaps: 45
        // is already THREE, 135 is still THREE, and anything above is SIX.
        if (row is not (var position, var picture, var flippedPicture))
        {
            return null;
        }

        // Flipping swaps the picture but not the position: r = 60 gives THREE with "3From12", or
        // THREE with "9From12" when flipped.
        return (position, flipped ? flippedPicture : picture);
    }

    /// <summary>The cached picture of a name from <see cref="GuideFor"/>; none until rendered.</summary>
    public Sprite? PictureOf(string picture) => picture switch
    {
        "3From12" => Img3From12,
        "3From6" => Img3From6,
        "9From12" => Img9From12,
        "9From6" => Img9From6,
        "12From3" => Img12From3,
        "12From9" => Img12From9,
        "6From3" => Img6From3,
        "6From9" => Img6From9,
        _ => null,
    };

    /// <summary>The user does not want the guide again.</summary>
    public override void OnDismissed()
    {
        if (Model is { } m)
        {
            m.AngleClockGuidePopup = AppModel.PopupState.DISMISSED;
        }

        // Needed here because OnStateChanged returns early once the state is DISMISSED and would
        // not hide the panel.
        Hide();
    }

    protected override void Start()
    {
        model = Model;
        if (model is not null)
        {
            model.OnAngleGuidePopupChanged += OnStateChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (model is not null)
        {
            model.OnAngleGuidePopupChanged -= OnStateChanged;
        }
    }

    private void OnStateChanged(object? sender, AppModel.PopupState state)
    {
        // Tests the state held by the model, not the event's argument.
        if (Model is not { } m || m.AngleClockGuidePopup == AppModel.PopupState.DISMISSED)
        {
            return;
        }

        if (state == AppModel.PopupState.ACTIVE)
        {
            Show();
        }
        else
        {
            Hide();
        }

        ChooseGuidePicture(m);
    }

    private void ChooseGuidePicture(AppModel m)
    {
        RenderMissingPictures();
        var r = ScreenFilter.ScreenFilterR(ScreenFilter.mrFilterQueue);
        if (VisibleImage is { } image)
        {
            // A half turn about Y mirrors the image left to right, to go with the swapped picture
            // name that GuideFor returns for a flipped screen.
            image.Transform.localRotation = m.ScreenFlipped ? Quaternion.Euler(0f, 180f, 0f) : Quaternion.identity;
        }

        if (GuideFor(r, m.ScreenFlipped) is not (var position, var picture))
        {
            // Without a usable angle the previous sprite and icons stay as they are.
            return;
        }

        if (VisibleImage is { } visible)
        {
            visible.Sprite = PictureOf(picture);
        }

        // The four comparisons exclude each other, so one icon at most is left active.
        GuideIcon9?.SetActive(position == GuidePositions.NINE);
        GuideIcon12?.SetActive(position == GuidePositions.TWELVE);
        GuideIcon3?.SetActive(position == GuidePositions.THREE);
        GuideIcon6?.SetActive(position == GuidePositions.SIX);
    }

    private void RenderMissingPictures()
    {
        // The angle is the shaft rotation at the target position: 90 for 3, -90 for 9, 0 for 12,
        // 180 for 6, the same scale as GuideFor. A render that gave null is tried again on the
        // next call.
        Img3From12 ??= Render(Arrow3From12, 90f);
        Img3From6 ??= Render(Arrow3From6, 90f);
        Img9From12 ??= Render(Arrow9From12, -90f);
        Img9From6 ??= Render(Arrow9From6, -90f);
        Img12From3 ??= Render(Arrow12From3, 0f);
        Img12From9 ??= Render(Arrow12From9, 0f);
        Img6From3 ??= Render(Arrow6From3, 180f);
        Img6From9 ??= Render(Arrow6From9, 180f);
    }

    /// <summary>The shafts turned to <paramref name="angle"/> about X, rendered with only <paramref name="arrow"/> added.</summary>
    private Sprite? Render(SceneObject? arrow, float angle)
    {
        if (Context.GetCameras() is not { } cameras || SpriteGeneratorCamera is null)
        {
            return null;
        }

        // Read before Turn overwrites it; identity stands in when there is no stationary shaft.
        var before = StationaryShaft?.Transform.localRotation ?? Quaternion.identity;
        var turned = Quaternion.Euler(angle, 0f, 0f);
        Turn(StationaryShaft, turned);
        Turn(MovableShaft, turned);
        // A missing arrow does not prevent the render; the shafts are then drawn without one.
        var sprite = cameras.GenerateSpriteFromCamera(SpriteGeneratorCamera, PictureWidth, PictureHeight, null, arrow is null ? null : [arrow]);
        // The turn serves only the render, so it is undone before returning.
        Turn(StationaryShaft, before);
        Turn(MovableShaft, before);
        return sprite;
    }

    private static void Turn(SceneObject? shaft, Quaternion rotation)
    {
        if (shaft is not null)
        {
            shaft.Transform.localRotation = rotation;
        }
    }
}
