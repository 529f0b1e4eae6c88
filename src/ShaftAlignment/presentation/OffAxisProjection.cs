using Platform;

namespace ShaftAlignment;

/// <summary>
/// The projection of the main camera for an off-axis screen: the generalised perspective projection
/// onto the rectangle <see cref="projectionScreen"/> (a flat object whose local X and Z axes span it,
/// corners at X, Z = ±5) seen from an eye point.
/// </summary>
public class OffAxisProjection : Component
{
    /// <summary>The object that stands for the physical screen.</summary>
    public SceneObject? projectionScreen { get; set; }

    /// <summary>
    /// The frustum for <paramref name="eye"/> (world space). The screen object is first scaled to the
    /// device screen's aspect. Without a screen: a warning and the all-zero matrix.
    /// </summary>
    public Matrix4x4 GetCameraProjectionMatrix(Vector3 eye)
    {
        if (projectionScreen is null || projectionScreen.IsDestroyed)
        {
            Log.Warning("Projectionscreen missing. It is needed for offAxisProjection Calculations.");
            return Matrix4x4.zero;
        }

        var screen = projectionScreen.Transform;
        var aspect = Device.ScreenHeight != 0 ? Device.ScreenWidth / (float)Device.ScreenHeight : 1f;
        screen.localScale = new Vector3(aspect, 0f, 1f);

        var pa = screen.TransformPoint(new Vector3(-5f, 0f, -5f));
        var pb = screen.TransformPoint(new Vector3(5f, 0f, -5f));
        var pc = screen.TransformPoint(new Vector3(-5f, 0f, 5f));

        var vr = (pb - pa).normalized;
        var vu = (pc - pa).normalized;
        var vn = -Vector3.Cross(vr, vu).normalized;

        var va = pa - eye;
        var vb = pb - eye;
        var vc = pc - eye;
        var d = -Vector3.Dot(va, vn);

        var camera = GetComponent<Camera>();
        var n = camera?.NearClipPlane ?? 0.3f;
        var f = camera?.FarClipPlane ?? 1000f;

        var l = n * Vector3.Dot(vr, va) / d;
        var r = n * Vector3.Dot(vr, vb) / d;
        var b = n * Vector3.Dot(vu, va) / d;
        var t = n * Vector3.Dot(vu, vc) / d;

        var m = Matrix4x4.zero;
        m[0, 0] = 2f * n / (r - l);
        m[0, 2] = (r + l) / (r - l);
        m[1, 1] = 2f * n / (t - b);
        m[1, 2] = (t + b) / (t - b);
        m[2, 2] = (n + f) / (n - f);
        m[2, 3] = 2f * n * f / (n - f);
        m[3, 2] = -1f;
        return m;
    }
}
