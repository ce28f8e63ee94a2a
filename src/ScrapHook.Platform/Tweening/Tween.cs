using System.Numerics;

namespace ScrapHook.Platform.Tweening;

/// <summary>
/// A handle to a running tween, configured fluently right after it is made. Tweens are pooled: once a tween has
/// ended its handle goes stale and every call on it does nothing, so keeping a handle around is always safe.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly int version;

    internal Tween(TweenNode node)
    {
        Node = node;
        version = node.Version;
    }

    internal TweenNode? Node { get; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>True while the tween is active and past its delay.</summary>
    public bool IsPlaying => Live is { HasStarted: true };

    private TweenNode? Live => Node is not null && Node.Version == version && Node.IsAlive ? Node : null;

    // Settings can only change before the tween starts moving (a sequence measures its tweens when it starts).
    private TweenNode? Configurable => Live is { HasStarted: false } node ? node : null;

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    public Tween SetEase(Ease ease)
    {
        if (Configurable is PropertyTween tween)
        {
            tween.Ease = ease;
        }

        return this;
    }

    /// <summary>Path tweens: turn the transform to look <paramref name="lookAhead"/> (a fraction of the path) ahead.</summary>
    public Tween SetLookAhead(float lookAhead, Vector3? up = null)
    {
        if (Configurable is PropertyTween { Kind: TweenKind.Path } tween)
        {
            tween.LookAhead = float.IsFinite(lookAhead) ? Math.Clamp(lookAhead, 0f, 1f) : 0f;
            tween.LookUp = up ?? Vector3.UnitY;
        }

        return this;
    }

    /// <summary>Waits this many seconds of the tween's clock before starting (start values are read then).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Configurable is { } node)
        {
            node.Delay = float.IsFinite(seconds) ? Math.Max(seconds, 0f) : 0f;
        }

        return this;
    }

    /// <summary>Runs the tween <paramref name="loops"/> times (-1: forever; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Configurable is { } node)
        {
            node.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
            node.LoopType = loopType;
        }

        return this;
    }

    /// <summary>Runs on real time, ignoring the time scale (frame clock only).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Configurable is { } node)
        {
            node.IsUnscaled = unscaled;
        }

        return this;
    }

    /// <summary>Advances in the physics step, one fixed step of game time at a time, instead of once per frame.</summary>
    public Tween SetPhysicsClock(bool physicsClock = true)
    {
        if (Configurable is { } node)
        {
            node.UsesPhysicsClock = physicsClock;
        }

        return this;
    }

    /// <summary>The object <see cref="Tweens.Kill"/> finds this tween by; a destroyed one stops it silently.</summary>
    public Tween SetTarget(object? target)
    {
        if (Configurable is { } node)
        {
            node.Target = target;
        }

        return this;
    }

    /// <summary>Runs after every step that moved the tween.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } node)
        {
            node.UpdateCallback = callback;
        }

        return this;
    }

    /// <summary>Runs once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } node)
        {
            node.CompleteCallback = callback;
            node.CompleteStateCallback = null;
            node.CompleteState = null;
        }

        return this;
    }

    /// <summary>As <see cref="OnComplete(Action?)"/>, handing <paramref name="state"/> to the callback: a static callback
    /// and its state make no closure for each tween.</summary>
    public Tween OnComplete(Action<object> callback, object state)
    {
        if (Live is { } node)
        {
            node.CompleteCallback = null;
            node.CompleteStateCallback = callback;
            node.CompleteState = state;
        }

        return this;
    }

    /// <summary>Runs once when the tween ends, completed or killed (not when its target was destroyed).</summary>
    public Tween OnKill(Action? callback)
    {
        if (Live is { } node)
        {
            node.KillCallback = callback;
        }

        return this;
    }

    /// <summary>Ends the tween where it is; with complete it jumps to its end and runs its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { Parent: null } node)
        {
            if (complete)
            {
                node.CompleteNow();
            }

            node.Kill();
        }
    }

    /// <summary>Jumps to the end, applies the end value and runs the completion callbacks.</summary>
    public void Complete() => Kill(complete: true);

    public bool Equals(Tween other) => Node == other.Node && version == other.version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Node, version);
}
