/*
 * Checks the level table, car designs, camera rows, shared meshes and pictures, and the start
 * platform against the rules the game leans on. Table and design tests read the static content
 * directly or build one car in a CarScene. The others load the level scene through LevelHost and
 * step it before reading, so that the managers and cars exist. The second-load test keeps two
 * engines alive side by side.
 */
using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Game.Presentation;
using ScrapHook.Game.Tests.Cars;
using ScrapHook.Platform.Mathematics;

namespace ScrapHook.Game.Tests.Presentation;

public class ContentTests
{
    [Fact]
    public void The_level_table_rises_from_two_to_five_cars_with_health_a_car_can_be_stripped_of()
    {
        var rows = LevelTableContent.Rows;
        Assert.True(rows.Length >= 10);
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            Assert.InRange(row.CarCount, 2, 5);
            Assert.InRange(row.HarpoonLevel, 0, 2);
            // Health may not exceed what a car's parts are worth together, or ripping off every
            // part would not use it up.
            Assert.InRange(row.CarHealth, 1f, CarDesigns.PartsWorth);
            if (i == 0) continue;
            var previous = rows[i - 1];
            // Health and radius must grow with each row, while harpoon level and car count may
            // stay level but never drop.
            Assert.True(row.CarHealth > previous.CarHealth && row.Radius > previous.Radius, $"row {i + 1} does not rise");
            Assert.True(row.HarpoonLevel >= previous.HarpoonLevel && row.CarCount >= previous.CarCount, $"row {i + 1} eases off");
        }

        Assert.Equal((2, 5), (rows[0].CarCount, rows[^1].CarCount));
        Assert.Equal((0, 2), (rows[0].HarpoonLevel, rows[^1].HarpoonLevel));
    }

    [Theory]
    [InlineData(CarDesign.Coupe)]
    [InlineData(CarDesign.Pickup)]
    [InlineData(CarDesign.Buggy)]
    [InlineData(CarDesign.Van)]
    public void Each_design_builds_a_car_with_8_to_12_rippable_parts_of_a_few_worths(CarDesign design)
    {
        using var scene = new CarScene();
        var car = CarTemplates.Create(scene.Engine, new CarLook("Styled", false, Color.Gray, 8f, design));
        scene.Frames(2);

        var spots = CarDesigns.Parts(design);
        Assert.InRange(car.parts.Count, 8, 12);
        Assert.Equal(spots.Length, car.parts.Count);
        var worths = new HashSet<float>();
        var total = 0f;
        foreach (var part in car.parts)
        {
            Assert.Same(car, part.car);
            Assert.NotNull(part.grabPoint);
            worths.Add(part.healthAmount);
            total += part.healthAmount;
        }

        // Worths are counted as distinct values: a car whose parts are all worth the same would
        // give 1 and fail.
        Assert.InRange(worths.Count, 2, 5);
        // Compared exactly, so the part worths of each design must add up to PartsWorth without a
        // rounding remainder.
        Assert.Equal(CarDesigns.PartsWorth, total);
        Assert.NotNull(car.Transform.Find("Chassis"));
        Assert.NotNull(car.bodyCollider!.Find("Cabin"));
    }

    [Fact]
    public void Neighbouring_computer_cars_wear_different_designs_and_every_design_is_used()
    {
        var used = new HashSet<CarDesign>();
        for (var row = 0; row < LevelTableContent.Rows.Length; row++)
        {
            for (var i = 0; i < LevelTableContent.Rows[row].CarCount; i++)
            {
                used.Add(CarDesigns.ForComputerCar(row, i));
                // Only neighbours within one row are compared; the last car of a row and the first
                // of the next may share a design.
                if (i > 0) Assert.NotEqual(CarDesigns.ForComputerCar(row, i - 1), CarDesigns.ForComputerCar(row, i));
            }
        }

        Assert.Equal(CarDesigns.Count, used.Count);
    }

    [Fact]
    public void The_level_scene_has_a_camera_row_for_every_situation_the_game_asks_for()
    {
        using var level = LevelHost.Start();
        level.Step();
        var rig = CameraManager.Instance!;
        // Walks the enum itself, so a new CamTypes value fails here until the level scene has a
        // row for it.
        foreach (var type in Enum.GetValues<CamTypes>())
        {
            if (type == CamTypes.None) continue;
            var row = rig.camSettings.Find(r => r.camType == type);
            Assert.True(row is not null, $"no row for {type}");
            // These four views aim at the arena centre, and every other one at cars[0], the
            // player's car.
            var arenaView = type is CamTypes.LevelEnd or CamTypes.LevelComplete or CamTypes.LevelFail or CamTypes.EndGame;
            Assert.Equal(arenaView ? "ArenaCentre" : level.Roster.cars[0].Name, row!.target!.Name);
            Assert.True(row.smoothSpeed > 0f, $"{type} would hold the camera still");
            Assert.Equal(type + " Cam Settings", row.name);
        }

        Assert.Same(rig.SceneObject.GetComponent<Platform.Rendering.Camera>(), rig.mainCam);
        Assert.False(level.Host.Log.Contains("no camera row"));
    }

    // What every load of the level draws from stays the same: a second load in another engine takes the same
    // read-only meshes and pictures instead of making them again, and keeps materials of its own.
    [Fact]
    public void A_second_level_load_draws_the_meshes_and_pictures_of_the_first_with_materials_of_its_own()
    {
        // Gathers pictures from images first and renderers second. The caller compares two loads
        // index by index, so both lists must come in the same order each time.
        static (List<Platform.Rendering.MeshRenderer> Renderers, List<Platform.Rendering.Texture> Pictures) Drawn(LevelHost level)
        {
            level.Step();
            var renderers = new List<Platform.Rendering.MeshRenderer>();
            level.Host.Engine.FindObjectsOfTypeAll(renderers);
            var images = new List<Platform.UI.Image>();
            level.Host.Engine.FindObjectsOfTypeAll(images);
            var pictures = new List<Platform.Rendering.Texture>();
            foreach (var image in images)
            {
                if (image.Sprite?.Texture is { Pixels: not null } picture)
                {
                    pictures.Add(picture);
                }
            }
            foreach (var renderer in renderers)
            {
                if (renderer.SharedMaterial?.MainTexture is { Pixels: not null } picture)
                {
                    pictures.Add(picture);
                }
            }

            return (renderers, pictures);
        }

        using var first = LevelHost.Start();
        var (firstRenderers, firstPictures) = Drawn(first);
        using var second = LevelHost.Start();
        var (secondRenderers, secondPictures) = Drawn(second);

        Assert.Equal(firstRenderers.Count, secondRenderers.Count);
        // Keeps the loop below from passing on a nearly empty scene.
        Assert.True(firstRenderers.Count > 100);
        for (var i = 0; i < firstRenderers.Count; i++)
        {
            var (one, two) = (firstRenderers[i], secondRenderers[i]);
            Assert.True(one.Mesh!.IsReadOnly, $"{one.SceneObject.Name} draws a mesh made for this load");
            Assert.Same(one.Mesh, two.Mesh);
            // A material is changed in place when the world turns grey, so one shared between
            // loads would carry the grey over.
            Assert.NotSame(one.SharedMaterial, two.SharedMaterial);
        }

        Assert.NotEmpty(firstPictures);
        Assert.Equal(firstPictures.Count, secondPictures.Count);
        for (var i = 0; i < firstPictures.Count; i++)
        {
            Assert.True(firstPictures[i].IsReadOnly, $"the picture {firstPictures[i].Name} is made for this load");
            Assert.Same(firstPictures[i], secondPictures[i]);
        }
    }

    [Fact]
    public void The_start_platform_idles_on_its_turntable_and_sinks_when_the_fight_starts()
    {
        using var level = LevelHost.Start();
        level.Step();

        // The first scene plays the lesson with the platform held still; every later one idles.
        level.Game.NextLevel();
        level.Step();
        // Read after the reload: NextLevel brings a new scene, so cars fetched earlier would
        // belong to the old one.
        var player = level.Roster.cars[0];
        var platform = player.startPlatform!;
        var idle = platform.Parent!.SceneObject.GetComponent<Platform.Rendering.Animation>()!;
        level.StepSeconds(1f);
        Assert.True(idle.IsPlaying);
        Assert.NotEqual(0f, platform.Parent.LocalEulerAngles.Y);

        // Starting the fight sends the platform down; 1.1 s later its height must match the sunk
        // height to two decimals.
        level.Game.StartLevel();
        level.StepSeconds(1.1f);
        Assert.Equal(Car.StartPlatformSunkHeight, platform.Position.Y, 2);
    }

    [Fact]
    public void Before_the_fight_the_start_holder_keeps_a_driven_car_on_its_platform()
    {
        using var level = LevelHost.Start();
        level.Step();
        var player = level.Roster.cars[0];
        var start = player.Transform.Position;

        level.Host.PointerDown(new System.Numerics.Vector2(640f, 200f));
        level.Step();
        // The drag is held for 3 s and StartLevel is not called, so the holder has to work against
        // a car that is being driven the whole time.
        level.Host.PointerMove(new System.Numerics.Vector2(640f, 420f));
        level.StepSeconds(3f);
        level.Host.PointerUp();

        var moved = player.Transform.Position - start;
        // Only x and z count, so the car settling in height does not matter, and the limit stays 2
        // units inside the platform's edge.
        Assert.True(new System.Numerics.Vector2(moved.X, moved.Z).Length() < StartPlatform.Radius - 2f, $"the car left its platform by {moved}");
    }
}
