using SkiaSharp;

namespace Platform;

/// <summary>The faces a mesh showed in the last draw (the first <see cref="Count"/>), with what they followed from.</summary>
internal sealed class MeshFaces
{
    public MeshFacesKey Key { get; set; }

    public bool Valid { get; set; }

    public int Draw { get; set; }

    public int Count { get; set; }

    public List<MeshFace> List { get; } = [];

    public void Keep(int part, SKColor color, List<SKPoint> corners, List<float> depths)
    {
        if (Count == List.Count)
        {
            List.Add(new MeshFace());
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
