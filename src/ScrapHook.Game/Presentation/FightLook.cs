using System.Numerics;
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

    // Set when the player's car explodes, as the roster tells it: finding out at the level end by walking every
    // object of the scene for its cars took a millisecond of that frame.
    [NonCopied]
    private bool playerWrecked;

    [NonCopied]
    private CarManager? roster;

    public bool isGrey;

    protected override void Start()
    {
        roster = CarManager.Instance;
        if (roster is not null)
        {
            roster.OnFightMoment += NoteWreck;
        }
    }

    protected override void OnDestroy()
    {
        if (roster.IsAlive())
        {
            roster!.OnFightMoment -= NoteWreck;
        }

        roster = null;
    }

    protected override void Update()
    {
        if (!hasCheckedLoss && GameManager.Instance is { isLevelEnd: true })
        {
            hasCheckedLoss = true;
            if (playerWrecked)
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
        monoChrome!.TurnProjectGray();
        var world = RenderWorld.Of(Engine);
        world.FogColor = Grey(world.FogColor);
        if (fightCamera.IsAlive())
        {
            fightCamera!.BackgroundColor = Grey(fightCamera.BackgroundColor);
        }
    }

    private void NoteWreck(FightMoment moment, Car car, Vector3 position) =>
        playerWrecked |= moment == FightMoment.CarExploded && car.isPlayer;

    // The same weights the grey shader uses, so the sky matches the ground.
    private static Color Grey(Color c)
    {
        var y = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
        return new Color(y, y, y, c.a);
    }
}
