/*
 * Checks how a UI button scales, clicks and dims as it is pressed, released and switched off.
 * PopButton builds a scene with one button, runs a frame and hands back the list its clicks are
 * written to. The tests send pointer events through the scene's host and step frames so the scale
 * animation can play out before they assert. The test that receives the scene disposes it.
 */
using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Widgets;

public class ButtonStateTests
{
    private static (WidgetScene Scene, Button Button, ButtonPopAnim Pop, List<int> Clicks) PopButton()
    {
        var scene = new WidgetScene();
        var rect = scene.Element("button", Vector2.Zero, new Vector2(200, 80));
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        var pop = rect.SceneObject.AddComponent<ButtonPopAnim>();
        var clicks = new List<int>();
        // Stores a frame number per click, so the length of the list is the number of clicks.
        button.OnClick.AddListener(() => clicks.Add(scene.Engine.Time.FrameCount));
        scene.Step();
        return (scene, button, pop, clicks);
    }

    [Fact]
    public void A_press_shrinks_the_button_to_the_pop_scale_and_the_release_springs_it_back_while_it_still_clicks()
    {
        var (scene, button, _, clicks) = PopButton();
        using var _ = scene;
        // (640, 360) is the middle of the 1280 by 720 canvas, where the button sits. The 12 frames
        // let the shrink settle before the scale is compared.
        scene.Host.PointerDown(new Vector2(640, 360));
        scene.Step(12);
        Assert.Equal(Global.popScaleDown, button.Transform.LocalScale.X, 4);
        Assert.True(button.IsPressed);
        scene.Host.PointerUp();
        scene.Step(12);
        Assert.Equal(1f, button.Transform.LocalScale.X, 4);
        Assert.Single(clicks);
    }

    [Fact]
    public void The_pop_answers_on_a_paused_screen_and_rests_at_a_forced_or_reset_scale()
    {
        var (scene, button, pop, _) = PopButton();
        using var _ = scene;
        // With scaled time stopped, the pop can move only if it runs on unscaled time.
        scene.Engine.Time.TimeScale = 0f;
        button.Transform.LocalScale = new Vector3(2f);
        // Takes the current scale, 2, as the new rest scale, so the press is expected at 2 times
        // popScaleDown and the release at 2, not at 1.
        pop.ResetScaleToDefault();
        scene.Host.PointerDown(new Vector2(640, 360));
        scene.Step(12);
        Assert.Equal(2f * Global.popScaleDown, button.Transform.LocalScale.X, 4);
        scene.Host.PointerUp();
        scene.Step(12);
        Assert.Equal(2f, button.Transform.LocalScale.X, 4);

        var forced = scene.Element("forced", new Vector2(0, 200), new Vector2(50, 50));
        forced.Transform.LocalScale = new Vector3(3f);
        // No frame runs between here and the assertions, so the forced scale has to replace 3 by 1
        // while the component is being added.
        var forcedPop = forced.SceneObject.AddComponent<ButtonPopAnim>(p => p.isScaleForcedToOne = true);
        Assert.Equal(Vector3.One, forcedPop.scaleDefault);
        Assert.Equal(Vector3.One, forced.Transform.LocalScale);
    }

    [Fact]
    public void Switching_a_button_off_dims_it_stops_presses_and_the_pop_and_switching_on_restores_it()
    {
        var (scene, button, pop, clicks) = PopButton();
        using var _ = scene;
        var label = button.SceneObject.AddComponent<Text>();
        // Black differs from the image's white, so the label's restored colour can be told from
        // the image's.
        var setter = button.SceneObject.AddComponent<ActiveSetter>(s => s.defaultColor = Color.Black);
        setter.SetState(false);
        var image = button.GetComponent<Image>()!;
        Assert.False(button.Interactable);
        Assert.Equal(Global.halfOpacityColor, image.Color);
        Assert.False(image.RaycastTarget);
        Assert.False(pop.Enabled);
        Assert.Equal(Global.halfOpacityColor, label.Color);
        scene.Host.PointerDown(new Vector2(640, 360));
        scene.Step(12);
        scene.Host.PointerUp();
        scene.Step();
        Assert.Empty(clicks);
        Assert.Equal(1f, button.Transform.LocalScale.X);

        setter.SetState(true);
        Assert.True(button.Interactable);
        Assert.Equal(Color.White, image.Color);
        Assert.True(image.RaycastTarget);
        Assert.True(pop.Enabled);
        Assert.Equal(Color.Black, label.Color);
    }

    [Fact]
    public void Switching_off_an_object_with_only_a_label_dims_the_label_and_nothing_else()
    {
        using var scene = new WidgetScene();
        var rect = scene.Element("note", Vector2.Zero, new Vector2(200, 40));
        var label = rect.SceneObject.AddComponent<Text>();
        var setter = rect.SceneObject.AddComponent<ActiveSetter>();
        // Counted after the setter is added, so the comparison at the end fails if SetState adds a
        // component of its own.
        var components = rect.SceneObject.ComponentCount;
        setter.SetState(false);
        Assert.Equal(Global.halfOpacityColor, label.Color);
        Assert.Null(setter.button);
        Assert.Null(setter.image);
        Assert.Null(setter.pop);
        Assert.Equal(components, rect.SceneObject.ComponentCount);
    }
}
