using SkiaSharp;

namespace Platform;

/// <summary>A face as a mesh last showed it: its index, colour, corners in pixels and their depths.</summary>
internal sealed class MeshFace
{
    public int Part { get; set; }

    public SKColor Color { get; set; }

    public SKPoint[] Corners { get; set; } = [];

    public float[] Depths { get; set; } = [];

    public int Count { get; set; }
}
