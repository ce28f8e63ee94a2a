/*
 * Drives a tween runner by hand and checks values, callbacks and handle states at exact moments.
 * xUnit builds a new instance of the class for each test, so the runner, the error list and the
 * shared value start fresh. Most tests make a tween through Linear, advance it with Frames, which
 * calls Update, and then read the value and the handle. Physics-clock tweens are moved by
 * FixedStep instead. Two further tests measure allocations, and these depend on delegates and
 * runners being created before the measured action starts.
 */
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;

namespace ScrapHook.Platform.Tests.Tweening;

public sealed class TweenRunnerTests
{
    /// <summary>
    /// An eighth of a second is exact in binary floating point, so sums of frames carry no rounding
    /// and many asserts can compare without a tolerance. Eight frames make one second.
    /// </summary>
    private const float Dt = 0.125f;
    /// <summary>
    /// Receives the messages the runner reports, so a test can check that a failure was reported or
    /// that none was.
    /// </summary>
    private readonly List<string> errors = [];
    private readonly Tweens tweens;
    private float value;

    public TweenRunnerTests() => tweens = new Tweens(errors.Add, new EngineRandom(1));

    /// <summary>
    /// The start comes from the getter, so it depends on what value holds when the tween begins to
    /// move, not on a fixed zero. The target is the test instance, which is what Kill(this) matches
    /// on. Linear easing keeps the expected numbers proportional to time.
    /// </summary>
    private Tween Linear(float to, float seconds) =>
        tweens.To(this, () => value, v => value = v, to, seconds).SetEase(Ease.Linear);

    /// <summary>
    /// Passes the same step as scaled and unscaled time, so the two clocks agree unless a test
    /// calls Update itself. The physics clock does not advance here.
    /// </summary>
    private void Frames(int count, float dt = Dt)
    {
        for (var i = 0; i < count; i++)
        {
            tweens.Update(dt, dt);
        }
    }

    [Fact]
    public void A_tween_moves_with_time_and_completes_once_at_its_end()
    {
        var completed = 0;
        var killed = 0;
        var tween = Linear(2f, 1f).OnComplete(() => completed++).OnKill(() => killed++);

        Frames(4);
        // Four frames are 0.5 s of a 1 s tween, so the value is halfway from 0 to 2.
        Assert.Equal(1f, value);
        Assert.True(tween.IsPlaying);
        Frames(4);
        Assert.Equal(2f, value);
        Assert.Equal(1, completed);
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive);
        // Runs on past the end to show that a finished tween does not complete a second time.
        Frames(4);
        Assert.Equal(1, completed);
        Assert.Equal(0, tweens.ActiveCount);
    }

    /// <summary>
    /// Takes the list through its state argument instead of capturing it, so one delegate instance
    /// serves all the tweens that use it.
    /// </summary>
    private static readonly Action<object> CountCompletion = state => ((List<string>)state).Add("done");

    [Fact]
    public void A_completion_with_state_gets_it_once_at_the_end_never_when_killed_and_the_last_completion_set_wins()
    {
        // The capacity covers the five entries added in total, so the list does not grow, and so
        // allocate, inside the measured action below.
        var completions = new List<string>(16);
        Linear(2f, 1f).OnComplete(CountCompletion, completions);
        var killed = Linear(2f, 1f).OnComplete(CountCompletion, completions);
        var plain = 0;
        // Setting a second completion replaces the first, whichever kind came before. This tween
        // ends with the plain callback and adds 1; the next ends with the state callback, so its
        // 10 is not added.
        Linear(2f, 1f).OnComplete(CountCompletion, completions).OnComplete(() => plain++);
        Linear(2f, 1f).OnComplete(() => plain += 10).OnComplete(CountCompletion, completions);

        Frames(4);
        // Killed at half its length, so the two "done" entries come from the first and the fourth
        // tween.
        killed.Kill();
        Frames(8);
        Assert.Equal(["done", "done"], completions);
        Assert.Equal(1, plain);

        // A static callback and its state make no closure: a tween from the pool and its completion allocate nothing.
        Func<float> getter = () => value;
        // Both delegates capture the test instance and are made here, outside the measured action,
        // so their cost is not counted.
        Action<float> setter = v => value = v;
        Assert.Equal(0, AllocationMeter.FewestBytes(3, () =>
        {
            tweens.To(this, getter, setter, 2f, 1f).OnComplete(CountCompletion, completions);
            Frames(8);
        }));
        // Two completions from before plus one for each of the three measured runs, which shows
        // that the tweens measured really ran to their end.
        Assert.Equal(5, completions.Count);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_when_it_ends()
    {
        // The delay takes four frames, and the tween's own second starts after it.
        var tween = Linear(10f, 1f).SetDelay(0.5f);

        Frames(2);
        value = 6f; // changed during the delay: the tween starts from here
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        // The delay is now used up, but no time has gone into the movement yet, so the value still
        // equals the new start.
        Frames(2);
        Assert.Equal(6f, value);
        Frames(4);
        // Halfway from 6 to 10. Had the start been read when the tween was made, this would be 5.
        Assert.Equal(8f, value);
        Frames(4);
        Assert.Equal(10f, value);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// One loop lasts 1 s. At 1.25 s a restart is 0.25 into its second loop, while a yoyo is on its
    /// way back at 0.75. After its last loop a yoyo rests at 0 for an even count and at 1 for an
    /// odd one. A count of -1 runs without end, and a count of 0 plays once.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 1.25f, 0.25f, true)]
    [InlineData(3, LoopType.Yoyo, 1.25f, 0.75f, true)]
    [InlineData(3, LoopType.Yoyo, 2.5f, 0.5f, true)]
    [InlineData(2, LoopType.Yoyo, 5f, 0f, false)]
    [InlineData(3, LoopType.Yoyo, 5f, 1f, false)]
    [InlineData(2, LoopType.Restart, 5f, 1f, false)]
    [InlineData(-1, LoopType.Yoyo, 10.5f, 0.5f, true)]
    [InlineData(-1, LoopType.Restart, 10.75f, 0.75f, true)]
    [InlineData(0, LoopType.Yoyo, 1.5f, 1f, false)]
    public void Loops_restart_or_go_back_and_forth(int loops, LoopType type, float at, float expected, bool active)
    {
        var tween = Linear(1f, 1f).SetLoops(loops, type);

        // The times in the rows are multiples of the frame length, so the cast drops nothing:
        // 10.75 s is exactly 86 frames.
        Frames((int)(at / Dt));

        Assert.Equal(expected, value, 5);
        Assert.Equal(active, tween.IsActive);
    }

    [Fact]
    public void Kill_by_target_stops_without_completing_and_complete_jumps_to_the_end()
    {
        var completed = 0;
        var killed = 0;
        Linear(1f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        var other = 0f;
        // Has another target and four frames of its second still to run at the check below, so it
        // would end early just if Kill(this) reached too far.
        var untouched = tweens.To(new object(), () => other, v => other = v, 1f, 1f);
        Frames(2);

        Assert.Equal(1, tweens.Kill(this));
        Frames(2);
        // The value stays where the kill left it, at two frames of eight, although two more frames
        // have passed.
        Assert.Equal(0.25f, value);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        Assert.True(untouched.IsActive);

        var finished = 0;
        Linear(5f, 1f).OnComplete(() => finished++);
        Frames(1);
        // With complete set, the kill first moves the value to the end and runs the completion
        // callback, unlike the plain kill above.
        Assert.Equal(1, tweens.Kill(this, complete: true));
        Assert.Equal(5f, value);
        Assert.Equal(1, finished);

        // Completed before any update has run, so the end value must be set without the tween
        // having taken a step.
        var handle = Linear(7f, 1f);
        handle.Complete();
        Assert.Equal(7f, value);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        var scaled = 0f;
        var unscaled = 0f;
        tweens.To(null, () => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        tweens.To(null, () => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();

        // Time scale 0.5: game time runs at half the real time.
        for (var i = 0; i < 4; i++)
        {
            tweens.Update(Dt * 0.5f, Dt);
        }

        // The scaled tween got four steps of 0.0625 s and the unscaled one four of 0.125 s.
        Assert.Equal(0.25f, scaled);
        Assert.Equal(0.5f, unscaled);
    }

    [Fact]
    public void Physics_clock_tweens_move_only_in_fixed_steps()
    {
        var tween = Linear(1f, 0.1f).SetPhysicsClock();

        // These frames add up to 0.375 s, more than the tween's 0.1 s, so it would already be over
        // if Update moved it.
        Frames(3);
        Assert.Equal(0f, value);
        tweens.FixedStep(0.02f);
        tweens.FixedStep(0.02f);
        // Two steps are 0.04 s of 0.1 s. The tolerance is there because 0.02 has no exact binary
        // form.
        Assert.Equal(0.4f, value, 5);
        for (var i = 0; i < 3; i++)
        {
            tweens.FixedStep(0.02f);
        }

        Assert.Equal(1f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_sequence_places_appends_joins_inserts_intervals_and_callbacks_on_one_timeline()
    {
        float a = 0f, b = 0f, c = 0f, d = 0f;
        var calls = new List<string>();
        // The timeline is 2 s long: a runs from 0 to 1, b from 1 to 1.5, and c joins b's start but
        // waits 0.25, so it runs from 1.25 to 1.5. The interval lasts until 2, where the callback
        // sits. The insert puts d at 0.75 to 1.25 without moving what was appended.
        var sequence = tweens.Sequence()
            .Append(tweens.To(null, () => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))
            .Append(tweens.To(null, () => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(tweens.To(null, () => c, v => c = v, 1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add($"callback at b={b}"))
            .Insert(0.75f, tweens.To(null, () => d, v => d = v, 1f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => calls.Add("complete"));
        // Tweens placed in a sequence are counted as part of it, not as separate active tweens.
        Assert.Equal(1, tweens.ActiveCount);

        Frames(4); // 0.5 s
        Assert.Equal((0.5f, 0f, 0f, 0f), (a, b, c, d));
        Frames(4); // 1 s
        Assert.Equal((1f, 0f, 0f, 0.5f), (a, b, c, d));
        Frames(3); // 1.375 s
        // b is 0.375 s into its 0.5 s and c 0.125 s into its 0.25 s.
        Assert.Equal((0.75f, 0.5f), (b, c));
        Frames(1); // 1.5 s
        Assert.Equal((1f, 1f, 1f), (b, c, d));
        Assert.Empty(calls);
        Frames(3); // 1.875 s
        Assert.Empty(calls);
        Assert.True(sequence.IsActive);
        Frames(1); // 2 s
        // The callback at the very end of the timeline runs before the sequence's own completion,
        // and b has already reached its final value by then.
        Assert.Equal(["callback at b=1", "complete"], calls);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void An_endless_yoyo_sequence_swings_between_two_moves_of_one_value()
    {
        value = 0f;
        tweens.Sequence()
            .Append(Linear(1f, 0.5f))
            .Append(Linear(3f, 0.5f))
            .SetLoops(-1, LoopType.Yoyo);

        // The second move starts at 1, where the first one ended, so its steps are 0.5 against
        // 0.25. After eight frames the way back passes through the same values in reverse, and the
        // last entry is the first step forward again.
        float[] expected = [0.25f, 0.5f, 0.75f, 1f, 1.5f, 2f, 2.5f, 3f, 2.5f, 2f, 1.5f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f];
        foreach (var want in expected)
        {
            Frames(1);
            Assert.Equal(want, value, 5);
        }
    }

    [Fact]
    public void A_restarting_sequence_puts_the_first_tween_back_to_its_start()
    {
        value = 0f;
        var passes = 0;
        tweens.Sequence()
            .Append(Linear(1f, 0.5f))
            .Append(Linear(3f, 0.5f))
            .AppendCallback(() => passes++)
            .SetLoops(2);

        Frames(9); // 1.125 s: 0.125 s into the second pass
        // The first tween returns to the start it read in the first pass, 0, and is a quarter of
        // the way to 1. Reading the start again would begin at 3 and give 2.5 here.
        Assert.Equal(0.25f, value, 5);
        Assert.Equal(1, passes);
        Frames(7);
        Assert.Equal(3f, value, 5);
        Assert.Equal(2, passes);
    }

    [Fact]
    public void Int_tweens_advance_in_whole_steps_from_the_first_to_the_last_value()
    {
        var shown = new List<int>();
        var count = -1;
        tweens.To(null, () => 0, v => { count = v; shown.Add(v); }, 100, 1f).SetEase(Ease.Linear);

        // Eight steps of 0.13 s make 1.04 s, which runs past the end, so the last value must be
        // held at 100 and not go to 104.
        Frames(8, 0.13f);

        Assert.Equal(100, count);
        Assert.Equal(13, shown[0]);
        Assert.Equal([13, 26, 39, 52, 65, 78, 91, 100], shown);

        // The first update of a tween is at its start when the first step is empty.
        var first = -1;
        // The -1 marks that nothing has been reported yet, so first keeps the earliest value and
        // ignores later ones.
        tweens.Value(0f, 100f, 1f, v => first = first < 0 ? (int)v : first);
        Frames(1, 0f);
        Assert.Equal(0, first);
    }

    [Fact]
    public void Value_tweens_and_callbacks_report_every_step_and_errors_stay_contained()
    {
        var seen = new List<float>();
        var healthy = tweens.Value(10f, 20f, 0.5f, seen.Add).SetEase(Ease.Linear);
        // This setter throws at every step, and the tweens beside it must still move and finish.
        tweens.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("broken setter"));
        var updates = 0;
        // The update callback throws while the tween runs, yet the tween has to reach its end and
        // complete. The counter named updates counts that completion.
        Linear(1f, 1f).OnUpdate(() => throw new InvalidOperationException("broken callback")).OnComplete(() => updates++);

        Frames(8);

        Assert.Equal([12.5f, 15f, 17.5f, 20f], seen);
        Assert.False(healthy.IsActive);
        Assert.Equal(1f, value);
        Assert.Equal(1, updates);
        Assert.Contains(errors, line => line.Contains("broken setter", StringComparison.Ordinal));
        Assert.Contains(errors, line => line.Contains("broken callback", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_pooled_tween_that_reused_its_object()
    {
        // Lasts exactly one frame, so it is finished before the next tween is made.
        var old = Linear(1f, 0.125f);
        Frames(1);
        Assert.False(old.IsActive);

        var fresh = Linear(2f, 1f);
        // Both calls go through the old handle. If the kill got through, fresh would be inactive;
        // if the delay did, the value would still be 1 and not halfway from 1 to 2.
        old.Kill();
        old.SetDelay(5f);
        Frames(4);

        Assert.True(fresh.IsActive);
        Assert.Equal(1.5f, value);
        Assert.NotEqual(old, fresh);
    }

    [Fact]
    public void Tweens_made_or_killed_from_callbacks_take_effect_safely()
    {
        var second = 0f;
        // The completion adds a tween while the runner is in the middle of an update.
        var first = Linear(1f, 0.25f).OnComplete(() =>
            tweens.To(this, () => second, v => second = v, 1f, 0.25f).SetEase(Ease.Linear));
        Frames(2);
        Assert.False(first.IsActive);
        Assert.Equal(0f, second); // starts moving on the next update
        Frames(1);
        Assert.Equal(0.5f, second);

        // Made before the tween that kills it, and ended from that tween's update callback within
        // the same frame.
        var victim = tweens.Value(0f, 1f, 1f, _ => { });
        Linear(1f, 1f).OnUpdate(() => victim.Kill());
        Frames(1);
        Assert.False(victim.IsActive);
    }

    [Fact]
    public void A_tween_on_a_target_that_went_away_stops_without_callbacks()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject(host.Engine, "target");
        // Each callback adds a different power of ten, so the total tells which of them ran. The
        // final 2 stands for two updates and no completion or kill.
        var calls = 0;
        var tween = tweens.To(target, () => value, v => value = v, 1f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => calls++).OnComplete(() => calls += 100).OnKill(() => calls += 1000);
        // The target here is a component, and it is held by a tween inside a sequence, so losing
        // it has to end the whole sequence.
        var sequenceTarget = new SceneObject(host.Engine, "held by a sequence").Transform;
        var other = 0f;
        var sequence = tweens.Sequence()
            .Append(tweens.To(sequenceTarget, () => other, v => other = v, 1f, 1f))
            .OnComplete(() => calls += 10000);

        Frames(2);
        // The host takes no step after this, so the runner has to notice the lost targets in its
        // own updates.
        host.Engine.Destroy(target);
        host.Engine.Destroy(sequenceTarget.SceneObject);
        Frames(2);

        Assert.Equal(0.25f, value);
        Assert.Equal(2, calls);
        Assert.False(tween.IsActive);
        Assert.False(sequence.IsActive);
        Assert.Empty(errors);
    }

    [Fact]
    public void Kill_by_target_ends_a_sequence_that_holds_a_tween_of_that_target()
    {
        var hand = new object();
        var sequence = tweens.Sequence()
            .Append(tweens.To(hand, () => value, v => value = v, 1f, 1f))
            .SetLoops(-1, LoopType.Yoyo);
        Frames(1);

        // The target was given to the inner tween, not to the sequence. The kill ends the sequence
        // that holds it and counts it as one.
        Assert.Equal(1, tweens.Kill(hand));
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Running_a_thousand_tweens_allocates_nothing_per_frame()
    {
        var values = new float[1000];
        for (var i = 0; i < values.Length; i++)
        {
            // A copy for each pass of the loop, so that every closure keeps its own index.
            var index = i;
            tweens.To(values, () => values[index], v => values[index] = v, 1f, 1000f).SetLoops(-1, LoopType.Yoyo);
        }

        // Its passes last 1 s, so the measured frames include restarts and callbacks. The thousand
        // tweens, at 1000 s each, stay within their first loop.
        tweens.Sequence().Append(tweens.Value(0f, 1f, 1f, _ => { })).AppendCallback(() => { }).SetLoops(-1);
        // Lets the tweens start before measuring, so that work done once at the start is not
        // counted as a cost per frame.
        Frames(10);

        Assert.Equal(0, AllocationMeter.FewestBytes(3, () =>
        {
            Frames(100);
            tweens.FixedStep(0.02f);
        }));
        // The sequence counts as one; the tween inside it is not counted.
        Assert.Equal(1001, tweens.ActiveCount);
    }

    [Fact]
    public void A_new_runner_starts_two_hundred_tweens_and_a_sequence_without_making_any()
    {
        // A short fight's busiest moment in a fresh engine: the tweens come from the pool it starts with.
        Func<float> getter = () => value;
        Action<float> setter = v => value = v;
        void Burst(Tweens runner)
        {
            for (var i = 0; i < 200; i++)
            {
                runner.To(this, getter, setter, 1f, 1f);
            }

            runner.Sequence().Append(runner.To(this, getter, setter, 2f, 1f));
        }

        // A first burst on another runner gets work that happens once per process out of the way
        // before the measured one.
        Burst(new Tweens(errors.Add, new EngineRandom(2)));
        // Built before measuring, so the cost of its initial pool is not counted. The burst is
        // measured once, since a second would ask this pool for more tweens than the test is
        // about.
        var fresh = new Tweens(errors.Add, new EngineRandom(3));
        Assert.Equal(0, AllocationMeter.FewestBytes(1, () => Burst(fresh)));
        Assert.Equal(201, fresh.ActiveCount);
        // One step longer than all the durations, so every tween and the sequence must end in a
        // single update.
        fresh.Update(2f, 2f);
        Assert.Equal(0, fresh.ActiveCount);
        Assert.Empty(errors);
    }
}
