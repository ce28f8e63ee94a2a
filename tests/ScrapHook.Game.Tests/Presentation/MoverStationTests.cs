/*
 * Drives the "Level movers" station of the toolkit showcase through a headless host with a
 * simulated pointer, and checks which drags move its slider. Both drags run in one scene, so the
 * first must leave the slider at zero for the second to start from a known place.
 */
using System.Numerics;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Showcase;

namespace ScrapHook.Game.Tests.Presentation;

[Collection(ScreenWidthCollection.Name)]
public class MoverStationTests
{
    private static Vector2 CentreOf(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(corners[0].X + corners[2].X, corners[0].Y + corners[2].Y) * 0.5f;
    }

    [Fact]
    public void A_drag_that_starts_over_the_station_slides_the_box_and_one_elsewhere_does_not()
    {
        Global.screenWidth = ScreenWidthCollection.Width;
        using var host = new HeadlessHost();
        host.WithScenes(ToolkitScene.Builder([.. ToolkitStations.Create(), new MoverStation()]));
        host.Step(2);
        var slider = MousePositionController.Instance!;
        var panel = host.Engine.FindFirstObjectByType<ToolkitPages>()!.ShowStation("Level movers")!;
        host.Step();
        var start = CentreOf(panel);

        // The pointer goes down 2000 pixels above the panel's centre, so 30 frames of a held
        // 300-pixel drag must leave X at exactly 0.
        host.PointerDown(start + new Vector2(0f, 2000f));
        host.Step(2);
        host.PointerMove(start + new Vector2(300f, 2000f));
        host.Step(30);
        host.PointerUp();
        host.Step();
        Assert.Equal(0f, slider.Transform.LocalPosition.X);

        host.PointerDown(start);
        host.Step(2);
        host.PointerMove(start + new Vector2(500f, 0f));
        // The slider eases toward its aim, so it gets 120 frames to settle within three decimals
        // of 4.
        host.Step(120);
        Assert.Equal(4f, slider.Transform.LocalPosition.X, 3);
    }
}
