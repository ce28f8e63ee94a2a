using System.Globalization;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Owner of the game's screen panels and of the labels the game code writes (level number, money total, money
/// won, cars left). The level events switch the panels, with fixed delays between the end of a fight and its
/// result screen.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public const float ResultHideRealSeconds = 1f;
    public const float ResultShowRealSeconds = 0.5f;
    public const float LevelEndHideSeconds = 1f;
    public const float LevelEndTutorialSeconds = 1.1f;
    public const float LevelEndShowSeconds = 1f;

    /// <summary>The screen before the level starts; its Play control hides it (no code here does).</summary>
    public SceneObject? startPanel;

    public SceneObject? gamePlayPanel;
    public SceneObject? levelCompletePanel;
    public SceneObject? levelFailPanel;

    /// <summary>The result screen of every fight.</summary>
    public SceneObject? levelEndPanel;

    /// <summary>Every label that shows the level number.</summary>
    public Text[] levelTexts = [];

    /// <summary>The money total, written before the first frame and again whenever the total changes.</summary>
    public Text? totalMoneyText;

    /// <summary>The money won in this level; the explosion writes it when the player's fight ends.</summary>
    public Text? moneyToAddText;

    /// <summary>Number of enemy cars left.</summary>
    public Text? leftCarsText;

    [NonCopied]
    private GameManager? subscribedManager;

    [NonCopied]
    private MoneyManager? subscribedMoney;

    protected override void Start()
    {
        var gameManager = GameManager.Instance;
        if (gameManager is null)
        {
            Engine.Log.Error("UIManager: no GameManager in the scene; the screens do not follow the level events");
        }
        else
        {
            gameManager.OnLevelStart += OnLevelStart;
            gameManager.OnLevelComplete += OnLevelComplete;
            gameManager.OnLevelFail += OnLevelFail;
            gameManager.OnLevelEnd += OnLevelEnd;
            subscribedManager = gameManager;
        }

        var level = "Level " + (LevelManager.Instance?.GetCurrentLevelForUI() ?? 0).ToString(CultureInfo.InvariantCulture);
        foreach (var label in levelTexts)
        {
            if (label.IsAlive())
            {
                label.Content = level;
            }
        }

        // A purchase or the pay at the end of a fight changes the total inside the scene: the label follows it.
        var money = MoneyManager.Instance;
        if (money is not null)
        {
            money.OnTotalMoneyChanged += WriteTotalMoney;
            subscribedMoney = money;
        }

        WriteTotalMoney();
    }

    protected override void OnDisable()
    {
        if (subscribedMoney.IsAlive())
        {
            subscribedMoney!.OnTotalMoneyChanged -= WriteTotalMoney;
        }

        subscribedMoney = null;
        var gameManager = subscribedManager;
        subscribedManager = null;
        if (!gameManager.IsAlive() || GameManager.Instance != gameManager)
        {
            return;
        }

        gameManager!.OnLevelStart -= OnLevelStart;
        gameManager.OnLevelComplete -= OnLevelComplete;
        gameManager.OnLevelFail -= OnLevelFail;
        gameManager.OnLevelEnd -= OnLevelEnd;
    }

    /// <summary>Writes the number of enemy cars left: "1 Car", "2 Cars"; 0 also takes the singular.</summary>
    public void SetLeftCarsCountText(int leftCars)
    {
        if (!leftCarsText.IsAlive())
        {
            return;
        }

        var count = leftCars.ToString(CultureInfo.InvariantCulture);
        leftCarsText.Content = leftCars > 1 ? count + " Cars" : count + " Car";
    }

    private void WriteTotalMoney()
    {
        if (totalMoneyText.IsAlive())
        {
            totalMoneyText.Content = "$" + FormatMoney(MoneyManager.Instance?.GetTotalMoney() ?? 0f);
        }
    }

    /// <summary>A money amount as a plain decimal: no group separators, no decimal point for a whole amount.</summary>
    public static string FormatMoney(float amount) => amount.ToString(CultureInfo.InvariantCulture);

    private void OnLevelStart() => SetShown(gamePlayPanel, true);

    private void OnLevelComplete() => StartRoutine(ShowResultInRealTime(levelCompletePanel));

    private void OnLevelFail() => StartRoutine(ShowResultInRealTime(levelFailPanel));

    private void OnLevelEnd() => StartRoutine(ShowLevelEnd());

    // The complete and fail screens keep their pace whatever the time scale.
    private async Routine ShowResultInRealTime(SceneObject? resultPanel)
    {
        await Wait.RealSeconds(ResultHideRealSeconds);
        SetShown(gamePlayPanel, false);
        await Wait.RealSeconds(ResultShowRealSeconds);
        SetShown(resultPanel, true);
    }

    // Game time: a slowed end of the fight stretches the sequence with it.
    private async Routine ShowLevelEnd()
    {
        await Wait.Seconds(LevelEndHideSeconds);
        SetShown(gamePlayPanel, false);
        await Wait.Seconds(LevelEndTutorialSeconds);
        TutorialManager.Instance?.CloseTutorial(TutorialManager.LetsStart);
        await Wait.Seconds(LevelEndShowSeconds);
        SetShown(levelEndPanel, true);
    }

    private static void SetShown(SceneObject? panel, bool shown)
    {
        if (panel.IsAlive())
        {
            panel!.SetActive(shown);
        }
    }
}
