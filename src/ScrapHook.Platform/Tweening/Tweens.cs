using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Timing;

namespace ScrapHook.Platform.Tweening;

/// <summary>
/// The engine's tween runner: makes tweens and sequences, advances them on the frame clock (scaled or unscaled
/// time) or the physics clock, and kills them by target. Tween objects are pooled and the update allocates
/// nothing. Tweens made during an update (from a callback) start moving on the next update.
/// </summary>
public sealed partial class Tweens : IEngineSystem
{
    // The pools start full: each engine runs one short fight in the scenario runner, and a busy moment (a wreck's
    // pieces shrinking, bars and labels moving) would otherwise make its tweens in the middle of that fight.
    private const int PreparedTweens = 256;
    private const int PreparedSequences = 16;
    private readonly List<TweenNode> running = new(256);
    private readonly List<TweenNode> added = new(PreparedTweens);
    private readonly Stack<PropertyTween> tweenPool = new(PreparedTweens);
    private readonly Stack<SequenceNode> sequencePool = new(PreparedSequences);
    private readonly Action<string> logError;
    private readonly EngineRandom random;
    private bool stepping;

    /// <param name="logError">Where a failing callback or setter is reported.</param>
    /// <param name="random">The engine's seeded random, for shakes.</param>
    public Tweens(Action<string> logError, EngineRandom random)
    {
        this.logError = logError;
        this.random = random;
        for (var i = 0; i < PreparedTweens; i++)
        {
            tweenPool.Push(new PropertyTween());
        }

        for (var i = 0; i < PreparedSequences; i++)
        {
            sequencePool.Push(new SequenceNode());
        }
    }

    /// <summary>Tweens and sequences the runner advances (children of sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var node in running)
            {
                count += node.IsAlive && node.Parent is null ? 1 : 0;
            }

            foreach (var node in added)
            {
                count += node.IsAlive && node.Parent is null ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>The frame-clock step: scaled tweens advance by deltaTime, unscaled ones by unscaledDeltaTime.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime) => Step(false, deltaTime, unscaledDeltaTime);

    /// <summary>The physics-clock step: tweens set to the physics clock advance by one fixed step.</summary>
    public void FixedStep(float fixedDeltaTime) => Step(true, fixedDeltaTime, fixedDeltaTime);

    void IEngineSystem.Frame(float deltaTime, float unscaledDeltaTime) => Update(deltaTime, unscaledDeltaTime);

    // Tweens without a scene target (plain values) would otherwise outlive the scene whose objects they touch.
    void IEngineSystem.SceneTeardown() => KillAll();

    /// <summary>Kills the tweens writing to target (and sequences holding one); returns how many ended.</summary>
    /// <param name="complete">True jumps them to their end first and runs their completion callbacks.</param>
    public int Kill(object target, bool complete = false)
    {
        if (target is null)
        {
            return 0;
        }

        return KillIn(running, target, complete) + KillIn(added, target, complete);
    }

    /// <summary>Ends every tween with no callback (a scene is torn down).</summary>
    public void KillAll()
    {
        foreach (var node in running)
        {
            node.StopSilently();
        }

        foreach (var node in added)
        {
            node.StopSilently();
        }

        if (!stepping)
        {
            MergeAdded();
            Sweep();
        }
    }

    /// <summary>Tweens a float from its present value (read when the tween starts) to <paramref name="to"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float seconds) =>
        To(null, getter, setter, to, seconds);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    /// <param name="target">The object the value belongs to: <see cref="Kill"/> finds the tween by it, and the tween
    /// stops silently when it is a scene object or component that no longer exists.</param>
    public Tween To(object? target, Func<float> getter, Action<float> setter, float to, float seconds) =>
        Make(TweenKind.Float, target, getter, setter, new Vector4(to, 0f, 0f, 0f), seconds);

    public Tween To(object? target, Func<int> getter, Action<int> setter, int to, float seconds) =>
        Make(TweenKind.Int, target, getter, setter, new Vector4(to, 0f, 0f, 0f), seconds);

    public Tween To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float seconds) =>
        Make(TweenKind.Vector2, target, getter, setter, new Vector4(to, 0f, 0f), seconds);

    public Tween To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float seconds) =>
        Make(TweenKind.Vector3, target, getter, setter, new Vector4(to, 0f), seconds);

    /// <summary>A plain value from <paramref name="from"/> to <paramref name="to"/>, handed to onUpdate each step.</summary>
    public Tween Value(float from, float to, float seconds, Action<float> onUpdate)
    {
        var tween = Make(TweenKind.Value, null, null, onUpdate, new Vector4(to, 0f, 0f, 0f), seconds);
        var node = (PropertyTween)tween.Node!;
        node.From = new Vector4(from, 0f, 0f, 0f);
        node.HasFixedStart = true;
        return tween;
    }

    /// <summary>An empty sequence; fill it with Append, Join, Insert, AppendInterval and AppendCallback.</summary>
    public Sequence Sequence()
    {
        var node = sequencePool.Count > 0 ? sequencePool.Pop() : new SequenceNode();
        node.Activate(this);
        added.Add(node);
        return new Sequence(node);
    }

    internal void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            logError($"Tween callback failed: {e}");
        }
    }

    internal void Invoke(Action<object>? callback, object? state)
    {
        if (callback is null || state is null)
        {
            return;
        }

        try
        {
            callback(state);
        }
        catch (Exception e)
        {
            logError($"Tween callback failed: {e}");
        }
    }

    internal float NextRandom() => random.Value;

    internal void ReportMisuse(string message) => logError("Tweens: " + message);

    internal void ReturnToPool(TweenNode node)
    {
        node.Recycle();
        switch (node)
        {
            case PropertyTween tween:
                tweenPool.Push(tween);
                break;
            case SequenceNode sequence:
                sequencePool.Push(sequence);
                break;
        }
    }

    private PropertyTween Rent(TweenKind kind, object? target, float seconds)
    {
        var node = tweenPool.Count > 0 ? tweenPool.Pop() : new PropertyTween();
        node.Activate(this);
        node.Setup(kind, seconds);
        node.Target = target;
        added.Add(node);
        return node;
    }

    private Tween Make(TweenKind kind, object? target, Delegate? getter, Delegate? setter, Vector4 to, float seconds)
    {
        var node = Rent(kind, target, seconds);
        node.Getter = getter;
        node.Setter = setter;
        node.To = to;
        if (setter is null || (getter is null && kind != TweenKind.Value))
        {
            ReportMisuse("a tween needs a getter and a setter; it was not started.");
            node.StopSilently();
        }

        return new Tween(node);
    }

    private void Step(bool physicsClock, float scaledDelta, float unscaledDelta)
    {
        if (stepping)
        {
            return;
        }

        stepping = true;
        MergeAdded();
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var node = running[i];
            if (!node.IsAlive || node.Parent is not null || node.UsesPhysicsClock != physicsClock)
            {
                continue;
            }

            try
            {
                node.Advance(node.IsUnscaled ? unscaledDelta : scaledDelta);
            }
            catch (Exception e)
            {
                logError($"Tween stopped after an error: {e}");
                node.StopSilently();
            }
        }

        Sweep();
        stepping = false;
    }

    private void MergeAdded()
    {
        for (var i = 0; i < added.Count; i++)
        {
            running.Add(added[i]);
        }

        added.Clear();
    }

    // Drops ended tweens and tweens that joined a sequence, keeping the order of the others.
    private void Sweep()
    {
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var node = running[i];
            if (node.Parent is not null)
            {
                continue;
            }

            if (!node.IsAlive)
            {
                ReturnToPool(node);
                continue;
            }

            running[kept++] = node;
        }

        running.RemoveRange(kept, running.Count - kept);
    }

    private static int KillIn(List<TweenNode> nodes, object target, bool complete)
    {
        var killed = 0;

        // Callbacks may add tweens (to the added list) while this runs; index over a fixed count.
        var count = nodes.Count;
        for (var i = 0; i < count && i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (!node.IsAlive || node.Parent is not null)
            {
                continue;
            }

            var matches = node is SequenceNode sequence ? sequence.Targets(target) : ReferenceEquals(node.Target, target);
            if (!matches)
            {
                continue;
            }

            if (complete)
            {
                node.CompleteNow();
            }

            node.Kill();
            killed++;
        }

        return killed;
    }
}
