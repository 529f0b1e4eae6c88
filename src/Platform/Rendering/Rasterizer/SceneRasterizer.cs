using System.Diagnostics;
using SkiaSharp;

namespace Platform;

/// <summary>
/// Draws what one camera sees into a picture's pixels, with a depth buffer. It stands in for the device's
/// renderer: plain, not tuned.
/// <list type="bullet">
/// <item>a mesh renderer draws the front faces of its unit shape (both faces of a quad), each filled flat in the
/// material colour, darkened by how far the face turns away from the camera;</item>
/// <item>a line renderer draws each segment as a band facing the camera, its width in scene units at each end,
/// its edges antialiased;</item>
/// <item>every pixel of a face or band keeps its depth, and nothing is painted where a nearer face already
/// stands: the opaque faces first, writing their depth, then the see-through faces and the bands, farthest
/// face first, blended over what lies behind them;</item>
/// <item>everything is clipped to the near and far planes in clip space, so a matrix that sees nothing (the
/// zero matrix) draws nothing.</item>
/// </list>
/// Drawing into its camera's own picture again, with nothing else drawn into it since, only the pixels
/// that can differ are drawn again (<see cref="RedrawPlaces"/>), cleared and painted with what touches them.
/// The picture is the one a whole draw makes.
/// </summary>
internal sealed partial class SceneRasterizer
{
    private const float LightAmbient = 0.35f;

    private readonly Camera camera;
    private readonly List<SceneItem> items = [];
    private readonly List<Vector3> points = [];
    private readonly List<Vector4> polygon = [];
    private readonly List<Vector4> scratch = [];
    private readonly List<SKPoint> corners = [];
    private readonly List<float> depths = [];
    private readonly ShapeOutlines outlines = new();
    private readonly List<ShapeOutline> shapes = [];
    private readonly List<(ShapeOutline Outline, int Order)> late = [];
    private readonly RedrawPlaces places = new();
    private readonly DepthPainter painter = new();
    private readonly Dictionary<MeshRenderer, MeshFaces> faces = [];
    private readonly List<MeshRenderer> facesGone = [];

    // What one draw works with: its picture's size and the camera as it stands.
    private int width;
    private int height;
    private Matrix4x4 viewProjection;
    private Vector3 eye;
    private Vector3 forward;
    private bool orthographic;
    private float pixelsPerUnitAtDepthOne;

    // The camera as the faces were last worked out for it; the faces are worked out again when it differs.
    private (Matrix4x4 ViewProjection, Vector3 Eye, Vector3 Forward, int Width, int Height) view;
    private int draw;

    /// <summary>A rasterizer for one camera; it keeps its work lists and outlines from one draw to the next.</summary>
    public SceneRasterizer(Camera camera) => this.camera = camera;

    /// <summary>
    /// Draws into <paramref name="pixels"/>, RGBA as every render texture holds them; <paramref name="own"/> is the
    /// camera's own picture when that is what is drawn on.
    /// </summary>
    public void Draw(SKBitmap pixels, RenderTexture? own)
    {
        Debug.Assert(pixels.ColorType == SKColorType.Rgba8888 && pixels.AlphaType == SKAlphaType.Premul, "faces are written as premultiplied RGBA pixels");
        width = pixels.Width;
        height = pixels.Height;
        var projection = camera.ProjectionMatrix;
        viewProjection = projection * camera.WorldToCameraMatrix;
        eye = camera.Transform.position;
        forward = camera.Transform.forward;
        orthographic = projection.m32 == 0f && projection.m33 != 0f;

        // A length L at clip w covers L · m11 · (height / 2) / w pixels vertically.
        pixelsPerUnitAtDepthOne = MathF.Abs(projection.m11) * height * 0.5f;
        items.Clear();
        points.Clear();
        var clears = camera.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;
        var background = SkiaImages.ToSk(camera.BackgroundColor);
        OutlineScene();
        var depthBuffer = RenderState.For(camera.SceneObject.World.Runtime).DepthBuffer;
        var whole = new SKRectI(0, 0, width, height);
        if (!places.OnlyThese(own, background, clears))
        {
            painter.Begin(pixels, depthBuffer, whole, marked: false);
            try
            {
                painter.Clear(whole, clears ? background : null);
                Paint();
            }
            finally
            {
                painter.End();
            }
        }
        else if (places.All.Count > 0)
        {
            var area = SKRectI.Empty;
            foreach (var place in places.All)
            {
                var part = SKRectI.Intersect(place, whole);
                area = part.IsEmpty ? area : area.IsEmpty ? part : SKRectI.Union(area, part);
            }

            // The places are cleared and marked; only marked pixels are painted, each once per outline.
            painter.Begin(pixels, depthBuffer, area, marked: true);
            try
            {
                foreach (var place in places.All)
                {
                    var part = SKRectI.Intersect(place, whole);
                    if (!part.IsEmpty)
                    {
                        painter.Clear(part, background);
                    }
                }

                Paint();
            }
            finally
            {
                painter.End();
            }
        }

        places.Drawn(own, background);
    }

    // The outlines of what the camera sees, in painter's order (farthest renderer first, equal depths in scene
    // order: the order ties at one depth are settled in), with the places that changed since the last draw.
    private void OutlineScene()
    {
        Collect();
        items.Sort(static (a, b) => b.Depth != a.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
        shapes.Clear();
        places.Begin();
        outlines.Begin();
        draw++;
        var seen = (viewProjection, eye, forward, width, height);
        if (seen != view)
        {
            view = seen;
            faces.Clear();
        }

        foreach (var item in items)
        {
            places.BeginObject();
            if (item.Renderer is MeshRenderer mesh)
            {
                DrawMesh(mesh, item);
            }
            else if (item.Renderer is LineRenderer line)
            {
                DrawLine(line, item);
            }

            places.EndObject();
        }

        outlines.End(places.All);
        foreach (var (mesh, known) in faces)
        {
            if (known.Draw != draw)
            {
                facesGone.Add(mesh);
            }
        }

        foreach (var mesh in facesGone)
        {
            faces.Remove(mesh);
        }

        facesGone.Clear();
    }

    // The opaque faces first, writing their depth, then what lies over them, farthest first.
    private void Paint()
    {
        late.Clear();
        for (var i = 0; i < shapes.Count; i++)
        {
            var outline = shapes[i];
            if (!outline.Bounds.IntersectsWith(painter.Area))
            {
                continue;
            }

            if (outline.Band || outline.Color.Alpha != 255)
            {
                late.Add((outline, i));
            }
            else
            {
                painter.FillFace(outline);
            }
        }

        late.Sort(static (a, b) => b.Outline.Far != a.Outline.Far ? b.Outline.Far.CompareTo(a.Outline.Far) : a.Order.CompareTo(b.Order));
        foreach (var (outline, _) in late)
        {
            if (outline.Band)
            {
                painter.FillBand(outline);
            }
            else
            {
                painter.FillFace(outline);
            }
        }
    }
}
