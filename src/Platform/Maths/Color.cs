/*
 * Pairs a float colour for arithmetic with a byte colour for storage and converts between them
 * both ways. Color arithmetic leaves channels unclamped, so values outside 0..1 survive a chain of
 * operations and are cut only when Color32.FromColor sends each channel through ToByte.
 * Color32.Lerp widens both ends to Color, blends there and rounds once at the end. The conversions
 * are implicit, so precision can be lost in a plain assignment with no cast to show it. Both types
 * are mutable structs, so an assignment copies the channels and later edits touch only that copy.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Platform;

/// <summary>
/// An RGBA colour with float channels, nominally 0..1 (values outside are kept; conversion to
/// <see cref="Color32"/> clamps). Not premultiplied.
/// </summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Engine-style channels (c.a = 0.5f).")]
public struct Color : IEquatable<Color>, IFormattable
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>An opaque colour.</summary>
    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    public static Color white => new(1f, 1f, 1f, 1f);

    public static Color black => new(0f, 0f, 0f, 1f);

    public static Color red => new(1f, 0f, 0f, 1f);

    public static Color green => new(0f, 1f, 0f, 1f);

    public static Color blue => new(0f, 0f, 1f, 1f);

    /// <summary>Pure yellow (1, 1, 0).</summary>
    public static Color yellow => new(1f, 1f, 0f, 1f);

    public static Color cyan => new(0f, 1f, 1f, 1f);

    public static Color magenta => new(1f, 0f, 1f, 1f);

    /// <summary>Mid gray (0.5, 0.5, 0.5).</summary>
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);

    public static Color grey => gray;

    /// <summary>Fully transparent black.</summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Channel-wise interpolation, t clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping keeps the result between the two ends, but a NaN t passes through the clamp and
        // makes all four channels NaN.
        t = MathUtil.Clamp01(t);
        return new Color(
            a.r + ((b.r - a.r) * t),
            a.g + ((b.g - a.g) * t),
            a.b + ((b.b - a.b) * t),
            a.a + ((b.a - a.a) * t));
    }

    /// <summary>The same colour with another alpha.</summary>
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Alpha is added along with the rest and nothing is clamped: white + white is (2, 2, 2, 2),
    /// which becomes 255 per channel only on conversion to Color32.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);

    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);

    /// <summary>Channel-wise product (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>
    /// Scales alpha too, so white * 0.5f is half transparent as well as darker. To dim a colour and
    /// keep its opacity, restore the alpha with WithAlpha.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.r * f, a.g * f, a.b * f, a.a * f);

    /// <summary>
    /// Float division does not throw: with f = 0 a non-zero channel becomes infinite and a zero
    /// channel becomes NaN.
    /// </summary>
    public static Color operator /(Color a, float f) => new(a.r / f, a.g / f, a.b / f, a.a / f);

    /// <summary>
    /// Exact comparison under IEEE rules, so a colour with a NaN channel is not even == to itself.
    /// Equals differs on that point; use Approximately for computed values.
    /// </summary>
    public static bool operator ==(Color x, Color y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;

    public static bool operator !=(Color x, Color y) => !(x == y);

    /// <summary>Each channel clamped to 0..1 and scaled to a byte, rounded to nearest.</summary>
    public static implicit operator Color32(Color c) => Color32.FromColor(c);

    /// <summary>Each byte divided by 255.</summary>
    public static implicit operator Color(Color32 c) => c.ToColor();

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);

    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    public readonly Color32 ToColor32() => Color32.FromColor(this);

    public static Color FromColor32(Color32 c) => c.ToColor();

    /// <summary>
    /// The tolerance is absolute, inclusive and applied to each channel separately. A NaN channel
    /// makes the result false, because comparisons with NaN fail.
    /// </summary>
    public static bool Approximately(Color x, Color y, float tolerance = 1e-5f) =>
        MathF.Abs(x.r - y.r) <= tolerance && MathF.Abs(x.g - y.g) <= tolerance &&
        MathF.Abs(x.b - y.b) <= tolerance && MathF.Abs(x.a - y.a) <= tolerance;

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, unlike ==, so a colour holding NaN can still be
    /// found as a key in a hash-based collection.
    /// </summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>"RGBA(r, g, b, a)" with three decimals, invariant culture.</summary>
    public override readonly string ToString() => ToString("F3", CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F3";
        formatProvider ??= CultureInfo.InvariantCulture;
        return "RGBA(" + r.ToString(format, formatProvider) + ", " + g.ToString(format, formatProvider) + ", " +
            b.ToString(format, formatProvider) + ", " + a.ToString(format, formatProvider) + ")";
    }
}

/// <summary>An RGBA colour with byte channels (0..255), as pixels are stored.</summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Engine-style channels.")]
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Channel-wise interpolation, t clamped to [0, 1], rounded to nearest.</summary>
    public static Color32 Lerp(Color32 x, Color32 y, float t) => FromColor(Color.Lerp(x.ToColor(), y.ToColor(), t));

    public static Color32 FromColor(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Dividing by 255 rather than 256 maps 255 to exactly 1, and FromColor rounds the result back
    /// to the same byte, so a round trip loses nothing.
    /// </summary>
    public readonly Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Packs as 0xAARRGGBB.</summary>
    public readonly uint ToArgb() => ((uint)a << 24) | ((uint)r << 16) | ((uint)g << 8) | b;

    /// <summary>
    /// Reverses ToArgb by shifting each channel into the low eight bits, which the byte cast keeps:
    /// 0x80FF4000 gives a = 128, r = 255, g = 64, b = 0.
    /// </summary>
    public static Color32 FromArgb(uint argb) => new((byte)(argb >> 16), (byte)(argb >> 8), (byte)argb, (byte)(argb >> 24));

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);

    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r}, {g}, {b}, {a})");

    /// <summary>NaN gives 0; values are clamped to 0..1 first.</summary>
    private static byte ToByte(float channel)
    {
        // Must come before the clamp: both comparisons in Clamp are false for NaN, so it would
        // return NaN, and casting that to a byte has no dependable result.
        if (float.IsNaN(channel))
        {
            return 0;
        }

        // Clamping first keeps the product within 0..255, so the cast cannot overflow. A channel
        // of 0.5 gives 127.5, which rounds to 128; a bare cast would cut it to 127.
        return (byte)MathF.Round(MathUtil.Clamp01(channel) * 255f, MidpointRounding.AwayFromZero);
    }
}
