namespace Platform;

/// <summary>When a user's touch reaches a widget.</summary>
public static class UiReach
{
    /// <summary>
    /// Why a tap, a keystroke or a drag would not reach <paramref name="target"/>, or none when it
    /// would: it must be on an object active in the hierarchy, enabled, interactable (for a
    /// selectable), under no disabled canvas, every enabled canvas group on its object and above
    /// must be interactable and block raycasts, and some shown place of it must take the tap as
    /// <see cref="UiHits"/> finds it (nothing painted over it there).
    /// </summary>
    public static string? WhyNot(Component target) => WhyNotEnabled(target) ?? UiHits.WhyNotPlaced(target);

    public static bool Reaches(Component target) => Reaches(target, PaintOrder.Of(Runtime.Current));

    /// <summary>As <see cref="Reaches(Component)"/> against a paint order taken once for many targets on a screen that stands still.</summary>
    public static bool Reaches(Component target, List<PaintOrder.Entry> order) =>
        WhyNotEnabled(target) is null && UiHits.PlaceOf(order, target) is not null;

    /// <summary>The rule of <see cref="WhyNot"/> but for the place: why the target would not take a tap that lands on it.</summary>
    internal static string? WhyNotEnabled(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var where = target.SceneObject;
        if (target.IsDestroyed || where is null || where.IsDestroyed)
        {
            return $"the {target.GetType().Name} is destroyed";
        }

        var path = UiLayout.PathOf(where);
        if (!where.ActiveSelf)
        {
            return $"'{path}' is not active";
        }

        for (var p = where.Transform.Parent; p is not null; p = p.Parent)
        {
            if (!p.SceneObject.ActiveSelf)
            {
                return $"'{path}' lies under the inactive '{UiLayout.PathOf(p.SceneObject)}'";
            }
        }

        if (!target.Enabled)
        {
            return $"the {target.GetType().Name} on '{path}' is disabled";
        }

        if (target is Selectable { Interactable: false })
        {
            return $"the {target.GetType().Name} on '{path}' is not interactable";
        }

        for (var t = where.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Canvas>() is { Enabled: false })
            {
                return $"the canvas on '{UiLayout.PathOf(o)}' is disabled";
            }

            foreach (var group in o.GetComponents<CanvasGroup>())
            {
                if (!group.Enabled)
                {
                    continue;
                }

                if (!group.Interactable)
                {
                    return $"the canvas group on '{UiLayout.PathOf(o)}' is not interactable";
                }

                if (!group.BlocksRaycasts)
                {
                    return $"the canvas group on '{UiLayout.PathOf(o)}' lets taps through";
                }
            }
        }

        return null;
    }
}

/// <summary>A widget the user can tap; taps reach it only by the rule of <see cref="UiReach.WhyNot"/>.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>True when a tap would reach the widget now.</summary>
    public bool IsReachable => UiReach.Reaches(this);

    /// <summary>A user's tap: false, and nothing happens, when it would not reach the widget.</summary>
    public bool Tap()
    {
        if (!IsReachable)
        {
            return false;
        }

        OnTapped();
        return true;
    }

    /// <summary>A tap that landed on the widget (see <see cref="UiHits"/>): false, and nothing happens, when the widget cannot take it.</summary>
    internal bool TapLanded()
    {
        if (UiReach.WhyNotEnabled(this) is not null)
        {
            return false;
        }

        OnTapped();
        return true;
    }

    /// <summary>What a tap that reached the widget does.</summary>
    protected abstract void OnTapped();
}

/// <summary>A push button: a tap that reaches it raises <see cref="OnClick"/>.</summary>
public class Button : Selectable
{
    public UiEvent OnClick { get; private set; } = new();

    protected override void OnTapped() => OnClick.Invoke();

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnClick = ((Button)original).OnClick.Copy();
    }
}
