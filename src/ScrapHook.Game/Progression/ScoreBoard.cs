using System.Runtime.CompilerServices;
using ScrapHook.Game.Cars;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Progression;

/// <summary>The ranking board of the fight: one row per car, built shortly after the level loads.</summary>
public sealed class ScoreBoard : Singleton<ScoreBoard>
{
    public const string PlayerName = "You";

    /// <summary>Time the roster gets to collect the level's cars before the rows are built.</summary>
    public const float BuildDelaySeconds = 0.5f;

    public int firstRankMoney;
    public int secondRankMoney;
    public int thirdRankMoney;
    public List<ScoreTab> scoreTabs = [];
    public ScoreTab? scoreTab;
    public Transform? scoreTabsParent;

    /// <summary>The place the player's car finished at; 0 while it is still fighting.</summary>
    public int PlayerRank { get; private set; }

    protected override void Start()
    {
        // The opponents' names (over a thousand texts) are made with the first board, not at the first finish,
        // inside a fight frame.
        RuntimeHelpers.RunClassConstructor(typeof(FakeNameList).TypeHandle);
        StartRoutine(CreateBoard());
    }

    public async Routine CreateBoard()
    {
        await Wait.Seconds(BuildDelaySeconds);

        var roster = CarManager.Instance;
        if (!roster.IsAlive())
        {
            Engine.Log.Error("ScoreBoard: no CarManager in the scene, the board stays empty");
            return;
        }
        if (!scoreTab.IsAlive())
        {
            Engine.Log.Error("ScoreBoard: no template row set, the board stays empty");
            return;
        }

        var carCount = roster.cars.Count;
        for (var place = 1; place <= carCount; place++)
        {
            var row = Instantiate(scoreTab, scoreTabsParent);
            // A template kept inactive in the scene would give hidden rows.
            row.SceneObject.SetActive(true);
            row.SetUI(" ", place, false);
            scoreTabs.Add(row);
        }
    }

    /// <summary>Money paid for a place; places from 4th on pay nothing.</summary>
    public int GetRankMoney(int rank) => rank switch
    {
        1 => firstRankMoney,
        2 => secondRankMoney,
        3 => thirdRankMoney,
        _ => 0,
    };

    /// <summary>The row of a place, or null when the board has none for it.</summary>
    public ScoreTab? FindScoreTab(int rank)
    {
        for (var i = 0; i < scoreTabs.Count; i++)
        {
            if (scoreTabs[i].IsAlive() && scoreTabs[i].rank == rank) return scoreTabs[i];
        }
        return null;
    }

    /// <summary>
    /// Fills the row of the place a car finished at: "You" for the player, a random opponent name otherwise.
    /// Answers the row (its money is what the place pays), or null with a log line when the place has no row.
    /// </summary>
    public ScoreTab? FillRank(int rank, bool isPlayer)
    {
        var row = FindScoreTab(rank);
        if (row is null)
        {
            Engine.Log.Error($"ScoreBoard: no ranking row for place {rank}");
            return null;
        }
        row.SetUI(isPlayer ? PlayerName : FakeNameList.spBotNames.RandomItem(), ScoreTab.KeepRank, isPlayer);
        row.MarkDecided();
        if (isPlayer) PlayerRank = rank;
        return row;
    }

    /// <summary>Marks every place not yet filled as still being fought for, until a car finishes there.</summary>
    public void ShowUndecidedPlaces()
    {
        foreach (var row in scoreTabs)
        {
            if (row.IsAlive()) row.ShowStillFighting();
        }
    }

    /// <summary>
    /// The names the board shows, by place (index 0 is first; "" where a row shows none), the player's place (0 when
    /// the player's row is not shown) and whether every row shows a name: what a finished fight reads back.
    /// </summary>
    public string[] ReadShownPlaces(out int playerPlace, out bool everyRowNamed)
    {
        var names = new string[scoreTabs.Count];
        playerPlace = 0;
        everyRowNamed = names.Length > 0;
        foreach (var tab in scoreTabs)
        {
            var isPlayerRow = tab.playerScoreTabPanelProperties.panel is { ActiveSelf: true };
            var shown = isPlayerRow ? tab.playerScoreTabPanelProperties : tab.defaultScoreTabPanelProperties;
            var name = shown.nameText?.Content ?? "";
            everyRowNamed &= name.Trim().Length > 0;
            if (isPlayerRow)
            {
                playerPlace = tab.rank;
            }

            if (tab.rank >= 1 && tab.rank <= names.Length)
            {
                names[tab.rank - 1] = name;
            }
        }

        for (var i = 0; i < names.Length; i++)
        {
            names[i] ??= "";
        }

        return names;
    }
}
