/*
 * Checks what the end of a fight does to the picture: a lost one turns scenery and sky grey, a won
 * one keeps its colour, and the blur is on while a panel covers the fight. Both tests start a
 * fight through LevelHost, wreck cars with SetHealth and wait for the end panel.
 */
using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Tests.Presentation;

public class FightLookTests
{
    private static FightLook Look(LevelHost level) => level.Host.Engine.FindFirstObjectByType<FightLook>()!;

    [Fact]
    public void A_wrecked_player_car_turns_the_world_grey_and_the_end_panel_gets_the_fight_blurred_behind_it()
    {
        using var level = LevelHost.StartFight();
        var look = Look(level);
        var blur = look.blur!;
        Assert.False(blur.Enabled);
        // Taken while the world is still coloured: the later checks on this same object show that
        // the material is changed in place, not replaced.
        var sceneryMaterial = level.Host.Engine.Find("FloorTilesBatch0")?.GetComponent<MeshRenderer>()?.SharedMaterial;

        level.Roster.cars.Single(car => car.isPlayer).SetHealth(-1000f, null);
        level.StepSeconds(3.5f);

        Assert.True(look.isGrey);
        Assert.True(blur.Enabled);
        var floor = sceneryMaterial ?? throw new InvalidOperationException("no floor batch");
        Assert.Equal(Shader.MonoChrome, floor.ShaderName);
        Assert.Equal(MonoChromeManager.Gray, floor.GetFloat(MonoChromeManager.TransitionValue));
        var sky = look.fightCamera!.BackgroundColor;
        Assert.Equal(sky.r, sky.b, 1e-4f);
    }

    [Fact]
    public void A_won_fight_stays_in_colour_and_the_blur_follows_the_pause_panel()
    {
        using var level = LevelHost.StartFight();
        var look = Look(level);
        var pause = look.panelsOverFight.Single(p => p.Name.Contains("Pause", StringComparison.Ordinal));
        pause.SetActive(true);
        level.Step(2);
        Assert.True(look.blur!.Enabled);
        pause.SetActive(false);
        level.Step(2);
        Assert.False(look.blur.Enabled);

        // The list is copied first, so wrecks that change the roster cannot upset the loop, and
        // each wreck gets a frame of its own.
        foreach (var enemy in level.Roster.cars.Where(car => !car.isPlayer).ToList())
        {
            enemy.SetHealth(-1000f, null);
            level.Step();
        }
        level.StepSeconds(4f);
        Assert.False(look.isGrey);
        Assert.True(look.blur.Enabled);
    }
}
