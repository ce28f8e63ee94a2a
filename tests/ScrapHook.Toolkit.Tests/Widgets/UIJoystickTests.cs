/*
 * Drives a UIJoystick through simulated pointer and touch input and checks its readings, knob
 * position, colours and start-up errors. Most tests get a ready stick from the Stick helper, then
 * alternate input with scene.Step, since the joystick is checked only after a frame has run. A
 * step lasts 0.02 s unless told otherwise, so frame counts stand for time. The missing-part test
 * builds its own hierarchy because the helper always supplies a knob and a canvas.
 */
using System.Numerics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Widgets;

public class UIJoystickTests
{
    // The stick's centre is the middle of the screen (640, 360) on the overlay canvas.
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// The caller owns the returned scene and must dispose it. One frame has already run, so the
    /// stick is ready for input.
    /// </summary>
    private static (WidgetScene Scene, UIJoystick Stick, RectTransform Knob) Stick()
    {
        var scene = new WidgetScene();
        var back = scene.Element("stick", Vector2.Zero, new Vector2(120, 120));
        back.SceneObject.AddComponent<Image>();
        var knob = scene.Element("knob", Vector2.Zero, new Vector2(40, 40), back.Transform);
        // The knob lies over the middle of the back, where the tests press, so it must let the
        // pointer through to the element that carries the joystick.
        knob.SceneObject.AddComponent<Image>().RaycastTarget = false;
        var stick = back.SceneObject.AddComponent<UIJoystick>(j =>
        {
            j.StickRect = knob;
            j.CenterReference = back;
        });
        scene.Step();
        return (scene, stick, knob);
    }

    /// <summary>
    /// A reading is offset / 25 * 5: (-12, 16) has length 20, stays inside the circle and gives
    /// -2.4 and 3.2.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 5f, 0f)] // past the 25-unit circle: held on it, full deflection reads 5
    [InlineData(-12f, 16f, -2.4f, 3.2f)] // inside the circle: the knob is under the finger
    [InlineData(0f, 0f, 0f, 0f)] // exactly at the centre: stays on the centre
    public void The_knob_follows_the_finger_within_the_circle_and_reads_its_offset_over_radio(float dx, float dy,
        float horizontal, float vertical)
    {
        var (scene, stick, knob) = Stick();
        using var _ = scene;
        Assert.Equal(25f, stick.radio);
        // Pressing one unit off centre makes the (0, 0) case a real move onto the centre, where
        // normalising a zero offset could give NaN.
        scene.Host.PointerDown(Centre + new Vector2(1, 1));
        scene.Step();
        scene.Host.PointerMove(Centre + new Vector2(dx, dy));
        scene.Step();
        Assert.Equal(horizontal, stick.Horizontal, 3);
        Assert.Equal(vertical, stick.Vertical, 3);
        Assert.False(float.IsNaN(knob.Transform.Position.X));

        scene.Host.PointerUp();
        // 200 frames are 4 s, enough for the knob to glide home and land exactly on the centre.
        scene.Step(200);
        Assert.Equal(new Vector3(Centre, 0), knob.Transform.Position);
        Assert.False(stick.isFree);
        Assert.Equal(UIJoystick.NotHeld, stick.lastId);
    }

    [Fact]
    public void A_second_finger_is_ignored_but_its_lift_starts_the_return_until_the_holder_drags_again()
    {
        var (scene, stick, knob) = Stick();
        using var _ = scene;
        var input = scene.Engine.Input;
        scene.Host.PointerDown(Centre);
        scene.Step();
        scene.Host.PointerMove(Centre + new Vector2(20, 0));
        scene.Step();
        // Were contact 3 to take over, Horizontal would read -2 instead of the holder's 20 / 25 *
        // 5 = 4.
        input.SetContact(3, Centre + new Vector2(-10, -10));
        scene.Step();
        Assert.Equal(0, stick.lastId);
        Assert.Equal(4f, stick.Horizontal, 3);

        input.ReleaseContact(3);
        scene.Step();
        // Contact 3 never held the stick, yet its lift frees the knob; lastId stays 0, so the
        // holder's next move takes it back.
        Assert.True(stick.isFree);
        scene.Step(3);
        Assert.True(stick.Horizontal < 4f);
        scene.Host.PointerMove(Centre + new Vector2(10, 0));
        scene.Step();
        Assert.False(stick.isFree);
        Assert.Equal(2f, stick.Horizontal, 3);
        Assert.Equal(0, stick.lastId);
    }

    [Fact]
    public void The_images_fade_to_the_press_colour_while_held_and_back_after()
    {
        var (scene, stick, knob) = Stick();
        using var _ = scene;
        stick.PressColor = new Platform.Mathematics.Color(1f, 0f, 0f);
        stick.Duration = 0.2f;
        scene.Host.PointerDown(Centre);
        // 15 frames are 0.3 s, longer than the 0.2 s fade, so the colours can be compared exactly.
        scene.Step(15);
        Assert.Equal(stick.PressColor, stick.backImage!.Color);
        Assert.Equal(stick.PressColor, knob.SceneObject.GetComponent<Image>()!.Color);
        scene.Host.PointerUp();
        scene.Step(15);
        Assert.Equal(stick.NormalColor, stick.backImage.Color);
    }

    [Theory]
    [InlineData(false, true, UIJoystick.MissingStickError)]
    [InlineData(true, false, UIJoystick.MissingCanvasError)]
    public void A_stick_without_a_knob_or_a_canvas_logs_one_error_and_stays_disabled(bool withKnob, bool withCanvas,
        string error)
    {
        using var scene = new WidgetScene();
        scene.Host.ExpectError(error);
        // A parent outside the canvas leaves the stick with no canvas among its ancestors.
        var parent = withCanvas ? scene.Canvas.Transform : new SceneObject(scene.Engine, "no canvas").Transform;
        var back = RectTransform.Create("stick", parent);
        back.SceneObject.AddComponent<Image>();
        var knob = withKnob ? RectTransform.Create("knob", back.Transform) : null;
        var stick = back.SceneObject.AddComponent<UIJoystick>(j => j.StickRect = knob);
        // Several frames run so that an error repeated each frame would fail the single-line
        // check.
        scene.Step(5);
        Assert.False(stick.Enabled);
        Assert.Single(scene.Engine.Log.Lines, l => l.Text == error);
    }
}
