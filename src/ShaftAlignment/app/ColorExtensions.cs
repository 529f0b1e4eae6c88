using Platform;

namespace ShaftAlignment;

public static class ColorExtensions
{
    /// <summary>A colour of 8-bit channels as 0xRRGGBB, the form the PDF writer takes; alpha is dropped.</summary>
    public static int ToInt(byte r, byte g, byte b, byte a)
    {
        _ = a;
        return (r << 16) | (g << 8) | b;
    }

    public static int ToInt(this Color32 color) => ToInt(color.r, color.g, color.b, color.a);
}
