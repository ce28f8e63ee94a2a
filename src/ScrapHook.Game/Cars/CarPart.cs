using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Cars;

/// <summary>A rippable piece of a car's body: ripping it costs its car <see cref="healthAmount"/> health.</summary>
public class CarPart : Behaviour
{
    public float healthAmount;
}
