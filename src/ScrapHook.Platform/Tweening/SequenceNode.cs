namespace ScrapHook.Platform.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Its children are moved to the sequence's time on every update:
/// children that go back in time are moved first, last to first, so that on a rewind the earliest child's state
/// wins; children that go forward are moved first to last, so the latest one wins. Callbacks run when the
/// sequence's time passes them going forwards.
/// </summary>
internal sealed class SequenceNode : TweenNode
{
    // Room for a usual sequence (a few tweens, intervals and callbacks), so a pooled one fills without growing.
    private readonly List<SequenceItem> items = new(8);
    private float end;
    private float lastItemStart;
    private float lastTime;

    internal void Append(TweenNode child) => Insert(end, child);

    internal void Join(TweenNode child) => Insert(lastItemStart, child);

    internal void Insert(float at, TweenNode child)
    {
        child.Parent = this;
        Add(new SequenceItem(child, null, at, child.LengthInSequence));
    }

    internal void AppendInterval(float seconds) => Add(new SequenceItem(null, null, end, Math.Max(seconds, 0f)));

    internal void InsertCallback(float at, Action callback) => Add(new SequenceItem(null, callback, at, 0f));

    internal void AppendCallback(Action callback) => InsertCallback(end, callback);

    internal bool Contains(TweenNode node)
    {
        foreach (var item in items)
        {
            if (item.Child == node || (item.Child is SequenceNode inner && inner.Contains(node)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether this sequence or one of its children writes to the target.</summary>
    internal bool Targets(object target)
    {
        if (ReferenceEquals(Target, target))
        {
            return true;
        }

        foreach (var item in items)
        {
            if (item.Child is SequenceNode inner ? inner.Targets(target) : ReferenceEquals(item.Child?.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    internal override void Recycle()
    {
        foreach (var item in items)
        {
            if (item.Child is not null)
            {
                Owner.ReturnToPool(item.Child);
            }
        }

        items.Clear();
        end = 0f;
        lastItemStart = 0f;
        base.Recycle();
    }

    protected override bool Begin()
    {
        // Children may have been configured after they were added: measure the timeline again.
        var length = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Child is not null)
            {
                item = item with { Length = item.Child.LengthInSequence };
                items[i] = item;
            }

            length = Math.Max(length, item.Start + item.Length);
        }

        Duration = Math.Max(length, end);
        lastTime = -1f;
        return true;
    }

    protected override void Apply(float fraction, bool newPass)
    {
        var time = fraction * Duration;
        if (newPass && LoopType == LoopType.Restart)
        {
            lastTime = -1f;
        }

        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Child is not null && time - item.Start < item.Child.Position && !MoveChild(item, time))
            {
                return;
            }
        }

        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Child is not null)
            {
                if (time - item.Start > item.Child.Position && !MoveChild(item, time))
                {
                    return;
                }
            }
            else if (item.Callback is not null && lastTime < item.Start && item.Start <= time)
            {
                Owner.Invoke(item.Callback);
                if (!IsAlive)
                {
                    return;
                }
            }
        }

        lastTime = time;
    }

    private bool MoveChild(SequenceItem item, float time)
    {
        item.Child!.Goto((double)time - item.Start, forceEnd: false);
        if (item.Child.TargetLost)
        {
            TargetLost = true;
        }

        return !TargetLost && IsAlive;
    }

    private void Add(SequenceItem item)
    {
        items.Add(item);
        lastItemStart = item.Start;
        end = Math.Max(end, item.Start + item.Length);
    }

    private readonly record struct SequenceItem(TweenNode? Child, Action? Callback, float Start, float Length);
}
