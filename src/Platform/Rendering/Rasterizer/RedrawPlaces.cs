using SkiaSharp;

namespace Platform;

/// <summary>
/// The places of a picture a draw must paint again when the picture holds what the last draw left: one
/// rectangle per object round the old and new places of its faces and bands that appeared, went, moved or
/// changed colour (one per object, so they stay few).
/// </summary>
internal sealed class RedrawPlaces
{
    private SKRectI current;

    // The picture the last draw went into, as it was left.
    private SKBitmap? lastSurface;
    private int lastDraws = -2;
    private SKColor lastBackground;

    public List<SKRectI> All { get; } = [];

    public void Begin() => All.Clear();

    public void BeginObject() => current = SKRectI.Empty;

    /// <summary>The object's place grows by <paramref name="place"/>.</summary>
    public void Touch(SKRectI place)
    {
        if (!place.IsEmpty)
        {
            current = current.IsEmpty ? place : SKRectI.Union(current, place);
        }
    }

    public void EndObject()
    {
        if (!current.IsEmpty)
        {
            All.Add(current);
        }
    }

    /// <summary>
    /// True when only the places need painting: the draw clears to the same background as the last, into the
    /// camera's own picture <paramref name="own"/>, which holds what the last draw left and nothing else (the
    /// camera counts a draw before it starts).
    /// </summary>
    public bool OnlyThese(RenderTexture? own, SKColor background, bool clears) =>
        clears && own?.Surface is { } surface && ReferenceEquals(surface, lastSurface) && own.Draws == lastDraws + 1 && background == lastBackground;

    /// <summary>Remembers the picture this draw left.</summary>
    public void Drawn(RenderTexture? own, SKColor background) => (lastSurface, lastDraws, lastBackground) = (own?.Surface, own?.Draws ?? -1, background);
}
