namespace Platform;

/// <summary>Clipping in clip space to the near and far planes and to points in front of the eye.</summary>
internal static class ClipSpace
{
    /// <summary>Clips <paramref name="polygon"/> to the near, far and w &gt; 0 planes (<paramref name="scratch"/> to work in); false when nothing is left.</summary>
    public static bool ClipPolygon(List<Vector4> polygon, List<Vector4> scratch)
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

    /// <summary>Clips the segment a–b, with the widths at its ends, to the same planes; false when nothing is left.</summary>
    public static bool ClipSegment(ref Vector4 a, ref Vector4 b, ref float wa, ref float wb)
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
}
