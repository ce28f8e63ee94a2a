/*
 * Runs the showcase scene headless and checks that each station's panel on the canvas and its
 * stage in the world stay lined up, page by page. ToolkitScene.Builder turns a list of stations
 * into a scene and gives each station an area holding a UI Content and a world Stage. The tests
 * step the host before they read areas, pages or the camera, because the scene has to be built
 * first. ProbeStation keeps the area it was given, so a test can measure it from outside.
 */
using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Showcase;
using ScrapHook.Toolkit.Tests.Support;

namespace ScrapHook.Toolkit.Tests.Showcase;

public class ToolkitSceneTests
{
    private sealed class ProbeStation(bool claimOrigin = false, bool fail = false) : IToolkitStation
    {
        public ToolkitStationArea? Area { get; private set; }

        public string Title => "Probe";

        public string Hint => "Nothing to try.";

        public void Build(ToolkitStationArea area)
        {
            // Stored before the throw, so a test can still look into the panel of a station that
            // failed.
            Area = area;
            if (fail)
                throw new InvalidOperationException("broken on purpose");
            if (claimOrigin)
                area.ClaimWorldOrigin();
        }
    }

    private static Vector2 ContentCentre(ToolkitStationArea area)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        area.Content.GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so half their sum is the centre. The canvas
        // corners are compared directly with screen points, which makes this a position in pixels.
        return new Vector2(corners[0].X + corners[2].X, corners[0].Y + corners[2].Y) * 0.5f;
    }

    [Fact]
    public void Every_listed_station_builds_and_runs_without_an_error_line()
    {
        using var toolkit = new ToolkitHost();
        var stations = ToolkitStations.Create();
        toolkit.Host.WithScenes(ToolkitScene.Builder(stations));
        toolkit.Host.Step(30);

        Assert.Empty(toolkit.Lines(LogLevel.Error));
        var pages = toolkit.Engine.FindFirstObjectByType<ToolkitPages>()!;
        foreach (var station in stations)
        {
            // A station on a later page is inactive until its page is shown, so each one is turned
            // to and stepped; the 30 steps above would not exercise it.
            Assert.NotNull(pages.ShowStation(station.Title));
            toolkit.Host.Step(2);
        }
        Assert.Empty(toolkit.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(1280, 720, 5)]
    [InlineData(720, 1280, 7)]
    [InlineData(1920, 1080, 2)]
    public void Each_stage_shows_at_the_centre_of_its_panel_and_the_claimed_one_is_the_world_origin(int width, int height, int count)
    {
        using var toolkit = new ToolkitHost();
        // The size is set before the scene is built, so the layout is made for this screen from
        // the start.
        toolkit.Engine.Screen.Width = width;
        toolkit.Engine.Screen.Height = height;
        var stations = new ProbeStation[count];
        for (int i = 0; i < count; i++)
            stations[i] = new ProbeStation(claimOrigin: i == count - 1);
        // The last station claims the origin, not the first, so the layout has to be placed around
        // it and cannot pass by starting at zero.
        toolkit.Host.WithScenes(ToolkitScene.Builder(stations));
        toolkit.Host.Step(2);

        var camera = Camera.MainOf(toolkit.Engine)!;
        foreach (var station in stations)
        {
            var area = station.Area!;
            var onScreen = camera.WorldToScreenPoint(area.Stage.Position);
            var centre = ContentCentre(area);
            Assert.Equal(centre.X, onScreen.X, 0.5f);
            Assert.Equal(centre.Y, onScreen.Y, 0.5f);
            var right = camera.WorldToScreenPoint(area.Stage.Position + new Vector3(ToolkitStationArea.StageWidth * 0.5f, 0, 0));
            // Half a stage width in the world must cover half the panel on the screen.
            // Content.Width is in canvas units, so the scale factor turns it into pixels before
            // the comparison.
            Assert.Equal(area.Content.Width * 0.5f * CanvasScale(toolkit), right.X - onScreen.X, 0.5f);
        }
        Assert.Equal(Vector3.Zero, stations[^1].Area!.Stage.Position);
    }

    [Fact]
    public void Stations_past_eight_go_on_a_second_page_that_Tab_turns_to()
    {
        using var toolkit = new ToolkitHost();
        var stations = new ProbeStation[11];
        // The claiming station sits on the first page, so the second page is checked for alignment
        // while the owner of the origin is hidden.
        for (int i = 0; i < stations.Length; i++)
            stations[i] = new ProbeStation(claimOrigin: i == 0);
        toolkit.Host.WithScenes(ToolkitScene.Builder(stations));
        toolkit.Host.Step();
        var pages = toolkit.Engine.FindFirstObjectByType<ToolkitPages>()!;
        // Eleven stations split into 8 and 3: index 7 is the last on the first page and index 8
        // the first on the second. Pages count from 0, so CurrentPage is 1 after one Tab.
        Assert.Equal(2, pages.PageCount);
        Assert.True(stations[7].Area!.Content.SceneObject.ActiveInHierarchy);
        Assert.False(stations[8].Area!.Content.SceneObject.ActiveInHierarchy);
        Assert.False(stations[8].Area!.Stage.SceneObject.ActiveInHierarchy);

        toolkit.Host.KeyDown(ScrapHook.Platform.Input.Key.Tab);
        toolkit.Host.Step(2);
        Assert.Equal(1, pages.CurrentPage);
        Assert.False(stations[0].Area!.Content.SceneObject.ActiveInHierarchy);
        var camera = Camera.MainOf(toolkit.Engine)!;
        foreach (var station in stations[8..])
        {
            var onScreen = camera.WorldToScreenPoint(station.Area!.Stage.Position);
            var centre = ContentCentre(station.Area);
            Assert.Equal(centre.X, onScreen.X, 0.5f);
            Assert.Equal(centre.Y, onScreen.Y, 0.5f);
        }
    }

    /// <summary>
    /// Finds the canvas by its object name, so renaming "ToolkitCanvas" in the scene breaks this
    /// lookup.
    /// </summary>
    private static float CanvasScale(ToolkitHost toolkit) =>
        toolkit.Engine.Find("ToolkitCanvas")!.GetComponent<Canvas>()!.ScaleFactor;

    [Fact]
    public void A_station_that_fails_to_build_is_logged_and_the_others_still_build()
    {
        using var toolkit = new ToolkitHost();
        toolkit.Host.ExpectError("could not be built: broken on purpose");
        var broken = new ProbeStation(fail: true);
        var fine = new ProbeStation();
        // The broken station comes first, so the other one gets an area only if building goes on
        // after the exception.
        toolkit.Host.WithScenes(ToolkitScene.Builder([broken, fine]));
        toolkit.Host.Step();

        Assert.Equal("Toolkit scene: the station \"Probe\" could not be built: broken on purpose",
            Assert.Single(toolkit.Lines(LogLevel.Error)));
        Assert.NotNull(fine.Area);
        Assert.Contains("This station failed to build.", ChildTexts(broken.Area!));
    }

    private static List<string> ChildTexts(ToolkitStationArea area)
    {
        var texts = new List<Text>();
        area.Content.SceneObject.GetComponentsInChildren(texts);
        return texts.ConvertAll(t => t.Content);
    }

    /// <summary>
    /// Five stations in 3 columns fill two rows, eight in 4 columns also two, and twelve in 5
    /// columns three rows of 5, 5 and 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    [InlineData(8, 4)]
    [InlineData(12, 5)]
    public void The_grid_grows_columns_faster_than_rows(int stations, int columns) =>
        Assert.Equal(columns, ToolkitScene.Columns(stations));
}
