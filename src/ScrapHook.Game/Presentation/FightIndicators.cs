using ScrapHook.Game.Cars;
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// The enemy markers and off-screen arrows belong to the fight: the computer cars' indicators stay hidden on the
/// start screen and are shown when the fight starts (the explosions hide them again as the fight ends).
/// </summary>
public sealed class FightIndicators : Behaviour
{
    [NonCopied]
    private GameManager? subscribed;

    protected override void Start()
    {
        var game = GameManager.Instance;
        if (game is null)
        {
            return;
        }

        game.OnLevelStart += ShowIndicators;
        subscribed = game;
    }

    protected override void OnDisable()
    {
        if (subscribed.IsAlive())
        {
            subscribed!.OnLevelStart -= ShowIndicators;
        }

        subscribed = null;
    }

    private static void ShowIndicators()
    {
        var roster = CarManager.Instance;
        if (roster is null)
        {
            return;
        }

        foreach (var car in roster.cars)
        {
            if (!car.isPlayer && !car.IsExploded && car.GetComponent<TargetIndicator>() is { } indicator)
            {
                indicator.displaySprite = true;
            }
        }
    }
}
