/*
 * Turns a body style into what a car shows: fixed boxes built at once, and a table of parts that
 * can be torn off. CarTemplates calls BuildBody first, then finds the "Chassis" shape made here
 * and passes it with the Parts table to FightContent.DressCar. Computer cars can get their style
 * from ForComputerCar, which works it out from row and index, so the same car looks the same each
 * time. A style without a case of its own becomes a coupe in both Parts and BuildBody. The tables
 * and colours are shared by all cars, while the materials are made anew for each.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Content;

/// <summary>The body styles a car template can wear; all share the chassis, wheels and colliders.</summary>
public enum CarDesign
{
    /// <summary>
    /// The numbers matter: ForComputerCar casts a remainder straight to this type, so they must run
    /// from 0 without gaps.
    /// </summary>
    Coupe = 0,
    Pickup = 1,
    Buggy = 2,
    Van = 3,
}

/// <summary>
/// The looks of each body style: the painted chassis and cabin shapes, the trims that are not rippable (lights,
/// grille, glass, roll cage) and the rippable parts with their worths. Every style's parts add up to 240 health,
/// so a car of any level row can be stripped to its death.
/// </summary>
public static class CarDesigns
{
    /// <summary>
    /// Must equal the number of styles, as it is the divisor in ForComputerCar. In row 0, cars 0 to
    /// 3 give 1, 2, 3, 0: pickup, buggy, van, coupe. Row 1 starts at (3 + 0 + 1) % 4 = 0, a coupe,
    /// so each row is shifted by one style against the row before.
    /// </summary>
    public const int Count = 4;

    /// <summary>
    /// Nothing here computes or checks this sum, so raising one worth in a table means lowering
    /// another in the same table.
    /// </summary>
    public const float PartsWorth = 240f;

    /// <summary>
    /// Each entry gives name, size, centre and worth; +Z is the front and -X the left. Worths: 2 x
    /// 40 + 4 x 25 + 4 x 15 = 240. Parts returns this very array, so a write to an element would
    /// reach every later car of the style.
    /// </summary>
    private static readonly PartSpot[] CoupeParts =
    [
        new("Hood", new Vector3(1.6f, 0.1f, 1.0f), new Vector3(0f, 0.45f, 1.35f), 40f),
        new("Trunk", new Vector3(1.6f, 0.1f, 0.7f), new Vector3(0f, 0.45f, -1.55f), 40f),
        new("DoorLeft", new Vector3(0.1f, 0.45f, 1.1f), new Vector3(-0.95f, 0.12f, -0.15f), 25f),
        new("DoorRight", new Vector3(0.1f, 0.45f, 1.1f), new Vector3(0.95f, 0.12f, -0.15f), 25f),
        new("FenderLeft", new Vector3(0.12f, 0.3f, 0.8f), new Vector3(-0.96f, 0.2f, -1.4f), 25f),
        new("FenderRight", new Vector3(0.12f, 0.3f, 0.8f), new Vector3(0.96f, 0.2f, -1.4f), 25f),
        new("FrontBumper", new Vector3(1.9f, 0.25f, 0.2f), new Vector3(0f, 0f, 2.1f), 15f),
        new("RearBumper", new Vector3(1.9f, 0.25f, 0.2f), new Vector3(0f, 0f, -2.1f), 15f),
        new("Spoiler", new Vector3(1.6f, 0.08f, 0.35f), new Vector3(0f, 0.9f, -1.85f), 15f),
        new("RoofLight", new Vector3(0.5f, 0.15f, 0.3f), new Vector3(0f, 0.93f, -0.2f), 15f),
    ];

    /// <summary>
    /// Worths: 40 + 5 x 25 + 5 x 15 = 240. The bed sides and tailgate span heights 0.4 to 0.8, so
    /// they stand on the chassis top at 0.4 and wall in the BedLiner.
    /// </summary>
    private static readonly PartSpot[] PickupParts =
    [
        new("Hood", new Vector3(1.6f, 0.12f, 1.0f), new Vector3(0f, 0.46f, 1.45f), 40f),
        new("Tailgate", new Vector3(1.7f, 0.4f, 0.1f), new Vector3(0f, 0.6f, -1.95f), 25f),
        new("BedSideLeft", new Vector3(0.1f, 0.4f, 1.75f), new Vector3(-0.85f, 0.6f, -1.05f), 25f),
        new("BedSideRight", new Vector3(0.1f, 0.4f, 1.75f), new Vector3(0.85f, 0.6f, -1.05f), 25f),
        new("DoorLeft", new Vector3(0.1f, 0.5f, 1.1f), new Vector3(-0.95f, 0.2f, 0.4f), 25f),
        new("DoorRight", new Vector3(0.1f, 0.5f, 1.1f), new Vector3(0.95f, 0.2f, 0.4f), 25f),
        new("FrontBumper", new Vector3(1.9f, 0.28f, 0.22f), new Vector3(0f, 0f, 2.1f), 15f),
        new("RearBumper", new Vector3(1.9f, 0.25f, 0.2f), new Vector3(0f, 0f, -2.1f), 15f),
        new("LightBar", new Vector3(1.2f, 0.12f, 0.2f), new Vector3(0f, 1.12f, 0.75f), 15f),
        new("MirrorLeft", new Vector3(0.1f, 0.18f, 0.25f), new Vector3(-0.92f, 0.75f, 1.0f), 15f),
        new("MirrorRight", new Vector3(0.1f, 0.18f, 0.25f), new Vector3(0.92f, 0.75f, 1.0f), 15f),
    ];

    /// <summary>
    /// Fewer parts, so each is worth more: 2 x 40 + 2 x 30 + 4 x 25 = 240. RollRoof lies on the
    /// cage rails and Wing on the two struts; those supports are trims and stay when the part is
    /// gone.
    /// </summary>
    private static readonly PartSpot[] BuggyParts =
    [
        new("NoseCone", new Vector3(1.5f, 0.3f, 0.9f), new Vector3(0f, 0.38f, 1.5f), 40f),
        new("EngineCover", new Vector3(1.4f, 0.35f, 0.8f), new Vector3(0f, 0.45f, -1.5f), 40f),
        new("SidePodLeft", new Vector3(0.25f, 0.3f, 1.6f), new Vector3(-0.98f, 0.25f, -0.2f), 30f),
        new("SidePodRight", new Vector3(0.25f, 0.3f, 1.6f), new Vector3(0.98f, 0.25f, -0.2f), 30f),
        new("FrontBumper", new Vector3(1.9f, 0.2f, 0.2f), new Vector3(0f, 0.05f, 2.08f), 25f),
        new("RearBumper", new Vector3(1.9f, 0.2f, 0.2f), new Vector3(0f, 0.05f, -2.08f), 25f),
        new("RollRoof", new Vector3(1.4f, 0.08f, 1.2f), new Vector3(0f, 1.2f, -0.3f), 25f),
        new("Wing", new Vector3(1.8f, 0.08f, 0.4f), new Vector3(0f, 1.02f, -1.95f), 25f),
    ];

    /// <summary>
    /// Worths: 40 + 9 x 20 + 2 x 10 = 240. The spare wheel starts at z -2.005, just behind the rear
    /// doors' outer face at -2.0, so the two don't overlap.
    /// </summary>
    private static readonly PartSpot[] VanParts =
    [
        new("Hood", new Vector3(1.6f, 0.12f, 0.8f), new Vector3(0f, 0.46f, 1.6f), 40f),
        new("FrontBumper", new Vector3(1.9f, 0.3f, 0.2f), new Vector3(0f, 0f, 2.1f), 20f),
        new("RearBumper", new Vector3(1.9f, 0.3f, 0.2f), new Vector3(0f, 0f, -2.1f), 20f),
        new("DoorLeft", new Vector3(0.1f, 0.7f, 0.8f), new Vector3(-0.92f, 0.45f, 0.75f), 20f),
        new("DoorRight", new Vector3(0.1f, 0.7f, 0.8f), new Vector3(0.92f, 0.45f, 0.75f), 20f),
        new("SlideDoorLeft", new Vector3(0.1f, 0.7f, 1.1f), new Vector3(-0.92f, 0.45f, -0.5f), 20f),
        new("SlideDoorRight", new Vector3(0.1f, 0.7f, 1.1f), new Vector3(0.92f, 0.45f, -0.5f), 20f),
        new("RearDoors", new Vector3(1.6f, 0.9f, 0.1f), new Vector3(0f, 0.75f, -1.95f), 20f),
        new("RoofRack", new Vector3(1.4f, 0.1f, 1.6f), new Vector3(0f, 1.36f, -0.7f), 20f),
        new("MirrorLeft", new Vector3(0.1f, 0.2f, 0.25f), new Vector3(-0.98f, 0.85f, 1.1f), 10f),
        new("MirrorRight", new Vector3(0.1f, 0.2f, 0.25f), new Vector3(0.98f, 0.85f, 1.1f), 10f),
        new("SpareWheel", new Vector3(0.55f, 0.55f, 0.15f), new Vector3(0f, 0.75f, -2.08f), 20f),
    ];

    private static readonly Color GlassColor = new(0.16f, 0.22f, 0.3f);
    private static readonly Color TrimColor = new(0.12f, 0.12f, 0.14f);
    private static readonly Color HeadlightColor = new(1f, 0.97f, 0.78f);
    private static readonly Color TaillightColor = new(0.95f, 0.12f, 0.1f);

    /// <summary>The rippable parts of a style.</summary>
    public static PartSpot[] Parts(CarDesign design) => design switch
    {
        CarDesign.Pickup => PickupParts,
        CarDesign.Buggy => BuggyParts,
        CarDesign.Van => VanParts,
        _ => CoupeParts,
    };

    /// <summary>The style of the <paramref name="index"/>-th car of level row <paramref name="row"/>: neighbours differ.</summary>
    public static CarDesign ForComputerCar(int row, int index) => (CarDesign)(((row * 3) + index + 1) % Count);

    /// <summary>
    /// Builds the painted chassis (named "Chassis" under the car), the cabin shape under <paramref name="body"/>
    /// and the style's trims.
    /// </summary>
    public static void BuildBody(Engine engine, Transform car, Transform body, CarDesign design, Color paintColor, Vector3 chassisSize)
    {
        // Made per call, so each car has a paint of its own colour.
        var paint = new Material { Name = "Paint", Color = paintColor };
        var glass = new Material { Name = "Glass", Color = GlassColor };
        var trim = new Material { Name = "Trim", Color = TrimColor };
        // A quarter of the way from the paint to white: a channel of 0.2 becomes 0.4.
        var roof = new Material { Name = "Roof", Color = Color.Lerp(paintColor, Color.White, 0.25f) };
        // Matches the centre of the chassis collider in CarTemplates, so the painted box and the
        // collider coincide; change both together.
        var chassisLift = new Vector3(0f, 0.1f, 0f);

        // Each case must name one shape "Chassis" directly under the car: CarTemplates looks it up
        // by that name and skips DressCar when it is missing.
        switch (design)
        {
            case CarDesign.Pickup:
                MeshShape.Add(engine, "Chassis", car, SharedMeshes.Box(chassisSize), paint, chassisLift);
                // Cabins hang under the body object, which CarTemplates puts at (0, 0.55, -0.2),
                // while the other shapes are placed from the car. This one is centred at height
                // 0.55 + 0.12 = 0.67 and ends at 1.0, exactly where the roof box begins.
                MeshShape.Add(engine, "Cabin", body, SharedMeshes.Box(new Vector3(1.55f, 0.66f, 1.3f)), glass, new Vector3(0f, 0.12f, 0.6f));
                MeshShape.Add(engine, "Roof", car, SharedMeshes.Box(new Vector3(1.58f, 0.08f, 1.1f)), roof, new Vector3(0f, 1.04f, 0.4f));
                MeshShape.Add(engine, "BedLiner", car, SharedMeshes.Box(new Vector3(1.55f, 0.03f, 1.7f)), trim, new Vector3(0f, 0.41f, -1.1f));
                break;
            case CarDesign.Buggy:
                // Lower than the other styles: it spans heights -0.175 to 0.275 and takes only
                // width and length from chassisSize. The chassis collider isn't changed with it.
                MeshShape.Add(engine, "Chassis", car, SharedMeshes.Box(new Vector3(chassisSize.X, 0.45f, chassisSize.Z - 0.2f)), paint, new Vector3(0f, 0.05f, 0f));
                MeshShape.Add(engine, "Cabin", body, SharedMeshes.Box(new Vector3(1.1f, 0.35f, 0.9f)), trim, new Vector3(0f, -0.1f, -0.1f));
                BuildRollCage(engine, car, trim);
                MeshShape.Add(engine, "WingStrutLeft", car, SharedMeshes.Box(new Vector3(0.08f, 0.5f, 0.08f)), trim, new Vector3(-0.6f, 0.75f, -1.9f));
                MeshShape.Add(engine, "WingStrutRight", car, SharedMeshes.Box(new Vector3(0.08f, 0.5f, 0.08f)), trim, new Vector3(0.6f, 0.75f, -1.9f));
                break;
            case CarDesign.Van:
                MeshShape.Add(engine, "Chassis", car, SharedMeshes.Box(chassisSize), paint, chassisLift);
                // The glass spans heights 0.5 to 1.0 and shows as a window band between LowerBody,
                // which ends at 0.52, and UpperBody, which starts at 1.0.
                MeshShape.Add(engine, "Cabin", body, SharedMeshes.Box(new Vector3(1.72f, 0.5f, 3.1f)), glass, new Vector3(0f, 0.2f, -0.15f));
                MeshShape.Add(engine, "UpperBody", car, SharedMeshes.Box(new Vector3(1.74f, 0.3f, 3.1f)), paint, new Vector3(0f, 1.15f, -0.35f));
                MeshShape.Add(engine, "LowerBody", car, SharedMeshes.Box(new Vector3(1.74f, 0.12f, 3.1f)), paint, new Vector3(0f, 0.46f, -0.35f));
                break;
            // Takes the coupe and any value without a case, just as Parts does, so shapes and
            // parts still match.
            default:
                MeshShape.Add(engine, "Chassis", car, SharedMeshes.Box(chassisSize), paint, chassisLift);
                MeshShape.Add(engine, "Cabin", body, SharedMeshes.Box(new Vector3(1.5f, 0.45f, 1.9f)), glass, new Vector3(0f, -0.02f, 0f));
                MeshShape.Add(engine, "Roof", car, SharedMeshes.Box(new Vector3(1.52f, 0.08f, 1.5f)), roof, new Vector3(0f, 0.82f, -0.25f));
                break;
        }

        // Half the length plus 0.01 is 2.01 for a 4 long chassis. A lamp 0.05 thick then reaches
        // from 1.985 to 2.035: sunk slightly into the end face, yet standing out of it.
        BuildLights(engine, car, chassisSize.Z * 0.5f + 0.01f, trim);
    }

    // Two headlights and a grille at the front, two tail lights at the back.
    private static void BuildLights(Engine engine, Transform car, float halfLength, Material trim)
    {
        var head = new Material("Unlit") { Name = "Headlight", Color = HeadlightColor };
        var tail = new Material("Unlit") { Name = "Taillight", Color = TaillightColor };
        // One mesh serves all four lamps; only material and place differ.
        var lamp = SharedMeshes.Box(new Vector3(0.34f, 0.14f, 0.05f));
        MeshShape.Add(engine, "HeadlightLeft", car, lamp, head, new Vector3(-0.6f, 0.26f, halfLength));
        MeshShape.Add(engine, "HeadlightRight", car, lamp, head, new Vector3(0.6f, 0.26f, halfLength));
        MeshShape.Add(engine, "Grille", car, SharedMeshes.Box(new Vector3(0.64f, 0.16f, 0.05f)), trim, new Vector3(0f, 0.24f, halfLength));
        // The negated half length mirrors the lamps to the rear end.
        MeshShape.Add(engine, "TaillightLeft", car, lamp, tail, new Vector3(-0.62f, 0.26f, -halfLength));
        MeshShape.Add(engine, "TaillightRight", car, lamp, tail, new Vector3(0.62f, 0.26f, -halfLength));
    }

    // Four posts, two side rails and a front bar around the seat.
    private static void BuildRollCage(Engine engine, Transform car, Material steel)
    {
        // Centred at 0.78, a post reaches from 0.38 to 1.18 and so ends inside the rails, which
        // span 1.12 to 1.20.
        var post = SharedMeshes.Box(new Vector3(0.08f, 0.8f, 0.08f));
        var rail = SharedMeshes.Box(new Vector3(0.08f, 0.08f, 1.2f));
        // Runs twice, with side -1 for the left and 1 for the right, so both halves mirror each
        // other.
        for (var side = -1; side <= 1; side += 2)
        {
            MeshShape.Add(engine, "CagePostFront", car, post, steel, new Vector3(side * 0.66f, 0.78f, 0.3f));
            MeshShape.Add(engine, "CagePostRear", car, post, steel, new Vector3(side * 0.66f, 0.78f, -0.9f));
            // 1.2 long and centred at z -0.3, the rail runs from the rear post at -0.9 to the
            // front one at 0.3.
            MeshShape.Add(engine, "CageRail", car, rail, steel, new Vector3(side * 0.66f, 1.16f, -0.3f));
        }

        // The width 1.4 is 2 x 0.66 + 0.08, so the bar ends flush with the outer faces of the
        // posts.
        MeshShape.Add(engine, "CageBar", car, SharedMeshes.Box(new Vector3(1.4f, 0.08f, 0.08f)), steel, new Vector3(0f, 1.16f, 0.3f));
    }
}
