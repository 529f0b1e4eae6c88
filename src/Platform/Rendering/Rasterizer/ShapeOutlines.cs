using SkiaSharp;

namespace Platform;

/// <summary>
/// The closed outline each face (or line segment) was drawn with last time, with its colour and place, so a
/// draw knows what moved. Outlines not drawn in a draw are let go at its end.
/// </summary>
internal sealed class ShapeOutlines
{
    private readonly Dictionary<(Renderer Renderer, int Part), ShapeOutline> byPart = [];
    private readonly List<(Renderer Renderer, int Part)> gone = [];
    private int draw;

    public void Begin() => draw++;

    /// <summary>The outline of a part; <paramref name="drawnBefore"/> tells whether the last draw drew it.</summary>
    public ShapeOutline Get(Renderer renderer, int part, out bool drawnBefore)
    {
        if (!byPart.TryGetValue((renderer, part), out var outline))
        {
            outline = new ShapeOutline();
            byPart[(renderer, part)] = outline;
        }

        drawnBefore = outline.Draw == draw - 1 && outline.IsSet;
        outline.Draw = draw;
        return outline;
    }

    /// <summary>Lets go of the outlines this draw did not draw; the places of those the last draw drew are added to <paramref name="changed"/>.</summary>
    public void End(List<SKRectI> changed)
    {
        foreach (var (key, outline) in byPart)
        {
            if (outline.Draw != draw)
            {
                gone.Add(key);
                if (outline.Draw == draw - 1 && outline.IsSet)
                {
                    changed.Add(outline.Bounds);
                }
            }
        }

        foreach (var key in gone)
        {
            byPart.Remove(key);
        }

        gone.Clear();
    }
}
