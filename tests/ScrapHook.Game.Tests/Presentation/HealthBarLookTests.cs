/*
 * Checks that the bars and texts over the cars can be read in the fight's camera framing, and that
 * a car's first hit, heal and sound allocate nothing. Legibility is measured by projecting the
 * corners of UI elements through the main camera into pixels. The allocation tests give each
 * measured run a car that has not yet been through the step, because a second use of the same car
 * could hide the cost of the first.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Tests.Presentation;

public class HealthBarLookTests
{
    // The size on a 1280x720 screen of a UI element, and how squarely it faces the camera (1 = a flat card).
    private static (float Width, float Height, float Facing) OnScreen(Camera camera, Component element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corner 0 is shared by both edges: the one to corner 1 gives the height and the one to
        // corner 3 the width. Lengths are taken after projection, so a card turned away from the
        // camera also measures smaller.
        var a = camera.WorldToScreenPoint(corners[0]);
        var b = camera.WorldToScreenPoint(corners[1]);
        var d = camera.WorldToScreenPoint(corners[3]);
        var normal = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[3] - corners[0]));
        // The absolute value makes it irrelevant which way the normal points. The result is the
        // cosine of the tilt, so the 0.99 asked for below allows about 8 degrees.
        var facing = MathF.Abs(Vector3.Dot(normal, camera.Transform.Forward));
        return (new Vector2(d.X - a.X, d.Y - a.Y).Length(), new Vector2(b.X - a.X, b.Y - a.Y).Length(), facing);
    }

    [Fact]
    public void In_the_fight_framing_the_bars_and_health_texts_face_the_camera_at_a_readable_size_and_take_no_finger()
    {
        using var level = LevelHost.Start();
        // The pixel limits below hold only for this screen size, so it is fixed before the fight
        // starts.
        level.Host.Engine.Screen.Width = 1280;
        level.Host.Engine.Screen.Height = 720;
        level.Step();
        level.Game.StartLevel();
        level.StepSeconds(2f);
        var camera = Camera.MainOf(level.Host.Engine)!;
        var player = level.Roster.cars.Single(car => car.isPlayer);
        var enemy = level.Roster.cars.First(car => !car.isPlayer);

        // The enemy may stand well behind the player's car, half as far again from the camera: sizes hold there too.
        foreach (var car in new[] { player, enemy })
        {
            // A small hit brings up a floating text, and 0.4 seconds later it is still enabled to
            // be measured.
            car.SetHealth(-10f, null);
            level.StepSeconds(0.4f);

            var bar = OnScreen(camera, car.healthProgress!);
            Assert.True(bar.Width >= 50f && bar.Height >= 8f, $"{car.Name}: the bar is {bar.Width}x{bar.Height} px");
            Assert.True(bar.Width <= 260f, $"{car.Name}: the bar is {bar.Width} px wide");
            Assert.True(bar.Facing > 0.99f, $"{car.Name}: the bar is turned away from the camera ({bar.Facing})");

            if (car.isPlayer)
            {
                var hp = car.healthProgress!.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
                var label = OnScreen(camera, hp);
                // Turns the projected height of the whole label into that of its letters by the
                // share the font size takes of the rectangle. A label 40 px high with a font size
                // of 30 in a rectangle 50 high has letters of 24 px.
                var hpLetters = label.Height * hp.FontSize / hp.RectTransform.Height;
                Assert.True(hpLetters >= 16f, $"the HP label is {hpLetters} px high");
            }

            var info = car.infoTexts.Find(text => text.Enabled)!;
            var shown = OnScreen(camera, info);
            var letters = shown.Height * info.FontSize / info.RectTransform.Height;
            Assert.True(letters >= 16f, $"{car.Name}: the floating text is {letters} px high");
            Assert.True(shown.Facing > 0.99f, $"{car.Name}: the floating text is turned away ({shown.Facing})");

            var graphics = new List<Graphic>();
            // Inactive children are included, so texts waiting to be shown are checked as well as
            // the visible ones.
            car.GetComponentsInChildren(graphics, includeInactive: true);
            Assert.All(graphics, graphic => Assert.False(graphic.RaycastTarget, $"{graphic.Name} takes the finger"));
        }
    }

    [Fact]
    public void A_set_up_cars_first_hit_and_first_sound_make_no_delegates_and_no_rows()
    {
        using var level = LevelHost.StartFight();
        var cars = level.Roster.cars;
        Assert.True(cars.Count >= 3);
        var worth = cars[0].parts[0].healthAmount;

        // Each window hits, and sounds a moment for, a car that has had neither yet.
        var next = 0;
        // The action runs three times and next moves on with each, so cars 0, 1 and 2 get one
        // first hit each; hence the need for three cars above.
        var made = AllocationMeter.FewestBytes(3, () =>
        {
            var car = cars[next++];
            car.SetHealth(-worth, null);
            CarManager.Report(FightMoment.PartRipped, car, car.Transform.Position);
        });

        Assert.Equal(0, made);
        // Proves that each of the three cars really took one hit, since a run that did nothing
        // would also allocate nothing.
        Assert.All(cars.Take(3), car => Assert.Equal(car.StartHealth - worth, car.health));
    }

    [Fact]
    public void A_set_up_cars_heal_by_a_share_of_a_taken_part_makes_no_texts()
    {
        using var level = LevelHost.StartFight();
        var cars = level.Roster.cars;
        Assert.True(cars.Count >= 3);
        // The lightest part: half its worth is no part's worth.
        var worth = cars[0].parts.Min(part => part.healthAmount);
        var heal = worth * FightContent.HealShare;
        // Guards the premise of the test: if the heal equalled some part's worth, it would no
        // longer stand for an amount that only a share produces.
        Assert.DoesNotContain(cars.SelectMany(car => car.parts), part => part.healthAmount == heal);
        // The damage is done outside the measured runs and leaves room to heal. With a worth of 10
        // and a heal of 5, a car ends 5 below its start health.
        foreach (var car in cars.Take(3))
        {
            car.SetHealth(-worth, null);
        }

        // Each window heals a car that has not been healed yet, as the destroyer does.
        var next = 0;
        var made = AllocationMeter.FewestBytes(3, () => cars[next++].SetHealth(heal, null));

        Assert.Equal(0, made);
        Assert.All(cars.Take(3), car => Assert.Equal(car.StartHealth - worth + heal, car.health));
    }
}
