using ScrapHook.Game.Cars;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Flow;

/// <summary>One row of the level table: the computer cars of the level and the values they fight with.</summary>
public sealed class LevelItems
{
    public float carHealth;

    /// <summary>Attack radius: the radius of each car's capsule trigger.</summary>
    public float radius;

    /// <summary>Which of each car's harpoons it uses.</summary>
    public int harpoonLevel;

    /// <summary>
    /// The cars' containers, in the order of <see cref="carsOnLevel"/>. Each stays inactive until its level is
    /// played, and may leave its car to be made when it first wakes, so a scene makes only the rows it plays.
    /// </summary>
    public List<SceneObject> carContainers = new();

    private readonly List<Car> cars = new();

    // How many containers have had their car put in the list.
    private int listedContainers;

    /// <summary>
    /// The cars, in a fixed order; each is the first child of its container. A container whose car is not made yet
    /// makes it (still inactive) when this list is read, so a reader before the row wakes sees the row's cars.
    /// The list object stays the same.
    /// </summary>
    public List<Car> carsOnLevel
    {
        get
        {
            for (; listedContainers < carContainers.Count; listedContainers++)
            {
                var container = carContainers[listedContainers];
                container.BuildDeferredContent();
                var first = container.Transform.ChildCount > 0 ? container.Transform.GetChild(0) : null;
                if (first?.SceneObject.GetComponent<Car>() is { } car)
                {
                    cars.Add(car);
                }
                else
                {
                    container.Engine.Log.Error($"LevelItems: container {container.Name} holds no car; the row goes without it");
                }
            }

            return cars;
        }
    }
}
