/*
 * Two components switch a logo object on or off as the application model reports changes. Each
 * takes the model from the context in Start, subscribes to its events, and unsubscribes in
 * OnDestroy from that same stored instance. The first looks at the scene type alone and can drop
 * out at start, depending on the build configuration; the second combines scene type and active
 * view, and also evaluates once at start.
 */
using Platform;
using ShaftAlignment.Build;
using ViewId = ShaftAlignment.AppModel.ViewId;

namespace ShaftAlignment.ViewControllers.Widgets
{
    /// <summary>
    /// The product logo: shown on the overview scenes, hidden for good in the editions that carry
    /// their own branding.
    /// </summary>
    public class Logo : Component
    {
        /// <summary>
        /// Stays null when the logo is hidden by the build configuration, so OnDestroy then has
        /// nothing to unsubscribe.
        /// </summary>
        private AppModel? model;

        public Transform? _logo { get; set; }

        public Configuration? _buildConfiguration { get; set; }

        /// <summary>The scene types (exact) that show the logo.</summary>
        public List<Type> _scenesThatShouldShowLogo { get; set; } =
        [
            typeof(NullScene), typeof(ReviewScene), typeof(SampleScene), typeof(ResultScene),
            typeof(ShaftAlignment.ZAV.ShimsScene), typeof(ShaftAlignment.VEZ.ShimsScene),
            typeof(View.ZAV.AlignmentScene), typeof(ShaftAlignment.VEZ.AlignmentScene),
            typeof(FeetLockShimsScene), typeof(FeetLockAlignmentScene),
        ];

        protected override void Start()
        {
            _buildConfiguration = new ResourceManager().GetOrLoadBuildConfiguration();
            // A missing configuration fails this test, so the logo is then shown and follows the
            // scenes.
            if (_buildConfiguration is { } configuration && configuration.ProductId.IsOrn())
            {
                _logo?.SceneObject.SetActive(false);
                // Returning before the subscription is what keeps the logo hidden: no later scene
                // change reaches the handler that could show it again.
                return;
            }

            // The current scene is not checked here, so the logo stays visible until the first
            // scene change decides.
            _logo?.SceneObject.SetActive(true);
            model = Context.GetModel();
            if (model is not null)
            {
                model.OnSceneChanged += OnSceneChanged;
            }
        }

        protected override void OnDestroy()
        {
            if (model is not null)
            {
                model.OnSceneChanged -= OnSceneChanged;
                model = null;
            }
        }

        /// <summary>
        /// GetType is compared exactly, so a subclass of a listed scene hides the logo unless it is
        /// listed itself; a null scene hides it too.
        /// </summary>
        private void OnSceneChanged(object? sender, IScene scene) =>
            _logo?.SceneObject.SetActive(scene is not null && _scenesThatShouldShowLogo.Contains(scene.GetType()));
    }
}

namespace ShaftAlignment.ViewControllers.ZAV.Widgets
{
    /// <summary>The horizontal edition's logo: shown on the overview scenes and views; first evaluated at the first change.</summary>
    public class ZavLogo : Component
    {
        private AppModel? model;

        public Transform? _logo { get; set; }

        /// <summary>The scene types (exact) that show the logo.</summary>
        public List<Type> _scenesThatShouldShowLogo { get; set; } =
        [
            typeof(ReviewScene), typeof(SampleScene), typeof(ResultScene), typeof(ShaftAlignment.ZAV.ShimsScene), typeof(View.ZAV.AlignmentScene),
        ];

        public List<ViewId> _viewIDsThatShouldShowLogo { get; set; } =
        [
            ViewId.START, ViewId.REVIEW, ViewId.DIALS3_OCLOCK, ViewId.DIALS9_OCLOCK, ViewId.DIALS12_OCLOCK,
            ViewId.RESULT, ViewId.SHIMS, ViewId.ALIGNMENT,
        ];

        protected override void Start()
        {
            model = Context.GetModel();
            if (model is not null)
            {
                model.OnActiveViewChanged += OnActiveViewChanged;
                model.OnSceneChanged += OnSceneChanged;

                // The first view and scene are set before the logo starts.
                Evaluate(model.activeScene, model.activeView);
            }
        }

        protected override void OnDestroy()
        {
            if (model is not null)
            {
                model.OnActiveViewChanged -= OnActiveViewChanged;
                model.OnSceneChanged -= OnSceneChanged;
                model = null;
            }
        }

        private void OnActiveViewChanged(object? sender, ViewId view) => Evaluate(model?.activeScene, view);

        /// <summary>
        /// Without a model the view falls back to UNDEFINED, which the default view list lacks,
        /// leaving the scene to decide.
        /// </summary>
        private void OnSceneChanged(object? sender, IScene scene) => Evaluate(scene, model?.activeView ?? ViewId.UNDEFINED);

        /// <summary>
        /// Either match is enough: with the default lists, view TOLERANCE over a ReviewScene shows
        /// the logo, and so does view START with no scene.
        /// </summary>
        private void Evaluate(IScene? scene, ViewId view) =>
            _logo?.SceneObject.SetActive(
                (scene is not null && _scenesThatShouldShowLogo.Contains(scene.GetType())) || _viewIDsThatShouldShowLogo.Contains(view));
    }
}
