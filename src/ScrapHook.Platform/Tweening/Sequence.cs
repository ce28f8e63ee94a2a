/*
 * Builds a timeline through a small copyable handle whose building calls return the same handle,
 * so they chain. Placing a tween goes through Accept, which checks both sides, and then through
 * Editable to the node that keeps the items and their times. Intervals and callbacks need only
 * Editable and are dropped silently once it gives null. Settings, events, Kill and Complete go
 * straight to the wrapped Tween without that check.
 */
namespace ScrapHook.Platform.Tweening;

/// <summary>
/// A handle to a sequence: tweens placed on one timeline and played as one. Append places a tween at the end,
/// Join at the start of the previously placed one, Insert at a given time. Add everything before the sequence's
/// first update; a tween placed in a sequence is driven by it (its own clock settings no longer matter).
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween handle;

    internal Sequence(SequenceNode node) => handle = new Tween(node);

    public bool IsActive => handle.IsActive;

    public bool IsPlaying => handle.IsPlaying;

    /// <summary>
    /// The cast holds because the constructor wraps nothing but a SequenceNode.
    /// </summary>
    private SequenceNode? Editable => handle.IsActive && !handle.IsPlaying ? (SequenceNode)handle.Node! : null;

    /// <summary>
    /// Lets a sequence be passed to Append, Join or Insert, and so be nested in another one.
    /// </summary>
    public static implicit operator Tween(Sequence sequence) => sequence.handle;

    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);

    public Tween ToTween() => handle;

    /// <summary>
    /// The start time is fixed here: if an earlier child is made longer afterwards, this one does
    /// not shift and the two overlap.
    /// </summary>
    public Sequence Append(Tween tween)
    {
        if (Accept(tween) is { } child)
        {
            Editable!.Append(child);
        }

        return this;
    }

    /// <summary>
    /// Intervals and callbacks count as placed items too: after a 2 s tween and AppendInterval(1),
    /// a joined tween starts at 2, with the interval.
    /// </summary>
    public Sequence Join(Tween tween)
    {
        if (Accept(tween) is { } child)
        {
            Editable!.Join(child);
        }

        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Accept(tween) is { } child)
        {
            // A negative time becomes 0. Inserting past the end extends it: a 1 s tween at 5 makes
            // the next Append start at 6.
            Editable!.Insert(Math.Max(atSeconds, 0f), child);
        }

        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Editable?.AppendInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (callback is not null)
        {
            // A callback has no length, so the end stays put, but a following Join starts at the
            // callback's time.
            Editable?.AppendCallback(callback);
        }

        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (callback is not null)
        {
            Editable?.InsertCallback(Math.Max(atSeconds, 0f), callback);
        }

        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        handle.SetDelay(seconds);
        return this;
    }

    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        handle.SetLoops(loops, loopType);
        return this;
    }

    public Sequence SetUnscaled(bool unscaled = true)
    {
        handle.SetUnscaled(unscaled);
        return this;
    }

    public Sequence SetPhysicsClock(bool physicsClock = true)
    {
        handle.SetPhysicsClock(physicsClock);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        handle.SetTarget(target);
        return this;
    }

    public Sequence OnUpdate(Action? callback)
    {
        handle.OnUpdate(callback);
        return this;
    }

    public Sequence OnComplete(Action? callback)
    {
        handle.OnComplete(callback);
        return this;
    }

    public Sequence OnKill(Action? callback)
    {
        handle.OnKill(callback);
        return this;
    }

    public void Kill(bool complete = false) => handle.Kill(complete);

    public void Complete() => handle.Complete();

    public bool Equals(Sequence other) => handle.Equals(other.handle);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => handle.GetHashCode();

    private TweenNode? Accept(Tween tween)
    {
        var sequence = Editable;
        var child = tween.IsActive && !tween.IsPlaying ? tween.Node : null;
        // A child may have one parent only, and a sequence may not contain itself, directly or
        // through nested ones, since driving children recurses.
        if (sequence is null || child is null || child.Parent is not null || child == sequence
            || (child is SequenceNode inner && inner.Contains(sequence)))
        {
            // Reported only while the sequence can still be edited; otherwise the tween is ignored
            // without a message.
            sequence?.Owner.ReportMisuse("only a fresh tween can join a sequence that has not started; ignored.");
            return null;
        }

        return child;
    }
}
