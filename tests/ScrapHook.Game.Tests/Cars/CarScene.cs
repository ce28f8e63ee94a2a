using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Progression;
using ScrapHook.Platform;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Tests.Cars;

/// <summary>
/// A headless fight floor: the managers the cars talk to (game, roster, shop with three upgrade rows), a static
/// floor, the on-screen stick and the steering target, and cars built from the real templates. Steps at 0.02 s.
/// </summary>
internal sealed class CarScene : IDisposable
{
    public const float Step = 0.02f;

    public CarScene(int seed = 3, int healthLevel = 1, int rangeLevel = 1, int accuracyLevel = 1)
    {
        Host = new HeadlessHost(seed);
        Engine = Host.Engine;
        Engine.MakeCurrent();

        var floor = new SceneObject(Engine, "Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);

        // A first run stores every authored row at level 1; the bought levels are set on the loaded record.
        Game = ConfiguredObject.Create<GameManager>(Engine, "GameManager", game =>
        {
            foreach (var type in new[] { UpgradeTypes.Accuracy, UpgradeTypes.Health, UpgradeTypes.AttackRange })
            {
                game.gameData.upgradeDataProperties.Add(new UpgradeDataProperties { type = type });
            }
        });
        Game.gameData.upgradeDataProperties[0].level = accuracyLevel;
        Game.gameData.upgradeDataProperties[1].level = healthLevel;
        Game.gameData.upgradeDataProperties[2].level = rangeLevel;
        Roster = ConfiguredObject.Create<CarManager>(Engine, "CarManager", _ => { });
        Shop = ConfiguredObject.Create<UpgradeManager>(Engine, "UpgradeManager", shop =>
        {
            shop.upgradeProperties.Add(Row(UpgradeTypes.Accuracy, 1f, 2f, 3f));
            shop.upgradeProperties.Add(Row(UpgradeTypes.Health, 100f, 150f, 200f));
            shop.upgradeProperties.Add(Row(UpgradeTypes.AttackRange, 8f, 10f, 12f));
        });

        Stick = new SceneObject(Engine, "Stick").AddComponent<OnScreenJoystick>();
        Stick.radius = 100f;
        Target = ConfiguredObject.Create<JoystickMovement>(Engine, "SteeringTarget", target =>
        {
            target.canWalk = true;
            target.maxRange = 10f;
            target.joystick = Stick;
        });
        Game.carMoveTarget = Target;
    }

    public HeadlessHost Host { get; }

    public Engine Engine { get; }

    public GameManager Game { get; }

    public CarManager Roster { get; }

    public UpgradeManager Shop { get; }

    public OnScreenJoystick Stick { get; }

    public JoystickMovement Target { get; }

    /// <summary>A car from the templates, standing on its wheels at <paramref name="position"/>, facing along yaw degrees.</summary>
    public Car AddCar(string name, Vector3 position, bool player = false, float yaw = 0f, Action<Car>? configure = null)
    {
        var car = CarTemplates.Create(Engine, new CarLook(name, player, Platform.Mathematics.Color.Gray), active: false);
        var container = car.Transform.Parent!;
        car.Transform.Position = position + new Vector3(0f, 0.75f, 0f);
        car.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        configure?.Invoke(car);
        if (player)
        {
            Target.player = car.Transform;
        }

        container.SceneObject.SetActive(true);
        return car;
    }

    public void Run(float seconds) => Host.StepSeconds(seconds, Step);

    public void Frames(int frames) => Host.Step(frames, Step);

    public void Dispose() => Host.Dispose();

    private static UpgradeProperties Row(UpgradeTypes type, params float[] values) =>
        new() { upgradeType = type, levelValues = [.. values], upgradePrices = [10f, 20f] };
}
