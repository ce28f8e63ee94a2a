using ScrapHook.Game.Cars;
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// The fight's look follows the state of play: once the player's car is wrecked the world turns grey (materials,
/// sky and haze), and while a panel covers the fight the picture behind it is blurred.
/// </summary>
public sealed class FightLook : Behaviour
{
    public MonoChromeManager? monoChrome;
    public GaussianBlur? blur;
    public Camera? fightCamera;
    public List<SceneObject> panelsOverFight = new();

    [NonCopied]
    private bool hasCheckedLoss;

    [NonCopied]
    private readonly List<Car> cars = new();

    public bool isGrey;

    protected override void Update()
    {
        if (!hasCheckedLoss && GameManager.Instance is { isLevelEnd: true })
        {
            hasCheckedLoss = true;
            if (PlayerCarWrecked())
            {
                TurnGrey();
            }
        }
        if (blur.IsAlive())
        {
            var covered = false;
            foreach (var panel in panelsOverFight)
            {
                covered |= panel.IsAlive() && panel.ActiveInHierarchy;
            }
            if (blur!.Enabled != covered)
            {
                blur.Enabled = covered;
            }
        }
    }

    public void TurnGrey()
    {
        if (isGrey || !monoChrome.IsAlive())
        {
            return;
        }
        isGrey = true;
        monoChrome!.SwitchProjectMaterials();
        monoChrome.SwitchAllGray();
        var world = RenderWorld.Of(Engine);
        world.FogColor = Grey(world.FogColor);
        if (fightCamera.IsAlive())
        {
            fightCamera!.BackgroundColor = Grey(fightCamera.BackgroundColor);
        }
    }

    private bool PlayerCarWrecked()
    {
        cars.Clear();
        Engine.FindObjectsOfTypeAll(cars);
        var wrecked = false;
        foreach (var car in cars)
        {
            wrecked |= car.isPlayer && car.IsExploded;
        }
        cars.Clear();
        return wrecked;
    }

    // The same weights the grey shader uses, so the sky matches the ground.
    private static Color Grey(Color c)
    {
        var y = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
        return new Color(y, y, y, c.a);
    }
}
