using System.Globalization;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Progression;

/// <summary>One row of the ranking board: a place, the money it pays and who finished there.</summary>
public sealed class ScoreTab : Behaviour
{
    /// <summary>The rank argument of <see cref="SetUI"/> that keeps the row's place.</summary>
    public const int KeepRank = 5000;

    public int rank;
    public int money;
    public ScoreTabPanelProperties defaultScoreTabPanelProperties = new();
    public ScoreTabPanelProperties playerScoreTabPanelProperties = new();

    /// <summary>Shown over the name of a place nobody has finished at yet once the player's fight is over.</summary>
    public Text? stillFightingText;

    /// <summary>A car has finished at this place.</summary>
    public bool IsDecided { get; private set; }

    internal void MarkDecided()
    {
        IsDecided = true;
        stillFightingText?.SceneObject.SetActive(false);
    }

    internal void ShowStillFighting()
    {
        if (!IsDecided) stillFightingText?.SceneObject.SetActive(true);
    }

    public void SetUI(string name, int _rank, bool isPlayer)
    {
        if (_rank != KeepRank) rank = _rank;

        defaultScoreTabPanelProperties.panel?.SetActive(false);
        playerScoreTabPanelProperties.panel?.SetActive(false);
        var shown = isPlayer ? playerScoreTabPanelProperties : defaultScoreTabPanelProperties;
        shown.panel?.SetActive(true);

        money = RankMoney(rank);
        if (rank != textsRank || money != textsMoney)
        {
            // The row's texts are made when the board is built; a car finishing there later shows the same ones.
            textsRank = rank;
            textsMoney = money;
            placeLabel = PlaceText(rank);
            moneyLabel = "+" + money.ToString(CultureInfo.InvariantCulture);
        }

        SetLabel(shown.rankText, placeLabel!);
        SetLabel(shown.moneyText, moneyLabel!);
        SetLabel(shown.nameText, name);
    }

    [NonCopied]
    private int textsRank = -1;

    [NonCopied]
    private int textsMoney;

    [NonCopied]
    private string? placeLabel;

    [NonCopied]
    private string? moneyLabel;

    /// <summary>"1st", "2nd", "3rd"; every other place takes "th" (so 11th and 21th alike).</summary>
    public static string PlaceText(int place) => place switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => place.ToString(CultureInfo.InvariantCulture) + "th",
    };

    private int RankMoney(int place)
    {
        var board = ScoreBoard.Instance;
        if (board.IsAlive()) return board.GetRankMoney(place);
        Engine.Log.Error("ScoreTab: no ScoreBoard in the scene, the row pays 0");
        return 0;
    }

    private static void SetLabel(Text? label, string value)
    {
        if (label.IsAlive()) label.Content = value;
    }
}
