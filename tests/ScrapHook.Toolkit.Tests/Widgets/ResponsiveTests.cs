/*
 * Checks components that adapt UI elements to the screen: a fitter that shrinks an oversized
 * element, and others that change position, animation clip and scale on tall phones and tablets.
 * The latter depend on two static flags on Global, so their test sets the flags before it builds
 * the scene. The fields remember both flags and Dispose puts them back.
 */
using System.Numerics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Widgets;

public sealed class ResponsiveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case, so this holds the value from before that case
    /// changed it.
    /// </summary>
    private readonly bool wasOverY = Global.isOverYPhone;
    private readonly bool wasTablet = Global.isTablet;

    public void Dispose()
    {
        Global.isOverYPhone = wasOverY;
        Global.isTablet = wasTablet;
    }

    /// <summary>
    /// In steps of 0.01, 790 * 0.92 = 726.8 is still too tall and 790 * 0.91 = 718.9 fits; 1590 *
    /// 0.80 = 1272 fits the width. The last row ends about 1256 units tall, well above 720, so the
    /// other axis does not count.
    /// </summary>
    [Theory]
    [InlineData(Axis.Vertical, 500f, 1f)] // fits the 720-unit height: left alone
    [InlineData(Axis.Vertical, 790f, 0.90f)] // fits the height first at 0.91, ends one step below
    [InlineData(Axis.Horizontal, 1590f, 0.79f)] // fits the 1280-unit width first at 0.80
    public void The_scale_fitter_shrinks_in_steps_until_the_element_fits_the_canvas(Axis axis, float side, float expected)
    {
        using var scene = new WidgetScene();
        var rect = scene.Element("panel", Vector2.Zero, new Vector2(side, side));
        var fitter = rect.SceneObject.AddComponent<ResponsiveScaleFitter>(f => f.axis = axis);
        scene.Step();
        Assert.Equal(expected, rect.Transform.LocalScale.X, 4);
        Assert.Equal(expected, rect.Transform.LocalScale.Y, 4);
        Assert.Equal(new Vector3(0.01f), fitter.lowerVector3);
    }

    [Fact]
    public void A_scale_step_that_is_not_positive_is_refused_instead_of_looping_forever()
    {
        using var scene = new WidgetScene();
        scene.Host.ExpectError("scale step must be positive");
        // 2000 exceeds both canvas sides, so a scale still at one shows that no shrinking took
        // place.
        var rect = scene.Element("panel", Vector2.Zero, new Vector2(2000, 2000));
        rect.SceneObject.AddComponent<ResponsiveScaleFitter>(f => f.lowerVector3Scale = 0f);
        scene.Step();
        Assert.Equal(Vector3.One, rect.Transform.LocalScale);
        Assert.Contains(scene.Engine.Log.Lines, l => l.Text.Contains("scale step must be positive", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Tall_phones_and_tablets_get_their_own_position_clip_and_scale(bool overY, bool tablet)
    {
        Global.isOverYPhone = overY;
        Global.isTablet = tablet;
        using var scene = new WidgetScene();
        var marker = scene.Element("tall place", new Vector2(0, 250), new Vector2(10, 10));
        var moved = scene.Element("title", new Vector2(0, 200), new Vector2(300, 60));
        moved.SceneObject.AddComponent<ResponsiveOverYPositionRect>(r => r.overYRectTransform = marker);

        var button = scene.Element("button", Vector2.Zero, new Vector2(100, 50));
        // The pop is added at scale one, before the tablet scale. Its rest scale has to change
        // along with the button's, or a release would spring the button back to full size.
        var pop = button.SceneObject.AddComponent<ButtonPopAnim>();
        button.SceneObject.AddComponent<ResponsiveTabletScale>(t => t.scale = 0.5f);

        var menu = scene.Element("menu", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Animation>();
        menu.clips.Add(new AnimationClip("open", 1f));
        menu.clips.Add(new AnimationClip("open_over", 1f));
        var side = scene.Element("side", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Animation>();
        side.clips.Add(new AnimationClip("slide", 1f));
        side.clips.Add(new AnimationClip("slide_over", 1f));
        side.playAutomatically = "slide";
        var holder = scene.Element("responsive", Vector2.Zero, new Vector2(1, 1)).SceneObject;
        holder.AddComponent<ResponsiveOverYAnim>(a =>
        {
            // The menu is given no clip to start with and must end up playing the chosen one; for
            // the list, the test looks at which clip is set to play automatically.
            a.menuAnim = menu;
            a.anims = [side];
        });
        scene.Step();

        Assert.Equal(overY ? new Vector2(0, 250) : new Vector2(0, 200), moved.AnchoredPosition);
        Assert.Equal(overY ? "open_over" : "open", menu.PlayingClip);
        Assert.Equal(menu.PlayingClip, menu.playAutomatically);
        Assert.Equal(overY ? "slide_over" : "slide", side.playAutomatically);
        var rest = tablet ? new Vector3(0.5f) : Vector3.One;
        Assert.Equal(rest, button.Transform.LocalScale);
        Assert.Equal(rest, pop.scaleDefault);
    }
}
