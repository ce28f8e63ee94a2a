namespace ScrapHook.Platform.Tweening;

/// <summary>
/// What tweens and sequences share: timing (delay, duration, loops), the clock, the callbacks and the life cycle.
/// A node's state is a function of its position (seconds since it was created, delay included), so a sequence can
/// move its children to any time, forwards or back. Nodes are pooled; <see cref="Version"/> tells handles apart.
/// </summary>
internal abstract class TweenNode
{
    private enum Phase
    {
        Before,
        Running,
        After,
    }

    // Summed steps can fall a hair short of the duration (0.02f is a little below 0.02).
    private const double EndTolerance = 1e-5;

    private Phase phase;
    private int lastLoop;

    internal Tweens Owner { get; private set; } = null!;

    internal int Version { get; private set; }

    internal bool IsAlive { get; private set; }

    internal bool HasStarted { get; private set; }

    /// <summary>The sequence that drives this node, or null for a node the runner advances itself.</summary>
    internal SequenceNode? Parent { get; set; }

    /// <summary>Set when the node's target went away; the node (and a sequence holding it) stops silently.</summary>
    internal bool TargetLost { get; set; }

    /// <summary>Seconds since the node began, delay included; kept in double so long runs of steps do not drift.</summary>
    internal double Position { get; private set; }

    internal float Duration { get; set; }

    internal float Delay { get; set; }

    internal int Loops { get; set; } = 1;

    internal LoopType LoopType { get; set; }

    internal bool UsesPhysicsClock { get; set; }

    internal bool IsUnscaled { get; set; }

    internal object? Target { get; set; }

    internal Action? UpdateCallback { get; set; }

    internal Action? CompleteCallback { get; set; }

    internal Action<object>? CompleteStateCallback { get; set; }

    internal object? CompleteState { get; set; }

    internal Action? KillCallback { get; set; }

    /// <summary>Length of all passes, delay excluded; infinite for endless loops.</summary>
    internal double ActiveLength => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    /// <summary>Length inside a sequence: delay plus every pass (endless loops count once there).</summary>
    internal float LengthInSequence => Delay + (Duration * Math.Max(Loops, 1));

    internal void Activate(Tweens owner)
    {
        Owner = owner;
        IsAlive = true;
        HasStarted = false;
        TargetLost = false;
        Parent = null;
        Position = double.NegativeInfinity;
        phase = Phase.Before;
        lastLoop = 0;
        Duration = 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        UsesPhysicsClock = false;
        IsUnscaled = false;
        Target = null;
        UpdateCallback = null;
        CompleteCallback = null;
        CompleteStateCallback = null;
        CompleteState = null;
        KillCallback = null;
    }

    /// <summary>Drops references so a pooled node keeps nothing alive, and makes old handles stale.</summary>
    internal virtual void Recycle()
    {
        Version++;
        IsAlive = false;
        Target = null;
        UpdateCallback = null;
        CompleteCallback = null;
        CompleteStateCallback = null;
        CompleteState = null;
        KillCallback = null;
        Parent = null;
    }

    /// <summary>Advances a node the runner owns by dt seconds of its clock.</summary>
    internal void Advance(float dt)
    {
        var from = double.IsNegativeInfinity(Position) ? 0.0 : Position;
        Goto(from + dt, forceEnd: false);
        if (IsAlive && TargetLost)
        {
            IsAlive = false;
        }
    }

    /// <summary>Jumps to the end, applies the end state and runs the completion callbacks.</summary>
    internal void CompleteNow()
    {
        if (IsAlive && Parent is null)
        {
            Goto(Math.Max(Position, Delay), forceEnd: true);
        }
    }

    /// <summary>Ends the node without completing it: the kill callback runs, the completion callback does not.</summary>
    internal void Kill()
    {
        if (!IsAlive)
        {
            return;
        }

        IsAlive = false;
        Owner.Invoke(KillCallback);
    }

    /// <summary>Ends the node with no callback at all (its target is gone, or the whole runner is cleared).</summary>
    internal void StopSilently() => IsAlive = false;

    /// <summary>Moves the node to position p (seconds since creation, delay included) and applies its state there.</summary>
    internal void Goto(double p, bool forceEnd)
    {
        Position = p;
        if (!forceEnd && p < Delay)
        {
            // Only a sequence rewinds a node to before its start; show the start state once on the way back.
            if (phase != Phase.Before && HasStarted)
            {
                phase = Phase.Before;
                Apply(0f, false);
            }

            return;
        }

        if (!HasStarted)
        {
            HasStarted = true;
            if (!IsTargetAlive() || !Begin())
            {
                TargetLost = true;
                return;
            }
        }
        else if (!IsTargetAlive())
        {
            TargetLost = true;
            return;
        }

        var elapsed = p - Delay;
        if (forceEnd || elapsed + EndTolerance >= ActiveLength || Duration <= 0f)
        {
            ReachEnd(elapsed);
            return;
        }

        var passes = elapsed / Duration;
        var loop = (int)Math.Min(Math.Floor(passes), int.MaxValue - 1);
        var fraction = (float)(passes - loop);
        if (LoopType == LoopType.Yoyo && loop % 2 == 1)
        {
            fraction = 1f - fraction;
        }

        var loopChanged = loop != lastLoop;
        if (loopChanged)
        {
            // Close the pass that just ended so that a sequence finishes its children and callbacks of it.
            Apply(LoopType == LoopType.Yoyo && lastLoop % 2 == 1 ? 0f : 1f, false);
            lastLoop = loop;
        }

        phase = Phase.Running;
        Apply(fraction, loopChanged);
        if (IsAlive && !TargetLost)
        {
            Owner.Invoke(UpdateCallback);
        }
    }

    private void ReachEnd(double elapsed)
    {
        if (phase == Phase.After)
        {
            return;
        }

        phase = Phase.After;
        var passes = Loops < 0 ? (long)Math.Floor(elapsed / Math.Max(Duration, float.Epsilon)) + 1 : Math.Max(Loops, 1);
        var endsBackwards = LoopType == LoopType.Yoyo && passes % 2 == 0;
        Apply(endsBackwards ? 0f : 1f, false);
        if (!IsAlive || TargetLost)
        {
            return;
        }

        Owner.Invoke(UpdateCallback);
        if (!IsAlive || TargetLost)
        {
            return;
        }

        Owner.Invoke(CompleteCallback);
        Owner.Invoke(CompleteStateCallback, CompleteState);
        if (Parent is null && IsAlive)
        {
            IsAlive = false;
            Owner.Invoke(KillCallback);
        }
    }

    /// <summary>Whether the object the node writes to still exists.</summary>
    protected virtual bool IsTargetAlive() => TweenTargets.IsAlive(Target);

    /// <summary>Called once when the delay has passed: read start values. False when the node cannot run.</summary>
    protected abstract bool Begin();

    /// <summary>Applies the state at fraction 0..1 of one pass; <paramref name="newPass"/> marks the first call of a pass.</summary>
    protected abstract void Apply(float fraction, bool newPass);
}
