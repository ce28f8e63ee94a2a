using ScrapHook.Game.Cars;
using ScrapHook.Game.Progression;
using ScrapHook.Platform;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Flow;

/// <summary>
/// Owner of the level's state: the five level events, one flag per state, the saved game record, and the entry
/// points that start, end and reload a level. Flags start false at every scene load and only ever turn true.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    // Handlers belong to the manager they subscribed to: a copy of it starts with none.
    [NonCopied] private readonly LevelEvent levelStart = new();
    [NonCopied] private readonly LevelEvent levelComplete = new();
    [NonCopied] private readonly LevelEvent levelFail = new();
    [NonCopied] private readonly LevelEvent endGame = new();
    [NonCopied] private readonly LevelEvent levelEnd = new();

    public event Action? OnLevelStart { add => levelStart.Add(value); remove => levelStart.Remove(value); }
    public event Action? OnLevelComplete { add => levelComplete.Add(value); remove => levelComplete.Remove(value); }
    public event Action? OnLevelFail { add => levelFail.Add(value); remove => levelFail.Remove(value); }
    public event Action? OnEndGame { add => endGame.Add(value); remove => endGame.Remove(value); }
    public event Action? OnLevelEnd { add => levelEnd.Add(value); remove => levelEnd.Remove(value); }

    public bool isLevelStart;
    public bool isLevelEnd;
    public bool isEndGame;
    public bool isLevelFail;
    public bool isLevelComplete;

    /// <summary>Selects the first-person camera framing; set on the scene object.</summary>
    public bool isFpsMode;

    /// <summary>The player's steering target; set on the scene object.</summary>
    public JoystickMovement? carMoveTarget;

    /// <summary>The saved game record; the scene object supplies its authored upgrade rows.</summary>
    public GameData gameData = new();

    protected override void Awake()
    {
        base.Awake();
        if (!this.IsAlive()) return;
        gameData.GetData();
    }

    protected override void Start()
    {
        OnLevelStart += OnLevelStartAction;
        OnLevelFail += OnLevelFailAction;
        OnLevelComplete += OnLevelCompleteAction;
        OnEndGame += OnEndGameAction;
        OnLevelEnd += OnLevelEndAction;
        if (Time.TimeScale != 1f) Time.TimeScale = 1f;
    }

    // The end-game handler stays subscribed: the manager is disabled only when its scene goes.
    protected override void OnDisable()
    {
        OnLevelStart -= OnLevelStartAction;
        OnLevelFail -= OnLevelFailAction;
        OnLevelComplete -= OnLevelCompleteAction;
        OnLevelEnd -= OnLevelEndAction;
    }

    public void StartLevel() => levelStart.Raise();

    /// <summary>Raises the level-complete event after <paramref name="delay"/> seconds of game time.</summary>
    public void StartLevelComplete(float delay) => StartRoutine(LevelCompleteAfter(delay));

    public void StartLevelFail() => levelFail.Raise();

    /// <summary>Raises the level-end event once per level, and not at all after a fail or complete.</summary>
    public void StartLevelEnd()
    {
        if (isLevelEnd) return;
        levelEnd.Raise();
        Engine.Log.Info("level-end-car-manager-start");
    }

    public void StartEndGame() => endGame.Raise();

    public void NextLevel() => ReloadActiveScene();

    public void TryAgain() => ReloadActiveScene();

    /// <summary>
    /// Replays the level just played: the stored level goes back to the row played (the same row again where it
    /// was drawn at random) and its number, then the scene reloads. Money won and upgrades bought stay.
    /// </summary>
    public void RetryLevel()
    {
        LevelManager.Instance?.RestorePlayedLevel();
        ReloadActiveScene();
    }

    private void ReloadActiveScene() => Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneBuildIndex);

    private async Routine LevelCompleteAfter(float delay)
    {
        Engine.Log.Info("aaaalll");
        await Wait.Seconds(delay);
        levelComplete.Raise();
        Engine.Log.Info("aaaalll");
    }

    private void OnLevelStartAction()
    {
        isLevelStart = true;
        TutorialManager.Instance?.OpenTutorial(TutorialManager.LaunchHarpoon, false);
    }

    private void OnLevelFailAction()
    {
        isLevelFail = true;
        isLevelEnd = true;
    }

    private void OnLevelCompleteAction()
    {
        if (isLevelComplete) return;
        isLevelComplete = true;
        isLevelEnd = true;
        LevelManager.Instance?.IncreaseLevel();
    }

    private void OnEndGameAction() => isEndGame = true;

    private void OnLevelEndAction()
    {
        isLevelEnd = true;
        Engine.Log.Info("level-end-car-manager-action");
    }
}
