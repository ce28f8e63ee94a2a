using ScrapHook.Game.Content;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Says on the level-end panel how the player's fight went: when the fight ends, the title reads a win (the player
/// took first place) or a loss, each with its own colours, and the board's places still being fought for say so.
/// </summary>
public sealed class FightResultView : Behaviour
{
    public Text? titleText;
    public Image? cardImage;

    [NonCopied]
    private GameManager? subscribed;

    /// <summary>The player's car took first place in the fight that ended; false before the end.</summary>
    public bool IsWin { get; private set; }

    // The panel is inactive until the end of the fight, so the subscription is made once at creation.
    protected override void Awake()
    {
        var game = GameManager.Instance;
        if (game is null)
        {
            Engine.Log.Error("FightResultView: no GameManager in the scene; the end screen keeps its plain title");
            return;
        }

        game.OnLevelEnd += ShowResult;
        subscribed = game;
    }

    protected override void OnDestroy()
    {
        if (subscribed.IsAlive())
        {
            subscribed!.OnLevelEnd -= ShowResult;
        }

        subscribed = null;
    }

    private void ShowResult()
    {
        var board = ScoreBoard.Instance;
        IsWin = board is { PlayerRank: 1 };
        if (titleText.IsAlive())
        {
            // The title keeps following language switches, now with the result's text.
            var key = IsWin ? ScreenTexts.Won : ScreenTexts.Lost;
            if (titleText!.GetComponent<LanguageSetterText>() is { } setter) setter.SetKey(key);
            else titleText.Content = Language.Get(key);
            titleText.Color = IsWin ? GameScreens.WonTitleColor : GameScreens.LostTitleColor;
        }

        if (cardImage.IsAlive())
        {
            cardImage!.Color = IsWin ? GameScreens.WonCardColor : GameScreens.LostCardColor;
        }

        board?.ShowUndecidedPlaces();
    }
}
