namespace Platform.Testing;

/// <summary>
/// Acts on the current runtime's 2D widgets as a user would, for tests and the host. Targets are
/// found by object path or name (<see cref="SceneObject.Find"/>, inactive objects included so the
/// refusal can say why). An action a user could not do — tapping a hidden, disabled or blocked
/// widget, typing into a field that cannot be reached — throws an <see cref="InvalidOperationException"/>
/// that says why; the Try forms return false instead. Taps and typing take effect at once; step the
/// runtime to let the application react in later frames.
/// </summary>
public sealed class UiDriver
{
    /// <summary>Finds an object by path or name, inactive ones included; throws when there is none.</summary>
    public static SceneObject Find(string pathOrName)
    {
        ArgumentNullException.ThrowIfNull(pathOrName);
        return SceneObject.Find(pathOrName, includeInactive: true)
            ?? throw new InvalidOperationException($"There is no object '{pathOrName}' in the scene.");
    }

    /// <summary>Taps the button, toggle or input field at <paramref name="pathOrName"/> (or the one its object lies in).</summary>
    public void Tap(string pathOrName) => Tap(Find(pathOrName));

    public void Tap(SceneObject target)
    {
        if (!TryTap(target, out var reason))
        {
            throw new InvalidOperationException(reason);
        }
    }

    public bool TryTap(string pathOrName, out string? reason) => TryTap(Find(pathOrName), out reason);

    /// <summary>Taps the target; false, with the reason, when the tap would not reach it.</summary>
    public bool TryTap(SceneObject target, out string? reason)
    {
        ArgumentNullException.ThrowIfNull(target);
        var selectable = target.GetComponentInParent<Selectable>();
        if (selectable is null)
        {
            reason = $"Cannot tap '{UiLayout.PathOf(target)}': there is no button, toggle or input field there.";
            return false;
        }

        // One paint order for the check, the place and the tap: nothing moves in between.
        var order = PaintOrder.Of(Runtime.Current);
        var place = UiHits.PlaceOf(order, selectable);
        var why = UiReach.WhyNotEnabled(selectable) ?? (place is null ? UiHits.WhyNotPlaced(order, selectable) : null);
        if (why is not null)
        {
            reason = $"Cannot tap '{UiLayout.PathOf(target)}': {why}.";
            return false;
        }

        TapAt(order, place!.Value);
        reason = null;
        return true;
    }

    /// <summary>
    /// A finger's tap at <paramref name="point"/> (screen pixels, y up), as on a device: it goes to
    /// the widget that takes taps there (see <see cref="UiHits"/>). Gives the selectable that reacted,
    /// or none when the tap stopped at something that does not react (a panel, a dimmer, a control
    /// that cannot be used) or at nothing.
    /// </summary>
    public Selectable? TapAt(Vector2 point) => TapAt(PaintOrder.Of(Runtime.Current), point);

    private static Selectable? TapAt(List<PaintOrder.Entry> order, Vector2 point)
    {
        var selectable = UiHits.SelectableAt(order, point);
        return selectable is not null && selectable.TapLanded() ? selectable : null;
    }

    /// <summary>
    /// Taps where a user sees the widget at <paramref name="pathOrName"/>: the centre of its shown
    /// part, through the hit rule, so a popup over it takes the tap. Gives what reacted, as <see cref="TapAt"/>.
    /// </summary>
    public Selectable? TapPlaceOf(string pathOrName) => TapPlaceOf(Find(pathOrName));

    public Selectable? TapPlaceOf(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var shown = UiLayout.Intersect(UiLayout.RectOf(target), UiLayout.VisibleAreaOf(target));
        if (!target.ActiveInHierarchy || !(shown.width > 0f) || !(shown.height > 0f))
        {
            throw new InvalidOperationException($"'{UiLayout.PathOf(target)}' does not show on the screen.");
        }

        return TapAt(shown.center);
    }

    /// <summary>
    /// Scrolls the scroll view whose content holds the widget at <paramref name="pathOrName"/> just
    /// so far that the widget lies inside its viewport (as far as the content lets it), as a user's drag does.
    /// </summary>
    public void ScrollIntoView(string pathOrName) => ScrollIntoView(Find(pathOrName));

    public void ScrollIntoView(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            if (UiLayout.ScrollOfContent(t.SceneObject) is not { } scroll)
            {
                continue;
            }

            var view = scroll.ViewRect();
            var content = scroll.Content!.GetScreenRect();
            var rect = UiLayout.RectOf(target);
            var position = scroll.NormalizedPosition;
            var extentX = content.width - view.width;
            var extentY = content.height - view.height;
            var dx = rect.xMin < view.xMin ? view.xMin - rect.xMin : rect.xMax > view.xMax ? view.xMax - rect.xMax : 0f;
            var dy = rect.yMax > view.yMax ? view.yMax - rect.yMax : rect.yMin < view.yMin ? view.yMin - rect.yMin : 0f;
            if (scroll.Horizontal && extentX > 0f)
            {
                position.x = (view.xMin - (content.xMin + dx)) / extentX;
            }

            if (scroll.Vertical && extentY > 0f)
            {
                position.y = 1f - (((content.yMax + dy) - view.yMax) / extentY);
            }

            Scroll(UiLayout.PathOf(scroll.SceneObject), new Vector2(MathUtil.Clamp01(position.x), MathUtil.Clamp01(position.y)));
            return;
        }

        throw new InvalidOperationException($"'{UiLayout.PathOf(target)}' lies in no scroll view.");
    }

    /// <summary>True when a tap on the target would reach a widget.</summary>
    public bool CanTap(string pathOrName) =>
        Find(pathOrName).GetComponentInParent<Selectable>() is { } selectable && selectable.IsReachable;

    /// <summary>Taps into the field (when it is not being edited yet) and types <paramref name="text"/>.</summary>
    public void Type(string inputFieldPath, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var field = FieldAt(inputFieldPath);
        if (UiReach.WhyNot(field) is { } why)
        {
            throw new InvalidOperationException($"Cannot type into '{inputFieldPath}': {why}.");
        }

        field.ActivateInputField();
        field.TypeText(text);
    }

    /// <summary>Confirms the edit of the field (the keyboard's done key).</summary>
    public void Submit(string inputFieldPath)
    {
        if (!FieldAt(inputFieldPath).Submit())
        {
            throw new InvalidOperationException($"Cannot submit '{inputFieldPath}': it is not being edited.");
        }
    }

    /// <summary>Cancels the edit of the field (the back key).</summary>
    public void Cancel(string inputFieldPath)
    {
        if (!FieldAt(inputFieldPath).Cancel())
        {
            throw new InvalidOperationException($"Cannot cancel '{inputFieldPath}': it is not being edited.");
        }
    }

    /// <summary>Drags the scroll view to a normalised position (x 0 left .. 1 right, y 1 top .. 0 bottom).</summary>
    public void Scroll(string scrollRectPath, Vector2 normalizedPosition)
    {
        var target = Find(scrollRectPath);
        var scroll = target.GetComponent<ScrollRect>()
            ?? throw new InvalidOperationException($"'{UiLayout.PathOf(target)}' is not a scroll view.");
        if (UiReach.WhyNot(scroll) is { } why)
        {
            throw new InvalidOperationException($"Cannot scroll '{UiLayout.PathOf(target)}': {why}.");
        }

        scroll.NormalizedPosition = normalizedPosition;
    }

    /// <summary>Drags the scroll view vertically, keeping its horizontal position.</summary>
    public void Scroll(string scrollRectPath, float verticalPosition)
    {
        var target = Find(scrollRectPath);
        var current = target.GetComponent<ScrollRect>()?.NormalizedPosition ?? Vector2.zero;
        Scroll(scrollRectPath, new Vector2(current.x, verticalPosition));
    }

    /// <summary>
    /// A finger drawn over the screen (screen pixels, y up) in <paramref name="frames"/> frames (at
    /// least 2) of the current runtime: it goes down at <paramref name="from"/> in the first, moves
    /// along the straight line in between and lifts at <paramref name="to"/> in the last.
    /// </summary>
    public void Swipe(Vector2 from, Vector2 to, int frames = 10)
    {
        if (frames < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "A swipe takes at least 2 frames.");
        }

        var runtime = Runtime.Current;
        var finger = Input.FreeFingerId();
        Input.BeginTouch(finger, from);
        runtime.Step();
        for (var k = 1; k < frames - 1; k++)
        {
            Input.MoveTouch(finger, Vector2.Lerp(from, to, k / (float)(frames - 1)));
            runtime.Step();
        }

        Input.EndTouch(finger, to);
        runtime.Step();
    }

    /// <summary>
    /// The words of the text at <paramref name="path"/>: its own text widget, else its input
    /// field's text, else the first text widget under it.
    /// </summary>
    public string TextOf(string path)
    {
        var target = Find(path);
        if (target.GetComponent<Text>() is { } own)
        {
            return own.Value;
        }

        if (target.GetComponent<InputField>() is { } field)
        {
            return field.Text;
        }

        return target.GetComponentInChildren<Text>(includeInactive: true)?.Value
            ?? throw new InvalidOperationException($"'{UiLayout.PathOf(target)}' shows no text.");
    }

    /// <summary>
    /// True when a user would see the object: active in the hierarchy, under no disabled canvas,
    /// not faded out by a canvas group, its own widget (if any) enabled with some alpha, and its
    /// rectangle on the screen.
    /// </summary>
    public bool IsVisible(string path) => IsVisible(Find(path));

    /// <summary>True when a user would see <paramref name="target"/> (see <see cref="IsVisible(string)"/>).</summary>
    public bool IsVisible(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.ActiveInHierarchy || UiLayout.DisabledCanvasOver(target) is not null || !(CanvasGroup.AlphaOf(target) > 0f))
        {
            return false;
        }

        if (target.GetComponent<Graphic>() is { } graphic && (!graphic.Enabled || !(graphic.Color.a > 0f)))
        {
            return false;
        }

        return UiLayout.RectOf(target).Overlaps(UiLayout.ScreenRect);
    }

    private static InputField FieldAt(string path)
    {
        var target = Find(path);
        return target.GetComponent<InputField>()
            ?? target.GetComponentInChildren<InputField>(includeInactive: true)
            ?? throw new InvalidOperationException($"'{UiLayout.PathOf(target)}' is not an input field.");
    }
}
