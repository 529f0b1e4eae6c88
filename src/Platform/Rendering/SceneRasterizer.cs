using System.Diagnostics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Platform;

/// <summary>
/// Draws what one camera sees into a picture's pixels, with a depth buffer:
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
/// that can differ are drawn again: the places of the faces and bands that appeared, went, moved or
/// changed colour, cleared and drawn over with what touches them. The picture is the one a whole draw makes.
/// </summary>
internal sealed class SceneRasterizer
{
    private const float LightAmbient = 0.35f;

    private readonly Camera camera;
    private readonly List<Item> items = [];
    private readonly List<Vector3> points = [];
    private readonly List<Vector4> polygon = [];
    private readonly List<Vector4> scratch = [];
    private readonly List<SKPoint> corners = [];
    private readonly List<float> depths = [];
    private readonly Outlines outlines = new();
    private readonly List<Outline> shapes = [];
    private readonly List<(Outline Outline, int Order)> late = [];
    private readonly List<SKRectI> places = [];
    private SKRectI itemPlace;
    private readonly Dictionary<MeshRenderer, Faces> faces = [];
    private readonly List<MeshRenderer> facesGone = [];

    // The picture the last draw went into, as it was left.
    private SKBitmap? lastSurface;
    private int lastDraws = -2;
    private SKColor lastBackground;

    // What one draw works with: the pixels it draws on, its size and the camera as it stands.
    private SKBitmap surface = null!;
    private DepthBuffer buffer = null!;
    private bool clipped;
    private SKRectI area;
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
        surface = pixels;
        width = pixels.Width;
        height = pixels.Height;
        buffer = RenderState.For(camera.SceneObject.World.Runtime).DepthBuffer;
        buffer.Ensure(width * height);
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
            surface.NotifyPixelsChanged();
            clipped = false;
            surface = null!;
            buffer = null!;
        }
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

            // One place per object, so the places stay few.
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

        // Only what changed, when the picture holds what this rasterizer drew last and nothing else
        // (the camera counts this draw before it starts).
        var ownSurface = own?.Surface;
        var again = clears && ownSurface is not null && ReferenceEquals(ownSurface, lastSurface) && own!.Draws == lastDraws + 1 && background == lastBackground;
        var pixels = MemoryMarshal.Cast<byte, uint>(surface.GetPixelSpan());
        var stride = surface.RowBytes / 4;
        if (!again)
        {
            clipped = false;
            area = new SKRectI(0, 0, width, height);
            if (clears)
            {
                var fill = Premultiplied(background);
                for (var y = 0; y < height; y++)
                {
                    pixels.Slice(y * stride, width).Fill(fill);
                }
            }

            buffer.Depth.AsSpan(0, width * height).Fill(float.PositiveInfinity);
            PaintAll(pixels, stride);
        }
        else if (places.Count > 0)
        {
            // The places are cleared and marked; only marked pixels are painted, each once per face.
            clipped = true;
            area = SKRectI.Empty;
            var fill = Premultiplied(background);
            foreach (var place in places)
            {
                var part = SKRectI.Intersect(place, new SKRectI(0, 0, width, height));
                if (part.IsEmpty)
                {
                    continue;
                }

                area = area.IsEmpty ? part : SKRectI.Union(area, part);
                for (var y = part.Top; y < part.Bottom; y++)
                {
                    pixels.Slice((y * stride) + part.Left, part.Width).Fill(fill);
                    buffer.Depth.AsSpan((y * width) + part.Left, part.Width).Fill(float.PositiveInfinity);
                    buffer.Mask.AsSpan((y * width) + part.Left, part.Width).Fill(1);
                }
            }

            if (!area.IsEmpty)
            {
                PaintAll(pixels, stride);
                for (var y = area.Top; y < area.Bottom; y++)
                {
                    buffer.Mask.AsSpan((y * width) + area.Left, area.Width).Clear();
                }
            }
        }

        (lastSurface, lastDraws, lastBackground) = (ownSurface, own?.Draws ?? -1, background);
    }

    // The opaque faces first, writing their depth, then what lies over them, farthest first.
    private void PaintAll(Span<uint> pixels, int stride)
    {
        late.Clear();
        for (var i = 0; i < shapes.Count; i++)
        {
            var outline = shapes[i];
            if (!outline.Bounds.IntersectsWith(area))
            {
                continue;
            }

            if (outline.Band || outline.Color.Alpha != 255)
            {
                late.Add((outline, i));
            }
            else
            {
                FillFace(pixels, stride, outline);
            }
        }

        late.Sort(static (a, b) => b.Outline.Far != a.Outline.Far ? b.Outline.Far.CompareTo(a.Outline.Far) : a.Order.CompareTo(b.Order));
        foreach (var (outline, _) in late)
        {
            if (outline.Band)
            {
                FillBand(pixels, stride, outline);
            }
            else
            {
                FillFace(pixels, stride, outline);
            }
        }
    }

    // The colour as a picture's premultiplied RGBA pixels hold it.
    private static uint Premultiplied(SKColor colour)
    {
        uint a = colour.Alpha;
        uint Channel(byte c) => ((c * a) + 127) / 255;
        return Channel(colour.Red) | (Channel(colour.Green) << 8) | (Channel(colour.Blue) << 16) | (a << 24);
    }

    // Source over: the colour at coverage alpha over the pixel.
    private static uint Blend(uint pixel, SKColor colour, uint alpha)
    {
        var keep = 255 - alpha;
        uint Channel(uint source, int shift) => ((source * alpha) + (((pixel >> shift) & 0xFF) * keep) + 127) / 255;
        return Channel(colour.Red, 0) | (Channel(colour.Green, 8) << 8) | (Channel(colour.Blue, 16) << 16) | (Channel(255, 24) << 24);
    }

    // A face fills the pixels whose centres lie inside it (it is convex, drawn without antialiasing) and nearer
    // than what stands there: an opaque one takes their depth, a see-through one is blended over them.
    private void FillFace(Span<uint> pixels, int stride, Outline outline)
    {
        var shape = outline.Corners;
        var plane = DepthPlane.Of(shape, outline.Depths);
        var colour = outline.Color;
        var opaque = colour.Alpha == 255;
        var solid = Premultiplied(colour);
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var p in shape)
        {
            (top, bottom) = (MathF.Min(top, p.Y), MathF.Max(bottom, p.Y));
        }

        if (!float.IsFinite(top) || !float.IsFinite(bottom))
        {
            return;
        }

        // The rows whose centres lie in [top, bottom), within the area drawn.
        var first = (int)Math.Clamp(MathF.Ceiling(top - 0.5f), area.Top, area.Bottom);
        var last = (int)Math.Clamp(MathF.Ceiling(bottom - 0.5f), area.Top, area.Bottom);
        var depth = buffer.Depth;
        var mask = buffer.Mask;
        for (var y = first; y < last; y++)
        {
            var centre = y + 0.5f;
            float left = float.MaxValue, right = float.MinValue;
            for (var i = 0; i < shape.Length; i++)
            {
                var a = shape[i];
                var b = shape[(i + 1) % shape.Length];
                if ((a.Y <= centre) != (b.Y <= centre))
                {
                    var x = a.X + ((centre - a.Y) * (b.X - a.X) / (b.Y - a.Y));
                    (left, right) = (MathF.Min(left, x), MathF.Max(right, x));
                }
            }

            if (!(left < right))
            {
                continue;
            }

            // The pixels whose centres lie in [left, right).
            var from = (int)Math.Clamp(MathF.Ceiling(left - 0.5f), area.Left, area.Right);
            var to = (int)Math.Clamp(MathF.Ceiling(right - 0.5f), area.Left, area.Right);
            var row = y * width;
            var line = y * stride;
            for (var x = from; x < to; x++)
            {
                var at = row + x;
                if (clipped && mask[at] == 0)
                {
                    continue;
                }

                var z = plane.At(x + 0.5, centre);
                if (!(z <= depth[at]))
                {
                    continue;
                }

                if (opaque)
                {
                    depth[at] = z;
                    pixels[line + x] = solid;
                }
                else
                {
                    pixels[line + x] = Blend(pixels[line + x], colour, colour.Alpha);
                }
            }
        }
    }

    // A band covers each pixel by how far its centre lies inside the band's edges (half a pixel either side of
    // an edge blends), at the depth along its segment; it is blended over what stands nearer than it.
    private void FillBand(Span<uint> pixels, int stride, Outline outline)
    {
        var shape = outline.Corners;
        var plane = DepthPlane.Of(shape, outline.Depths);
        var edges = BandEdges.Of(shape);
        var colour = outline.Color;
        var bounds = SKRectI.Intersect(outline.Bounds, area);
        var depth = buffer.Depth;
        var mask = buffer.Mask;
        for (var y = bounds.Top; y < bounds.Bottom; y++)
        {
            if (!Across(shape, y - 0.5f, y + 1.5f, out var left, out var right))
            {
                continue;
            }

            var from = (int)Math.Clamp(MathF.Floor(left - 1f), bounds.Left, bounds.Right);
            var to = (int)Math.Clamp(MathF.Ceiling(right + 1f), bounds.Left, bounds.Right);
            var row = y * width;
            var line = y * stride;
            var centreY = y + 0.5f;
            for (var x = from; x < to; x++)
            {
                var at = row + x;
                if (clipped && mask[at] == 0)
                {
                    continue;
                }

                var coverage = edges.Coverage(x + 0.5f, centreY);
                if (coverage <= 0f)
                {
                    continue;
                }

                var z = plane.At(x + 0.5, centreY);
                if (!(z <= depth[at]))
                {
                    continue;
                }

                var alpha = (uint)MathF.Round(colour.Alpha * coverage);
                if (alpha > 0)
                {
                    pixels[line + x] = Blend(pixels[line + x], colour, alpha);
                }
            }
        }
    }

    // The span of x a convex outline covers between two rows (its corners within them and its edges where they cross them).
    private static bool Across(ReadOnlySpan<SKPoint> shape, float top, float bottom, out float left, out float right)
    {
        (left, right) = (float.MaxValue, float.MinValue);
        for (var i = 0; i < shape.Length; i++)
        {
            var a = shape[i];
            var b = shape[(i + 1) % shape.Length];
            if (a.Y >= top && a.Y <= bottom)
            {
                (left, right) = (MathF.Min(left, a.X), MathF.Max(right, a.X));
            }

            Cross(a, b, top, ref left, ref right);
            Cross(a, b, bottom, ref left, ref right);
        }

        return left <= right && float.IsFinite(left) && float.IsFinite(right);

        static void Cross(SKPoint a, SKPoint b, float y, ref float left, ref float right)
        {
            if ((a.Y <= y) != (b.Y <= y))
            {
                var x = a.X + ((y - a.Y) * (b.X - a.X) / (b.Y - a.Y));
                (left, right) = (MathF.Min(left, x), MathF.Max(right, x));
            }
        }
    }

    private void Touch(SKRectI place)
    {
        if (place.IsEmpty)
        {
            return;
        }

        itemPlace = itemPlace.IsEmpty ? place : SKRectI.Union(itemPlace, place);
    }

    // A face or band to draw: its outline is looked up again, and where it changed its old and new places are drawn again.
    private void Add(Renderer renderer, int part, SKColor color, bool band)
    {
        var outline = outlines.Get(renderer, part, out var drawnBefore);
        var oldBounds = outline.Bounds;
        var moved = outline.Set(corners, depths);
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
        shapes.Add(outline);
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
                depths.Clear();
                for (var c = 0; c < face.Count; c++)
                {
                    corners.Add(face.Corners[c]);
                    depths.Add(face.Depths[c]);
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
            depths.Clear();
            for (var i = 0; i < polygon.Count; i++)
            {
                corners.Add(ToPixels(polygon[i]));
                depths.Add(polygon[i].z / polygon[i].w);
            }

            var color = SkiaImages.ToSk(new Color(baseColor.r * light, baseColor.g * light, baseColor.b * light, alpha));
            known.Keep(f, color, corners, depths);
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
        var (za, zb) = (a.z / a.w, b.z / b.w);
        depths.Clear();
        depths.Add(za);
        depths.Add(zb);
        depths.Add(zb);
        depths.Add(za);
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

    /// <summary>A face as a mesh last showed it: its index, colour, corners in pixels and their depths.</summary>
    private sealed class Face2D
    {
        public int Part { get; set; }

        public SKColor Color { get; set; }

        public SKPoint[] Corners { get; set; } = [];

        public float[] Depths { get; set; } = [];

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

        public void Keep(int part, SKColor color, List<SKPoint> corners, List<float> depths)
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
                face.Depths = new float[corners.Count];
            }

            corners.CopyTo(face.Corners);
            depths.CopyTo(face.Depths);
            face.Count = corners.Count;
        }
    }

    /// <summary>
    /// The closed outline each face (or line segment) was drawn with last time, with its colour and place, so a
    /// draw knows what moved. Outlines not drawn in a draw are let go at its end.
    /// </summary>
    private sealed class Outlines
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
                byPart.Remove(key);
            }

            gone.Clear();
        }
    }

    /// <summary>A convex outline in pixels with the depth (clip z / w) at each corner.</summary>
    private sealed class Outline
    {
        private SKPoint[] corners = [];
        private float[] depths = [];
        private int count;

        /// <summary>The corners were set at least once.</summary>
        public bool IsSet { get; private set; }

        public ReadOnlySpan<SKPoint> Corners => corners.AsSpan(0, count);

        public ReadOnlySpan<float> Depths => depths.AsSpan(0, count);

        /// <summary>The depth of its farthest corner.</summary>
        public float Far { get; private set; }

        /// <summary>The pixels the outline can touch (antialiased edges included), rounded out.</summary>
        public SKRectI Bounds { get; private set; }

        public SKColor Color { get; set; }

        public bool Band { get; set; }

        public int Draw { get; set; }

        /// <summary>Takes the corners and depths; true when they differ from the last ones.</summary>
        public bool Set(List<SKPoint> other, List<float> otherDepths)
        {
            if (IsSet && Matches(other, otherDepths))
            {
                return false;
            }

            float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
            for (var i = 0; i < other.Count; i++)
            {
                var p = other[i];
                (left, top, right, bottom) = (MathF.Min(left, p.X), MathF.Min(top, p.Y), MathF.Max(right, p.X), MathF.Max(bottom, p.Y));
            }

            Bounds = other.Count == 0 ? SKRectI.Empty : Around(left, top, right, bottom);
            if (corners.Length < other.Count)
            {
                corners = new SKPoint[other.Count];
                depths = new float[other.Count];
            }

            other.CopyTo(corners);
            otherDepths.CopyTo(depths);
            count = other.Count;
            var far = float.NegativeInfinity;
            for (var i = 0; i < count; i++)
            {
                far = MathF.Max(far, depths[i]);
            }

            Far = far;
            IsSet = true;
            return true;
        }

        // One pixel of margin round the rounded-out box; far-away corners are held to a range that sums safely.
        private static SKRectI Around(float left, float top, float right, float bottom)
        {
            static int Clamp(double v) => (int)Math.Clamp(double.IsNaN(v) ? 0.0 : v, -1_000_000.0, 1_000_000.0);
            return new SKRectI(Clamp(Math.Floor(left) - 1), Clamp(Math.Floor(top) - 1), Clamp(Math.Ceiling(right) + 1), Clamp(Math.Ceiling(bottom) + 1));
        }

        private bool Matches(List<SKPoint> other, List<float> otherDepths)
        {
            if (other.Count != count)
            {
                return false;
            }

            for (var i = 0; i < count; i++)
            {
                if (corners[i] != other[i] || depths[i] != otherDepths[i])
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The depth over a flat outline as a function of the pixel: z = a·x + b·y + c.</summary>
    private readonly record struct DepthPlane(double A, double B, double C)
    {
        public static DepthPlane Of(ReadOnlySpan<SKPoint> corners, ReadOnlySpan<float> depths)
        {
            // Newell's normal of the corners (x, y, depth), about their centre.
            double cx = 0, cy = 0, cz = 0;
            for (var i = 0; i < corners.Length; i++)
            {
                (cx, cy, cz) = (cx + corners[i].X, cy + corners[i].Y, cz + depths[i]);
            }

            (cx, cy, cz) = (cx / corners.Length, cy / corners.Length, cz / corners.Length);
            double nx = 0, ny = 0, nz = 0;
            for (var i = 0; i < corners.Length; i++)
            {
                var j = (i + 1) % corners.Length;
                double ax = corners[i].X - cx, ay = corners[i].Y - cy, az = depths[i] - cz;
                double bx = corners[j].X - cx, by = corners[j].Y - cy, bz = depths[j] - cz;
                nx += (ay - by) * (az + bz);
                ny += (az - bz) * (ax + bx);
                nz += (ax - bx) * (ay + by);
            }

            // An outline seen edge-on covers no pixel centre to speak of: its mean depth will do.
            if (!(Math.Abs(nz) > 1e-12 * (Math.Abs(nx) + Math.Abs(ny))) || !double.IsFinite(nx + ny + nz))
            {
                return new DepthPlane(0, 0, cz);
            }

            var a = -nx / nz;
            var b = -ny / nz;
            return new DepthPlane(a, b, cz - (a * cx) - (b * cy));
        }

        public float At(double x, double y) => (float)((A * x) + (B * y) + C);
    }

    /// <summary>The edges of a band as lines whose distance is positive inside, for its coverage of a pixel.</summary>
    private readonly struct BandEdges
    {
        private readonly Edge e0;
        private readonly Edge e1;
        private readonly Edge e2;
        private readonly Edge e3;

        private BandEdges(Edge e0, Edge e1, Edge e2, Edge e3) => (this.e0, this.e1, this.e2, this.e3) = (e0, e1, e2, e3);

        public static BandEdges Of(ReadOnlySpan<SKPoint> c)
        {
            Debug.Assert(c.Length == 4, "a band has four corners");
            var area = 0f;
            for (var i = 0; i < 4; i++)
            {
                var j = (i + 1) % 4;
                area += (c[i].X * c[j].Y) - (c[j].X * c[i].Y);
            }

            var sign = area >= 0f ? 1f : -1f;
            return new BandEdges(Edge.Of(c[0], c[1], sign), Edge.Of(c[1], c[2], sign), Edge.Of(c[2], c[3], sign), Edge.Of(c[3], c[0], sign));
        }

        /// <summary>How much of the pixel centred at (x, y) the band covers, 0 to 1.</summary>
        public float Coverage(float x, float y)
        {
            var inside = MathF.Min(MathF.Min(e0.Distance(x, y), e1.Distance(x, y)), MathF.Min(e2.Distance(x, y), e3.Distance(x, y)));
            return Math.Clamp(inside + 0.5f, 0f, 1f);
        }

        private readonly record struct Edge(float Nx, float Ny, float D)
        {
            public static Edge Of(SKPoint a, SKPoint b, float sign)
            {
                var (dx, dy) = (b.X - a.X, b.Y - a.Y);
                var length = MathF.Sqrt((dx * dx) + (dy * dy));
                if (!(length > 1e-6f))
                {
                    // A corner where two meet: no edge to be inside of.
                    return new Edge(0f, 0f, float.MaxValue);
                }

                var (nx, ny) = (-dy * sign / length, dx * sign / length);
                return new Edge(nx, ny, -((nx * a.X) + (ny * a.Y)));
            }

            public float Distance(float x, float y) => (Nx * x) + (Ny * y) + D;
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
