/*
 * Adds to a car scene the objects that the end of a fight needs: a score board, a UIManager with
 * its money label and a LevelManager with three blank levels. Tests construct it, add cars,
 * advance time through Cars and then read results back from the board, the engine's preferences
 * and the host's error count. The car scene owns the engine that holds it all, so disposing this
 * object only disposes that.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Game.Progression;
using ScrapHook.Game.Tests.Cars;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Tests.Fight;

/// <summary>The car scene with what a fight's end needs: ranking board and money, level table, screens labels.</summary>
internal sealed class FightScene : IDisposable
{
    public FightScene(int seed = 5)
    {
        Cars = new CarScene(seed);
        Board = RankingBoardBuilder.Build(Cars.Engine);
        var ui = new SceneObject(Cars.Engine, "UIManager").AddComponent<UIManager>();
        ui.moneyToAddText = new SceneObject(Cars.Engine, "MoneyToAdd").AddComponent<Text>();
        var levels = new SceneObject(Cars.Engine, "LevelManager");
        // The object is inactive while the manager is added, so levelItems is filled before the
        // manager becomes active.
        levels.SetActive(false);
        levels.AddComponent<LevelManager>().levelItems = [new LevelItems(), new LevelItems(), new LevelItems()];
        levels.SetActive(true);
    }

    public CarScene Cars { get; }

    public ScoreBoard Board { get; }

    public UIManager UI => UIManager.Instance!;

    public int LevelForUI => Cars.Engine.Prefs.GetInt(LevelManager.CurrentLevelForUIKey);

    public float TotalMoney => Cars.Engine.Prefs.GetFloat(MoneyManager.TotalMoneyKey, 0f);

    public int Errors => Cars.Host.Log.Count(LogLevel.Error);

    /// <summary>A car held in place (kinematic) so only the harpoons move.</summary>
    public Car AddParkedCar(string name, Vector3 position, bool player = false, float yaw = 0f) =>
        Cars.AddCar(name, position, player, yaw, car => car.GetComponent<Rigidbody>()!.isKinematic = true);

    /// <summary>Lets every car start and the ranking board build its rows.</summary>
    public void Settle() => Cars.Run(0.6f);

    /// <summary>
    /// SetHealth adds its amount to the health, so this loss is far beyond what a car can have. The
    /// killer goes with the blow, and null means nobody gets the credit.
    /// </summary>
    public static void Kill(Car victim, Car? killer) => victim.SetHealth(-100_000f, killer);

    public ScoreTab Row(int rank) => Board.FindScoreTab(rank)!;

    /// <summary>
    /// A row has two panels. The player's panel is read only when it exists and is active;
    /// otherwise the name comes from the default one.
    /// </summary>
    public static string RowName(ScoreTab tab)
    {
        var shown = tab.playerScoreTabPanelProperties.panel is { ActiveSelf: true }
            ? tab.playerScoreTabPanelProperties
            : tab.defaultScoreTabPanelProperties;
        return shown.nameText!.Content;
    }

    public void Dispose() => Cars.Dispose();
}
