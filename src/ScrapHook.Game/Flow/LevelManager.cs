using ScrapHook.Game.Cars;
using ScrapHook.Platform;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Flow;

/// <summary>
/// Picks the level row to play from the preference store, wakes that row's cars with the row's values, and
/// advances the stored level after each fight: row by row through the table, then at random for ever.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public const string CurrentLevelKey = "CurrentLevel";
    public const string CurrentLevelForUIKey = "CurrentLevelForUI";
    public const string LoopLevelsKey = "LoopLevels";

    /// <summary>How long the first car of the second level played stays visible before it is held back.</summary>
    public const float HoldBackSeconds = 0.2f;

    /// <summary>The level table; row i is level number i + 1.</summary>
    public LevelItems[] levelItems = [];

    /// <summary>Kept with the table; nothing reads it.</summary>
    public Transform? endGame;

    /// <summary>When not 0, the level number forced at every load.</summary>
    internal int testLevel;

    public float carHealth;
    public float radius;
    public int harpoonLevel;

    /// <summary>The current row's own car list (the same list object).</summary>
    public List<Car> carsOnLevel = new();

    // The stored level and level number this scene plays, for a retry after the fight has advanced them.
    [NonCopied]
    private int playedLevel;

    [NonCopied]
    private int playedLevelForUI;

    protected override void Awake()
    {
        base.Awake();
        if (!this.IsAlive()) return;
        if (testLevel != 0) Engine.Prefs.SetInt(CurrentLevelKey, testLevel);
        GetLevelValues();
    }

    protected override void Start()
    {
        var gameManager = GameManager.Instance;
        if (gameManager is not null) gameManager.OnEndGame += OnEndGameAction;
    }

    protected override void OnDisable()
    {
        var gameManager = GameManager.Instance;
        if (gameManager.IsAlive()) gameManager!.OnEndGame -= OnEndGameAction;
    }

    // Offered for the end-game event; a level's table has nothing to do then.
    private void OnEndGameAction()
    {
    }

    /// <summary>The row index to play, counted from 0.</summary>
    public int GetCurrentLevel() => Engine.Prefs.GetInt(CurrentLevelKey) - 1;

    /// <summary>The level number shown to the player; counts every level played and never wraps.</summary>
    public int GetCurrentLevelForUI() => Engine.Prefs.GetInt(CurrentLevelForUIKey);

    public float LevelProgress() => 0f;

    /// <summary>Wakes the current row's cars at once and holds one back a moment later; returns at once.</summary>
    public void GetLevelValues() => StartRoutine(WakeLevelCars());

    /// <summary>Advances the stored level; the new row is played at the next scene load.</summary>
    public void IncreaseLevel()
    {
        var prefs = Engine.Prefs;
        var level = prefs.GetInt(CurrentLevelKey);
        var levelForUI = prefs.GetInt(CurrentLevelForUIKey);
        var rows = levelItems.Length;
        if (level == rows && !prefs.HasKey(LoopLevelsKey)) prefs.SetInt(LoopLevelsKey, 5);
        if (prefs.HasKey(LoopLevelsKey) && rows > 0) level = Engine.Random.Range(1, rows + 1);
        else level++;
        prefs.SetInt(CurrentLevelKey, level);
        prefs.SetInt(CurrentLevelForUIKey, levelForUI + 1);
    }

    /// <summary>Stores the level and level number this scene played again, so the next load plays them once more.</summary>
    public void RestorePlayedLevel()
    {
        if (playedLevel <= 0) return;
        Engine.Prefs.SetInt(CurrentLevelKey, playedLevel);
        Engine.Prefs.SetInt(CurrentLevelForUIKey, playedLevelForUI);
    }

    // Everything before the wait runs inside the creation step, so before any car of the level has started.
    private async Routine WakeLevelCars()
    {
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(CurrentLevelKey)) prefs.SetInt(CurrentLevelKey, 1);
        if (!prefs.HasKey(CurrentLevelForUIKey)) prefs.SetInt(CurrentLevelForUIKey, 1);

        if (levelItems.Length == 0)
        {
            Engine.Log.Error("LevelManager: the level table is empty; no computer cars wake");
            return;
        }
        var rowIndex = PlayableRowIndex();
        playedLevel = rowIndex + 1;
        playedLevelForUI = GetCurrentLevelForUI();
        var row = levelItems[rowIndex];
        carHealth = row.carHealth;
        radius = row.radius;
        harpoonLevel = row.harpoonLevel;
        carsOnLevel = row.carsOnLevel;

        foreach (var car in carsOnLevel)
        {
            if (!car.IsAlive()) continue;
            car.Transform.Parent?.SceneObject.SetActive(true);
            car.harpoonLevel = row.harpoonLevel;
            car.health = row.carHealth;
            if (!car.SetAttackRadius(row.radius)) Engine.Log.Error($"LevelManager: car {car.Name} has no capsule trigger; its attack radius stays as it is");
        }

        await Wait.Seconds(HoldBackSeconds);

        // Part of the second level's script: the upgrade zoom after the player's first kill shows this car again.
        if (GetCurrentLevelForUI() == 2 && carsOnLevel.Count > 0 && carsOnLevel[0].IsAlive())
        {
            carsOnLevel[0].Transform.Parent?.SceneObject.SetActive(false);
        }
    }

    // A stored level outside the table (a shortened table, a test level beyond it) plays the nearest row and is
    // stored as that row, so advancing carries on from a real row.
    private int PlayableRowIndex()
    {
        var index = GetCurrentLevel();
        var clamped = Math.Clamp(index, 0, levelItems.Length - 1);
        if (clamped != index)
        {
            Engine.Log.Error($"LevelManager: stored level {index + 1} is outside 1..{levelItems.Length}; playing level {clamped + 1}");
            Engine.Prefs.SetInt(CurrentLevelKey, clamped + 1);
        }
        return clamped;
    }
}
