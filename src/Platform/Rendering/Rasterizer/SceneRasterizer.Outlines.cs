/*
 * Turns collected scene items into convex outlines in pixels, ready for painting. OutlineScene
 * sets the camera fields, then calls DrawMesh or DrawLine for an item, whose scene points start at
 * item.Start in the shared points list. Both project and clip those points, fill the shared
 * corners and depths lists in step, and end in Add, which must run before the lists are filled
 * again. Add compares the outline with the previous one, reports changed places, and appends it to
 * shapes, which Paint reads later.
 */
using SkiaSharp;

namespace Platform;

/// <summary>
/// The outlines a draw paints: the front faces of each mesh (kept from the last draw while the mesh and the
/// camera stand still) and a band per line segment, in pixels with their depths.
/// </summary>
internal sealed partial class SceneRasterizer
{
    /// <summary>
    /// The key holds nothing of the camera, because OutlineScene empties faces whenever the view or
    /// picture size changes. New camera state that affects a face must join that comparison.
    /// </summary>
    private void DrawMesh(MeshRenderer mesh, SceneItem item)
    {
        var material = mesh.DrawMaterial;
        var baseColor = material?.Color ?? Color.white;
        // Alpha counts only for a blended material; otherwise a colour with alpha 0.3 still paints
        // fully opaque.
        var alpha = material is { IsBlended: true } ? MathUtil.Clamp01(baseColor.a) : 1f;
        var geometry = ShapeGeometry.Of(mesh.Shape);

        // A mesh that stands as it stood, seen by the camera as it was, has the faces it had.
        var key = new MeshFacesKey(item.Matrix, mesh.Shape, baseColor, alpha, item.Mirrored);
        if (!faces.TryGetValue(mesh, out var known))
        {
            known = new MeshFaces();
            faces[mesh] = known;
        }

        // Stamped before the early return below, since OutlineScene drops entries whose stamp is
        // not the current draw.
        known.Draw = draw;
        if (known.Key == key && known.Valid)
        {
            // Unchanged faces still go through Add: shapes is rebuilt each draw, and an outline
            // not asked for is let go at the end.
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
                normal += ShapeGeometry.Newell(a, b);
                centre += a;
            }

            centre /= n;
            // A face flattened to no area, for instance by a zero scale, has no direction to test;
            // overflow and NaN are dropped here too.
            if (normal.sqrMagnitude < 1e-20f || !float.IsFinite(normal.sqrMagnitude))
            {
                continue;
            }

            // A mirroring matrix reverses the winding, so the computed normal points inward and is
            // turned back.
            normal = normal.normalized * (item.Mirrored ? -1f : 1f);
            // Orthographic view rays are parallel, so one direction serves; in perspective it
            // depends on where the face stands.
            var toEye = orthographic ? -forward : (eye - centre).normalized;
            var facing = Vector3.Dot(normal, toEye);
            if (facing <= 0f)
            {
                if (!geometry.DoubleSided)
                {
                    continue;
                }

                // The back of a double-sided face is lit as its front would be at the same angle.
                facing = -facing;
            }

            polygon.Clear();
            foreach (var index in face.Indices)
            {
                polygon.Add(viewProjection * Vector4.Point(points[item.Start + index]));
            }

            if (!ClipSpace.ClipPolygon(polygon, scratch))
            {
                continue;
            }

            // Facing 1 gives full colour, 0.5 gives 0.35 + 0.65 × 0.5 = 0.675, and a nearly
            // edge-on face stays near 0.35.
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

    private void DrawLine(LineRenderer line, SceneItem item)
    {
        var count = item.Count;
        if (count < 2)
        {
            return;
        }

        // With two points, closing the loop would only draw the same segment again backwards.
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
            // Fractions run along the length, not the point count: segments of length 1 and 3 meet
            // at 0.25. A line without length avoids dividing by zero.
            var fa = total > 0f ? travelled / total : 0f;
            travelled += length;
            var fb = total > 0f ? travelled / total : 1f;
            var wa = Width(curve, fa, line.WidthMultiplier);
            var wb = Width(curve, fb, line.WidthMultiplier);
            DrawBand(line, i, viewProjection * Vector4.Point(a), viewProjection * Vector4.Point(b), wa, wb, paint);
        }
    }

    /// <summary>
    /// A missing curve counts as 1. Negative or non-finite widths become 0, which DrawBand then
    /// raises to one pixel.
    /// </summary>
    private static float Width(AnimationCurve? curve, float fraction, float multiplier)
    {
        var w = (curve?.Evaluate(fraction) ?? 1f) * multiplier;
        return float.IsFinite(w) ? MathF.Max(0f, w) : 0f;
    }

    private void DrawBand(LineRenderer line, int segment, Vector4 a, Vector4 b, float wa, float wb, SKColor paint)
    {
        if (!ClipSpace.ClipSegment(ref a, ref b, ref wa, ref wb))
        {
            return;
        }

        var pa = ToPixels(a);
        var pb = ToPixels(b);
        var dx = pb.X - pa.X;
        var dy = pb.Y - pa.Y;
        var length = MathF.Sqrt((dx * dx) + (dy * dy));
        // A segment seen end-on has no direction to widen across. The negated test also rejects
        // NaN.
        if (!(length > 1e-4f))
        {
            return;
        }

        var nx = -dy / length;
        var ny = dx / length;
        // Half the width in pixels, shrinking with distance: width 0.1 at 500 pixels per unit and
        // w 10 is 5 pixels, so 2.5 to each side. The floor of one pixel keeps thin lines visible.
        var ha = MathF.Max(1f, wa * pixelsPerUnitAtDepthOne / a.w) * 0.5f;
        var hb = MathF.Max(1f, wb * pixelsPerUnitAtDepthOne / b.w) * 0.5f;
        corners.Clear();
        // Corners go round the rim, along one side and back along the other, so the outline does
        // not cross itself; the depths below follow the same order.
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

    /// <summary>
    /// Needs w other than zero, so call it after clipping. Y is flipped because pixel rows run
    /// downwards: in a 200 × 100 picture, clip (0, 1) at w 1 lands on (100, 0).
    /// </summary>
    private SKPoint ToPixels(Vector4 clip)
    {
        var x = ((clip.x / clip.w) + 1f) * 0.5f * width;
        var y = (1f - (((clip.y / clip.w) + 1f) * 0.5f)) * height;
        return new SKPoint(x, y);
    }

    // A face or band to draw: its outline is looked up again, and where it changed its old and new places are drawn again.
    private void Add(Renderer renderer, int part, SKColor color, bool band)
    {
        var outline = outlines.Get(renderer, part, out var drawnBefore);
        // Read before Set, which overwrites the bounds; the old place must be redrawn where the
        // shape has left it.
        var oldBounds = outline.Bounds;
        var moved = outline.Set(corners, depths);
        if (!drawnBefore || moved || outline.Color != color || outline.Band != band)
        {
            if (drawnBefore)
            {
                places.Touch(oldBounds);
            }

            places.Touch(outline.Bounds);
        }

        // Stored only after the comparison above, which needs the previous colour and kind.
        outline.Color = color;
        outline.Band = band;
        // The position in this list breaks ties between equally far outlines in Paint.
        shapes.Add(outline);
    }
}
