using ScrapHook.Game.Flow;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// The game's pause: ESC or P opens the pause panel and stops the game (the engine's pause: no physics, no
/// game-time routines or tweens, the sounds held), the panel's Resume or the same keys close it again. On the
/// start and end screens the panel opens the same way; the game has nothing running there that the pause could
/// change. Losing the window's focus during a fight pauses it. Other screens follow <see cref="OnPauseChanged"/>.
/// </summary>
public sealed class PauseController : Singleton<PauseController>
{
    /// <summary>The whole pause panel, shown while paused.</summary>
    public SceneObject? pausePanel;

    /// <summary>The panel's Resume, Settings and Quit buttons.</summary>
    public SceneObject? menuView;

    /// <summary>The panel's settings, shown instead of the menu by <see cref="ShowSettings"/>.</summary>
    public SceneObject? settingsView;

    [NonCopied]
    private bool subscribed;

    /// <summary>Raised with the new state each time the game pauses or resumes.</summary>
    public event Action<bool>? OnPauseChanged;

    public bool IsPaused => Engine.Pause.IsPaused;

    /// <summary>The fight has started and not yet ended.</summary>
    public static bool IsFighting => GameManager.Instance is { isLevelStart: true, isLevelEnd: false };

    protected override void Start()
    {
        Engine.Pause.Changed += OnEnginePauseChanged;
        Engine.Pause.FocusChanged += OnFocusChanged;
        subscribed = true;
        Show(IsPaused);
    }

    protected override void OnDestroy()
    {
        if (!subscribed)
        {
            return;
        }

        subscribed = false;
        Engine.Pause.Changed -= OnEnginePauseChanged;
        Engine.Pause.FocusChanged -= OnFocusChanged;

        // The pause belongs to this scene's panel: a scene loaded after it starts running.
        Engine.Pause.Resume();
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P))
        {
            Toggle();
        }
    }

    public void Pause() => Engine.Pause.Pause();

    public void Resume() => Engine.Pause.Resume();

    public void Toggle()
    {
        if (IsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>Shows the panel's settings in place of its menu.</summary>
    public void ShowSettings() => ShowView(settings: true);

    /// <summary>Shows the panel's menu again.</summary>
    public void ShowMenu() => ShowView(settings: false);

    /// <summary>Asks the host to close the program; the preference store is flushed on the way out.</summary>
    public void Quit() => Engine.RequestQuit();

    private void OnFocusChanged(bool focused)
    {
        if (!focused && IsFighting)
        {
            Pause();
        }
    }

    private void OnEnginePauseChanged(bool paused)
    {
        Show(paused);
        OnPauseChanged?.Invoke(paused);
    }

    private void Show(bool paused)
    {
        if (pausePanel.IsAlive())
        {
            pausePanel!.SetActive(paused);
        }

        if (paused)
        {
            ShowView(settings: false);
        }
    }

    private void ShowView(bool settings)
    {
        if (menuView.IsAlive())
        {
            menuView!.SetActive(!settings);
        }

        if (settingsView.IsAlive())
        {
            settingsView!.SetActive(settings);
        }
    }
}
