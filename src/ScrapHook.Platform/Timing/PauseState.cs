using ScrapHook.Platform.Diagnostics;

namespace ScrapHook.Platform.Timing;

/// <summary>
/// Whether the game stands still, and whether the window has the player's attention. While paused, game time does
/// not advance (no physics steps, no game-time routines or scaled tweens, every scaled delta is 0) but frames still
/// run, so the UI, real-time waits and unscaled tweens stay live; the audio backend holds every playing sound.
/// The time scale is left as it was, so resuming goes on at the speed in force before the pause.
/// </summary>
public sealed class PauseState
{
    private readonly Time time;
    private readonly Log log;

    internal PauseState(Time time, Log log)
    {
        this.time = time;
        this.log = log;
    }

    public bool IsPaused => time.IsPaused;

    /// <summary>False while the host's window has lost the focus or is minimised.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised with the new state each time the pause starts or ends.</summary>
    public event Action<bool>? Changed;

    /// <summary>Raised by the host with the new state each time the window gains or loses the focus.</summary>
    public event Action<bool>? FocusChanged;

    public void Pause() => Set(true);

    public void Resume() => Set(false);

    /// <summary>The host reports the window's focus; a change is passed on to <see cref="FocusChanged"/>.</summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus == focused)
        {
            return;
        }

        HasFocus = focused;
        Raise(FocusChanged, focused, nameof(FocusChanged));
    }

    private void Set(bool paused)
    {
        if (time.IsPaused == paused)
        {
            return;
        }

        time.IsPaused = paused;
        Raise(Changed, paused, nameof(Changed));
    }

    private void Raise(Action<bool>? handlers, bool value, string name)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)handler)(value);
            }
            catch (Exception ex)
            {
                log.Error($"Pause: a {name} handler failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
