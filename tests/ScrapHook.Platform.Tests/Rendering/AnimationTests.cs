/*
 * Plays keyframed clips on a scene object and checks the sampled transform, the shown component
 * and the playing state. The constructor gives the object two clips: "rise", which ends and hides
 * its component, and "spin", which loops. Tests start a clip with Play and advance the headless
 * host in fixed frames, so the expected values follow from the frame count.
 */
using System.Numerics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Rendering;

public sealed class AnimationTests : IDisposable
{
    /// <summary>
    /// Twenty of these frames make up the one second that both clips last.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly HeadlessHost host = new();
    private readonly Animation animation;
    private readonly Animator shown;

    public AnimationTests()
    {
        host.Engine.MakeCurrent();
        var label = new SceneObject(host.Engine, "Label");
        animation = label.AddComponent<Animation>();
        shown = label.AddComponent<Animator>();
        // Starts switched off so that a test can see showOnPlay turn it on.
        shown.Enabled = false;
        animation.shownComponent = shown;
        animation.clips.Add(new AnimationClip("rise", 1f)
        {
            positionKeys = [new(0f, Vector3.Zero), new(1f, new Vector3(0f, 2f, 0f))],
            scaleKeys = [new(0f, Vector3.One), new(0.5f, new Vector3(2f)), new(1f, Vector3.One)],
            showOnPlay = true,
            hideAtEnd = true,
        });
        animation.clips.Add(new AnimationClip("spin", 1f)
        {
            loop = true,
            eulerKeys = [new(0f, Vector3.Zero), new(1f, new Vector3(0f, 360f, 0f))],
        });
        host.Step(1, Frame);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_clip_shows_its_component_samples_its_keys_and_hides_the_component_at_its_end()
    {
        Assert.True(animation.Play("rise"));
        Assert.True(shown.Enabled);

        // Ten frames reach 0.5 s, halfway up the 2 unit rise and exactly on the middle scale key.
        host.Step(10, Frame);
        Assert.True(animation.IsPlaying);
        Assert.Equal(1f, animation.Transform.LocalPosition.Y, 4);
        Assert.Equal(2f, animation.Transform.LocalScale.X, 4);

        host.Step(10, Frame);
        Assert.False(animation.IsPlaying);
        Assert.False(shown.Enabled);
        Assert.Equal(2f, animation.Transform.LocalPosition.Y, 4);
        Assert.Equal(1f, animation.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Playing_again_restarts_the_clip_and_a_looping_clip_keeps_going()
    {
        animation.Play("rise");
        host.Step(15, Frame);
        animation.Play("rise");
        host.Step(5, Frame);
        // Five frames after the restart is 0.25 s, so the height is 0.25 * 2 = 0.5. Without the
        // restart the clip would have reached its end at 2.
        Assert.Equal(0.5f, animation.Transform.LocalPosition.Y, 4);

        animation.Play("spin");
        host.Step(25, Frame);
        Assert.True(animation.IsPlaying);
        Assert.Equal("spin", animation.PlayingClip);
        // Twenty-five frames are 1.25 s, which wraps to 0.25 s of a 360 degree turn.
        Assert.Equal(90f, animation.Transform.LocalEulerAngles.Y, 2);

        animation.Stop();
        host.Step(5, Frame);
        // Stop leaves the last sampled pose in place and does not reset it.
        Assert.Equal(90f, animation.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void An_unknown_clip_logs_one_line_and_plays_nothing()
    {
        host.ExpectError("no clip named \"missing\"");
        Assert.False(animation.Play("missing"));
        Assert.False(animation.IsPlaying);
        Assert.Single(host.Log.Lines, line => line.Text.Contains("\"missing\"", StringComparison.Ordinal));
    }
}
