using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Game.Progression;
using ScrapHook.Platform;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Content;

/// <summary>
/// Builds the level scene: the managers, the player's car on its start holder, and one inactive container per
/// computer car of every level row, woken by <see cref="LevelManager"/> when its row is played.
/// </summary>
public static class LevelScene
{
    public const string Name = "Level";

    /// <summary>Distance from the arena centre at which the computer cars of a row stand.</summary>
    public const float CarRingRadius = 20f;

    public const float DefaultAttackRadius = 8f;

    /// <summary>Height of the attack-range capsule: tall enough to meet a car body on uneven ground.</summary>
    public const float AttackRangeHeight = 4f;

    public static SceneBuilder Builder(IReadOnlyList<LevelRowContent> rows, int testLevel = 0) =>
        new(Name, engine => Build(engine, rows, testLevel));

    public static void Build(Engine engine, IReadOnlyList<LevelRowContent> rows, int testLevel)
    {
        Configured<GameManager>(engine, "GameManager", gameManager =>
        {
            foreach (var type in Enum.GetValues<UpgradeTypes>())
            {
                gameManager.gameData.upgradeDataProperties.Add(new UpgradeDataProperties { type = type, level = 1 });
            }
        });
        Configured<CarManager>(engine, "CarManager", _ => { });
        var leftCarsText = BuildScreen(engine);
        Configured<UIManager>(engine, "UIManager", ui => ui.leftCarsText = leftCarsText);
        Configured<TutorialManager>(engine, "TutorialManager", tutorials => tutorials.enableTutorial = true);
        RankingBoardBuilder.Build(engine);

        var playerCar = BuildPlayerCar(engine);
        UpgradeShopBuilder.Build(engine, leftCarsText.Transform.Parent!, playerCar);
        var table = BuildComputerCars(engine, rows);
        Configured<LevelManager>(engine, "LevelManager", levels =>
        {
            levels.levelItems = table;
            levels.testLevel = testLevel;
        });
    }

    // The overlay canvas with the labels the game writes.
    private static Text BuildScreen(Engine engine)
    {
        var canvas = new SceneObject(engine, "Canvas");
        canvas.AddComponent<Canvas>();
        var label = new SceneObject(engine, "LeftCarsText", canvas.Transform).AddComponent<Text>();
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(300f, 60f), new Vector2(0f, -40f));
        return label;
    }

    // The player's car container stands inside a start holder until the fight starts.
    private static Car BuildPlayerCar(Engine engine)
    {
        var startHolder = new SceneObject(engine, "PlayerStartHolder");
        new SceneObject(engine, "StartPlatform", startHolder.Transform);
        var container = new SceneObject(engine, "PlayerCarContainer", startHolder.Transform);
        var car = Configured<Car>(engine, "PlayerCar", car => car.isPlayer = true, container.Transform);
        AddAttackRange(car.SceneObject);
        return car;
    }

    // The attack range is a capsule trigger standing on the car; the level row or the player's upgrades set its radius.
    private static void AddAttackRange(SceneObject carObject)
    {
        var trigger = carObject.AddComponent<CapsuleCollider>();
        trigger.isTrigger = true;
        trigger.radius = DefaultAttackRadius;
        trigger.height = AttackRangeHeight;
    }

    private static LevelItems[] BuildComputerCars(Engine engine, IReadOnlyList<LevelRowContent> rows)
    {
        var table = new LevelItems[rows.Count];
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            var items = new LevelItems { carHealth = row.CarHealth, radius = row.Radius, harpoonLevel = row.HarpoonLevel };
            for (var i = 0; i < row.CarCount; i++)
            {
                var container = new SceneObject(engine, $"Level{r + 1}Car{i + 1}");
                container.SetActive(false);
                var angle = MathF.Tau * (i + 1) / (row.CarCount + 1);
                container.Transform.Position = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * CarRingRadius;
                container.Transform.LookAt(Vector3.Zero);
                var carObject = new SceneObject(engine, "Car", container.Transform);
                AddAttackRange(carObject);
                items.carsOnLevel.Add(carObject.AddComponent<Car>());
            }
            table[r] = items;
        }
        return table;
    }

    // Creation calls run as soon as a component joins an active object, so the authored values go in while the
    // object is still inactive.
    private static T Configured<T>(Engine engine, string name, Action<T> configure, Transform? parent = null)
        where T : Component, new()
    {
        var sceneObject = new SceneObject(engine, name, parent);
        sceneObject.SetActive(false);
        var component = sceneObject.AddComponent<T>();
        configure(component);
        sceneObject.SetActive(true);
        return component;
    }
}
