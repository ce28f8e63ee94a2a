/*
 * Checks what is drawn over the fight: the on-screen stick and the enemy markers, both hidden
 * until StartLevel. Input goes in through the headless host as pointer and key events, takes
 * effect at the next Step, and is read back from the view or the joystick.
 */
using System.Numerics;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Tests.Presentation;

public class FightPictureTests
{
    /// <summary>
    /// Searches inactive objects too, because the view must be found even while its panel is
    /// switched off.
    /// </summary>
    private static StickView Stick(LevelHost level) =>
        UIManager.Instance!.gamePlayPanel!.GetComponentInChildren<StickView>(includeInactive: true)!;

    [Fact]
    public void The_stick_is_drawn_where_the_drag_started_with_its_knob_toward_the_drag_only_during_the_fight()
    {
        using var level = LevelHost.Start();
        level.Step();
        var view = Stick(level);
        var start = new Vector2(700f, 300f);
        level.Host.PointerDown(start);
        level.Step();
        Assert.False(view.ring!.SceneObject.ActiveSelf);
        // Let go before the fight, so that the press after StartLevel begins a drag of its own.
        level.Host.PointerUp();
        level.Step();

        level.Game.StartLevel();
        level.Step();
        level.Host.PointerDown(start);
        level.Step();
        level.Host.PointerMove(start + new Vector2(60f, 0f));
        level.Step();

        var scale = view.canvas!.ScaleFactor;
        Assert.True(view.ring!.SceneObject.ActiveSelf && view.knob!.SceneObject.ActiveSelf);
        // Pointer positions are in pixels and anchored ones in canvas units, so the start is
        // divided by the scale factor.
        Assert.Equal(start / scale, view.ring.AnchoredPosition);
        Assert.True(view.knob.AnchoredPosition.X > view.ring.AnchoredPosition.X);
        Assert.Equal(view.ring.AnchoredPosition.Y, view.knob.AnchoredPosition.Y, 3);

        level.Host.PointerUp();
        level.Step(2);
        Assert.False(view.ring.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_key_deflects_the_stick_in_the_frame_it_goes_down_even_when_let_go_before_the_frame()
    {
        using var level = LevelHost.Start();
        level.Step();
        level.Game.StartLevel();
        level.Step();
        var joystick = level.Host.Engine.FindFirstObjectByType<OnScreenJoystick>()!;

        level.Host.KeyDown(Key.D);
        // Down and up fall before the same frame; the press must still count for that one frame
        // and be gone in the next.
        level.Host.KeyUp(Key.D);
        level.Step();

        Assert.True(joystick.IsHeld);
        Assert.Equal(1f, joystick.Direction.X, 3);
        Assert.True(Stick(level).knob!.SceneObject.ActiveSelf);
        level.Step();
        Assert.False(joystick.IsHeld);
    }

    [Fact]
    public void The_enemy_markers_show_only_once_the_fight_has_started()
    {
        using var level = LevelHost.Start();
        level.Step(2);
        var indicators = level.Roster.cars.Where(car => !car.isPlayer).Select(car => car.GetComponent<TargetIndicator>()!).ToList();
        // Assert.All passes on an empty list, so this keeps the test from proving nothing.
        Assert.NotEmpty(indicators);
        Assert.All(indicators, indicator => Assert.False(indicator.IsShown));

        level.Game.StartLevel();
        level.Step();

        Assert.All(indicators, indicator => Assert.True(indicator.IsShown));
    }
}
