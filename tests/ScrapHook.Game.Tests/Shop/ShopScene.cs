using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Progression;
using ScrapHook.Platform;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Tests.Shop;

/// <summary>
/// A headless shop: the game record with saved levels, the money total, a player's car from the templates and an
/// upgrade manager whose rows (tables given by the test) each have a button, three labels and a background.
/// </summary>
internal sealed class ShopScene : IDisposable
{
    public readonly Sprite On = new(Texture.FromPixels("on", 1, 1, [Color.Green]));
    public readonly Sprite Off = new(Texture.FromPixels("off", 1, 1, [Color.Gray]));

    public ShopScene(float money, IEnumerable<UpgradeProperties> rows, int accuracy = 1, int health = 1, int range = 1)
    {
        Host = new HeadlessHost(5);
        Engine = Host.Engine;
        Engine.MakeCurrent();
        Engine.Prefs.SetFloat(MoneyManager.TotalMoneyKey, money);
        rows = rows.ToList();
        foreach (var type in Enum.GetValues<UpgradeTypes>())
        {
            // The player's car asks the shop for every upgrade; a table the test leaves out is reported, by design.
            if (!rows.Any(row => row.upgradeType == type))
            {
                Host.ExpectError($"the upgrade shop has no {type} value");
            }
        }

        // The record as an earlier session left it; the manager loads it at creation.
        var saved = new GameData();
        saved.upgradeDataProperties.Add(new UpgradeDataProperties { type = UpgradeTypes.Accuracy, level = accuracy });
        saved.upgradeDataProperties.Add(new UpgradeDataProperties { type = UpgradeTypes.Health, level = health });
        saved.upgradeDataProperties.Add(new UpgradeDataProperties { type = UpgradeTypes.AttackRange, level = range });
        saved.SetData();
        Game = ConfiguredObject.Create<GameManager>(Engine, "GameManager", _ => { });
        Money = ConfiguredObject.Create<MoneyManager>(Engine, "MoneyManager", _ => { });
        ConfiguredObject.Create<CarManager>(Engine, "CarManager", _ => { });
        Car = CarTemplates.Create(Engine, new CarLook("Player", true, Color.Gray));
        var canvas = new SceneObject(Engine, "Canvas").AddComponent<Canvas>();
        Shop = ConfiguredObject.Create<UpgradeManager>(Engine, "UpgradeManager", shop =>
        {
            shop.playerCar = Car;
            shop.bgOn = On;
            shop.bgOff = Off;
            foreach (var row in rows)
            {
                row.uiProperties = Controls(canvas.Transform, row.upgradeType.ToString());
                shop.upgradeProperties.Add(row);
            }
        });
        Host.Step(1, 0.02f);
    }

    public HeadlessHost Host { get; }
    public Engine Engine { get; }
    public GameManager Game { get; }
    public MoneyManager Money { get; }
    public Car Car { get; }
    public UpgradeManager Shop { get; }

    public static UpgradeProperties Row(UpgradeTypes type, float[] values, float[] prices) =>
        new() { upgradeType = type, levelValues = [.. values], upgradePrices = [.. prices] };

    public UIProperties Ui(UpgradeTypes type) => Shop.Row(type)!.uiProperties;

    /// <summary>The shown from, to and price texts, the button state and whether the background is the "on" sprite.</summary>
    public (string From, string To, string Price, bool Interactable, bool BgOn) Shown(UpgradeTypes type)
    {
        var ui = Ui(type);
        Assert.True(ui.bg!.Sprite == On || ui.bg.Sprite == Off, "the background shows one of the two sprites");
        return (ui.fromText!.Content, ui.toText!.Content, ui.priceText!.Content, ui.button!.Interactable, ui.bg.Sprite == On);
    }

    /// <summary>The saved level of a kind, read back from the stored record as the next scene would.</summary>
    public int StoredLevel(UpgradeTypes type)
    {
        var stored = new GameData();
        stored.GetData();
        return stored.GetUpgrade(type)?.level ?? throw new InvalidOperationException("no stored row of " + type);
    }

    public void Dispose() => Host.Dispose();

    private static UIProperties Controls(Transform canvas, string name)
    {
        Text Label(string suffix) => new SceneObject(name + suffix, canvas).AddComponent<Text>();
        var bg = new SceneObject(name + "Bg", canvas).AddComponent<Image>();
        var button = new SceneObject(name + "Button", canvas).AddComponent<Button>();
        return new UIProperties { button = button, priceText = Label("Price"), fromText = Label("From"), toText = Label("To"), bg = bg };
    }
}
