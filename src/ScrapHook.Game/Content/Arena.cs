using System.Numerics;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Content;

/// <summary>
/// The fighting ground every level shares: a tiled square floor whose top face is y = 0 with a painted centre
/// ring, striped walls around it so no car can leave, tyre stacks in the corners, grass, trees and stands
/// outside, the sun, the ambient light and a light haze toward the sky colour.
/// </summary>
public static class Arena
{
    /// <summary>Half the side of the floor inside the walls.</summary>
    public const float HalfSize = 40f;

    public const float WallHeight = 1.6f;
    public const float WallThickness = 1f;

    /// <summary>Side of one floor tile in world units.</summary>
    public const float TileSize = 4f;

    /// <summary>Floor pieces along each side of the floor.</summary>
    public const int FloorPieces = 4;

    /// <summary>Length of one stripe of the walls.</summary>
    public const float StripeLength = 4f;

    public static readonly Color SkyColor = new(0.55f, 0.78f, 0.98f);
    public static readonly Color GroundColor = new(0.74f, 0.68f, 0.55f);
    public static readonly Color GroundLineColor = new(0.6f, 0.53f, 0.41f);
    public static readonly Color RingColor = new(0.98f, 0.93f, 0.8f);
    public static readonly Color GrassColor = new(0.45f, 0.72f, 0.35f);
    public static readonly Color WallColor = new(0.93f, 0.27f, 0.22f);
    public static readonly Color WallStripeColor = new(0.97f, 0.96f, 0.94f);

    /// <summary>Builds the arena and answers its centre point on the floor.</summary>
    public static Transform Build(Engine engine)
    {
        var world = RenderWorld.Of(engine);
        world.AmbientColor = new Color(0.4f, 0.42f, 0.48f);
        world.FogColor = SkyColor;
        world.FogStart = 90f;
        world.FogEnd = 220f;

        var sun = new SceneObject(engine, "Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;
        sun.Transform.Rotation = MathX.Euler(55f, -35f, 0f);

        var root = new SceneObject(engine, "Arena").Transform;
        var scenery = new StaticBatch();
        var floor = new List<StaticBatch>();
        BuildFloor(engine, root, scenery, floor);
        BuildWalls(engine, root, scenery);
        BuildProps(engine, root);
        BuildSurroundings(engine, root, scenery);
        foreach (var piece in floor)
        {
            piece.Build(engine, root);
        }
        scenery.Build(engine, root);
        return new SceneObject(engine, "ArenaCentre", root).Transform;
    }

    // The tiled floor is laid in square pieces, each drawn on its own, rather than as one sheet: the renderer draws a
    // piece wholly nearer than the fog's start without working out fog for each of its pixels, and most of the
    // picture is floor near the camera. Each piece holds whole tiles, so the seams fall where one sheet has them.
    private static void BuildFloor(Engine engine, Transform root, StaticBatch scenery, List<StaticBatch> pieces)
    {
        var side = (HalfSize + WallThickness) * 2f;
        var floor = new SceneObject(engine, "Floor", root);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(side, 1f, side);

        var tiles = new Material { Name = "FloorTiles", Color = Color.White, MainTexture = FloorTile.Value };
        var pieceSize = HalfSize * 2f / FloorPieces;
        tiles.TextureScale = new Vector2(pieceSize / TileSize);
        var piece = SharedMeshes.Plane(pieceSize, pieceSize);
        for (var row = 0; row < FloorPieces; row++)
        {
            for (var column = 0; column < FloorPieces; column++)
            {
                var batch = new StaticBatch();
                var centre = new Vector3(-HalfSize + ((column + 0.5f) * pieceSize), 0f, -HalfSize + ((row + 0.5f) * pieceSize));
                Shape(batch, root, piece, tiles, centre);
                pieces.Add(batch);
            }
        }

        var ring = new Material { Name = "CentreRing", Color = RingColor };
        var ground = new Material { Name = "CentreFill", Color = GroundColor };
        Shape(scenery, root, SharedMeshes.Cylinder(9f, 0.04f, 48), ring, new Vector3(0f, 0.0f, 0f));
        Shape(scenery, root, SharedMeshes.Cylinder(8.2f, 0.06f, 48), ground, new Vector3(0f, 0.0f, 0f));
    }

    // Each wall is one solid box dressed in alternating stripes.
    private static void BuildWalls(Engine engine, Transform root, StaticBatch scenery)
    {
        var red = new Material { Name = "Wall", Color = WallColor };
        var white = new Material { Name = "WallStripe", Color = WallStripeColor };
        var length = HalfSize * 2f + WallThickness * 2f;
        var stripes = (int)MathF.Ceiling(length / StripeLength);
        var stripeLength = length / stripes;
        var stripe = SharedMeshes.Box(new Vector3(stripeLength, WallHeight, WallThickness));
        var offset = HalfSize + WallThickness * 0.5f;
        for (var side = 0; side < 4; side++)
        {
            var wall = new SceneObject(engine, "Wall" + side, root);
            wall.Transform.Position = side switch
            {
                0 => new Vector3(0f, WallHeight * 0.5f, offset),
                1 => new Vector3(0f, WallHeight * 0.5f, -offset),
                2 => new Vector3(offset, WallHeight * 0.5f, 0f),
                _ => new Vector3(-offset, WallHeight * 0.5f, 0f),
            };
            wall.Transform.EulerAngles = new Vector3(0f, side < 2 ? 0f : 90f, 0f);
            wall.AddComponent<BoxCollider>().size = new Vector3(length, WallHeight, WallThickness);
            for (var i = 0; i < stripes; i++)
            {
                var x = ((i + 0.5f) * stripeLength) - (length * 0.5f);
                Shape(scenery, wall.Transform, stripe, i % 2 == 0 ? red : white, new Vector3(x, 0f, 0f));
            }
        }
    }

    // Solid tyre stacks in the corners and crates along the walls: something to bump into, away from the middle.
    // Each is drawn on its own, so it can turn see-through when it stands between the camera and the player's car.
    private static void BuildProps(Engine engine, Transform root)
    {
        var rubber = new Material { Name = "TyreStack", Color = new Color(0.16f, 0.16f, 0.18f) };
        var rim = new Material { Name = "TyreRim", Color = new Color(1f, 0.8f, 0.15f) };
        var tyre = SharedMeshes.Cylinder(1.1f, 0.55f);
        var band = SharedMeshes.Cylinder(1.13f, 0.12f);
        // Flush with both walls: a gap behind a stack is a pocket a car can wedge itself into.
        var corner = HalfSize - 1.1f;
        for (var c = 0; c < 4; c++)
        {
            var stack = new SceneObject(engine, "TyreStack" + c, root) { Layer = SightLineFade.FadingSceneryLayer };
            stack.Transform.Position = new Vector3(c % 2 == 0 ? corner : -corner, 0f, c < 2 ? corner : -corner);
            var collider = stack.AddComponent<BoxCollider>();
            collider.size = new Vector3(2f, 1.65f, 2f);
            collider.center = new Vector3(0f, 0.82f, 0f);
            var pieces = new StaticBatch();
            for (var level = 0; level < 3; level++)
            {
                var y = 0.28f + (level * 0.55f);
                Shape(pieces, stack.Transform, tyre, rubber, new Vector3(0f, y, 0f));
                Shape(pieces, stack.Transform, band, rim, new Vector3(0f, y, 0f));
            }
            MakeFading(engine, root, stack, pieces);
        }

        var wood = new Material { Name = "Crate", Color = new Color(0.78f, 0.55f, 0.3f) };
        var crate = SharedMeshes.Box(new Vector3(1.6f, 1.6f, 1.6f));
        var spots = new[]
        {
            new Vector3(-14f, 0.8f, HalfSize - 1.6f), new Vector3(-12.2f, 0.8f, HalfSize - 1.4f),
            new Vector3(16f, 0.8f, -HalfSize + 1.6f), new Vector3(HalfSize - 1.6f, 0.8f, 12f),
            new Vector3(-HalfSize + 1.6f, 0.8f, -10f), new Vector3(-HalfSize + 1.5f, 0.8f, -8.2f),
        };
        for (var i = 0; i < spots.Length; i++)
        {
            var box = new SceneObject(engine, "Crate" + i, root) { Layer = SightLineFade.FadingSceneryLayer };
            box.Transform.Position = spots[i];
            box.Transform.EulerAngles = new Vector3(0f, i * 17f, 0f);
            box.AddComponent<BoxCollider>().size = new Vector3(1.6f, 1.6f, 1.6f);
            var pieces = new StaticBatch();
            Shape(pieces, box.Transform, crate, wood, Vector3.Zero);
            MakeFading(engine, root, box, pieces);
        }
    }

    private static void MakeFading(Engine engine, Transform root, SceneObject prop, StaticBatch pieces)
    {
        var renderers = new List<Renderer>();
        pieces.Build(engine, root, renderers);
        prop.AddComponent<FadingScenery>(fade =>
        {
            fade.RenderersToMakeTransparent.AddRange(renderers);
            fade.AlphaTransitionDuration = 0.25f;
        });
    }

    // Grass to the horizon, a ring of trees and four stands: the arena never floats in the sky.
    private static void BuildSurroundings(Engine engine, Transform root, StaticBatch scenery)
    {
        // Four strips around the floor rather than one sheet under it: no pixel is drawn twice.
        var grass = new Material { Name = "Grass", Color = GrassColor };
        const float Reach = 300f;
        var inner = HalfSize + WallThickness;
        var across = SharedMeshes.Plane(Reach * 2f, Reach - inner);
        var along = SharedMeshes.Plane(Reach - inner, inner * 2f);
        var middle = (Reach + inner) * 0.5f;
        Shape(scenery, root, across, grass, new Vector3(0f, -0.02f, middle));
        Shape(scenery, root, across, grass, new Vector3(0f, -0.02f, -middle));
        Shape(scenery, root, along, grass, new Vector3(middle, -0.02f, 0f));
        Shape(scenery, root, along, grass, new Vector3(-middle, -0.02f, 0f));

        var trunk = new Material { Name = "Trunk", Color = new Color(0.5f, 0.34f, 0.2f) };
        var leaves = new Material { Name = "Leaves", Color = new Color(0.25f, 0.58f, 0.28f) };
        var trunkMesh = SharedMeshes.Cylinder(0.35f, 2f, 10);
        var crownMesh = SharedMeshes.Cone(2f, 4.5f, 12);
        for (var i = 0; i < 20; i++)
        {
            var angle = (MathF.Tau * i / 20f) + 0.12f;
            var distance = 62f + ((i * 37) % 11);
            var tree = new SceneObject(engine, "Tree" + i, root);
            tree.Transform.Position = new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
            tree.Transform.LocalScale = new Vector3(0.8f + ((i * 13) % 5) * 0.12f);
            Shape(scenery, tree.Transform, trunkMesh, trunk, new Vector3(0f, 1f, 0f));
            Shape(scenery, tree.Transform, crownMesh, leaves, new Vector3(0f, 4.2f, 0f));
        }

        var seats = new[]
        {
            new Material { Name = "StandBlue", Color = new Color(0.25f, 0.5f, 0.9f) },
            new Material { Name = "StandYellow", Color = new Color(1f, 0.8f, 0.2f) },
            new Material { Name = "StandWhite", Color = new Color(0.92f, 0.92f, 0.95f) },
        };
        var step = SharedMeshes.Box(new Vector3(30f, 1f, 2.2f));
        for (var side = 0; side < 4; side++)
        {
            var stand = new SceneObject(engine, "Stand" + side, root);
            var distance = HalfSize + 6f;
            stand.Transform.Position = side switch
            {
                0 => new Vector3(0f, 0f, distance),
                1 => new Vector3(0f, 0f, -distance),
                2 => new Vector3(distance, 0f, 0f),
                _ => new Vector3(-distance, 0f, 0f),
            };
            stand.Transform.EulerAngles = new Vector3(0f, side switch { 0 => 0f, 1 => 180f, 2 => 90f, _ => 270f }, 0f);
            for (var row = 0; row < 3; row++)
            {
                Shape(scenery, stand.Transform, step, seats[row], new Vector3(0f, 0.5f + row, row * 2.2f));
            }
        }
    }

    // A tile of the floor: sand with a darker seam along two edges, so the tiled floor reads as a grid. Made once
    // per process and shared by every load of the arena.
    private static readonly Lazy<Texture> FloorTile = new(TileTexture);

    private static Texture TileTexture()
    {
        const int Size = 32;
        var pixels = new Color[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var seam = x < 1 || y < 1;
                var shade = ((x / 8) + (y / 8)) % 2 == 0 ? 1f : 0.97f;
                var c = seam ? GroundLineColor : GroundColor;
                pixels[(y * Size) + x] = new Color(c.r * shade, c.g * shade, c.b * shade, 1f);
            }
        }

        var texture = Texture.FromPixels("FloorTile", Size, Size, pixels);
        texture.Repeat = true;
        texture.MakeReadOnly();
        return texture;
    }

    // Scenery is drawn merged: a piece is only a mesh placed in its parent's frame.
    private static void Shape(StaticBatch scenery, Transform parent, Mesh mesh, Material material, Vector3 localPosition)
    {
        scenery.Add(mesh, material, Matrix4x4.CreateTranslation(localPosition) * parent.LocalToWorld);
    }
}
