using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Cars;

/// <summary>
/// A harpoon launcher of one harpoon level. The car keeps the harpoon of its level active and asks it to throw at
/// every enemy body inside its attack range, every physics step; the harpoon decides whether a throw starts.
/// The grapple's flight (aim, rope, rip, return) is built on these entry points.
/// </summary>
public class Harpoon : Behaviour
{
    /// <summary>The harpoon level this launcher stands for.</summary>
    public int level;

    /// <summary>True while the grapple rests and a throw is accepted.</summary>
    public bool canThrowGrapple = true;

    /// <summary>The car of the last throw request that the harpoon accepted.</summary>
    public Car? throwTargetCar;

    /// <summary>Asks for a throw at <paramref name="targetCar"/>; ignored unless the grapple is ready.</summary>
    public void ThrowGrapple(Car targetCar)
    {
        if (canThrowGrapple)
        {
            throwTargetCar = targetCar;
        }
    }
}
