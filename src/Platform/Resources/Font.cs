using UglyToad.PdfPig.Fonts.TrueType.Tables.CMapSubTables;

namespace Platform;

/// <summary>
/// A font the application ships, named by its family, as the engine offers its fonts: it tells which
/// characters it has a glyph for. The stand-in knows one font, DejaVu Sans, the face of its screens
/// and of the PDF plugin's texts, read from the machine's fonts (fontconfig, then its usual paths).
/// </summary>
public sealed class Font : Asset
{
    private readonly ICMapSubTable map;

    private Font(string family, ICMapSubTable map)
    {
        Name = family;
        this.map = map;
    }

    /// <summary>The font of <paramref name="family"/>; none, after a warning, when the machine has no such font.</summary>
    public static Font? Find(string family)
    {
        if (!string.Equals(family, PdfFont.DejaVuSans, StringComparison.Ordinal))
        {
            Log.Warning($"No font {DataRoots.Printable(family)} is shipped; only {PdfFont.DejaVuSans} is.");
            return null;
        }

        try
        {
            PdfFont.Bytes();
        }
        catch (JavaException e)
        {
            Log.Warning(e.Message);
            return null;
        }

        return PdfFont.Glyphs() is { } map ? new Font(family, map) : null;
    }

    /// <summary>
    /// True when the font has a glyph for <paramref name="c"/>. A character beyond the basic plane
    /// comes as two halves of a surrogate pair, and a half has no glyph.
    /// </summary>
    public bool HasCharacter(char c) => PdfFont.Has(map, c);
}
