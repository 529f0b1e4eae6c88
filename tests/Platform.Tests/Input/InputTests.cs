/*
 * Checks how queued touch, key and axis input becomes visible frame by frame. A test queues
 * changes through static Input calls, runs runtime.Step() and then reads the state which that
 * frame published; a read made before the step still gives the old state. Because Input is static,
 * the constructor and Dispose both reset it, so that a test does not start with leftovers from the
 * one before. KeyReader is a component that records what is visible from inside its own Update.
 */
namespace Platform.Tests.UserInput;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other, which the shared
/// static input state depends on.
/// </summary>
[Collection("App")]
public sealed class InputTests : IDisposable
{
    private readonly Runtime runtime = Runtime.CreateVirtual();
    private readonly ErrorLogGuard guard = new();

    public InputTests() => Input.Reset();

    public void Dispose()
    {
        Input.Reset();
        guard.Dispose();
    }

    /// <summary>
    /// Joins the touches in list order, so one string comparison covers their number, order and
    /// phases, as in "0:Moved 1:Began".
    /// </summary>
    private static string Phases() => string.Join(" ", Input.Touches.Select(t => $"{t.FingerId}:{t.Phase}"));

    [Fact]
    public void A_touch_begins_settles_moves_and_ends_across_frames()
    {
        Input.BeginTouch(0, new Vector2(10f, 20f));
        Assert.Equal(0, Input.TouchCount);

        runtime.Step();
        Assert.Equal("0:Began", Phases());
        runtime.Step();
        Assert.Equal("0:Stationary", Phases());

        Input.MoveTouch(0, new Vector2(15f, 20f));
        Input.BeginTouch(1, new Vector2(50f, 50f));
        runtime.Step();
        Assert.Equal("0:Moved 1:Began", Phases());
        Assert.Equal(new Vector2(5f, 0f), Input.GetTouch(0).DeltaPosition);
        Assert.Equal(new Vector2(15f, 20f), Input.GetTouch(0).Position);

        // A move to the same spot reads as Stationary but still uses up this frame, so the cancel
        // queued behind it shows one frame later.
        Input.MoveTouch(1, new Vector2(50f, 50f));
        Input.CancelTouch(1);
        runtime.Step();
        Assert.Equal("0:Stationary 1:Stationary", Phases());
        Assert.Equal(Vector2.zero, Input.GetTouch(0).DeltaPosition);

        // Finger 0's end and finger 1's waiting cancel appear together: fingers do not wait for
        // each other. Both stay listed for that one frame and are gone in the next.
        Input.EndTouch(0);
        runtime.Step();
        Assert.Equal("0:Ended 1:Canceled", Phases());
        Assert.Equal(new Vector2(15f, 20f), Input.GetTouch(0).Position);

        runtime.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_quick_tap_given_at_once_still_shows_its_begin_and_its_end()
    {
        Input.BeginTouch(3, new Vector2(1f, 1f));
        Input.EndTouch(3, new Vector2(2f, 2f));
        // Finger 3 may begin again before any step because its end is already queued. The three
        // changes then take three frames.
        Input.BeginTouch(3, new Vector2(9f, 9f));

        runtime.Step();
        Assert.Equal("3:Began", Phases());
        runtime.Step();
        Assert.Equal("3:Ended", Phases());
        // GetTouch takes a position in the list, not a finger id: finger 3 is at index 0.
        Assert.Equal(new Vector2(2f, 2f), Input.GetTouch(0).Position);
        runtime.Step();
        Assert.Equal("3:Began", Phases());
        Assert.Equal(new Vector2(9f, 9f), Input.GetTouch(0).Position);
    }

    /// <summary>
    /// No frame is stepped here, so begin, move and end are judged against changes still in the
    /// queue: the second begin fails because of the first one. GetTouch fails because the published
    /// list is still empty.
    /// </summary>
    [Fact]
    public void Touches_that_are_not_possible_are_refused()
    {
        Assert.Throws<InvalidOperationException>(() => Input.MoveTouch(0, Vector2.zero));
        Input.BeginTouch(0, Vector2.zero);
        Assert.Throws<InvalidOperationException>(() => Input.BeginTouch(0, Vector2.zero));
        Input.EndTouch(0);
        Assert.Throws<InvalidOperationException>(() => Input.EndTouch(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void A_key_is_down_for_exactly_one_frame_held_meanwhile_and_up_for_one_frame()
    {
        Input.PressKey(KeyCode.Escape);
        Assert.False(Input.GetKey(KeyCode.Escape));

        var frames = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // Releasing before the third step gives the four rows down, held, up and idle.
            if (i == 2)
            {
                Input.ReleaseKey(KeyCode.Escape);
            }

            runtime.Step();
            frames.Add($"{Input.GetKey(KeyCode.Escape)}/{Input.GetKeyDown(KeyCode.Escape)}/{Input.GetKeyUp(KeyCode.Escape)}");
        }

        Assert.Equal(["True/True/False", "True/False/False", "False/False/True", "False/False/False"], frames);
    }

    [Fact]
    public void Presses_and_releases_given_at_once_apply_one_per_frame_and_a_component_sees_them_in_its_update()
    {
        var seen = new List<string>();
        new SceneObject("Reader").AddComponent<KeyReader>().Seen = seen;
        runtime.Step();

        Input.TapKey(KeyCode.Return);
        Input.PressKey(KeyCode.Return);
        Input.PressKey(KeyCode.Return);
        // The setup step was frame 1, so the tap's press lands in frame 2, its release in 3 and
        // the next press in 4. The last PressKey finds the key already down and adds no event in
        // frame 5.
        runtime.Step(4);

        Assert.Equal(["down@2", "up@3", "down@4"], seen);
        Assert.True(Input.GetKey(KeyCode.Return));
    }

    [Fact]
    public void Axes_hold_their_value_the_arrows_add_and_the_mouse_moves_for_one_frame()
    {
        Input.SetAxis(Input.Horizontal, 0.5f);
        Input.SetAxis(Input.Vertical, -3f);
        Input.SetAxis(Input.MouseX, 2f);
        Input.SetAxis(Input.MouseX, 1.5f);
        Input.PressKey(KeyCode.RightArrow);
        Assert.Equal(0f, Input.GetAxis(Input.Horizontal));

        // Horizontal is 0.5 plus 1 from the arrow, clamped from 1.5 to 1, and Vertical is clamped
        // from -3 to -1. The two mouse amounts add up to 3.5 without a clamp.
        runtime.Step();
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        Assert.Equal(-1f, Input.GetAxis("Vertical"));
        Assert.Equal(3.5f, Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Input.GetAxis("Mouse Y"));

        Input.ReleaseKey(KeyCode.RightArrow);
        Input.PressKey(KeyCode.LeftArrow);
        // Two different keys change in the same frame. The stored 0.5 is still there, so the
        // result is 0.5 - 1 = -0.5, while the mouse movement has dropped to 0.
        runtime.Step();
        Assert.Equal(-0.5f, Input.GetAxis("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Mouse X"));

        Assert.Throws<ArgumentException>(() => Input.GetAxis("Jump"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.SetAxis("Mouse Y", float.NaN));
    }

    [Fact]
    public void Booting_a_scene_resets_the_input()
    {
        Input.PressKey(KeyCode.LeftControl);
        Input.BeginTouch(0, Vector2.zero);
        runtime.Step();

        ResetHooks.RunAll();
        // Stepping after the reset shows that nothing left in the queue brings the key or the
        // touch back.
        runtime.Step();

        Assert.False(Input.GetKey(KeyCode.LeftControl));
        Assert.Equal(0, Input.TouchCount);
    }

    private sealed class KeyReader : Component
    {
        /// <summary>
        /// The test puts its own list here before the first step; entries made earlier would go to
        /// the default list and be missed.
        /// </summary>
        public List<string> Seen { get; set; } = [];

        protected internal override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Return))
            {
                Seen.Add($"down@{Platform.Time.FrameCount}");
            }

            if (Input.GetKeyUp(KeyCode.Return))
            {
                Seen.Add($"up@{Platform.Time.FrameCount}");
            }
        }
    }
}
