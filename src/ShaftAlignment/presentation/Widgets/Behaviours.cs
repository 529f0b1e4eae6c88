using Platform;

namespace ShaftAlignment;

/// <summary>
/// Hides the parts of a list row that have scrolled above a limit: the first and third images show
/// while the row's local height is above <see cref="VisibilityLimit"/>, the second only when its
/// toggle is also on.
/// </summary>
public class ShowHidePerYPos : Component
{
    public float VisibilityLimit { get; set; } = 200f;

    /// <summary>Carried for the scene; no operation reads it.</summary>
    public SceneObject? Parent { get; set; }

    public Image[] _images { get; set; } = [];

    public Transform? _transform { get; set; }

    public Toggle? _toggle { get; set; }

    /// <summary>The local height seen last.</summary>
    public float YPos { get; set; }

    protected override void Start()
    {
        _images = GetComponentsInChildren<Image>(includeInactive: true);
        _transform = Transform;
        _toggle = GetComponentInChildren<Toggle>(includeInactive: true);
        YPos = LocalHeight();
        Evaluate();
    }

    protected override void Update()
    {
        var y = LocalHeight();
        if (y != YPos)
        {
            YPos = y;
            Evaluate();
        }
    }

    private float LocalHeight() =>
        GetComponent<RectTransform>() is { } rect ? rect.LocalPosition.y : (_transform ?? Transform).localPosition.y;

    // A row with fewer images shows what it has.
    private void Evaluate()
    {
        var above = YPos > VisibilityLimit;
        SetEnabled(0, above);
        SetEnabled(1, above && (_toggle?.IsOn ?? false));
        SetEnabled(2, above);
    }

    private void SetEnabled(int index, bool enabled)
    {
        if (index < _images.Length)
        {
            _images[index].Enabled = enabled;
        }
    }
}

/// <summary>Gives the 3D view its light grey backdrop.</summary>
public class SkyboxAdjuster : Component
{
    public static readonly Color Backdrop = new(209 / 255f, 209 / 255f, 209 / 255f, 1f);

    protected override void Start()
    {
        if (Camera.Main is { } camera)
        {
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Backdrop;
        }
    }
}

/// <summary>
/// Reports a sideways swipe of the first finger that begins and ends inside the widget's area (its
/// position plus or minus its size) and travels further than <see cref="offset"/> pixels.
/// </summary>
public class SwipeDetection : Component
{
    public event EventHandler? OnSwipeLeft;

    public event EventHandler? OnSwipeRight;

    public Vector2 beginTouchPosition { get; set; }

    public Vector2 endTouchPosition { get; set; }

    public Touch touch { get; set; }

    public int offset { get; set; } = 100;

    protected override void Update()
    {
        if (Input.TouchCount == 0)
        {
            return;
        }

        touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            beginTouchPosition = touch.Position;
        }
        else if (touch.Phase == TouchPhase.Ended)
        {
            endTouchPosition = touch.Position;
            if (Inside(beginTouchPosition) && Inside(endTouchPosition))
            {
                if (beginTouchPosition.x < endTouchPosition.x - offset)
                {
                    OnSwipeRight?.Invoke(this, EventArgs.Empty);
                }
                else if (beginTouchPosition.x > endTouchPosition.x + offset)
                {
                    OnSwipeLeft?.Invoke(this, EventArgs.Empty);
                }
            }
        }
    }

    private bool Inside(Vector2 point)
    {
        Vector2 centre;
        Vector2 size;
        if (GetComponent<RectTransform>() is { } rect)
        {
            centre = rect.Position;
            size = new Vector2(rect.Width, rect.Height);
        }
        else
        {
            var area = UiLayout.RectOf(SceneObject);
            centre = area.center;
            size = area.size;
        }

        return Math.Abs(point.x - centre.x) < size.x && Math.Abs(point.y - centre.y) < size.y;
    }
}

/// <summary>Keeps taps off the hit area of an animated button while the guard is on.</summary>
public class AnimatorButton : Component
{
    private BoxCollider? guarded;

    protected override void Start()
    {
        guarded = GetComponentInParent<BoxCollider>();
        if (guarded is not null)
        {
            guarded.Enabled = false;
        }
    }

    protected override void OnDisable()
    {
        if (guarded is not null)
        {
            guarded.Enabled = true;
        }
    }
}
