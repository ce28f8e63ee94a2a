/*
 * Plays a level until the player's car is swapped for an upgraded one, then checks that the camera
 * rows which followed the old car follow the new one. It runs with and without the stored zoom
 * flag, which is seeded before the level starts.
 */
using ScrapHook.Game.Cars;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Tests.Presentation;

public class UpgradeFramingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_upgrade_swap_every_framing_of_the_old_car_follows_the_new_one(bool zoomShown)
    {
        using var level = LevelHost.Start(seedPrefs: prefs =>
        {
            if (zoomShown)
            {
                prefs.SetString(Car.UpgradeCamZoomKey, "true");
            }
        });
        level.Step();
        level.Game.StartLevel();
        level.StepSeconds(0.6f);
        var rig = CameraManager.Instance!;
        var oldCar = level.Roster.cars.Single(car => car.isPlayer);
        var oldRoot = oldCar.Transform.Parent!;
        // Noted before the swap, because afterwards the old car is destroyed and its rows can no
        // longer be told apart.
        var followed = rig.camSettings.Where(row => row.target!.IsChildOf(oldRoot)).Select(row => row.camType).ToList();
        Assert.Contains(CamTypes.Start, followed);
        Assert.Contains(CamTypes.TutorialZoomCam, followed);

        var victim = level.Roster.cars.First(car => !car.isPlayer);
        victim.SetHealth(-victim.health, oldCar);
        level.StepSeconds(2f);

        var newCar = level.Roster.cars.Single(car => car.isPlayer);
        Assert.NotSame(oldCar, newCar);
        Assert.False(oldCar.IsAlive());
        var newRoot = newCar.Transform.Parent!;
        foreach (var row in rig.camSettings)
        {
            Assert.True(row.target.IsAlive(), $"the {row.camType} row follows a destroyed object");
            // Compared both ways: rows that followed the old car must follow the new one, and the
            // others must not have been redirected.
            Assert.Equal(followed.Contains(row.camType), row.target!.IsChildOf(newRoot));
        }

        // A framing the swap itself does not name still brings the camera to the new car.
        rig.ChangeTargets(CamTypes.TutorialZoomCam);
        var tutorialRow = rig.currentCam!;
        // Reads the new car's position on each call, so the distance stays right while the car
        // drives on.
        float Gap() => (newCar.Transform.Position + tutorialRow.offset - rig.StepPosition).Length();
        var before = Gap();
        level.StepSeconds(0.5f);
        Assert.True(Gap() < before * 0.5f, $"the camera stayed {Gap()} from the tutorial framing (was {before})");
    }
}
