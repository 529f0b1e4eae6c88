using System.Collections;
using Platform;

namespace ShaftAlignment;

/// <summary>
/// Sets or pulses the transparency of an overlay element through its canvas group. Percent p gives
/// the alpha (100 − p) / 100, so 100 is see-through and 0 opaque.
/// </summary>
/// <remarks>
/// Every set operation stops a running pulse at once (its routine is stopped), so stopping and
/// restarting within one step leaves exactly one pulse running.
/// </remarks>
public class ImageFader : PulsingFader
{


    /// <summary>Seconds of each alpha change, and between pulse steps.</summary>
    public float duration { get; set; } = 0.1f;

    protected override float PulseInterval => duration;

    public override void SetAlphaPercent(int percent)
    {
        currentAlpha = percent;
        if (GetComponent<CanvasGroup>() is { } group)
        {
            Tween.FloatTo(() => group.Alpha, a => group.Alpha = a, (100 - percent) / 100f, duration, target: group);
        }
    }

    /// <summary>Alpha 0 at once, then percent 100 (the delay is not used).</summary>
    public void SetSolid(float delay)
    {
        StopPulsing();
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
        }

        SetAlphaPercent(100);
    }

    /// <summary>After <paramref name="delay"/> seconds, percent 100 and the alpha moves to 0.</summary>
    public void SetSolidDelayed(float delay)
    {
        StopPulsing();
        StartRoutine(SolidAfter(delay));
    }



    private IEnumerator SolidAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        currentAlpha = 100;
        if (GetComponent<CanvasGroup>() is { } group)
        {
            Tween.FloatTo(() => group.Alpha, a => group.Alpha = a, 0f, duration, target: group);
        }
    }
}

/// <summary>
/// Sets or pulses the transparency of a 3D object: every material of the mesh renderers below it
/// (hidden ones included). Percent p is the alpha p / 100.
/// </summary>
/// <remarks>As with <see cref="ImageFader"/>, every set operation stops a running pulse at once.</remarks>
public class MaterialFader : PulsingFader
{
    /// <summary>Seconds between pulse steps.</summary>
    public const float PulseSeconds = 0.1f;

    public enum BlendMode
    {
        Opaque = 0,
        Cutout = 1,
        Fade = 2,
        Transparent = 3,
    }


    /// <summary>Keyword of the alpha test.</summary>
    public const string AlphaTestKeyword = "_ALPHATEST_ON";

    /// <summary>Keyword of alpha blending.</summary>
    public const string AlphaBlendKeyword = "_ALPHABLEND_ON";

    /// <summary>Keyword of premultiplied alpha.</summary>
    public const string AlphaPremultiplyKeyword = "_ALPHAPREMULTIPLY_ON";

    /// <summary>Switches a material of the standard lit kind to a render mode.</summary>
    public static void ChangeRenderMode(Material material, BlendMode mode)
    {
        ArgumentNullException.ThrowIfNull(material);
        var (source, destination, depthWrite, alphaTest, alphaBlend, premultiply, queue) = mode switch
        {
            BlendMode.Cutout => (BlendFactor.One, BlendFactor.Zero, 1, true, false, false, 2450),
            BlendMode.Fade => (BlendFactor.SourceAlpha, BlendFactor.OneMinusSourceAlpha, 0, false, true, false, 3000),
            BlendMode.Transparent => (BlendFactor.One, BlendFactor.OneMinusSourceAlpha, 0, false, false, true, 3000),
            _ => (BlendFactor.One, BlendFactor.Zero, 1, false, false, false, Material.DefaultRenderQueue),
        };
        material.SetInt(Material.SourceBlendProperty, (int)source);
        material.SetInt(Material.DestinationBlendProperty, (int)destination);
        material.SetInt(Material.DepthWriteProperty, depthWrite);
        Keyword(material, AlphaTestKeyword, alphaTest);
        Keyword(material, AlphaBlendKeyword, alphaBlend);
        Keyword(material, AlphaPremultiplyKeyword, premultiply);
        material.RenderQueue = queue;
    }

    protected override float PulseInterval => PulseSeconds;

    /// <summary>Clamps p to 0..100, stores it, and fades every material to alpha p / 100.</summary>
    public override void SetAlphaPercent(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        currentAlpha = percent;
        foreach (var material in Materials())
        {
            ChangeRenderMode(material, BlendMode.Fade);
            var c = material.Color;
            material.Color = new Color(c.r, c.g, c.b, percent / 100f);
        }
    }

    /// <summary>Every material opaque, alpha 1.</summary>
    public void SetSolid()
    {
        StopPulsing();
        foreach (var material in Materials())
        {
            ChangeRenderMode(material, BlendMode.Opaque);
            var c = material.Color;
            material.Color = new Color(c.r, c.g, c.b, 1f);
        }
    }


    private IEnumerable<Material> Materials()
    {
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            foreach (var material in renderer.Materials)
            {
                if (material is not null)
                {
                    yield return material;
                }
            }
        }
    }


    private static void Keyword(Material material, string keyword, bool on)
    {
        if (on)
        {
            material.EnableKeyword(keyword);
        }
        else
        {
            material.DisableKeyword(keyword);
        }
    }
}

/// <summary>
/// What both faders share: a transparency in percent set at once or pulsed between two bounds.
/// Every set operation stops a running pulse at once.
/// </summary>
public abstract class PulsingFader : Component
{
    private Routine? pulse;

    public int pulseStep { get; set; } = 5;

    public int currentAlpha { get; set; }

    public bool isPulsing { get; set; }

    public int maxPulse { get; set; } = 100;

    public int minPulse { get; set; } = 10;

    /// <summary>Seconds between pulse steps.</summary>
    protected abstract float PulseInterval { get; }

    public abstract void SetAlphaPercent(int percent);

    public void SetInvisible()
    {
        StopPulsing();
        SetAlphaPercent(0);
    }

    public void SetFaded(int percent)
    {
        StopPulsing();
        SetAlphaPercent(percent);
    }

    /// <summary>Stores the bounds; starts pulsing unless a pulse runs already.</summary>
    public void SetPulsing(int max, int min)
    {
        maxPulse = max;
        minPulse = min;
        if (!isPulsing)
        {
            isPulsing = true;
            pulse = StartRoutine(Pulse());
        }
    }

    /// <summary>The step, turned round when the next one would pass the upper or lower bound.</summary>
    internal static int NextStep(int step, int alpha, int max, int min) =>
        (step > 0 && alpha + step > max) || (step < 0 && alpha + step < min) ? -step : step;

    protected void StopPulsing()
    {
        isPulsing = false;
        StopRoutine(pulse);
        pulse = null;
    }

    private IEnumerator Pulse()
    {
        while (isPulsing)
        {
            pulseStep = NextStep(pulseStep, currentAlpha, maxPulse, minPulse);
            SetAlphaPercent(currentAlpha + pulseStep);
            yield return new WaitForSeconds(PulseInterval);
        }
    }
}

/// <summary>Keeps a light turned with the main camera: Euler Y = the camera's Y + the offset.</summary>
public class LightController1 : Component
{
    public float yRotationOffset { get; set; }

    protected override void Update()
    {
        if (Camera.Main is not { } main)
        {
            return;
        }

        var e = Transform.eulerAngles;
        Transform.eulerAngles = new Vector3(e.x, main.Transform.eulerAngles.y + yRotationOffset, e.z);
    }
}

/// <summary>Keeps its object turned like <see cref="target"/>.</summary>
public class Billboard : Component
{
    public Transform? target { get; set; }

    public void RotateToTarget()
    {
        if (target is { IsDestroyed: false })
        {
            Transform.rotation = target.rotation;
        }
    }

    protected override void Update() => RotateToTarget();
}

/// <summary>A free-flight camera for working on the scene: arrow keys move it, the mouse turns it; left Control holds it.</summary>
public class NeoCam : Component
{
    public float speed { get; set; } = 0.25f;

    public float sensitivity { get; set; } = 2.5f;

    public Vector2 rotation { get; set; }

    protected override void Update()
    {
        if (Input.GetKey(KeyCode.LeftControl))
        {
            return;
        }

        Transform.Translate(new Vector3(Input.GetAxis("Horizontal") * speed, 0f, Input.GetAxis("Vertical") * speed), Space.Self);
        var r = rotation;
        rotation = new Vector2(r.x - (Input.GetAxis("Mouse Y") * sensitivity), r.y + (Input.GetAxis("Mouse X") * sensitivity));
        Transform.eulerAngles = new Vector3(rotation.x, rotation.y, 0f);
    }
}
