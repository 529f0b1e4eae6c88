/*
 * Builds small scenes for render tests and turns what a camera draws into pixels that can be
 * tested. MakeCamera and MakeShape set up the scene, Fade optionally changes a shape's blending,
 * and RenderAndRead draws and copies the target into a Texture2D. Count then applies one of the
 * colour tests to that copy. The colour tests use wide limits instead of exact values, so shading
 * and lossy encoding do not upset them.
 */
namespace Platform.Tests.Rendering;

/// <summary>Small scenes for render tests: a camera ten units behind the origin looking along +Z.</summary>
internal static class RenderScene
{
    public static readonly Color Background = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Without a target the camera's TargetTexture is left unset, and RenderAndRead cannot be used
    /// with it, since it reads the size from that texture.
    /// </summary>
    public static Camera MakeCamera(int width = 64, int height = 48, string tag = Camera.MainCameraTag, bool withTarget = true)
    {
        var o = new SceneObject("Camera") { Tag = tag };
        o.Transform.position = new Vector3(0f, 0f, -10f);
        var camera = o.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        if (withTarget)
        {
            camera.TargetTexture = new RenderTexture(width, height, 24);
        }

        return camera;
    }

    public static MeshRenderer MakeShape(string name, Vector3 position, float size, Color color, MeshShape shape = MeshShape.Box)
    {
        var o = new SceneObject(name);
        o.Transform.position = position;
        o.Transform.localScale = new Vector3(size, size, size);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.SharedMaterial = new Material { Name = name, Color = color };
        return renderer;
    }

    /// <summary>Renders the camera and reads its whole target texture back (bottom-left origin).</summary>
    /// <summary>Blends the renderer's material over what lies behind it by its alpha.</summary>
    public static void Fade(MeshRenderer renderer)
    {
        // Result = source × alpha + destination × (1 − alpha): unshaded grey 0.5 at alpha 0.5 over
        // the blue background gives (0.25, 0.25, 0.75). MakeShape gives each shape its own
        // material, so other shapes stay opaque.
        renderer.SharedMaterial!.SetInt(Material.SourceBlendProperty, (int)BlendFactor.SourceAlpha);
        renderer.SharedMaterial.SetInt(Material.DestinationBlendProperty, (int)BlendFactor.OneMinusSourceAlpha);
    }

    public static Texture2D RenderAndRead(Camera camera)
    {
        camera.Render();
        var target = camera.TargetTexture!;
        var previous = RenderTexture.Active;
        // ReadPixels copies from the active render texture, so the target has to be active during
        // the copy; the previous one is put back afterwards because the setting is static.
        RenderTexture.Active = target;
        var picture = new Texture2D(target.Width, target.Height);
        picture.ReadPixels(new Rect(0f, 0f, target.Width, target.Height), 0, 0);
        picture.Apply();
        RenderTexture.Active = previous;
        return picture;
    }

    public static bool IsRed(Color32 c) => c.r > 150 && c.g < 60 && c.b < 60;

    public static bool IsGreen(Color32 c) => c.g > 150 && c.r < 60 && c.b < 60;

    /// <summary>Red, however dark its face is shaded.</summary>
    public static bool Reddish(Color32 c) => c.r > 60 && c.g < 20 && c.b < 20;

    /// <summary>Green, however dark its face is shaded.</summary>
    public static bool Greenish(Color32 c) => c.g > 60 && c.r < 20 && c.b < 20;

    public static bool IsBackground(Color32 c) => c.r < 10 && c.g < 10 && c.b > 245;

    public static int Count(Texture2D picture, Func<Color32, bool> test, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        var n = 0;
        // The upper bounds are exclusive and the range is cut to the picture, so x0 = 10 and x1 =
        // 70 cover 60 columns and the defaults cover everything.
        for (var y = Math.Max(0, y0); y < Math.Min(picture.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(picture.Width, x1); x++)
            {
                if (test(picture.GetPixel32(x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
