namespace Platform;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen, in screen pixels (origin at the bottom left, y up).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>The keys the application reads.</summary>
public enum KeyCode
{
    None = 0,

    /// <summary>Also the device's back button.</summary>
    Escape,
    Return,
    Backspace,
    Space,
    Tab,
    LeftControl,
    RightControl,
    LeftShift,
    RightShift,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    Alpha0,
    Alpha1,
    Alpha2,
    Alpha3,
    Alpha4,
    Alpha5,
    Alpha6,
    Alpha7,
    Alpha8,
    Alpha9,
    A,
    S,
}

/// <summary>
/// Touches, keys and axes, as the application reads them during a frame. The state changes only at
/// the start of a frame: what tests or the host give (<see cref="BeginTouch"/>, <see cref="PressKey"/>,
/// <see cref="SetAxis"/> …) is seen from the next frame on, one change per finger or key per frame,
/// so a press and a release given together show as down in one frame and up in the next.
/// A touch that began or moved and has no new change reads stationary in the following frame; one
/// that ended or was cancelled is gone the frame after. <see cref="GetKeyDown"/> and
/// <see cref="GetKeyUp"/> hold for exactly one frame. Main thread only.
/// </summary>
public static class Input
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    private static readonly List<Touch> Current = [];
    private static readonly List<(int FingerId, TouchPhase Phase, Vector2 Position)> PendingTouches = [];
    private static readonly HashSet<int> FingersDownAfterPending = [];
    private static readonly HashSet<KeyCode> Held = [];
    private static readonly HashSet<KeyCode> Down = [];
    private static readonly HashSet<KeyCode> Up = [];
    private static readonly List<(KeyCode Key, bool Press)> PendingKeys = [];
    private static readonly HashSet<KeyCode> HeldAfterPending = [];
    private static readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> PendingAxes = new(StringComparer.Ordinal);
    private static readonly HashSet<int> FingersChanged = [];
    private static readonly HashSet<KeyCode> KeysChanged = [];

    static Input()
    {
        ResetHooks.Register(nameof(Input), Reset);
        Runtime.FrameStarting += BeginFrame;
    }

    public static int TouchCount => Current.Count;

    public static IReadOnlyList<Touch> Touches => Current.ToArray();

    /// <summary>The touch at <paramref name="index"/> (0 .. <see cref="TouchCount"/> − 1), in the order the fingers went down.</summary>
    public static Touch GetTouch(int index)
    {
        if (index < 0 || index >= Current.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {Current.Count} touches.");
        }

        return Current[index];
    }

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => Held.Contains(key);

    /// <summary>True in the one frame in which the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => Down.Contains(key);

    /// <summary>True in the one frame in which the key came up.</summary>
    public static bool GetKeyUp(KeyCode key) => Up.Contains(key);

    /// <summary>
    /// "Horizontal" and "Vertical": the value set, plus the arrow keys held (right/up +1, left/down −1),
    /// clamped to −1 .. 1. "Mouse X" and "Mouse Y": the pointer's movement in this frame.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        CheckAxis(axisName);
        Axes.TryGetValue(axisName, out var value);
        return axisName switch
        {
            Horizontal => MathUtil.Clamp(value + KeyAxis(KeyCode.RightArrow, KeyCode.LeftArrow), -1f, 1f),
            Vertical => MathUtil.Clamp(value + KeyAxis(KeyCode.UpArrow, KeyCode.DownArrow), -1f, 1f),
            _ => value,
        };
    }

    /// <summary>A finger goes down at <paramref name="position"/> in the next frame.</summary>
    public static void BeginTouch(int fingerId, Vector2 position)
    {
        if (!FingersDownAfterPending.Add(fingerId))
        {
            throw new InvalidOperationException($"Finger {fingerId} is already down.");
        }

        PendingTouches.Add((fingerId, TouchPhase.Began, position));
    }

    /// <summary>A finger that is down moves to <paramref name="position"/>.</summary>
    public static void MoveTouch(int fingerId, Vector2 position) => QueueWhileDown(fingerId, TouchPhase.Moved, position);

    /// <summary>A finger lifts, at <paramref name="position"/> or where it was.</summary>
    public static void EndTouch(int fingerId, Vector2? position = null) => QueueWhileDown(fingerId, TouchPhase.Ended, position);

    /// <summary>The system takes a touch away (a call, a dialog).</summary>
    public static void CancelTouch(int fingerId) => QueueWhileDown(fingerId, TouchPhase.Canceled, null);

    /// <summary>The key goes down; nothing when it is (or will be) held already.</summary>
    public static void PressKey(KeyCode key)
    {
        if (HeldAfterPending.Add(key))
        {
            PendingKeys.Add((key, true));
        }
    }

    /// <summary>The key comes up; nothing when it is not (or will not be) held.</summary>
    public static void ReleaseKey(KeyCode key)
    {
        if (HeldAfterPending.Remove(key))
        {
            PendingKeys.Add((key, false));
        }
    }

    /// <summary>A press and a release: down in the next frame, up in the one after.</summary>
    public static void TapKey(KeyCode key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>
    /// Sets an axis from the next frame on. "Horizontal" and "Vertical" keep the value (clamped to
    /// −1 .. 1) until set again; "Mouse X" and "Mouse Y" are a movement that lasts one frame (values
    /// set for the same frame add up).
    /// </summary>
    public static void SetAxis(string axisName, float value)
    {
        CheckAxis(axisName);
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "An axis value must be a finite number.");
        }

        if (axisName is MouseX or MouseY)
        {
            PendingAxes[axisName] = PendingAxes.GetValueOrDefault(axisName) + value;
        }
        else
        {
            PendingAxes[axisName] = MathUtil.Clamp(value, -1f, 1f);
        }
    }

    /// <summary>No touches, no keys, all axes 0, nothing pending.</summary>
    public static void Reset()
    {
        Current.Clear();
        PendingTouches.Clear();
        FingersDownAfterPending.Clear();
        Held.Clear();
        Down.Clear();
        Up.Clear();
        PendingKeys.Clear();
        HeldAfterPending.Clear();
        Axes.Clear();
        PendingAxes.Clear();
    }

    /// <summary>The lowest finger id that is not down and not about to go down.</summary>
    internal static int FreeFingerId()
    {
        var id = 0;
        while (FingersDownAfterPending.Contains(id))
        {
            id++;
        }

        return id;
    }

    private static void QueueWhileDown(int fingerId, TouchPhase phase, Vector2? position)
    {
        if (!FingersDownAfterPending.Contains(fingerId))
        {
            throw new InvalidOperationException($"Finger {fingerId} is not down.");
        }

        if (phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            FingersDownAfterPending.Remove(fingerId);
        }

        PendingTouches.Add((fingerId, phase, position ?? new Vector2(float.NaN, float.NaN)));
    }

    private static void CheckAxis(string axisName)
    {
        if (axisName is not (Horizontal or Vertical or MouseX or MouseY))
        {
            throw new ArgumentException($"There is no input axis named \"{axisName}\".", nameof(axisName));
        }
    }

    private static float KeyAxis(KeyCode plus, KeyCode minus) =>
        (Held.Contains(plus) ? 1f : 0f) - (Held.Contains(minus) ? 1f : 0f);

    /// <summary>Moves the state one frame on: last frame's changes settle, then one pending change per finger and key applies.</summary>
    private static void BeginFrame()
    {
        AdvanceTouches();
        AdvanceKeys();
        Axes.Remove(MouseX);
        Axes.Remove(MouseY);
        if (PendingAxes.Count > 0)
        {
            foreach (var (name, value) in PendingAxes)
            {
                Axes[name] = value;
            }

            PendingAxes.Clear();
        }
    }

    private static void AdvanceTouches()
    {
        Current.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (var i = 0; i < Current.Count; i++)
        {
            Current[i] = Current[i] with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.zero };
        }

        FingersChanged.Clear();
        for (var i = 0; i < PendingTouches.Count; i++)
        {
            var (finger, phase, position) = PendingTouches[i];
            if (!FingersChanged.Add(finger))
            {
                continue;
            }

            PendingTouches.RemoveAt(i--);
            var index = Current.FindIndex(t => t.FingerId == finger);
            if (phase == TouchPhase.Began)
            {
                Current.Add(new Touch(finger, position, Vector2.zero, TouchPhase.Began));
                continue;
            }

            var before = Current[index];
            var at = float.IsNaN(position.x) ? before.Position : position;
            var delta = at - before.Position;
            var shown = phase == TouchPhase.Moved && delta == Vector2.zero ? TouchPhase.Stationary : phase;
            Current[index] = new Touch(finger, at, delta, shown);
        }
    }

    private static void AdvanceKeys()
    {
        Down.Clear();
        Up.Clear();
        KeysChanged.Clear();
        for (var i = 0; i < PendingKeys.Count; i++)
        {
            var (key, press) = PendingKeys[i];
            if (!KeysChanged.Add(key))
            {
                continue;
            }

            PendingKeys.RemoveAt(i--);
            if (press)
            {
                Held.Add(key);
                Down.Add(key);
            }
            else
            {
                Held.Remove(key);
                Up.Add(key);
            }
        }
    }
}
