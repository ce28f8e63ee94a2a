/*
 * Checks what happens to a car's parts after a rip: OnRipped takes the part out of the car's list
 * and leaves an inactive copy in RippedParts, and PutBackTheRippedPart returns a copy of the same
 * worth. The cars are parked and the parts are ripped by hand onto a bare stand, so no harpoon is
 * needed. A returned part rejoins the car's lists only when a frame has run, so each put-back is
 * followed by one. Two tests also count allocated bytes, to tell a copy made beforehand from one
 * made on the spot.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Tests.Fight;

public sealed class RippedPartsTests
{
    /// <summary>
    /// The car has lost parts worth 15, 15 and 40. Owed 15, it gets one of the two fifteens back
    /// and two copies stay. Owed 25, nothing matches: it gets neither a smaller part nor the larger
    /// one, and all three stay.
    /// </summary>
    [Theory]
    [InlineData(15f, true)]
    [InlineData(25f, false)]
    public void A_car_owed_a_worth_puts_back_one_kept_part_of_exactly_that_worth(float owed, bool putBack)
    {
        using var scene = new FightScene();
        var car = scene.AddParkedCar("Car", Vector3.Zero);
        var other = scene.AddParkedCar("Other", new Vector3(40f, 0f, 0f));
        scene.Cars.Frames(1);
        var stand = new SceneObject(scene.Cars.Engine, "Stand");
        var fifteens = car.parts.FindAll(p => p.healthAmount == 15f);
        fifteens[0].OnRipped(stand.Transform, other);
        fifteens[1].OnRipped(stand.Transform, other);
        car.parts.Find(p => p.healthAmount == 40f)!.OnRipped(stand.Transform, other);
        var partsBefore = car.parts.Count;

        car.PutBackTheRippedPart(owed);
        scene.Cars.Frames(1);

        Assert.Equal(putBack ? partsBefore + 1 : partsBefore, car.parts.Count);
        Assert.Equal(putBack ? 2 : 3, car.RippedParts.Count);
        Assert.Contains(car.RippedParts, p => p.healthAmount == 40f);
        if (putBack)
        {
            // The returned part is appended when it starts, so it is the last in the list.
            var back = car.parts[^1];
            Assert.Equal(15f, back.healthAmount);
            Assert.True(back.SceneObject.ActiveSelf);
            Assert.Contains(back.Transform, car.destroyParts);
            Assert.Same(car.carPartsParent, back.Transform.Parent);
        }
    }

    [Fact]
    public void A_put_back_part_can_be_ripped_again_and_its_new_copy_put_back_later()
    {
        using var scene = new FightScene();
        var car = scene.AddParkedCar("Car", Vector3.Zero);
        var other = scene.AddParkedCar("Other", new Vector3(40f, 0f, 0f));
        scene.Cars.Frames(1);
        var stand = new SceneObject(scene.Cars.Engine, "Stand");
        var hood = car.parts.Find(p => p.Name == "Hood")!;
        var place = hood.Transform.LocalPosition;

        hood.OnRipped(stand.Transform, other);
        scene.Cars.Frames(1);
        // The frame is measured too, because the part's own start runs in it and could allocate as
        // well.
        var putBack = Allocated(() =>
        {
            car.PutBackTheRippedPart(40f);
            scene.Cars.Frames(1);
        });

        // The kept copy's collider got its shape at set-up: putting the part back makes none (a shape alone is
        // over 300 B).
        Assert.True(putBack < 300, $"putting the part back allocated {putBack} B");
        var again = car.parts.Find(p => p.Name == "Hood")!;
        // What comes back is the kept copy, a different object from the hood that was ripped,
        // standing at the same local position.
        Assert.NotSame(hood, again);
        Assert.Equal(place, again.Transform.LocalPosition);

        again.OnRipped(stand.Transform, other);
        Assert.DoesNotContain(again, car.parts);
        car.PutBackTheRippedPart(40f);
        scene.Cars.Frames(1);
        Assert.Contains(car.parts, p => p.Name == "Hood");
        // Two rips at 40 each cost 80. Putting a part back does not itself return health; a caller
        // that wants healing must add it separately.
        Assert.Equal(car.StartHealth - 80f, car.health);
    }

    [Fact]
    public void A_rip_keeps_a_copy_made_at_set_up_and_only_a_part_put_back_three_times_is_copied_at_its_rip()
    {
        using var scene = new FightScene();
        var car = scene.AddParkedCar("Car", Vector3.Zero);
        var other = scene.AddParkedCar("Other", new Vector3(40f, 0f, 0f));
        scene.Cars.Frames(1);
        var stand = new SceneObject(scene.Cars.Engine, "Stand");
        // One rip of another part comes before the measured ones, so that first-call allocations
        // do not count against the first figure.
        car.parts.Find(p => p.healthAmount == 15f)!.OnRipped(stand.Transform, other);
        var hood = car.parts.Find(p => p.Name == "Hood")!;
        // The scale changes after set-up, when the copy already exists. The rip must therefore
        // carry the part's present scale over to the copy.
        hood.Transform.LocalScale = new Vector3(1.2f);

        var rips = new List<long> { Allocated(() => hood.OnRipped(stand.Transform, other)) };
        var kept = car.RippedParts[^1];
        Assert.False(kept.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1.2f), kept.Transform.LocalScale);
        Assert.Same(kept.Transform, car.carPartsParent!.GetChild(car.carPartsParent.ChildCount - 1));
        Assert.Equal("Hood", kept.Name);
        for (var i = 0; i < 3; i++)
        {
            car.SetHealth(40f, null); // healed as at a part destroyer, so the car lives through four rips
            car.PutBackTheRippedPart(40f);
            scene.Cars.Frames(1);
            var again = car.parts.Find(p => p.Name == "Hood")!;
            rips.Add(Allocated(() => again.OnRipped(stand.Transform, other)));
        }

        // Copying a part (objects, components, their fields) costs several times the rest of a rip.
        var report = string.Join(", ", rips);
        // Rips 0 to 2 use copies made earlier; rip 3 follows the third put-back and has to make
        // its own. If it allocated 9000 B, each of the others would have to stay under 3000 B.
        Assert.True(rips[0] * 3 < rips[3] && rips[1] * 3 < rips[3] && rips[2] * 3 < rips[3], $"bytes of the four rips: {report}");
        // Each put-back used up its copy, so only the one from the last rip is left.
        Assert.Single(car.RippedParts, p => p.Name == "Hood" && !p.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The counter covers the current thread only, so tests running in parallel do not disturb it,
    /// but work handed to another thread would be missed. It counts bytes ever allocated, so a
    /// collection during the work does not lower the result.
    /// </summary>
    private static long Allocated(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
