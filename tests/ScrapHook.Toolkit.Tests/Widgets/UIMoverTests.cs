/*
 * Checks how UIMover flies a UI element, or copies of it, to a target, and when it reports
 * completion. Build makes the scene, attaches a CopyProbe that records copies in a shared CopyLog,
 * and collects the game time of each OnComplete call. Each test then calls Fly and steps the scene
 * in 0.02 s frames, comparing the copies, positions and completion times with the configured
 * durations. Stream mode sends copies one after another, while single mode sends the element
 * itself or one copy.
 */
using System.Numerics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Widgets;

public class UIMoverTests
{
    // Shared by an element and its copies (a plain reference is not copied): when and which copies were made.
    private sealed class CopyLog
    {
        public readonly List<(float Time, SceneObject Copy, Transform? Parent)> Made = new();
    }

    private sealed class CopyProbe : Behaviour
    {
        public CopyLog? log;

        /// <summary>
        /// Runs once per copy as it is created, so the entry holds the creation time and the parent
        /// at that moment.
        /// </summary>
        protected override void Awake() => log?.Made.Add((Engine.Time.GameTime, SceneObject, Transform.Parent));
    }

    /// <summary>
    /// Target and coin start far apart, so a flight visibly changes the position. The caller must
    /// dispose the scene; setup adjusts the mover before the first frame.
    /// </summary>
    private static (WidgetScene Scene, UIMover Mover, RectTransform Target, CopyLog Log, List<float> Completions) Build(
        Action<UIMover> setup)
    {
        var scene = new WidgetScene();
        var target = scene.Element("money", new Vector2(500, 300), new Vector2(80, 40));
        var coin = scene.Element("coin", new Vector2(-300, -200), new Vector2(40, 40));
        var log = new CopyLog();
        // The log is assigned after the component is added, so the original's own Awake finds null
        // and records nothing. Tests that expect an empty log rely on this.
        coin.SceneObject.AddComponent<CopyProbe>().log = log;
        var mover = coin.SceneObject.AddComponent<UIMover>(m =>
        {
            m.targetRectTransform = target;
            setup(m);
        });
        var completions = new List<float>();
        mover.OnComplete.AddListener(() => completions.Add(scene.Engine.Time.GameTime));
        scene.Step();
        return (scene, mover, target, log, completions);
    }

    /// <summary>
    /// Completion comes at flight + (count + 1) * gap: 2 + 4 * 0.2 = 2.8 s, later than the last
    /// landing at 0.4 + 2 = 2.4 s.
    /// </summary>
    [Fact]
    public void A_stream_of_three_starts_copies_every_0_2_s_destroys_each_on_landing_and_completes_at_2_8_s()
    {
        var (scene, mover, _, log, completions) = Build(m =>
        {
            m.isSingleMode = false;
            m.totalObjectCount = 3;
            m.flyDuration = 2f;
            m.delayBetweenToMove = 0.2f;
        });
        using var _ = scene;
        var start = scene.Engine.Time.GameTime;
        var home = mover.Transform.Position;
        mover.Fly();
        scene.Step(100); // 2.0 s: the first copy is landing now
        // Now at 2.1 s: the first copy has landed, while the third, started at 0.4 s, is still
        // flying.
        scene.Step(5);
        Assert.Equal(3, log.Made.Count);
        for (var i = 0; i < 3; i++)
        {
            // The upper bound allows one 0.02 s frame of lateness, because a copy can only start
            // on a frame.
            Assert.InRange(log.Made[i].Time - start, 0.2f * i - 1e-4f, 0.2f * i + 0.021f);
            Assert.Same(mover.Transform.Parent, log.Made[i].Parent);
            // The copies carry no mover of their own, so a copy cannot launch further flights.
            Assert.Null(log.Made[i].Copy.GetComponent<UIMover>());
        }
        Assert.False(log.Made[0].Copy.IsAlive());
        Assert.True(log.Made[2].Copy.IsAlive());
        Assert.Empty(completions);

        scene.Step(50);
        Assert.All(log.Made, made => Assert.False(made.Copy.IsAlive()));
        var completed = Assert.Single(completions);
        Assert.InRange(completed - start, 2.8f - 1e-3f, 2.8f + 0.021f);
        // The setup never sets this flag, yet it reads true after a stream; even so, only the
        // copies are destroyed, not the mover.
        Assert.True(mover.destroyCloneAfterComplete);
        Assert.True(mover.IsAlive());
        Assert.Equal(home, mover.Transform.Position);
    }

    /// <summary>
    /// The same sum with a count of zero: 1 + 1 * 0.5 = 1.5 s.
    /// </summary>
    [Fact]
    public void A_stream_of_none_flies_nothing_and_completes_after_one_flight_and_one_gap()
    {
        var (scene, mover, _, log, completions) = Build(m =>
        {
            m.isSingleMode = false;
            m.totalObjectCount = 0;
            m.flyDuration = 1f;
            m.delayBetweenToMove = 0.5f;
        });
        using var _ = scene;
        var start = scene.Engine.Time.GameTime;
        mover.Fly();
        scene.Step(100);
        Assert.Empty(log.Made);
        var completed = Assert.Single(completions);
        Assert.InRange(completed - start, 1.5f - 1e-3f, 1.5f + 0.021f);
    }

    [Fact]
    public void Single_mode_flies_the_element_itself_to_the_target_and_destroys_it_on_arrival_when_asked()
    {
        var (scene, mover, _, log, completions) = Build(m => m.destroyCloneAfterComplete = true);
        using var _ = scene;
        mover.Fly();
        // The flight time is left at its default: still in the air at 1.0 s, over by 2.1 s.
        scene.Step(50);
        Assert.True(mover.IsAlive());
        Assert.Empty(completions);
        scene.Step(55);
        Assert.Empty(log.Made);
        Assert.Single(completions);
        Assert.False(mover.IsAlive());
    }

    [Fact]
    public void Flying_again_in_single_mode_restarts_the_flight_and_completes_once()
    {
        var (scene, mover, target, _, completions) = Build(m => m.flyDuration = 1f);
        using var _ = scene;
        mover.Fly();
        scene.Step(25);
        var halfway = mover.Transform.Position;
        mover.Fly();
        // This is 1.3 s after the first call but only 0.8 s into the second flight, so a
        // completion here would mean the first was not cancelled.
        scene.Step(40); // the first flight would have ended by now
        Assert.Empty(completions);
        scene.Step(15);
        Assert.Single(completions);
        Assert.Equal(target.Transform.Position, mover.Transform.Position);
        Assert.NotEqual(target.Transform.Position, halfway);
    }

    [Fact]
    public void A_copy_in_single_mode_leaves_the_element_in_place()
    {
        var (scene, mover, _, log, completions) = Build(m =>
        {
            m.cloneThisObject = true;
            m.destroyCloneAfterComplete = true;
            m.flyDuration = 0.5f;
        });
        using var _ = scene;
        var home = mover.Transform.Position;
        mover.Fly();
        // The copy exists as soon as Fly returns, before any frame. Its parent is the mover
        // itself, unlike stream copies, which become its siblings.
        var (_, copy, parent) = Assert.Single(log.Made);
        Assert.Same(mover.Transform, parent);
        scene.Step(30);
        Assert.Single(completions);
        Assert.False(copy.IsAlive());
        Assert.Equal(home, mover.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_target_destroyed_during_the_flight_still_ends_it_destroys_the_copies_and_completes(bool singleMode)
    {
        var (scene, mover, target, log, completions) = Build(m =>
        {
            m.isSingleMode = singleMode;
            m.cloneThisObject = true;
            m.destroyCloneAfterComplete = true;
            m.totalObjectCount = 2;
            m.flyDuration = 0.5f;
        });
        using var _ = scene;
        mover.Fly();
        scene.Step(5);
        // The target goes 0.1 s into a 0.5 s flight, while a copy is in the air.
        scene.Engine.Destroy(target.SceneObject);
        scene.Step(60);
        // Without this check the next assertion would pass on an empty log.
        Assert.NotEmpty(log.Made);
        Assert.All(log.Made, made => Assert.False(made.Copy.IsAlive()));
        Assert.Single(completions);

        // Flying at a target that is already gone ends at once, the same way.
        mover.Fly();
        // Single mode finishes within one frame when the target is gone, while a stream still
        // needs time to run through its schedule.
        scene.Step(singleMode ? 1 : 60);
        Assert.All(log.Made, made => Assert.False(made.Copy.IsAlive()));
        // The count covers both flights, one completion each.
        Assert.Equal(2, completions.Count);
    }
}
