namespace Platform;

/// <summary>
/// The depth of what each pixel of a draw shows (clip z / w, smaller nearer) and the marks of the pixels
/// a draw paints again; grown to the largest picture drawn, cleared by each draw where it paints.
/// </summary>
internal sealed class DepthBuffer
{
    public float[] Depth { get; private set; } = [];

    /// <summary>1 where a draw that paints only what changed may paint; 0 everywhere between draws.</summary>
    public byte[] Mask { get; private set; } = [];

    public void Ensure(int pixels)
    {
        if (Depth.Length < pixels)
        {
            Depth = new float[pixels];
            Mask = new byte[pixels];
        }
    }
}
