using SkiaSharp;

namespace Platform;

/// <summary>The depth over a flat outline as a function of the pixel: z = a·x + b·y + c.</summary>
internal readonly record struct DepthPlane(double A, double B, double C)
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
