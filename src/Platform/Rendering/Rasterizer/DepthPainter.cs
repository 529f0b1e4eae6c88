using System.Runtime.InteropServices;
using SkiaSharp;

namespace Platform;

/// <summary>
/// Paints outlines into a picture's premultiplied RGBA pixels with a depth test: a face fills the pixels
/// whose centres lie inside it, a band covers them by how far they lie inside its edges. Within a draw of
/// only what changed, a pixel is painted only where the draw marked it, so a face that reaches into two
/// of the places drawn again is painted once.
/// </summary>
internal sealed class DepthPainter
{
    private SKBitmap surface = null!;
    private DepthBuffer buffer = null!;
    private bool clipped;
    private SKRectI area;
    private int width;

    /// <summary>The pixels a draw may paint: the whole picture, or the bounds of its places when <see cref="Begin"/> was told it is clipped.</summary>
    public SKRectI Area => area;

    /// <summary>Starts painting into <paramref name="pixels"/> within <paramref name="within"/>, only at marked pixels when <paramref name="marked"/>.</summary>
    public void Begin(SKBitmap pixels, DepthBuffer depths, SKRectI within, bool marked)
    {
        (surface, buffer, area, clipped, width) = (pixels, depths, within, marked, pixels.Width);
        buffer.Ensure(pixels.Width * pixels.Height);
    }

    /// <summary>Ends the painting: the marks are taken away and the picture told its pixels changed.</summary>
    public void End()
    {
        if (clipped && !area.IsEmpty)
        {
            for (var y = area.Top; y < area.Bottom; y++)
            {
                buffer.Mask.AsSpan((y * width) + area.Left, area.Width).Clear();
            }
        }

        surface.NotifyPixelsChanged();
        (surface, buffer) = (null!, null!);
    }

    /// <summary>Clears a rectangle (within the picture) to <paramref name="colour"/> or leaves its pixels as they are, with nothing in front; marked when clipped.</summary>
    public void Clear(SKRectI rect, SKColor? colour)
    {
        var pixels = Pixels(out var stride);
        var fill = colour is { } c ? Premultiplied(c) : 0u;
        for (var y = rect.Top; y < rect.Bottom; y++)
        {
            if (colour is not null)
            {
                pixels.Slice((y * stride) + rect.Left, rect.Width).Fill(fill);
            }

            buffer.Depth.AsSpan((y * width) + rect.Left, rect.Width).Fill(float.PositiveInfinity);
            if (clipped)
            {
                buffer.Mask.AsSpan((y * width) + rect.Left, rect.Width).Fill(1);
            }
        }
    }

    private Span<uint> Pixels(out int stride)
    {
        stride = surface.RowBytes / 4;
        return MemoryMarshal.Cast<byte, uint>(surface.GetPixelSpan());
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
    public void FillFace(ShapeOutline outline)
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
        var pixels = Pixels(out var stride);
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
    public void FillBand(ShapeOutline outline)
    {
        var shape = outline.Corners;
        var plane = DepthPlane.Of(shape, outline.Depths);
        var edges = BandEdges.Of(shape);
        var colour = outline.Color;
        var bounds = SKRectI.Intersect(outline.Bounds, area);
        var pixels = Pixels(out var stride);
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
}
