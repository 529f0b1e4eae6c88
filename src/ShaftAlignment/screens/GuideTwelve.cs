using Platform;
using ShaftAlignment.Calculators;
using ShaftAlignment.Popups;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment
{
    /// <summary>
    /// Asks the technician to turn the units to 12 o'clock, with a picture of the turn coming from 3
    /// o'clock (the movable unit's filtered angle above 0) or from 9 o'clock (otherwise). It follows
    /// <see cref="AppModel.GuideTwelve"/>; once the technician chose not to see it again it stays
    /// hidden, whatever state is set later. The two pictures are rendered once, on first use, from the small set-up of the scene.
    /// </summary>
    public class GuideTwelve : DismissablePopup
    {
        public const int PictureWidth = 1280;

        public const int PictureHeight = 1024;

        private AppModel? model;
        private SceneObject? _stick;

        // The state is read after it was set: a later state would hide the choice, so it is kept here too.
        private bool dismissed;

        public Image? generatedSpriteImage { get; set; }

        public Camera? spriteGeneratorCamera { get; set; }

        public SceneObject? Arrow12From3 { get; set; }

        public SceneObject? Arrow12From9 { get; set; }

        public SceneObject? StationaryShaft { get; set; }

        public SceneObject? MovableShaft { get; set; }

        public Sprite? Img12From3 { get; set; }

        public Sprite? Img12From9 { get; set; }

        /// <summary>The technician does not want the guide again.</summary>
        public override void OnDismissed()
        {
            dismissed = true;
            if (Model is { } m)
            {
                m.GuideTwelve = AppModel.PopupState.DISMISSED;
            }

            Dismiss();
        }

        public void EvalPopup(AppModel.PopupState state)
        {
            if (Model is not { } m || dismissed || m.GuideTwelve == AppModel.PopupState.DISMISSED)
            {
                return;
            }

            ShowOrHide(state);
            Img12From3 ??= RenderImage(Arrow12From3);
            Img12From9 ??= RenderImage(Arrow12From9);
            if (generatedSpriteImage is not null)
            {
                generatedSpriteImage.Sprite = ScreenFilter.ScreenFilterR(ScreenFilter.mrFilterQueue) > 0f ? Img12From3 : Img12From9;
            }
        }

        protected override void Start()
        {
            model = Model;
            _stick = StationaryShaft?.Transform.Find("Stick")?.SceneObject;
            if (model is not null)
            {
                model.OnGuideTwelvePopupChanged += OnStateChanged;
            }
        }

        protected override void OnDestroy()
        {
            if (model is not null)
            {
                model.OnGuideTwelvePopupChanged -= OnStateChanged;
                model = null;
            }
        }

        private void OnStateChanged(object? sender, AppModel.PopupState state) => EvalPopup(state);

        /// <summary>
        /// Both shafts unturned, the stick hidden, only <paramref name="arrow"/> added; the stationary
        /// shaft's rotation is given back to both and the stick shown as it was, since the set-up is
        /// shared with the other guide's pictures.
        /// </summary>
        private Sprite? RenderImage(SceneObject? arrow)
        {
            if (Context.GetCameras() is not { } cameras || spriteGeneratorCamera is null)
            {
                return null;
            }

            var stickShown = _stick?.ActiveSelf ?? false;
            _stick?.SetActive(false);
            var before = StationaryShaft?.Transform.localRotation ?? Quaternion.identity;
            Turn(StationaryShaft, Quaternion.identity);
            Turn(MovableShaft, Quaternion.identity);
            var sprite = cameras.GenerateSpriteFromCamera(spriteGeneratorCamera, PictureWidth, PictureHeight, null, arrow is null ? null : [arrow]);
            Turn(StationaryShaft, before);
            Turn(MovableShaft, before);
            _stick?.SetActive(stickShown);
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
}

namespace ShaftAlignment.ZAV.Widgets
{
    /// <summary>The horizontal edition's live value boxes: shown at start and review, while sampling, in live alignment and feet-lock adjusting, never over the machine list.</summary>
    public class ValueSigns : ViewControllers.Widgets.ValueSigns
    {
        private static readonly ViewId[] Shown =
            [ViewId.START, ViewId.REVIEW, ViewId.DIALS9_OCLOCK, ViewId.DIALS12_OCLOCK, ViewId.DIALS3_OCLOCK, ViewId.ALIGNMENT, ViewId.FEET_LOCK_ADJUST];

        public override void EvalActiveView(object? sender, ViewId view) =>
            ValueBoxes?.SetActive(Shown.Contains(view) && Context.GetModel()?.activeScene is not View.MachineListScene);
    }
}

namespace ShaftAlignment.VEZ.Widgets
{
    /// <summary>The vertical edition's live value boxes: shown at start and review, while sampling and in live alignment.</summary>
    public class ValueSigns : ViewControllers.Widgets.ValueSigns
    {
        private static readonly ViewId[] Shown =
            [ViewId.START, ViewId.REVIEW, ViewId.DIALS9_OCLOCK, ViewId.DIALS12_OCLOCK, ViewId.DIALS3_OCLOCK, ViewId.ALIGNMENT];

        public override void EvalActiveView(object? sender, ViewId view) => ValueBoxes?.SetActive(Shown.Contains(view));
    }
}
