using Platform;

namespace ShaftAlignment;

/// <summary>
/// The camera rig of the 3D view. It keeps the main camera turned towards the current camera target
/// while flights move its anchor, tilts the camera's up direction towards the target's during a
/// flight, switches the main camera to the off-axis projection on the entry, configuration and result
/// views, and renders the fixed cameras into their pictures. It works after the per-frame updates of
/// the other components.
/// </summary>
public class Cameras : Component
{
    /// <summary>The eye point the off-axis projection is computed for.</summary>
    public static readonly Vector3 OffAxisEyePoint = new(1.97f, 7.39f, -50f);

    private Transform? currentCameraTarget;
    private Transform? currentCameraAnchor;

    /// <summary>The object that carries the main camera; flights move it, the rig turns it.</summary>
    public SceneObject? MainCameraAnchor { get; set; }

    /// <summary>The main camera's object; it also carries the off-axis projection and the matrix blender.</summary>
    public SceneObject? MainCamera { get; set; }

    public Camera? TopAlignmentCamera { get; set; }

    public Camera? SideAlignmentCamera { get; set; }

    public Camera? TopAlignmentCameraFlipped { get; set; }

    public Camera? SideAlignmentCameraFlipped { get; set; }

    /// <summary>The floor, hidden while the fixed cameras render.</summary>
    public SceneObject? Floor { get; set; }

    /// <summary>Seconds since the last flight started (up-vector blend).</summary>
    public double currentRotationTime { get; set; }

    /// <summary>The last flight's duration.</summary>
    public double totalRotationTime { get; set; }

    /// <summary>
    /// The point the main camera looks at. Setting none keeps the last valid target, so a flight to a
    /// station without a target, or a view without one, leaves the camera looking where it did.
    /// </summary>
    public Transform? CurrentCameraTarget
    {
        get => currentCameraTarget is { IsDestroyed: false } ? currentCameraTarget : null;
        set
        {
            if (value is not null)
            {
                currentCameraTarget = value;
            }
        }
    }

    /// <summary>
    /// The transform flights move and the rig turns: the main camera's anchor unless set. It is known
    /// before the rig starts, so a flight begun by the first scene change moves the camera itself.
    /// </summary>
    public Transform? CurrentCameraAnchor
    {
        get => currentCameraAnchor ?? MainCameraAnchor?.Transform;
        set => currentCameraAnchor = value;
    }

    /// <summary>The main camera's projection when the rig started.</summary>
    public Matrix4x4 StandardProjectionMatrix { get; private set; }

    /// <summary>True while the off-axis projection is in force.</summary>
    public bool OffaxisApplied { get; private set; }

    public OffAxisProjection? OffAxis { get; private set; }

    public MatrixBlender? Blender { get; private set; }

    /// <summary>Restarts the up-vector blend for a flight of <paramref name="duration"/> seconds.</summary>
    public void SetTransitionTime(double duration)
    {
        currentRotationTime = 0;
        totalRotationTime = duration;
    }

    /// <summary>Renders each camera into its picture, with the main camera and the floor off meanwhile.</summary>
    public void GenerateRenderImages(params Camera?[]? cameras)
    {
        if (cameras is null || cameras.Length == 0)
        {
            return;
        }

        var mainWasActive = MainCamera?.ActiveSelf ?? false;
        var floorWasActive = Floor?.ActiveSelf ?? false;
        MainCamera?.SetActive(false);
        Floor?.SetActive(false);
        foreach (var camera in cameras)
        {
            RenderCameraToTexture(camera);
        }

        Floor?.SetActive(floorWasActive);
        MainCamera?.SetActive(mainWasActive);
    }

    /// <summary>Switches the camera on, renders it once into its target texture, and switches it off again.</summary>
    public void RenderCameraToTexture(Camera? camera)
    {
        if (camera is null || camera.IsDestroyed)
        {
            return;
        }

        camera.SceneObject.SetActive(true);
        var previous = RenderTexture.Active;
        RenderTexture.Active = camera.TargetTexture;
        camera.Render();
        RenderTexture.Active = previous;
        camera.SceneObject.SetActive(false);
    }

    /// <summary>The four fixed cameras (the result and target-value screens), except on the feet target-value view.</summary>
    public void GenerateDefaultRenderImages()
    {
        if (IsActiveView(AppModel.ViewId.TV_FEET))
        {
            return;
        }

        GenerateRenderImages(TopAlignmentCamera, SideAlignmentCamera, TopAlignmentCameraFlipped, SideAlignmentCameraFlipped);
    }

    /// <summary>The two top cameras, except on the feet target-value view.</summary>
    public void GenerateTopAlignmentImages()
    {
        if (IsActiveView(AppModel.ViewId.TV_FEET))
        {
            return;
        }

        GenerateRenderImages(TopAlignmentCamera, TopAlignmentCameraFlipped);
    }

    /// <summary>The two side cameras, on every view.</summary>
    public void GenerateSideAlignmentImages() => GenerateRenderImages(SideAlignmentCamera, SideAlignmentCameraFlipped);

    /// <summary>
    /// Shows the objects, renders the top and side camera of the side shown now, and leaves each
    /// object shown or hidden as it found it (the objects may be the machine itself, which the other
    /// screens go on showing).
    /// </summary>
    public void GenerateTargetValuesRenderImages(params SceneObject?[]? objects)
    {
        objects ??= [];
        var before = ActiveStates(objects);
        SetAllActive(objects, true);
        if (Context.GetModel()?.ScreenFlipped == true)
        {
            GenerateRenderImages(TopAlignmentCameraFlipped, SideAlignmentCameraFlipped);
        }
        else
        {
            GenerateRenderImages(TopAlignmentCamera, SideAlignmentCamera);
        }

        RestoreActive(objects, before);
    }

    /// <summary>
    /// Renders the camera and returns its picture as a sprite (whole image, pivot in the middle, one
    /// pixel per unit). A camera without a target texture gets one of <paramref name="width"/> ×
    /// <paramref name="height"/>; one that has a texture keeps its size. A new image is made per call.
    /// </summary>
    public Sprite? GenerateSpriteFromCamera(Camera? camera, int width, int height)
    {
        if (camera is null || camera.IsDestroyed)
        {
            return null;
        }

        if (camera.TargetTexture is null or { IsDestroyed: true })
        {
            camera.TargetTexture = new RenderTexture(width, height, 100) { Name = camera.Name };
        }

        RenderCameraToTexture(camera);
        var texture = camera.TargetTexture;
        var image = new Texture2D(texture.Width, texture.Height) { Name = camera.Name };
        var previous = RenderTexture.Active;
        RenderTexture.Active = texture;
        image.ReadPixels(new Rect(0f, 0f, texture.Width, texture.Height), 0, 0);
        image.Apply();
        RenderTexture.Active = previous;
        return Sprite.Create(image, new Rect(0f, 0f, image.Width, image.Height), new Vector2(0.5f, 0.5f), 1f);
    }

    /// <summary>As above, with the first list hidden and the second shown during the render (missing lists count as empty).</summary>
    public Sprite? GenerateSpriteFromCamera(Camera? camera, int width, int height, SceneObject?[]? objectsToDisable, SceneObject?[]? objectsToEnable)
    {
        objectsToDisable ??= [];
        objectsToEnable ??= [];
        var disabledBefore = ActiveStates(objectsToDisable);
        var enabledBefore = ActiveStates(objectsToEnable);
        SetAllActive(objectsToDisable, false);
        SetAllActive(objectsToEnable, true);
        var sprite = GenerateSpriteFromCamera(camera, width, height);
        RestoreActive(objectsToDisable, disabledBefore);
        RestoreActive(objectsToEnable, enabledBefore);
        return sprite;
    }

    protected override void Start()
    {
        Blender = MainCamera?.GetComponent<MatrixBlender>();
        OffAxis = MainCamera?.GetComponent<OffAxisProjection>();
        if (MainCamera?.GetComponent<Camera>() is { } camera)
        {
            StandardProjectionMatrix = camera.ProjectionMatrix;
        }

        CurrentCameraAnchor = MainCameraAnchor?.Transform;
        CurrentCameraTarget = Context.GetViews()?.GetActive()?.Target is { IsDestroyed: false } target ? target.Transform : null;
    }

    protected override void AfterUpdate()
    {
        var model = Context.GetModel();
        var screen = Context.GetViews()?.GetActive();
        var anchor = CurrentCameraAnchor;
        var target = CurrentCameraTarget;

        Quaternion? rotation = null;
        if (anchor is not null && target is not null)
        {
            var t = totalRotationTime > 0 ? Math.Clamp(currentRotationTime / totalRotationTime, 0.0, 1.0) : 1.0;
            if (double.IsNaN(t))
            {
                t = 1.0;
            }

            var up = (anchor.up * (float)(1 - t)) + (target.up * (float)t);
            if (currentRotationTime <= totalRotationTime)
            {
                currentRotationTime += Time.DeltaTime;
            }

            // Standing on the target itself there is no direction to look in: keep the rotation.
            var forward = target.position - anchor.position;
            if (forward.sqrMagnitude > 0f)
            {
                rotation = Quaternion.LookRotation(forward, up);
            }
        }

        var offAxisWanted = WantsOffAxis(screen, model?.activeView);
        if (!OffaxisApplied && offAxisWanted)
        {
            Blender?.BlendToMatrix(OffAxis?.GetCameraProjectionMatrix(OffAxisEyePoint) ?? Matrix4x4.zero, 0f);
            OffaxisApplied = true;
        }
        else if (OffaxisApplied && !offAxisWanted)
        {
            Blender?.BlendToMatrix(StandardProjectionMatrix, 0f);
            OffaxisApplied = false;
        }

        if (anchor is not null && rotation is { } r)
        {
            anchor.rotation = r;
        }
    }

    /// <summary>True for the numeric entry screens of distances and bolts, and the configuration and result views.</summary>
    internal static bool WantsOffAxis(AppScreen? screen, AppModel.ViewId? view) =>
        screen is DistanceInputScreen or Screens.BoltInputScreen || view is AppModel.ViewId.CONFIGURATION or AppModel.ViewId.RESULT;

    private static bool IsActiveView(AppModel.ViewId view) => Context.GetModel()?.activeView == view;

    private static bool[] ActiveStates(SceneObject?[] objects)
    {
        var states = new bool[objects.Length];
        for (var i = 0; i < objects.Length; i++)
        {
            states[i] = objects[i] is { IsDestroyed: false } o && o.ActiveSelf;
        }

        return states;
    }

    private static void RestoreActive(SceneObject?[] objects, bool[] states)
    {
        for (var i = 0; i < objects.Length; i++)
        {
            if (objects[i] is { IsDestroyed: false } o)
            {
                o.SetActive(states[i]);
            }
        }
    }

    private static void SetAllActive(SceneObject?[] objects, bool active)
    {
        foreach (var o in objects)
        {
            if (o is { IsDestroyed: false })
            {
                o.SetActive(active);
            }
        }
    }
}
