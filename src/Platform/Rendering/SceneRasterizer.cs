using System.Diagnostics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Platform;

/// <summary>
/// Draws what one camera sees onto a canvas, without a depth buffer:
/// <list type="bullet">
/// <item>the visible renderers are sorted by their FARTHEST point's distance in front of the camera and drawn
/// farthest first (painter's order; equal distances in scene order), which puts a floor under what stands on it
/// and a near object over a far one. Objects that interpenetrate may overlap wrongly;</item>
/// <item>a mesh renderer draws the front faces of its unit shape (both faces of a quad), each filled flat in the
/// material colour, darkened by how far the face turns away from the camera;</item>
/// <item>a line renderer draws each segment as a band facing the camera, its width in scene units at each end;</item>
/// <item>everything is clipped to the near and far planes in clip space, so a matrix that sees nothing (the
/// zero matrix) draws nothing.</item>
/// </list>
/// Drawing into its camera's own picture again, with nothing else drawn into it since, only the pixels
/// that can differ are drawn again: the places of the faces and bands that appeared, went, moved or
/// changed colour, cleared and drawn over in the same order. The picture is the one a whole draw makes.
/// An opaque face is written straight into the picture's pixels, row by row (a native draw per face
/// costs several times the pixels it sets); a see-through one is drawn by the canvas.
/// </summary>
internal sealed class SceneRasterizer : IDisposable
{
    private const float LightAmbient = 0.35f;

    private readonly Camera camera;
    private readonly List<Item> items = [];
    private readonly List<Vector3> points = [];
    private readonly List<Vector4> polygon = [];
    private readonly List<Vector4> scratch = [];
    private readonly List<SKPoint> corners = [];
    private readonly Outlines outlines = new();
    private readonly SKPathBuilder path = new();
    private readonly SKPaint facePaint = new() { IsAntialias = false, Style = SKPaintStyle.Fill };
    private readonly SKPaint linePaint = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly List<Shape> shapes = [];
    private readonly List<SKRectI> places = [];
    private readonly List<SKRectI> runs = [];
    private readonly List<SKRectI> clip = [];
    private SKRectI itemPlace;
    private readonly Dictionary<MeshRenderer, Faces> faces = [];
    private readonly List<MeshRenderer> facesGone = [];
    private readonly SKRegion changed = new();

    // The picture the last draw went into, as it was left.
    private SKBitmap? lastSurface;
    private int lastDraws = -2;
    private SKColor lastBackground;

    // What one draw works with: the canvas and the pixels it draws on, its size and the camera as it stands.
    private SKCanvas canvas = null!;
    private SKBitmap surface = null!;
    private bool clipped;
    private bool written;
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

    /// <summary>A rasterizer for one camera; it keeps its work lists and paints from one draw to the next.</summary>
    public SceneRasterizer(Camera camera) => this.camera = camera;

    /// <summary>
    /// Draws with <paramref name="target"/>, a canvas on <paramref name="pixels"/> as they are (no clip, no
    /// transform), RGBA as every render texture holds them; <paramref name="own"/> is the camera's own
    /// picture when that is what the canvas draws on.
    /// </summary>
    public void Draw(SKCanvas target, SKBitmap pixels, RenderTexture? own)
    {
        Debug.Assert(pixels.ColorType == SKColorType.Rgba8888, "opaque faces are written as RGBA pixels");
        canvas = target;
        surface = pixels;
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
        try
        {
            Draw(own);
        }
        finally
        {
            if (written)
            {
                surface.NotifyPixelsChanged();
                written = false;
            }

            clipped = false;
            canvas = null!;
            surface = null!;
        }
    }

    public void Dispose()
    {
        changed.Dispose();
        outlines.Dispose();
        path.Dispose();
        facePaint.Dispose();
        linePaint.Dispose();
    }

    private void Draw(RenderTexture? own)
    {
        var clears = camera.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;
        var background = SkiaImages.ToSk(camera.BackgroundColor);
        Collect();
        items.Sort(static (a, b) => b.Depth != a.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));

        shapes.Clear();
        places.Clear();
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
            itemPlace = SKRectI.Empty;
            if (item.Renderer is MeshRenderer mesh)
            {
                DrawMesh(mesh, item);
            }
            else if (item.Renderer is LineRenderer line)
            {
                DrawLine(line, item);
            }

            // One place per object, so the region stays a few rectangles.
            if (!itemPlace.IsEmpty)
            {
                places.Add(itemPlace);
            }
        }

        outlines.End(places);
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

        // The places to draw again, made one region at once (a union per place would cost the square).
        changed.SetRects(CollectionsMarshal.AsSpan(places));

        // Only what changed, when the picture holds what this rasterizer drew last and nothing else
        // (the camera counts this draw before it starts).
        var ownSurface = own?.Surface;
        var again = clears && ownSurface is not null && ReferenceEquals(ownSurface, lastSurface) && own!.Draws == lastDraws + 1 && background == lastBackground
            && (changed.IsEmpty || !CutByTheEdge());
        if (!again)
        {
            if (clears)
            {
                canvas.Clear(background);
            }

            foreach (var shape in shapes)
            {
                Paint(shape);
            }
        }
        else if (!changed.IsEmpty)
        {
            // A clip whose bounds are the whole picture cuts no outline (the clip's own bounds would move
            // edges by a rounding); the two corner pixels are drawn again with the rest.
            changed.Op(new SKRectI(0, 0, 1, 1), SKRegionOperation.Union);
            changed.Op(new SKRectI(width - 1, height - 1, width, height), SKRegionOperation.Union);

            // The faces written into the pixels keep to the same places (a pixel in two of them is set twice, alike).
            clip.Clear();
            clip.AddRange(places);
            clip.Add(new SKRectI(0, 0, 1, 1));
            clip.Add(new SKRectI(width - 1, height - 1, width, height));
            clipped = true;
            canvas.Save();
            canvas.ClipRegion(changed);
            canvas.Clear(background);
            foreach (var shape in shapes)
            {
                if (changed.Intersects(shape.Outline.Bounds))
                {
                    Paint(shape);
                }
            }

            canvas.Restore();
        }

        (lastSurface, lastDraws, lastBackground) = (ownSurface, own?.Draws ?? -1, background);
    }

    // A shape to draw again that reaches beyond the picture would be cut otherwise than a whole draw cuts
    // it: then the whole picture is drawn.
    private bool CutByTheEdge()
    {
        foreach (var shape in shapes)
        {
            if (!shape.Inside && changed.Intersects(shape.Outline.Bounds))
            {
                return true;
            }
        }

        return false;
    }

    private void Touch(SKRectI place)
    {
        if (place.IsEmpty)
        {
            return;
        }

        itemPlace = itemPlace.IsEmpty ? place : SKRectI.Union(itemPlace, place);
    }

    private void Paint(Shape shape)
    {
        var outline = shape.Outline;
        if (outline.Band)
        {
            linePaint.Color = outline.Color;
            canvas.DrawPath(outline.Path!, linePaint);
        }
        else
        {
            facePaint.Color = outline.Color;
            Fill(outline, facePaint);
        }
    }

    // A face is filled as the rows of pixels whose centres lie inside it, each run one rectangle (runs
    // that repeat down the rows as one): the faces are convex and drawn without antialiasing. An opaque
    // face sets its pixels straight; a see-through one is kept as a region while it stands still and
    // drawn with one call (a path per moved face would be a new object per face and frame).
    private void Fill(Outline outline, SKPaint paint)
    {
        var colour = paint.Color;
        if (colour.Alpha == 255)
        {
            runs.Clear();
            Runs(outline.Corners);
            Write(Pixel(colour));
            return;
        }

        var region = outline.FillFor(width, height, out var stale);
        if (stale)
        {
            runs.Clear();
            Runs(outline.Corners);
            region.SetRects(CollectionsMarshal.AsSpan(runs));
        }

        if (!region.IsEmpty)
        {
            canvas.DrawRegion(region, paint);
        }
    }

    // The colour as a picture's RGBA pixels hold it (opaque, so premultiplied alike).
    private static uint Pixel(SKColor colour) => colour.Red | ((uint)colour.Green << 8) | ((uint)colour.Blue << 16) | 0xFF000000u;

    // The runs written into the pixels, within the places drawn again when the draw is clipped to them.
    private void Write(uint pixel)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(surface.GetPixelSpan());
        var stride = surface.RowBytes / 4;
        written = true;
        foreach (var run in runs)
        {
            if (!clipped)
            {
                WriteRect(pixels, stride, run, pixel);
                continue;
            }

            foreach (var place in clip)
            {
                var part = SKRectI.Intersect(run, place);
                if (!part.IsEmpty)
                {
                    WriteRect(pixels, stride, part, pixel);
                }
            }
        }
    }

    private static void WriteRect(Span<uint> pixels, int stride, SKRectI rect, uint pixel)
    {
        for (var y = rect.Top; y < rect.Bottom; y++)
        {
            pixels.Slice((y * stride) + rect.Left, rect.Width).Fill(pixel);
        }
    }

    private void Runs(ReadOnlySpan<SKPoint> corners)
    {
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var p in corners)
        {
            (top, bottom) = (MathF.Min(top, p.Y), MathF.Max(bottom, p.Y));
        }

        if (!float.IsFinite(top) || !float.IsFinite(bottom))
        {
            return;
        }

        // The rows whose centres lie in [top, bottom), within the picture.
        var first = (int)Math.Clamp(MathF.Ceiling(top - 0.5f), 0f, height);
        var last = (int)Math.Clamp(MathF.Ceiling(bottom - 0.5f), 0f, height);
        int runLeft = 0, runRight = 0, runTop = first;
        for (var y = first; y < last; y++)
        {
            var centre = y + 0.5f;
            float left = float.MaxValue, right = float.MinValue;
            for (var i = 0; i < corners.Length; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % corners.Length];
                if ((a.Y <= centre) != (b.Y <= centre))
                {
                    var x = a.X + ((centre - a.Y) * (b.X - a.X) / (b.Y - a.Y));
                    (left, right) = (MathF.Min(left, x), MathF.Max(right, x));
                }
            }

            // The pixels whose centres lie in [left, right).
            int from = 0, to = 0;
            if (left < right)
            {
                from = (int)Math.Clamp(MathF.Ceiling(left - 0.5f), 0f, width);
                to = (int)Math.Clamp(MathF.Ceiling(right - 0.5f), 0f, width);
            }

            if (from != runLeft || to != runRight)
            {
                AddRun(runLeft, runTop, runRight, y);
                (runLeft, runRight, runTop) = (from, to, y);
            }
        }

        AddRun(runLeft, runTop, runRight, last);
    }

    private void AddRun(int left, int top, int right, int bottom)
    {
        if (left < right && top < bottom)
        {
            runs.Add(new SKRectI(left, top, right, bottom));
        }
    }

    // A face or band to draw: its outline is looked up again, and where it changed its old and new places are drawn again.
    private void Add(Renderer renderer, int part, SKColor color, bool band)
    {
        var outline = outlines.Get(renderer, part, out var drawnBefore);
        var oldBounds = outline.Bounds;
        var moved = outline.Set(corners, band ? path : null);
        if (!drawnBefore || moved || outline.Color != color || outline.Band != band)
        {
            if (drawnBefore)
            {
                Touch(oldBounds);
            }

            Touch(outline.Bounds);
        }

        outline.Color = color;
        outline.Band = band;
        shapes.Add(new Shape(outline, outline.Within(width, height)));
    }

    // The renderers of the objects active in the hierarchy, in depth-first pre-order from the roots.
    // Reading only, so the child lists are walked as they stand.
    private void Collect()
    {
        var order = 0;
        var roots = camera.SceneObject.World.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], ref order);
        }
    }

    private void Collect(SceneObject o, ref int order)
    {
        if (o.IsDestroyed || !o.ActiveSelf)
        {
            return;
        }

        if ((camera.CullingMask & (1 << (o.Layer & 31))) != 0)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Renderer r && r.IsActiveAndEnabled)
                {
                    AddItem(r, order++);
                }
            }
        }

        var transform = o.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.GetChild(i).SceneObject, ref order);
        }
    }

    private void AddItem(Renderer renderer, int order)
    {
        var start = points.Count;
        var matrix = renderer.Transform.localToWorldMatrix;
        switch (renderer)
        {
            case MeshRenderer mesh:
                foreach (var v in ShapeGeometry.Of(mesh.Shape).Vertices)
                {
                    points.Add(matrix.MultiplyPoint3x4(v));
                }

                break;
            case LineRenderer line:
                foreach (var p in line.Positions)
                {
                    points.Add(line.UseWorldSpace ? p : matrix.MultiplyPoint3x4(p));
                }

                break;
            default:
                return;
        }

        var count = points.Count - start;
        if (count == 0)
        {
            return;
        }

        var depth = float.NegativeInfinity;
        for (var i = start; i < points.Count; i++)
        {
            depth = MathF.Max(depth, Vector3.Dot(points[i] - eye, forward));
        }

        items.Add(new Item(renderer, order, start, count, float.IsNaN(depth) ? float.NegativeInfinity : depth, matrix.determinant < 0f, matrix));
    }

    private void DrawMesh(MeshRenderer mesh, Item item)
    {
        var material = mesh.DrawMaterial;
        var baseColor = material?.Color ?? Color.white;
        var alpha = material is { IsBlended: true } ? MathUtil.Clamp01(baseColor.a) : 1f;
        var geometry = ShapeGeometry.Of(mesh.Shape);

        // A mesh that stands as it stood, seen by the camera as it was, has the faces it had.
        var key = new FacesKey(item.Matrix, mesh.Shape, baseColor, alpha, item.Mirrored);
        if (!faces.TryGetValue(mesh, out var known))
        {
            known = new Faces();
            faces[mesh] = known;
        }

        known.Draw = draw;
        if (known.Key == key && known.Valid)
        {
            for (var i = 0; i < known.Count; i++)
            {
                var face = known.List[i];
                corners.Clear();
                for (var c = 0; c < face.Count; c++)
                {
                    corners.Add(face.Corners[c]);
                }

                Add(mesh, face.Part, face.Color, band: false);
            }

            return;
        }

        known.Key = key;
        known.Valid = true;
        known.Count = 0;
        for (var f = 0; f < geometry.Faces.Length; f++)
        {
            var face = geometry.Faces[f];
            var normal = Vector3.zero;
            var centre = Vector3.zero;
            var n = face.Indices.Length;
            for (var i = 0; i < n; i++)
            {
                var a = points[item.Start + face.Indices[i]];
                var b = points[item.Start + face.Indices[(i + 1) % n]];
                normal += Newell(a, b);
                centre += a;
            }

            centre /= n;
            if (normal.sqrMagnitude < 1e-20f || !float.IsFinite(normal.sqrMagnitude))
            {
                continue;
            }

            normal = normal.normalized * (item.Mirrored ? -1f : 1f);
            var toEye = orthographic ? -forward : (eye - centre).normalized;
            var facing = Vector3.Dot(normal, toEye);
            if (facing <= 0f)
            {
                if (!geometry.DoubleSided)
                {
                    continue;
                }

                facing = -facing;
            }

            polygon.Clear();
            foreach (var index in face.Indices)
            {
                polygon.Add(viewProjection * Vector4.Point(points[item.Start + index]));
            }

            if (!ClipPolygon())
            {
                continue;
            }

            var light = LightAmbient + ((1f - LightAmbient) * MathUtil.Clamp01(facing));
            corners.Clear();
            for (var i = 0; i < polygon.Count; i++)
            {
                corners.Add(ToPixels(polygon[i]));
            }

            var color = SkiaImages.ToSk(new Color(baseColor.r * light, baseColor.g * light, baseColor.b * light, alpha));
            known.Keep(f, color, corners);
            Add(item.Renderer, f, color, band: false);
        }
    }

    private void DrawLine(LineRenderer line, Item item)
    {
        var count = item.Count;
        if (count < 2)
        {
            return;
        }

        var closed = line.Loop && count > 2;
        var segments = closed ? count : count - 1;
        var total = 0f;
        for (var i = 0; i < segments; i++)
        {
            total += Vector3.Distance(points[item.Start + i], points[item.Start + ((i + 1) % count)]);
        }

        var material = line.DrawMaterial;
        var color = material?.Color ?? Color.white;
        var paint = SkiaImages.ToSk(color.WithAlpha(material is { IsBlended: true } ? MathUtil.Clamp01(color.a) : 1f));
        var curve = line.WidthCurve;
        var travelled = 0f;
        for (var i = 0; i < segments; i++)
        {
            var a = points[item.Start + i];
            var b = points[item.Start + ((i + 1) % count)];
            var length = Vector3.Distance(a, b);
            var fa = total > 0f ? travelled / total : 0f;
            travelled += length;
            var fb = total > 0f ? travelled / total : 1f;
            var wa = Width(curve, fa, line.WidthMultiplier);
            var wb = Width(curve, fb, line.WidthMultiplier);
            DrawBand(line, i, viewProjection * Vector4.Point(a), viewProjection * Vector4.Point(b), wa, wb, paint);
        }
    }

    private static float Width(AnimationCurve? curve, float fraction, float multiplier)
    {
        var w = (curve?.Evaluate(fraction) ?? 1f) * multiplier;
        return float.IsFinite(w) ? MathF.Max(0f, w) : 0f;
    }

    private void DrawBand(LineRenderer line, int segment, Vector4 a, Vector4 b, float wa, float wb, SKColor paint)
    {
        if (!ClipSegment(ref a, ref b, ref wa, ref wb))
        {
            return;
        }

        var pa = ToPixels(a);
        var pb = ToPixels(b);
        var dx = pb.X - pa.X;
        var dy = pb.Y - pa.Y;
        var length = MathF.Sqrt((dx * dx) + (dy * dy));
        if (!(length > 1e-4f))
        {
            return;
        }

        var nx = -dy / length;
        var ny = dx / length;
        var ha = MathF.Max(1f, wa * pixelsPerUnitAtDepthOne / a.w) * 0.5f;
        var hb = MathF.Max(1f, wb * pixelsPerUnitAtDepthOne / b.w) * 0.5f;
        corners.Clear();
        corners.Add(new SKPoint(pa.X + (nx * ha), pa.Y + (ny * ha)));
        corners.Add(new SKPoint(pb.X + (nx * hb), pb.Y + (ny * hb)));
        corners.Add(new SKPoint(pb.X - (nx * hb), pb.Y - (ny * hb)));
        corners.Add(new SKPoint(pa.X - (nx * ha), pa.Y - (ny * ha)));
        Add(line, segment, paint, band: true);
    }

    private SKPoint ToPixels(Vector4 clip)
    {
        var x = ((clip.x / clip.w) + 1f) * 0.5f * width;
        var y = (1f - (((clip.y / clip.w) + 1f) * 0.5f)) * height;
        return new SKPoint(x, y);
    }

    /// <summary>Clips <see cref="polygon"/> to the near, far and w &gt; 0 planes; false when nothing is left.</summary>
    private bool ClipPolygon()
    {
        for (var plane = 0; plane < 3 && polygon.Count > 0; plane++)
        {
            scratch.Clear();
            for (var i = 0; i < polygon.Count; i++)
            {
                var current = polygon[i];
                var next = polygon[(i + 1) % polygon.Count];
                var dc = Distance(current, plane);
                var dn = Distance(next, plane);
                if (dc >= 0f)
                {
                    scratch.Add(current);
                }

                if ((dc >= 0f) != (dn >= 0f))
                {
                    scratch.Add(Vector4.Lerp(current, next, dc / (dc - dn)));
                }
            }

            polygon.Clear();
            polygon.AddRange(scratch);
        }

        return polygon.Count >= 3;
    }

    private static bool ClipSegment(ref Vector4 a, ref Vector4 b, ref float wa, ref float wb)
    {
        for (var plane = 0; plane < 3; plane++)
        {
            var da = Distance(a, plane);
            var db = Distance(b, plane);
            if (da < 0f && db < 0f)
            {
                return false;
            }

            if (da < 0f || db < 0f)
            {
                var t = da / (da - db);
                var cut = Vector4.Lerp(a, b, t);
                var w = wa + ((wb - wa) * t);
                if (da < 0f)
                {
                    a = cut;
                    wa = w;
                }
                else
                {
                    b = cut;
                    wb = w;
                }
            }
        }

        return true;
    }

    /// <summary>Signed distance to a clip plane: 0 near (z ≥ −w), 1 far (z ≤ w), 2 in front of the eye (w above a small bound).</summary>
    private static float Distance(Vector4 v, int plane) => plane switch
    {
        0 => v.z + v.w,
        1 => v.w - v.z,
        _ => v.w - 1e-6f,
    };

    private static Vector3 Newell(Vector3 a, Vector3 b) => new(
        (a.y - b.y) * (a.z + b.z),
        (a.z - b.z) * (a.x + b.x),
        (a.x - b.x) * (a.y + b.y));

    private readonly record struct Item(Renderer Renderer, int Order, int Start, int Count, float Depth, bool Mirrored, Matrix4x4 Matrix);

    /// <summary>What a mesh's faces follow from: where it stands, its shape and its colour.</summary>
    private readonly record struct FacesKey(Matrix4x4 Matrix, MeshShape Shape, Color Color, float Alpha, bool Mirrored);

    /// <summary>A face as a mesh last showed it: its index, colour and corners in pixels.</summary>
    private sealed class Face2D
    {
        public int Part { get; set; }

        public SKColor Color { get; set; }

        public SKPoint[] Corners { get; set; } = [];

        public int Count { get; set; }
    }

    /// <summary>The faces a mesh showed in the last draw (the first <see cref="Count"/>), with what they followed from.</summary>
    private sealed class Faces
    {
        public FacesKey Key { get; set; }

        public bool Valid { get; set; }

        public int Draw { get; set; }

        public int Count { get; set; }

        public List<Face2D> List { get; } = [];

        public void Keep(int part, SKColor color, List<SKPoint> corners)
        {
            if (Count == List.Count)
            {
                List.Add(new Face2D());
            }

            var face = List[Count++];
            (face.Part, face.Color) = (part, color);
            if (face.Corners.Length < corners.Count)
            {
                face.Corners = new SKPoint[corners.Count];
            }

            corners.CopyTo(face.Corners);
            face.Count = corners.Count;
        }
    }

    /// <summary>One face or band of a draw, in drawing order.</summary>
    private readonly record struct Shape(Outline Outline, bool Inside);

    /// <summary>
    /// The closed outline each face (or line segment) was drawn with last time, with its path, colour and
    /// place: one that stands where it stood draws its old path again, since a new path is a new object
    /// per face and draw. Outlines not drawn in a draw are let go at its end.
    /// </summary>
    private sealed class Outlines : IDisposable
    {
        private readonly Dictionary<(Renderer Renderer, int Part), Outline> byPart = [];
        private readonly List<(Renderer Renderer, int Part)> gone = [];
        private int draw;

        public void Begin() => draw++;

        /// <summary>The outline of a part; <paramref name="drawnBefore"/> tells whether the last draw drew it.</summary>
        public Outline Get(Renderer renderer, int part, out bool drawnBefore)
        {
            if (!byPart.TryGetValue((renderer, part), out var outline))
            {
                outline = new Outline();
                byPart[(renderer, part)] = outline;
            }

            drawnBefore = outline.Draw == draw - 1 && outline.IsSet;
            outline.Draw = draw;
            return outline;
        }

        /// <summary>Lets go of the outlines this draw did not draw; the places of those the last draw drew are added to <paramref name="changed"/>.</summary>
        public void End(List<SKRectI> changed)
        {
            foreach (var (key, outline) in byPart)
            {
                if (outline.Draw != draw)
                {
                    gone.Add(key);
                    if (outline.Draw == draw - 1 && outline.IsSet)
                    {
                        changed.Add(outline.Bounds);
                    }
                }
            }

            foreach (var key in gone)
            {
                byPart[key].Release();
                byPart.Remove(key);
            }

            gone.Clear();
        }

        public void Dispose()
        {
            foreach (var outline in byPart.Values)
            {
                outline.Release();
            }

            byPart.Clear();
        }
    }

    private sealed class Outline
    {
        private SKPoint[] corners = [];
        private int count;

        // A face's pixels as the last fill found them, and the picture size they were found for.
        private SKRegion? fill;
        private (int Width, int Height) fillSize = (-1, -1);

        /// <summary>The closed path of a band (faces are filled from their corners).</summary>
        public SKPath? Path { get; private set; }

        /// <summary>The corners were set at least once.</summary>
        public bool IsSet { get; private set; }

        public ReadOnlySpan<SKPoint> Corners => corners.AsSpan(0, count);

        /// <summary>The pixels the outline can touch (antialiased edges included), rounded out.</summary>
        public SKRectI Bounds { get; private set; }

        public SKColor Color { get; set; }

        public bool Band { get; set; }

        public int Draw { get; set; }

        /// <summary>The region a face fills in a picture of this size; <paramref name="stale"/> when it must be worked out again first.</summary>
        public SKRegion FillFor(int width, int height, out bool stale)
        {
            fill ??= new SKRegion();
            stale = fillSize != (width, height);
            fillSize = (width, height);
            return fill;
        }

        public void Release()
        {
            Path?.Dispose();
            Path = null;
            fill?.Dispose();
            fill = null;
            fillSize = (-1, -1);
        }

        /// <summary>Every corner lies within a picture of this size.</summary>
        public bool Within(int width, int height)
        {
            for (var i = 0; i < count; i++)
            {
                if (!(corners[i].X >= 0f && corners[i].Y >= 0f && corners[i].X <= width && corners[i].Y <= height))
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>
        /// Takes the corners (true when they differ from the last ones); a band's closed path is made
        /// anew from them with <paramref name="builder"/>, a face keeps none.
        /// </summary>
        public bool Set(List<SKPoint> other, SKPathBuilder? builder)
        {
            if (IsSet && (builder is null) == (Path is null) && Matches(other))
            {
                return false;
            }

            float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
            for (var i = 0; i < other.Count; i++)
            {
                var p = other[i];
                (left, top, right, bottom) = (MathF.Min(left, p.X), MathF.Min(top, p.Y), MathF.Max(right, p.X), MathF.Max(bottom, p.Y));
            }

            Path?.Dispose();
            Path = null;
            if (builder is not null)
            {
                builder.Reset();
                for (var i = 0; i < other.Count; i++)
                {
                    if (i == 0)
                    {
                        builder.MoveTo(other[i]);
                    }
                    else
                    {
                        builder.LineTo(other[i]);
                    }
                }

                builder.Close();
                Path = builder.Detach();
            }

            Bounds = other.Count == 0 ? SKRectI.Empty : Around(left, top, right, bottom);
            if (corners.Length < other.Count)
            {
                corners = new SKPoint[other.Count];
            }

            other.CopyTo(corners);
            count = other.Count;
            IsSet = true;
            fillSize = (-1, -1);
            return true;
        }

        // One pixel of margin round the rounded-out box; far-away corners are held to the range a region takes.
        private static SKRectI Around(float left, float top, float right, float bottom)
        {
            static int Clamp(double v) => (int)Math.Clamp(v, -1_000_000.0, 1_000_000.0);
            return new SKRectI(Clamp(Math.Floor(left) - 1), Clamp(Math.Floor(top) - 1), Clamp(Math.Ceiling(right) + 1), Clamp(Math.Ceiling(bottom) + 1));
        }

        private bool Matches(List<SKPoint> other)
        {
            if (other.Count != count)
            {
                return false;
            }

            for (var i = 0; i < count; i++)
            {
                if (corners[i] != other[i])
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The unit shapes: vertices and faces whose winding gives the outward normal.</summary>
    internal sealed class ShapeGeometry
    {
        private const int CylinderSides = 24;

        private static readonly ShapeGeometry Box = MakeBox();
        private static readonly ShapeGeometry Cylinder = MakeCylinder();
        private static readonly ShapeGeometry Quad = MakeQuad();

        private ShapeGeometry(Vector3[] vertices, int[][] faces, Vector3[] outward, bool doubleSided)
        {
            Vertices = vertices;
            DoubleSided = doubleSided;
            Faces = new Face[faces.Length];
            for (var f = 0; f < faces.Length; f++)
            {
                var indices = faces[f];
                var normal = Vector3.zero;
                for (var i = 0; i < indices.Length; i++)
                {
                    normal += Newell(vertices[indices[i]], vertices[indices[(i + 1) % indices.Length]]);
                }

                if (Vector3.Dot(normal, outward[f]) < 0f)
                {
                    indices = indices.Reverse().ToArray();
                }

                Faces[f] = new Face(indices);
            }
        }

        public Vector3[] Vertices { get; }

        public Face[] Faces { get; }

        public bool DoubleSided { get; }

        public static ShapeGeometry Of(MeshShape shape) => shape switch
        {
            MeshShape.Cylinder => Cylinder,
            MeshShape.Quad => Quad,
            _ => Box,
        };

        private static ShapeGeometry MakeBox()
        {
            var v = new Vector3[8];
            for (var i = 0; i < 8; i++)
            {
                v[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            }

            // Corners of each face in order round its rim: −X, +X, −Y, +Y, −Z, +Z.
            int[][] faces = [[0, 2, 6, 4], [1, 3, 7, 5], [0, 1, 5, 4], [2, 3, 7, 6], [0, 1, 3, 2], [4, 5, 7, 6]];
            Vector3[] outward = [Vector3.left, Vector3.right, Vector3.down, Vector3.up, Vector3.back, Vector3.forward];
            return new ShapeGeometry(v, faces, outward, doubleSided: false);
        }

        private static ShapeGeometry MakeCylinder()
        {
            var v = new Vector3[CylinderSides * 2];
            for (var i = 0; i < CylinderSides; i++)
            {
                var angle = i * 2.0 * Math.PI / CylinderSides;
                var x = (float)(0.5 * Math.Cos(angle));
                var z = (float)(0.5 * Math.Sin(angle));
                v[i] = new Vector3(x, -0.5f, z);
                v[CylinderSides + i] = new Vector3(x, 0.5f, z);
            }

            var faces = new int[CylinderSides + 2][];
            var outward = new Vector3[CylinderSides + 2];
            for (var i = 0; i < CylinderSides; i++)
            {
                var j = (i + 1) % CylinderSides;
                faces[i] = [i, j, CylinderSides + j, CylinderSides + i];
                var mid = (i + 0.5) * 2.0 * Math.PI / CylinderSides;
                outward[i] = new Vector3((float)Math.Cos(mid), 0f, (float)Math.Sin(mid));
            }

            faces[CylinderSides] = Enumerable.Range(0, CylinderSides).ToArray();
            outward[CylinderSides] = Vector3.down;
            faces[CylinderSides + 1] = Enumerable.Range(CylinderSides, CylinderSides).ToArray();
            outward[CylinderSides + 1] = Vector3.up;
            return new ShapeGeometry(v, faces, outward, doubleSided: false);
        }

        private static ShapeGeometry MakeQuad()
        {
            Vector3[] v = [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f)];
            return new ShapeGeometry(v, [[0, 1, 2, 3]], [Vector3.up], doubleSided: true);
        }
    }

    internal readonly record struct Face(int[] Indices);
}
