using System.Globalization;
using System.Text;
using Platform;

namespace ShaftAlignment.Tests.Scenes;

/// <summary>
/// What a technician sees on the screen shown now, checked the way the screen capture paints it
/// (every enabled widget on an active object, in <see cref="PaintOrder"/>, later ones on top; texts in
/// the renderer's own face and size). A widget is shown when it paints something: a text with
/// letters, an image or raw image with some alpha, under no disabled canvas, and not behind a
/// screen-wide layer painted after it (a popup's or a keyboard's background, the result picture
/// panel), which hides and blocks everything under it. The faults, each naming the widgets:
/// <list type="bullet">
/// <item>two shown interactable widgets (reachable by a tap, neither inside the other) overlap; a
/// painted widget counts as the selectable on its object or above it (a kit button paints through
/// its "Background" and "Label"), and one under a popup or anything else that takes its taps does not count;</item>
/// <item>a shown text's letters do not fit in its rectangle;</item>
/// <item>a shown text's letters are cut by a mask or a list's edge (one cut away whole is not shown;
/// a row cut at a scrolling list's edge where the list goes on shows that there is more);</item>
/// <item>a shown text's letters run past the edge of the plate they are painted on (the topmost opaque image under them);</item>
/// <item>a shown text is partly covered by an opaque image or another text painted after it (one covered whole is hidden, not a fault);</item>
/// <item>a shown picture widget (an image marked <see cref="Image.IsPicture"/> where the scene gives it
/// its picture, or a raw image) has no picture with visible pixels;</item>
/// <item>a shown widget lies partly or wholly off the screen;</item>
/// <item>a text with letters lies wholly outside its list's viewport where the list cannot scroll it
/// into view (it is missing, not hidden);</item>
/// <item>a screen's backdrop (a screen-wide image that is not one of the <see cref="Modal"/> layers)
/// is painted over a shown widget: a backdrop lies under everything its screen shows.</item>
/// </list>
/// </summary>
internal static class LayoutCheck
{
    public const string Overlap = "interactable widgets overlap";
    public const string TooLarge = "text larger than its rectangle";
    public const string PastPlate = "text runs past the plate it is painted on";
    public const string Covered = "text or picture covered by a widget painted after it";
    public const string Blank = "picture widget without a picture";
    public const string CutText = "text cut by a mask";
    public const string OffScreen = "widget off the screen";
    public const string Missing = "text out of its list's reach";
    public const string UnderBackdrop = "widget painted over by a screen's backdrop";

    // Pixels a rectangle may stick out or overlap without counting: the layout's rounding.
    private const float Slack = 1f;

    // An image this opaque hides what lies under it.
    private const float Opaque = 0.5f;

    /// <summary>The faults intended by design, each with its reason; every entry allows a fault some walked screen shows.</summary>
    public static readonly IReadOnlyList<Allowed> Intended =
    [
        new(Covered, "hidden under NumpadCanvas/NumpadPanel/Hide", "a numpad key the entry does not take lies under its cover, which catches its tap"),
        new(Covered, "hidden under EntryCanvas/Keyboard/NumpadPanel/Keypad/Hide", "a keyboard key the entry does not take lies under its cover, which catches its tap"),
        new(Covered, "hidden under WidgetCanvas/MethodSelector/SelectorPanel/LargeButton", "the closed method selector's toggles lie folded behind each other and its small button, which opens them upwards"),
        new(Covered, "hidden under WidgetCanvas/MethodSelector/SelectorPanel/SelectorButton", "the closed method selector's toggles lie folded behind its small button, which opens them upwards"),
    ];

    /// <summary>
    /// The screen-wide layers of what takes the whole screen for a while (fragments of their paths):
    /// each hides and blocks everything painted before it. Any other screen-wide image is a screen's backdrop.
    /// </summary>
    public static readonly IReadOnlyList<string> Modal =
    [
        "Popups/ScreenDimmer",
        "SettingsCanvas/SettingsDarkMask",
        "EntryCanvas/Keyboard/NumpadPanel/Background",
        "EntryCanvas/Keyboard/AlphaPanel/Background",
        "/SaveImagePanel",
        "/ImageBrowserPanel",
        "/ViewerPanel",
        "/FadeToBlackPanel",
    ];

    /// <summary>An allowed fault: the rule, a widget path (a fragment of it) and why.</summary>
    public sealed record Allowed(string Rule, string Widget, string Reason);

    /// <summary>The faults of the screen shown now, one line each: "rule: widget paths".</summary>
    public static List<string> Faults()
    {
        var order = PaintOrder.Of(Runtime.Current);
        var shown = Shown(order, out var outOfReach);
        var seen = Seen(shown);
        var faults = new List<string>();
        CheckInteractables(seen, order, faults);
        CheckTexts(seen, faults);
        CheckCovers(shown, faults);
        CheckBackdrops(shown, faults);
        CheckPictures(seen, faults);
        CheckOnScreen(seen, faults);
        faults.AddRange(outOfReach.Select(t => $"{Missing}: {UiLayout.PathOf(t.SceneObject)} (\"{Short(t.Value)}\")"));
        return faults.Where(f => !IsAllowed(f)).Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>True when a widget of <paramref name="target"/> (it or one under it) is seen: painted and not hidden under something painted after it.</summary>
    public static bool IsSeen(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Seen(Shown(PaintOrder.Of(Runtime.Current), out _)).Any(p => p.Widget.SceneObject == target || IsAncestor(target, p.Widget.SceneObject));
    }

    /// <summary>The faults of all screens, one block per screen with faults; empty when none has any.</summary>
    public static string Report(IEnumerable<(string Screen, List<string> Faults)> screens)
    {
        var text = new StringBuilder();
        var count = 0;
        foreach (var (screen, faults) in screens)
        {
            if (faults.Count == 0)
            {
                continue;
            }

            text.Append("screen ").Append(screen).AppendLine(":");
            foreach (var fault in faults)
            {
                text.Append("  ").AppendLine(fault);
                count++;
            }
        }

        return count == 0 ? string.Empty : count.ToString(CultureInfo.InvariantCulture) + " layout fault(s):" + Environment.NewLine + text;
    }

    private static bool IsAllowed(string fault) =>
        Intended.Any(a => fault.StartsWith(a.Rule + ":", StringComparison.Ordinal) && fault.Contains(a.Widget, StringComparison.Ordinal));

    /// <summary>One painted widget and the area it paints (for a text, its letters).</summary>
    private sealed record Painted(Graphic Widget, Rect Area, bool Cut = false)
    {
        public string Path => UiLayout.PathOf(Widget.SceneObject);

        public bool IsOpaqueImage => Widget is Image or RawImage && Widget.EffectiveAlpha >= Opaque;

        /// <summary>A screen-wide image.</summary>
        public bool IsLayerImage => Widget is Image or RawImage && IsLayer(Area);

        public bool IsModal => IsLayerImage && Modal.Any(m => Path.Contains(m, StringComparison.Ordinal));

        public bool IsBackdrop => IsLayerImage && !IsModal;
    }

    /// <summary>The widgets shown, in paint order; <paramref name="outOfReach"/> gets the texts missing from their lists among them.</summary>
    private static List<Painted> Shown(List<PaintOrder.Entry> order, out List<Text> outOfReach)
    {
        var painted = new List<(Painted Widget, int At)>();
        var lost = new List<(Text Text, int At)>();
        for (var k = 0; k < order.Count; k++)
        {
            if (order[k].Component is not Graphic c)
            {
                continue;
            }

            if (Area(c, out var cut) is { } area)
            {
                painted.Add((new Painted(c, area, cut), k));
            }
            else if (c is Text text && OutOfReach(text))
            {
                lost.Add((text, k));
            }
        }

        // A modal layer hides and blocks everything painted before it; a widget parked wholly
        // off the screen (a closed drawer) shows nothing.
        var screen = UiLayout.ScreenRect;
        var layer = painted.FindLastIndex(p => p.Widget.IsModal);
        var from = layer < 0 ? -1 : painted[layer].At;
        outOfReach = [.. lost.Where(l => l.At > from).Select(l => l.Text)];
        return painted.Skip(Math.Max(0, layer)).Select(p => p.Widget).Where(p => Intersect(p.Area, screen)).ToList();
    }

    // A text with letters in a list's content, lying wholly outside the list's viewport where no
    // scroll brings it in: the technician can never read it. One cut away by a mask inside the list
    // (a collapsed row's buttons) is hidden by design.
    private static bool OutOfReach(Text text)
    {
        if (UiLayout.DisabledCanvasOver(text.SceneObject) is not null || !(text.EffectiveAlpha > 0.004f) || TextInk.Of(text) is not { } ink
            || text.SceneObject.GetComponentInParent<ScrollRect>() is not { Content: { } content } list
            || !IsAncestor(content.SceneObject, text.SceneObject))
        {
            return false;
        }

        var view = UiLayout.RectOf((list.Viewport ?? list.SceneObject.GetComponent<RectTransform>())!.SceneObject);
        if (Intersect(ink, view))
        {
            return false;
        }

        for (var t = text.Transform.Parent; t is not null && t.SceneObject != content.SceneObject; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is { Enabled: true } && !Intersect(ink, UiLayout.RectOf(t.SceneObject)))
            {
                return false;
            }
        }

        // What a scroll can bring into the viewport: the content's extent along each way the list scrolls.
        var rows = UiLayout.RectOf(content.SceneObject);
        var reach = Rect.MinMaxRect(
            list.Horizontal ? Math.Min(rows.xMin, view.xMin) : view.xMin,
            list.Vertical ? Math.Min(rows.yMin, view.yMin) : view.yMin,
            list.Horizontal ? Math.Max(rows.xMax, view.xMax) : view.xMax,
            list.Vertical ? Math.Max(rows.yMax, view.yMax) : view.yMax);
        return !Contains(reach, ink);
    }

    /// <summary>The shown widgets not hidden whole under an opaque image painted after them (other than their own children).</summary>
    private static List<Painted> Seen(List<Painted> shown) =>
        shown.Where((p, index) => !shown.Skip(index + 1).Any(c => c.IsOpaqueImage && !IsAncestor(p.Widget.SceneObject, c.Widget.SceneObject) && Contains(c.Area, p.Area))).ToList();

    private static Rect? Area(Graphic g, out bool cut)
    {
        cut = false;
        if (UiLayout.DisabledCanvasOver(g.SceneObject) is not null || !(g.EffectiveAlpha > 0.004f))
        {
            return null;
        }

        var rect = g.GetScreenRect();
        switch (g)
        {
            case Text text:
                rect = TextInk.Of(text) ?? default;
                break;
            case Image image:
                rect.width *= image.FillAmount;
                break;
        }

        // What a mask or a scroll view cuts away is not painted; letters cut in part are a finding.
        var whole = rect;
        rect = UiLayout.Intersect(rect, UiLayout.VisibleAreaOf(g.SceneObject));
        if (!(rect.width > 0f && rect.height > 0f))
        {
            return null;
        }

        cut = g is Text && !Contains(rect, whole) && !ScrollsIn(g, whole, rect);
        return rect;
    }

    // A row cut at a scrolling list's edge where the list goes on is how a list shows there is more:
    // a finger scrolls it in. Cut where the list ends, or across, it is a finding.
    private static bool ScrollsIn(Graphic g, Rect whole, Rect shown)
    {
        var list = g.SceneObject.GetComponentInParent<ScrollRect>();
        if (list?.Content is null)
        {
            return false;
        }

        var view = UiLayout.RectOf((list.Viewport ?? list.SceneObject.GetComponent<RectTransform>())!.SceneObject);
        var content = UiLayout.RectOf(list.Content.SceneObject);
        var cutBelow = whole.yMin < shown.yMin - 0.5f;
        var cutAbove = whole.yMax > shown.yMax + 0.5f;
        var cutAcross = whole.xMin < shown.xMin - 0.5f || whole.xMax > shown.xMax + 0.5f;
        return !cutAcross && (!cutBelow || content.yMin < view.yMin - 0.5f) && (!cutAbove || content.yMax > view.yMax + 0.5f);
    }

    private static void CheckInteractables(List<Painted> seen, List<PaintOrder.Entry> order, List<string> faults)
    {
        // The screen-wide layer lies under everything shown: a tap beside the widgets reaches it by design.
        var interactables = seen
            .Where(p => !IsLayer(p.Area))
            .Select(p => UiHits.HandlerOf(p.Widget.SceneObject))
            .OfType<Selectable>()
            .Distinct()
            .Where(s => UiReach.Reaches(s, order))
            .Select(s => (Object: s.SceneObject, Rect: UiLayout.Intersect(UiLayout.RectOf(s.SceneObject), UiLayout.VisibleAreaOf(s.SceneObject))))
            .ToList();
        for (var i = 0; i < interactables.Count; i++)
        {
            for (var j = i + 1; j < interactables.Count; j++)
            {
                var (a, ra) = interactables[i];
                var (b, rb) = interactables[j];
                if (a == b || IsAncestor(a, b) || IsAncestor(b, a) || !Intersect(ra, rb))
                {
                    continue;
                }

                faults.Add($"{Overlap}: {UiLayout.PathOf(a)} and {UiLayout.PathOf(b)}");
            }
        }
    }

    private static void CheckTexts(List<Painted> shown, List<string> faults)
    {
        foreach (var (text, index) in shown.Select((p, index) => (p, index)).Where(x => x.p.Widget is Text))
        {
            var ink = text.Area;
            var rect = text.Widget.GetScreenRect();
            var value = ((Text)text.Widget).Value;
            if (!Contains(rect, ink))
            {
                faults.Add($"{TooLarge}: {text.Path} (\"{Short(value)}\", {Size(ink)} in {Size(rect)})");
            }

            if (text.Cut)
            {
                faults.Add($"{CutText}: {text.Path} (\"{Short(value)}\", {Size(ink)} shown of it)");
            }

            // The plate: the topmost opaque image painted before the text under its letters.
            var plate = shown.Take(index).LastOrDefault(p => p.IsOpaqueImage && Intersect(p.Area, ink));
            if (plate is not null && !Contains(plate.Area, ink))
            {
                faults.Add($"{PastPlate}: {text.Path} (\"{Short(value)}\") past {plate.Path}");
            }
        }
    }

    // Texts and pictures are what a technician reads: nothing opaque may lie over them, in part or whole.
    private static void CheckCovers(List<Painted> shown, List<string> faults)
    {
        foreach (var (item, index) in shown.Select((p, index) => (p, index)).Where(x => x.p.Widget is Text || IsPicture(x.p.Widget)))
        {
            var own = item.Widget.SceneObject;
            var covers = shown.Skip(index + 1)
                .Where(p => (p.IsOpaqueImage || p.Widget is Text) && !p.IsBackdrop && Intersect(p.Area, item.Area))
                .Where(p => item.Widget is Text || !IsAncestor(own, p.Widget.SceneObject))
                .ToList();
            if (covers.Count > 0)
            {
                var what = item.Widget is Text text ? $"{item.Path} (\"{Short(text.Value)}\")" : item.Path;
                var how = covers.Any(c => c.IsOpaqueImage && Contains(c.Area, item.Area)) ? "hidden under" : "partly under";
                faults.Add($"{Covered}: {what} {how} {string.Join(", ", covers.Select(c => c.Path))}");
            }
        }
    }

    // A screen's backdrop is painted first: whatever it paints over is lost to the technician.
    private static void CheckBackdrops(List<Painted> shown, List<string> faults)
    {
        foreach (var (backdrop, index) in shown.Select((p, index) => (p, index)).Where(x => x.p.IsBackdrop))
        {
            foreach (var under in shown.Take(index).Where(p => Intersect(p.Area, backdrop.Area) && !IsAncestor(p.Widget.SceneObject, backdrop.Widget.SceneObject)))
            {
                faults.Add($"{UnderBackdrop}: {under.Path} under {backdrop.Path}");
            }
        }
    }

    private static void CheckPictures(List<Painted> shown, List<string> faults)
    {
        foreach (var p in shown)
        {
            var blank = p.Widget switch
            {
                RawImage raw => !Asset.Exists(raw.Texture),
                Image image => IsPicture(image) && !HasPixels(image.Sprite),
                _ => false,
            };
            if (blank)
            {
                var sprite = (p.Widget as Image)?.Sprite;
                faults.Add($"{Blank}: {p.Path}" + (sprite is null ? string.Empty : $" (\"{sprite.Name}\" shows nothing)"));
            }
        }
    }

    private static bool HasPixels(Sprite? sprite) =>
        sprite?.Texture is { } texture && Asset.Exists(sprite) && Asset.Exists(texture) && texture.GetPixels32().Any(p => p.a > 0);

    private static void CheckOnScreen(List<Painted> shown, List<string> faults)
    {
        var screen = UiLayout.ScreenRect;
        foreach (var p in shown.Where(p => !Contains(screen, p.Area)))
        {
            faults.Add($"{OffScreen}: {p.Path} ({p.Area})");
        }
    }

    private static bool IsLayer(Rect area) => Contains(area, UiLayout.ScreenRect);

    /// <summary>A raw image, or an image with a picture's contract name or with a picture word in its name that does not end in a plain area's word.</summary>
    private static bool IsPicture(Graphic widget) => widget is RawImage || widget is Image { IsPicture: true };

    private static bool IsAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Intersect(Rect a, Rect b) =>
        Math.Min(a.xMax, b.xMax) - Math.Max(a.xMin, b.xMin) > Slack && Math.Min(a.yMax, b.yMax) - Math.Max(a.yMin, b.yMin) > Slack;

    private static bool Contains(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - Slack && inner.xMax <= outer.xMax + Slack && inner.yMin >= outer.yMin - Slack && inner.yMax <= outer.yMax + Slack;

    private static string Size(Rect r) => string.Create(CultureInfo.InvariantCulture, $"{r.width:0}x{r.height:0} at {r.xMin:0},{r.yMin:0}");

    private static string Short(string value)
    {
        var line = value.Replace("\r", string.Empty, StringComparison.Ordinal).Replace('\n', ' ');
        return line.Length <= 30 ? line : line[..27] + "...";
    }
}
