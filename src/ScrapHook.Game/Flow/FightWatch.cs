using System.Diagnostics.CodeAnalysis;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Progression;
using ScrapHook.Platform;
using ScrapHook.Platform.Replay;

namespace ScrapHook.Game.Flow;

/// <summary>What the ranking board and the store said about a fight besides its outcome: the checks the scenario
/// runner makes of every fight.</summary>
public sealed record FightChecks(int PlaceMoney, int LevelsAdvanced, bool EveryRowFilled);

/// <summary>
/// Watches the level scene frame by frame for a recording or a replay: a fight starts when the level starts
/// (Play) and is over once the level has ended and one car or none is left; its outcome is read a frame later,
/// when the place has been paid. Each scene load starts the watch afresh: one fight per scene.
/// </summary>
public sealed class FightWatch : IFightWatch
{
    private GameManager? game;
    private bool started;
    private bool over;
    private bool reported;
    private float startTime;
    private float moneyBefore;
    private int levelRow;
    private int levelForUIBefore;

    /// <summary>The board's checks of the fight that ended last.</summary>
    public FightChecks? LastChecks { get; private set; }

    public bool TryTakeOutcome(Engine engine, int frame, [NotNullWhen(true)] out ReplayOutcome? outcome)
    {
        ArgumentNullException.ThrowIfNull(engine);
        outcome = null;
        var current = GameManager.Instance;
        if (!ReferenceEquals(current, game))
        {
            game = current;
            started = over = reported = false;
        }

        // One fight per scene: Next and Retry load the scene again, which makes a new game manager.
        if (game is null || reported)
        {
            return false;
        }

        var prefs = engine.Prefs;
        if (!started)
        {
            if (!game.isLevelStart)
            {
                return false;
            }

            started = true;
            startTime = engine.Time.GameTime;
            moneyBefore = prefs.GetFloat(MoneyManager.TotalMoneyKey, 0f);
            levelRow = prefs.GetInt(LevelManager.CurrentLevelKey);
            levelForUIBefore = prefs.GetInt(LevelManager.CurrentLevelForUIKey);
            return false;
        }

        if (!over)
        {
            // The outcome is read in the next frame: the place is paid in the frame the fight ends.
            over = game.isLevelEnd && CarManager.Instance is { } roster && roster.cars.Count <= 1;
            return false;
        }

        if (ScoreBoard.Instance is not { } board)
        {
            return false;
        }

        reported = true;
        outcome = Read(engine, board, frame);
        return true;
    }

    private ReplayOutcome Read(Engine engine, ScoreBoard board, int frame)
    {
        var prefs = engine.Prefs;
        var names = board.ReadShownPlaces(out var playerPlace, out var filled);

        var paid = (int)MathF.Round(prefs.GetFloat(MoneyManager.TotalMoneyKey, 0f) - moneyBefore);
        LastChecks = new FightChecks(
            playerPlace > 0 ? board.GetRankMoney(playerPlace) : -1,
            prefs.GetInt(LevelManager.CurrentLevelForUIKey) - levelForUIBefore,
            filled);
        return new ReplayOutcome(levelRow, frame, names.Length > 0 ? names[0] : "", names, playerPlace, paid,
            engine.Time.GameTime - startTime, engine.Physics.StateHash(withMotion: false));
    }
}
