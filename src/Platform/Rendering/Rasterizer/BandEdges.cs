using System.Diagnostics;
using SkiaSharp;

namespace Platform;

/// <summary>The edges of a band as lines whose distance is positive inside, for its coverage of a pixel.</summary>
internal readonly struct BandEdges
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
