/*
 * Tests swipe detection in two ways: by calling the direction function with vectors of known
 * angle, and by playing pointer input through the host and watching the event, the polling calls
 * or the static fields. The detector keeps its state in static members, so the constructor resets
 * what a test could inherit and Dispose removes the recording handler. A manager must exist before
 * the static calls, since it supplies the screen density and the four or eight direction mode. Y
 * grows upward throughout.
 */
using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Tests.Support;

namespace ScrapHook.Toolkit.Tests.Services;

public sealed class ManagerSwipeTests : IDisposable
{
    private readonly ToolkitHost toolkit = new();
    /// <summary>
    /// Gets one entry for each reported swipe, so its count also shows missed or repeated reports.
    /// </summary>
    private readonly List<(Swipe Direction, Vector2 Velocity)> seen = [];

    public ManagerSwipeTests()
    {
        // Static fields outlive a test instance; a flag or direction left by an earlier test would
        // otherwise change the outcome of this one.
        ManagerSwipe.autoDetectSwipes = false;
        ManagerSwipe.swipeEnded = false;
        ManagerSwipe.swipeDirection = Swipe.None;
    }

    public void Dispose()
    {
        // Removing a handler that was never added leaves the list of handlers as it is, so this
        // also suits tests that did not subscribe.
        ManagerSwipe.OnSwipeDetected -= Record;
        toolkit.Dispose();
    }

    private ManagerSwipe Manager(float dpi = 160f, bool eight = false)
    {
        // The density is set before the component is added because the manager derives its pixels
        // per centimetre then, without waiting for a step.
        toolkit.Engine.Screen.Dpi = dpi;
        return new SceneObject(toolkit.Engine, "swipe").AddComponent<ManagerSwipe>(m => m.useEightDirections = eight);
    }

    private void Record(Swipe direction, Vector2 velocity) => seen.Add((direction, velocity));

    // Press, hold for the given frames, release at the end point, and let the release be seen.
    private void Drag(Vector2 from, Vector2 to, int heldFrames = 5)
    {
        toolkit.Host.PointerDown(from);
        // The press needs a step of its own so that its position is taken as the start before the
        // pointer moves. With five held frames the release is seen six steps after the press.
        toolkit.Host.Step();
        toolkit.Host.PointerMove(to);
        toolkit.Host.Step(heldFrames);
        toolkit.Host.PointerUp();
        toolkit.Host.Step();
    }

    private static Vector2 AtAngle(double degrees, double length = 100)
    {
        // Angles run counterclockwise from the positive x axis, so 90 degrees gives about (0,
        // 100), which is straight up.
        double radians = degrees * Math.PI / 180;
        return new Vector2((float)(Math.Cos(radians) * length), (float)(Math.Sin(radians) * length));
    }

    /// <summary>
    /// Right and Left each cover 60 degrees and own their edges, so exactly 30 is Right and 150 is
    /// Left. Up and Down get the 120 degrees between them. The rows 330 and -30 are the same vector
    /// written two ways.
    /// </summary>
    [Theory]
    [InlineData(0, Swipe.Right)]
    [InlineData(29, Swipe.Right)]
    [InlineData(30, Swipe.Right)]
    [InlineData(31, Swipe.Up)]
    [InlineData(45, Swipe.Up)]
    [InlineData(135, Swipe.Up)]
    [InlineData(149, Swipe.Up)]
    [InlineData(150, Swipe.Left)]
    [InlineData(151, Swipe.Left)]
    [InlineData(200, Swipe.Left)]
    [InlineData(210, Swipe.Left)]
    [InlineData(211, Swipe.Down)]
    [InlineData(329, Swipe.Down)]
    [InlineData(330, Swipe.Right)]
    [InlineData(-30, Swipe.Right)]
    public void Four_directions_split_at_30_and_150_degrees(double degrees, Swipe expected)
    {
        Manager();
        Assert.Equal(expected, ManagerSwipe.GetSwipeDirByTouch(AtAngle(degrees)));
    }

    /// <summary>
    /// Each main direction spans 50 degrees including both edges and each diagonal the 40 between,
    /// and 4 × 50 + 4 × 40 = 360 leaves no gap. So 25 is still Right while 25.1 is UpRight.
    /// </summary>
    [Theory]
    [InlineData(0, Swipe.Right)]
    [InlineData(20, Swipe.Right)]
    [InlineData(25, Swipe.Right)]
    [InlineData(25.1, Swipe.UpRight)]
    [InlineData(45, Swipe.UpRight)]
    [InlineData(64.9, Swipe.UpRight)]
    [InlineData(65, Swipe.Up)]
    [InlineData(70, Swipe.Up)]
    [InlineData(115, Swipe.Up)]
    [InlineData(115.1, Swipe.UpLeft)]
    [InlineData(154.9, Swipe.UpLeft)]
    [InlineData(155, Swipe.Left)]
    [InlineData(205, Swipe.Left)]
    [InlineData(205.1, Swipe.DownLeft)]
    [InlineData(244.9, Swipe.DownLeft)]
    [InlineData(245, Swipe.Down)]
    [InlineData(295, Swipe.Down)]
    [InlineData(295.1, Swipe.DownRight)]
    [InlineData(334.9, Swipe.DownRight)]
    [InlineData(335, Swipe.Right)]
    public void Eight_directions_give_the_main_ones_25_degrees_each_side_and_the_diagonals_the_rest(double degrees, Swipe expected)
    {
        Manager(eight: true);
        Assert.Equal(expected, ManagerSwipe.GetSwipeDirByTouch(AtAngle(degrees)));
    }

    [Fact]
    public void A_zero_swipe_matches_no_direction()
    {
        Manager();
        // A vector of length zero has no angle, so it must not fall into the sector around 0
        // degrees, which is Right.
        Assert.Equal(Swipe.None, ManagerSwipe.GetSwipeDirByTouch(Vector2.Zero));
    }

    [Theory]
    [InlineData(160f, 160f / 2.54f)]
    [InlineData(0f, 72f / 2.54f)]
    public void The_density_comes_from_the_screen_and_72_dpi_stands_in_for_none(float dpi, float dpcm)
    {
        Manager(dpi);
        // Dots per inch divided by 2.54 give dots per centimetre: 160 becomes about 62.99, and a
        // reported 0 is replaced by 72, about 28.35.
        Assert.Equal(dpcm, ManagerSwipe.dpcm, 3);
    }

    /// <summary>
    /// At 62.99 pixels per centimetre, 31 pixels are 0.492 cm and 32 are 0.508 cm, so the least
    /// length lies between the two and scales with the density.
    /// </summary>
    [Theory]
    [InlineData(31f, 0)]
    [InlineData(32f, 1)]
    public void On_160_dpi_a_31_pixel_swipe_is_too_short_and_32_pixels_count(float pixels, int swipes)
    {
        Manager(160f);
        ManagerSwipe.OnSwipeDetected += Record;
        Drag(new Vector2(400, 300), new Vector2(400 + pixels, 300));
        Assert.Equal(swipes, seen.Count);
    }

    [Fact]
    public void A_swipe_is_reported_once_with_its_speed_in_pixels_per_second_and_the_next_step_is_none()
    {
        Manager(160f);
        ManagerSwipe.OnSwipeDetected += Record;
        // Pressed at one frame, released six frames (0.1 s) later, 200 pixels up and to the left.
        Drag(new Vector2(600, 300), new Vector2(480, 460));

        var (direction, velocity) = Assert.Single(seen);
        Assert.Equal(Swipe.Up, direction);
        // The drag is 120 left and 160 up, 200 pixels in all, and dividing by 0.1 s gives -1200
        // and 1600. Its angle is about 127 degrees, inside the Up sector. The tolerance of 1
        // leaves room for rounding in the frame times.
        Assert.Equal(-1200f, velocity.X, 1f);
        Assert.Equal(1600f, velocity.Y, 1f);
        // The expected line is built from the velocity received, not from the round numbers, so
        // rounding in the time cannot make the text differ.
        Assert.Contains(toolkit.Lines(LogLevel.Info),
            l => l == "#ManagerSwipe: OnSwipeDetected. Direction: Up, Velocity: (" + velocity.X.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)
                 + ", " + velocity.Y.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + ")");
        Assert.Equal(Swipe.Up, ManagerSwipe.swipeDirection);

        // The direction lasts for one step only; code that reads the field must do so in the step
        // in which the swipe ends.
        toolkit.Host.Step();
        Assert.Equal(Swipe.None, ManagerSwipe.swipeDirection);
        Assert.Single(seen);
    }

    [Fact]
    public void A_touch_that_moves_and_ends_between_two_steps_is_one_swipe()
    {
        Manager(160f);
        ManagerSwipe.OnSwipeDetected += Record;
        toolkit.Host.PointerDown(new Vector2(300, 300));
        toolkit.Host.Step();
        toolkit.Host.PointerMove(new Vector2(300, 100));
        // Move and release arrive in the same step, so the end point has to come from the release
        // itself and not from an earlier held frame. The two extra steps would reveal a second
        // report.
        toolkit.Host.PointerUp();
        toolkit.Host.Step(3);
        Assert.Equal(Swipe.Down, Assert.Single(seen).Direction);
    }

    [Fact]
    public void Unsubscribing_one_of_two_handlers_stops_detection_for_both()
    {
        Manager(160f);
        var other = new List<Swipe>();
        void Other(Swipe s, Vector2 _) => other.Add(s);
        ManagerSwipe.OnSwipeDetected += Record;
        ManagerSwipe.OnSwipeDetected += Other;
        ManagerSwipe.OnSwipeDetected -= Other;
        // Detection is a single flag shared by the subscribers, and any unsubscription clears it.
        // Record is still attached here but receives nothing.
        Assert.False(ManagerSwipe.autoDetectSwipes);

        Drag(new Vector2(300, 300), new Vector2(500, 300));
        Assert.Empty(seen);
        Assert.Empty(other);
    }

    [Fact]
    public void Polling_runs_a_step_itself_and_names_the_direction_in_the_step_the_touch_ends()
    {
        // Nothing subscribes in this test, so automatic detection is off and the polling call has
        // to evaluate the touch itself.
        Manager(160f);
        toolkit.Host.PointerDown(new Vector2(300, 300));
        toolkit.Host.Step();
        Assert.False(ManagerSwipe.IsSwipingLeft());
        toolkit.Host.PointerMove(new Vector2(100, 300));
        toolkit.Host.PointerUp();
        toolkit.Host.Step();
        Assert.True(ManagerSwipe.IsSwipingLeft());
        // Asking again within the same step gives the same answer, so one poll does not use up the
        // swipe for the next.
        Assert.True(ManagerSwipe.IsSwiping());
        Assert.False(ManagerSwipe.IsSwipingRight());
    }

    [Fact]
    public void The_mouse_reader_stores_the_press_and_asks_for_an_evaluation_at_the_release()
    {
        Manager(160f);
        toolkit.Host.PointerDown(new Vector2(100, 200));
        toolkit.Host.Step();
        // False means there is nothing to evaluate yet: the press only stores its position, and
        // the held frame after it also returns false. True comes with the release, once the end
        // point is stored.
        Assert.False(ManagerSwipe.GetMouseInput());
        Assert.Equal(new Vector2(100, 200), ManagerSwipe.firstPressPos);
        Assert.False(ManagerSwipe.swipeEnded);
        toolkit.Host.PointerMove(new Vector2(300, 200));
        toolkit.Host.Step();
        Assert.False(ManagerSwipe.GetMouseInput());
        toolkit.Host.PointerUp();
        toolkit.Host.Step();
        Assert.True(ManagerSwipe.GetMouseInput());
        Assert.Equal(new Vector2(300, 200), ManagerSwipe.secondPressPos);
    }

    [Fact]
    public void A_held_touch_is_measured_at_the_finger_when_asked_to_trigger_at_the_least_length()
    {
        var manager = Manager(160f);
        manager.triggerSwipeAtMinLength = true;
        ManagerSwipe.OnSwipeDetected += Record;
        toolkit.Host.PointerDown(new Vector2(300, 300));
        toolkit.Host.Step();
        toolkit.Host.PointerMove(new Vector2(300, 340));
        // The 40 pixels exceed the least length of about 32, so the swipe is reported while the
        // pointer is still down. The release afterwards must not report the same touch again.
        toolkit.Host.Step(2);
        Assert.Equal(Swipe.Up, Assert.Single(seen).Direction);
        toolkit.Host.PointerUp();
        toolkit.Host.Step(2);
        Assert.Single(seen);
    }
}
