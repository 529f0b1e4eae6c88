using System.Diagnostics;

namespace Platform;

/// <summary>What a camera does with its picture before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>There is no sky here: cleared to <see cref="Camera.BackgroundColor"/>, as SolidColor.</summary>
    Skybox,

    SolidColor,

    /// <summary>Keeps the picture and draws over it (the depth buffer starts afresh with every draw).</summary>
    Depth,

    /// <summary>Keeps the picture and draws over it.</summary>
    Nothing,
}

/// <summary>
/// A camera. It looks along its object's forward axis (+Z) with its up axis up. In camera space, as
/// the projection matrices expect, it looks down −Z: <see cref="WorldToCameraMatrix"/> is the inverse
/// of the camera's world pose (without scale) followed by a flip of Z. Clip space is the usual one:
/// x, y, z in [−w, w], depth −1 at the near plane and 1 at the far plane.
/// <para>
/// <see cref="Render"/> draws the scene into <see cref="TargetTexture"/>, or into the screen's picture
/// when there is none: every renderer enabled on an object active in the hierarchy whose layer is in
/// <see cref="CullingMask"/>, no face over a nearer one (see <see cref="SceneRasterizer"/>).
/// </para>
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private Matrix4x4? customProjection;
    private float? customAspect;
    private SceneRasterizer? rasterizer;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in scene units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public RenderTexture? TargetTexture { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Layers drawn: bit n set draws objects on layer n. All layers unless set.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Width in pixels of what the camera renders into: its target texture, else the screen.</summary>
    public int PixelWidth => TargetTexture is { IsDestroyed: false } t ? t.Width : Math.Max(1, Device.ScreenWidth);

    public int PixelHeight => TargetTexture is { IsDestroyed: false } t ? t.Height : Math.Max(1, Device.ScreenHeight);

    /// <summary>Width ÷ height: of the target (or screen) unless set; <see cref="ResetAspect"/> returns to that.</summary>
    public float Aspect
    {
        get => customAspect ?? (PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f);
        set => customAspect = value;
    }

    /// <summary>
    /// The projection. Unless set, the perspective one of <see cref="FieldOfView"/>, <see cref="Aspect"/> and the clip
    /// planes (or the orthographic one of <see cref="OrthographicSize"/>), following their changes. A set matrix is
    /// kept as given until <see cref="ResetProjectionMatrix"/>.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            if (customProjection is { } custom)
            {
                return custom;
            }

            if (Orthographic)
            {
                var h = OrthographicSize;
                var w = h * Aspect;
                return Matrix4x4.Ortho(-w, w, -h, h, NearClipPlane, FarClipPlane);
            }

            return Matrix4x4.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);
        }

        set => customProjection = value;
    }

    /// <summary>True while a set projection matrix is in force.</summary>
    public bool HasCustomProjection => customProjection.HasValue;

    /// <summary>Scene to camera space (camera looking down −Z).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.TRS(Transform.position, Transform.rotation, Vector3.one).inverse;
            return Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * pose;
        }
    }

    /// <summary>
    /// The first enabled camera tagged <see cref="MainCameraTag"/> on an object active in the hierarchy
    /// (in the order the cameras were enabled), or none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in RenderState.Current.Cameras)
            {
                if (camera.IsActiveAndEnabled && camera.SceneObject.Tag == MainCameraTag)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    public void ResetProjectionMatrix() => customProjection = null;

    public void ResetAspect() => customAspect = null;

    /// <summary>Point in the scene to viewport coordinates: (0, 0) bottom left, (1, 1) top right, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var clip = ProjectionMatrix * (WorldToCameraMatrix * Vector4.Point(position));
        var depth = Transform.InverseTransformDirection(position - Transform.position).z;
        if (clip.w == 0f)
        {
            return new Vector3(float.NaN, float.NaN, depth);
        }

        return new Vector3((clip.x / clip.w * 0.5f) + 0.5f, (clip.y / clip.w * 0.5f) + 0.5f, depth);
    }

    /// <summary>Point in the scene to pixels of the camera's picture (bottom-left origin), z the distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.x * PixelWidth, v.y * PixelHeight, v.z);
    }

    /// <summary>How many times this camera has drawn (a picture drawn since a known count has changed).</summary>
    public int RenderCount { get; private set; }

    /// <summary>Draws the scene now into the target texture, or the screen's picture when there is none.</summary>
    public void Render()
    {
        if (IsDestroyed)
        {
            return;
        }

        RenderInto(TargetTexture is { IsDestroyed: false } target ? target : RenderState.For(SceneObject.World.Runtime).Screen);
    }

    /// <summary>Draws the scene into <paramref name="target"/>, whatever the camera's own target is.</summary>
    internal void RenderInto(RenderTexture target)
    {
        var surface = target.Surface;
        if (surface is null)
        {
            return;
        }

        var state = RenderState.For(SceneObject.World.Runtime);
        var (start, allocated) = (Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());
        rasterizer ??= new SceneRasterizer(this);
        target.Draws++;
        rasterizer.Draw(surface, ReferenceEquals(target, TargetTexture) ? target : null);
        RenderCount++;
        var (ticks, bytes) = state.DrawWork;
        state.DrawWork = (ticks + Stopwatch.GetTimestamp() - start, bytes + GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    protected internal override void OnEnable()
    {
        var cameras = RenderState.For(SceneObject.World.Runtime).Cameras;
        if (!cameras.Contains(this))
        {
            cameras.Add(this);
        }
    }

    protected internal override void OnDisable() => RenderState.For(SceneObject.World.Runtime).Cameras.Remove(this);

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        rasterizer = null;
    }

    protected internal override void OnDestroy() => rasterizer = null;
}
