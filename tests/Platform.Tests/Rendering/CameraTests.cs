/*
 * Pins down how a camera derives its projection, its aspect and its place as the main camera, and
 * how render textures, materials, sprites and renderers keep their state. Properties are mostly
 * read straight after they are set; two tests also render a scene through the shared helpers. A
 * projection or an aspect set by hand wins over the derived one until it is reset. Each test makes
 * its own runtime, which holds the active render texture and starts without a main camera.
 */
using static Platform.Tests.Rendering.RenderScene;

namespace Platform.Tests.Rendering;

[Collection("App")]
public sealed class CameraTests : IDisposable
{
    private readonly Runtime runtime = Runtime.CreateVirtual();
    private readonly ErrorLogGuard guard = new();

    public void Dispose() => guard.Dispose();

    [Fact]
    public void The_default_projection_is_the_perspective_of_field_of_view_target_aspect_and_clip_planes()
    {
        var camera = MakeCamera(200, 100);

        Assert.Equal(2f, camera.Aspect);
        Assert.Equal(Matrix4x4.Perspective(60f, 2f, 0.3f, 1000f), camera.ProjectionMatrix);
        Assert.False(camera.HasCustomProjection);

        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 50f;
        camera.FieldOfView = 40f;
        var m = camera.ProjectionMatrix;
        Assert.Equal(Matrix4x4.Perspective(40f, 2f, 1f, 50f), m);
        // These entries are -(far + near) / (far - near) and -2 × far × near / (far - near); for 1
        // and 50 that is -51 / 49 and -100 / 49.
        Assert.Equal(51f / -49f, m[2, 2], 5);
        Assert.Equal(100f / -49f, m[2, 3], 5);
        Assert.Equal(-1f, m[3, 2]);
    }

    [Fact]
    public void Without_a_target_the_aspect_comes_from_the_screen_and_a_set_aspect_wins_until_reset()
    {
        var (width, height) = (Device.ScreenWidth, Device.ScreenHeight);
        try
        {
            Device.ScreenWidth = 1280;
            Device.ScreenHeight = 800;
            var camera = MakeCamera(withTarget: false);
            Assert.Equal(1.6f, camera.Aspect);

            // A set aspect goes into the projection too, and ResetAspect returns to the screen's
            // 1280 / 800 = 1.6.
            camera.Aspect = 1f;
            Assert.Equal(Matrix4x4.Perspective(60f, 1f, 0.3f, 1000f), camera.ProjectionMatrix);
            camera.ResetAspect();
            Assert.Equal(1.6f, camera.Aspect);
        }
        finally
        {
            Device.ScreenWidth = width;
            Device.ScreenHeight = height;
        }
    }

    [Fact]
    public void A_set_projection_is_returned_as_given_until_it_is_reset()
    {
        var camera = MakeCamera(200, 100);
        var offAxis = Matrix4x4.Frustum(-0.2f, 0.5f, -0.1f, 0.3f, 0.3f, 1000f);

        camera.ProjectionMatrix = offAxis;
        // The field of view is stored although the set projection hides it, and it takes effect at
        // the reset below.
        camera.FieldOfView = 10f;

        Assert.Equal(offAxis, camera.ProjectionMatrix);
        Assert.True(camera.HasCustomProjection);
        camera.ResetProjectionMatrix();
        Assert.Equal(Matrix4x4.Perspective(10f, 2f, 0.3f, 1000f), camera.ProjectionMatrix);
    }

    [Fact]
    public void An_orthographic_camera_uses_its_size_and_draws_without_perspective()
    {
        var camera = MakeCamera(64, 48);
        camera.Orthographic = true;
        camera.OrthographicSize = 4f;
        MakeShape("Block", new Vector3(0f, 0f, 50f), 4f, Color.red);

        // The orthographic size is half the visible height; half the width is 4 × 64 / 48 = 16 /
        // 3.
        Assert.Equal(Matrix4x4.Ortho(-16f / 3f, 16f / 3f, -4f, 4f, 0.3f, 1000f), camera.ProjectionMatrix);

        // Four units of eight visible: half the picture's height, however far away.
        var picture = RenderAndRead(camera);
        // One column is counted: 4 of 8 units over 48 rows are 24, give or take one at the edges.
        Assert.InRange(Count(picture, IsRed, x0: 32, x1: 33), 23, 25);
    }

    [Fact]
    public void Render_textures_accept_any_depth_value_and_render_with_depth_100()
    {
        var texture = new RenderTexture(32, 16, 100);
        var camera = MakeCamera();
        camera.TargetTexture = texture;
        MakeShape("Motor", Vector3.zero, 4f, Color.red);

        var picture = RenderAndRead(camera);

        Assert.Equal((32, 16, 100), (texture.Width, texture.Height, texture.Depth));
        Assert.True(texture.IsCreated);
        Assert.True(IsRed(picture.GetPixel32(16, 8)));
        // The depth is kept as given, even below zero.
        Assert.Equal(-7, new RenderTexture(8, 8, -7).Depth);
    }

    [Fact]
    public void The_active_render_texture_belongs_to_its_runtime_and_a_destroyed_one_reads_as_none()
    {
        var texture = new RenderTexture(8, 8, 100);
        RenderTexture.Active = texture;
        Assert.Same(texture, RenderTexture.Active);

        texture.Destroy();
        // The destroyed texture was the last one assigned, yet it reads as null without Active
        // being cleared by hand.
        Assert.Null(RenderTexture.Active);

        RenderTexture.Active = new RenderTexture(4, 4);
        // The new runtime becomes the current one and starts with no active texture; the live 4 ×
        // 4 one is not carried over.
        Runtime.CreateVirtual();
        Assert.Null(RenderTexture.Active);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_camera_tagged_for_it_on_an_active_object()
    {
        Assert.Null(Camera.Main);
        // Made first but not tagged for it, this camera must not be picked, even when no other is
        // left.
        var other = MakeCamera(tag: "Untagged");
        var first = MakeCamera();
        var second = MakeCamera();
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);

        first.Enabled = true;
        Assert.Same(first, Camera.Main);
        SceneObject.Destroy(first.SceneObject);
        // The removal is checked after a step, once the destroy has been carried out.
        runtime.Step();
        Assert.Null(Camera.Main);
        Assert.NotNull(other);
    }

    [Fact]
    public void World_points_map_to_screen_pixels_with_the_bottom_left_origin()
    {
        var camera = MakeCamera(64, 48);

        var centre = camera.WorldToScreenPoint(Vector3.zero);
        var high = camera.WorldToViewportPoint(new Vector3(0f, 2f, 0f));

        Assert.Equal(new Vector3(32f, 24f, 10f), centre);
        // At depth 10 the view is 10 × tan 30°, about 5.77, high on each side of the axis, so y 2
        // lies 0.5 + 0.5 × 2 / 5.77, about 0.673, up the view.
        Assert.Equal(0.5f + (0.5f * 2f / (10f * MathF.Tan(MathF.PI / 6f))), high.y, 4);
    }

    [Fact]
    public void A_renderers_own_material_is_a_copy_and_the_shared_one_stays_for_the_others()
    {
        var shared = new Material { Name = "Yellow", Color = Color.yellow, RenderQueue = 3000 };
        shared.SetInt(Material.SourceBlendProperty, (int)BlendFactor.SourceAlpha);
        shared.EnableKeyword("_ALPHABLEND_ON");
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterials = [shared];
        b.SharedMaterials = [shared];

        // The first read of Materials gives this renderer its own copy and later reads return that
        // same copy, so the red does not reach the shared material or b.
        var own = a.Materials[0]!;
        own.Color = Color.red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.Materials[0]);
        Assert.Equal(Color.yellow, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal((3000, (int)BlendFactor.SourceAlpha, true), (own.RenderQueue, own.GetInt(Material.SourceBlendProperty), own.IsKeywordEnabled("_ALPHABLEND_ON")));
    }

    [Fact]
    public void Material_properties_keywords_and_queue()
    {
        var m = new Material();
        Assert.Equal((Color.white, Material.DefaultRenderQueue, false), (m.Color, m.RenderQueue, m.IsBlended));

        m.SetColor(Material.ColorProperty, Color.green);
        m.SetInt(Material.DestinationBlendProperty, (int)BlendFactor.OneMinusSourceAlpha);
        m.SetInt(Material.DepthWriteProperty, 0);
        m.EnableKeyword("_ALPHAPREMULTIPLY_ON");
        m.EnableKeyword("_ALPHATEST_ON");
        m.DisableKeyword("_ALPHATEST_ON");

        Assert.Equal(Color.green, m.Color);
        Assert.Equal(Color.green, m.GetColor(Material.ColorProperty));
        Assert.True(m.IsBlended);
        Assert.True(m.HasProperty(Material.DepthWriteProperty));
        Assert.False(m.HasProperty("_Missing"));
        // A missing property reads as 0, so HasProperty is needed to tell it from a stored 0, such
        // as the depth write set above.
        Assert.Equal(0, m.GetInt("_Missing"));
        Assert.Equal(["_ALPHAPREMULTIPLY_ON"], m.ShaderKeywords);
    }

    [Fact]
    public void Sprites_show_a_rectangle_of_their_texture()
    {
        var texture = new Texture2D(128, 64) { Name = "Guide" };

        var sprite = Sprite.Create(texture, new Rect(0f, 0f, 128f, 64f), new Vector2(0.5f, 0.5f), 1f);

        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new Rect(0f, 0f, 128f, 64f), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(1f, sprite.PixelsPerUnit);
        Assert.Equal("Guide", sprite.Name);
        // 10 + 128 is 138, past the texture's width of 128.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(10f, 0f, 128f, 64f), Vector2.zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(0f, 0f, 8f, 8f), Vector2.zero, 0f));
    }

    [Fact]
    public void Copied_renderers_keep_their_own_points_and_material_slots()
    {
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(1f, 0f, 0f));
        line.SharedMaterial = new Material { Name = "Yellow" };

        var copy = SceneObject.Instantiate(line.SceneObject).GetComponent<LineRenderer>()!;
        // The moved point and the emptied slot belong to the copy; if the two renderers shared
        // their arrays, both changes would show in the line it was made from.
        copy.SetPosition(1, new Vector3(5f, 0f, 0f));
        copy.SharedMaterial = null;

        Assert.Equal(new Vector3(1f, 0f, 0f), line.GetPosition(1));
        Assert.Equal("Yellow", line.SharedMaterial?.Name);
    }
}
