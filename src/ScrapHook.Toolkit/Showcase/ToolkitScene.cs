/*
 * Assembles the whole showcase in one pass whose order matters. Build makes the camera, light,
 * canvas and top bar, then gives each station a panel on the canvas and a matching stage in the
 * world, grouped into pages. Only when all the panels exist is the canvas laid out again and
 * ToolkitLayout asked to place the stages, after which the stations build their contents.
 * ToolkitPages then shows the first page, and the two behaviours on the canvas object take over
 * paging and alignment at run time.
 */
using System.Globalization;
using System.Numerics;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Showcase;

/// <summary>
/// The toolkit's showcase: a heading and a grid of panels, one per station, each with its component's name and a
/// line saying what to try. An orthographic camera shows the stations' scene objects behind their panels.
/// </summary>
public static class ToolkitScene
{
    public const string SceneName = "Toolkit";

    /// <summary>Where the camera stands on z, looking along +z at the stages on the z = 0 plane.</summary>
    public const float CameraDistance = -30f;

    public static readonly Color BackgroundColor = new(0.09f, 0.11f, 0.15f);
    public static readonly Color PanelColor = new(0.2f, 0.24f, 0.34f, 0.45f);
    public static readonly Color HeadingColor = new(0.28f, 0.34f, 0.5f, 0.9f);
    public static readonly Color TextColor = new(0.95f, 0.96f, 1f);
    public static readonly Color HintColor = new(0.74f, 0.8f, 0.92f);

    private const float TopBarHeight = 56f;
    private const float Gap = 8f;
    private const float HeadingHeight = 34f;
    private const float HintFontSize = 15f;

    /// <summary>Stations shown at once; more go on further pages, turned with Tab or the page button.</summary>
    public const int StationsPerPage = 8;

    public static SceneBuilder Builder(IReadOnlyList<IToolkitStation> stations) =>
        new(SceneName, engine => Build(engine, stations));

    /// <summary>Builds the scene; a station whose build fails is logged and leaves its panel with the failure named.</summary>
    public static void Build(Engine engine, IReadOnlyList<IToolkitStation> stations)
    {
        var world = RenderWorld.Of(engine);
        world.AmbientColor = new Color(0.45f, 0.47f, 0.55f);

        var cameraObject = new SceneObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.BackgroundColor = BackgroundColor;
        // With the camera at z = -30, the clip planes keep objects between z = -29 and z = 70 in
        // view.
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 100f;
        cameraObject.Transform.Position = new Vector3(0f, 0f, CameraDistance);

        var sun = new SceneObject(engine, "Sun");
        sun.Transform.Rotation = MathX.Euler(35f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.2f;

        var canvasObject = new SceneObject(engine, "ToolkitCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = 0.5f;
        // This first layout is needed because the cell width below is computed from CanvasSize.
        canvas.Layout(engine.Screen.Width, engine.Screen.Height);
        var root = canvasObject.Transform;
        var layout = canvasObject.AddComponent<ToolkitLayout>();
        layout.Init(camera);
        var pages = canvasObject.AddComponent<ToolkitPages>();
        BuildTopBar(root, pages);
        var grid = RectTransform.Create("Stations", root);
        grid.Stretch(Vector2.Zero, Vector2.One, new Vector2(Gap, Gap), new Vector2(-Gap, -TopBarHeight));

        int count = stations.Count;
        int perPage = Math.Min(count, StationsPerPage);
        // The grid is sized from the first page and reused for later ones, so a short last page
        // keeps the same cells. Eight stations give ceil(sqrt(14.4)) = 4 columns and (8 + 3) / 4 =
        // 2 rows; no stations still give one of each, which avoids a division by zero.
        int columns = Columns(perPage);
        int rows = Math.Max(1, (perPage + columns - 1) / columns);
        // Approximate panel width, used only to size text: a canvas 1600 wide with 4 columns gives
        // (1600 - 16) / 4 - 8 = 388.
        float cellWidth = (canvas.CanvasSize.X - 2f * Gap) / columns - Gap;
        var areas = new ToolkitStationArea[count];
        Transform? pageRoot = null, stageRoot = null;
        for (int i = 0; i < count; i++)
        {
            int slot = i % StationsPerPage;
            // Slot 0 starts a page, so both roots are set before any panel uses them. The page
            // must be added before its stations, because AddStation files a station under the
            // latest page.
            if (slot == 0)
            {
                int page = i / StationsPerPage + 1;
                var pageRect = RectTransform.Create("Page " + page.ToString(CultureInfo.InvariantCulture), grid.Transform);
                pageRect.Stretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
                pageRoot = pageRect.Transform;
                stageRoot = new SceneObject(engine, "Stages " + page.ToString(CultureInfo.InvariantCulture)).Transform;
                pages.AddPage(pageRoot.SceneObject, stageRoot.SceneObject);
            }
            int column = slot % columns, row = slot / columns;
            // Anchors count upwards from the bottom while rows count down from the top, hence the
            // subtraction from 1. In a 4 by 2 grid, slot 5 is column 1, row 1 and spans (0.25, 0)
            // to (0.5, 0.5).
            var cellMin = new Vector2((float)column / columns, 1f - (float)(row + 1) / rows);
            var cellMax = new Vector2((float)(column + 1) / columns, 1f - (float)row / rows);
            var content = BuildPanel(pageRoot!, stations[i], cellMin, cellMax, cellWidth);
            var stage = new SceneObject(engine, "Stage " + stations[i].Title, stageRoot).Transform;
            areas[i] = new ToolkitStationArea(engine, content, stage, layout);
            layout.Add(areas[i]);
            pages.AddStation(stations[i].Title, content);
        }
        // The panels were created after the first layout, so they need this one before Place can
        // read their corners. Stations build afterwards, when their stages already stand behind
        // their panels.
        canvas.Layout(engine.Screen.Width, engine.Screen.Height);
        layout.Place();
        for (int i = 0; i < count; i++)
            BuildStation(engine, stations[i], areas[i]);
        // Comes last, so pages are hidden only once their stations have been built.
        pages.ShowPage(0);
    }

    /// <summary>Columns of the grid: wide cells for a few stations, about as many columns as rows times 1.8 for more.</summary>
    public static int Columns(int count) =>
        count <= 3 ? Math.Max(1, count) : (int)MathF.Ceiling(MathF.Sqrt(count * 1.8f));

    private static void BuildStation(Engine engine, IToolkitStation station, ToolkitStationArea area)
    {
        try
        {
            station.Build(area);
        }
        catch (Exception e)
        {
            // The exception stops here so that the remaining stations still build. Objects the
            // station added before failing stay in place, next to the failure label.
            engine.Log.Error("Toolkit scene: the station \"" + station.Title + "\" could not be built: " + e.Message);
            area.AddLabel("Failure", "This station failed to build.", 18f, Vector2.Zero, Vector2.One);
        }
    }

    private static void BuildTopBar(Transform root, ToolkitPages pages)
    {
        var bar = RectTransform.Create("TopBar", root);
        // Both vertical offsets are measured from the canvas top, giving a bar 48 high from 4 to
        // 52 below the edge, clear of the grid that starts at 56.
        bar.Stretch(new Vector2(0f, 1f), Vector2.One, new Vector2(Gap, -TopBarHeight + 4f), new Vector2(-Gap, -4f));
        var title = Label(bar.Transform, "Title", "ScrapHook toolkit", 30f, TextColor, TextAnchor.MiddleLeft);
        title.Bold = true;
        Label(bar.Transform, "Subtitle", "One station per component; each says what to try.   F11: fullscreen",
            16f, HintColor, TextAnchor.MiddleCenter);

        var button = RectTransform.Create("PageButton", bar.Transform);
        button.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(250f, 40f), Vector2.Zero);
        var image = button.SceneObject.AddComponent<Image>();
        image.Color = HeadingColor;
        image.CornerRadius = 10f;
        var click = button.SceneObject.AddComponent<Button>();
        click.TargetGraphic = image;
        click.OnClick.AddListener(pages.NextPage);
        // ShowPage writes to this label and switches the button, so both fields must be set before
        // Build shows the first page.
        pages.pageText = Label(button.Transform, "PageText", "", 17f, TextColor, TextAnchor.MiddleCenter);
        pages.pageButton = button.SceneObject;
    }

    // A panel in its cell of the grid: the heading, the hint and the content part it answers. The heading's size
    // and the hint's height follow the cell's width, so long names and hints fit narrow cells.
    private static RectTransform BuildPanel(Transform page, IToolkitStation station, Vector2 cellMin, Vector2 cellMax, float cellWidth)
    {
        var panel = RectTransform.Create("Station " + station.Title, page);
        panel.Stretch(cellMin, cellMax, new Vector2(Gap * 0.5f, Gap * 0.5f), new Vector2(-Gap * 0.5f, -Gap * 0.5f));
        var background = panel.SceneObject.AddComponent<Image>();
        background.Color = PanelColor;
        background.CornerRadius = 10f;
        background.RaycastTarget = false;

        var heading = RectTransform.Create("Heading", panel.Transform);
        heading.Stretch(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -HeadingHeight), Vector2.Zero);
        var headingImage = heading.SceneObject.AddComponent<Image>();
        headingImage.Color = HeadingColor;
        headingImage.CornerRadius = 10f;
        headingImage.RaycastTarget = false;
        // Estimates a letter as 0.62 of the font size wide and leaves 12 units free on either
        // side. A 23-letter title in a 260-wide cell gets 236 / 14.26, about 16.5. The lower bound
        // of 1 on the length keeps an empty title from dividing by zero.
        float titleSize = Math.Clamp((cellWidth - 24f) / (MathF.Max(1, station.Title.Length) * 0.62f), 13f, 22f);
        var title = Label(heading.Transform, "Title", station.Title, titleSize, TextColor, TextAnchor.MiddleLeft, 12f);
        title.Bold = true;

        float hintHeight = HintHeight(station.Hint, cellWidth - 20f);
        var hint = RectTransform.Create("Hint", panel.Transform);
        hint.Stretch(new Vector2(0f, 1f), Vector2.One, new Vector2(10f, -HeadingHeight - hintHeight),
            new Vector2(-10f, -HeadingHeight - 2f));
        var hintText = Label(hint.Transform, "HintText", station.Hint, HintFontSize, HintColor, TextAnchor.UpperLeft);
        hintText.WordWrap = true;

        var content = RectTransform.Create("Content", panel.Transform);
        // The content takes what the heading and hint leave over, so a longer hint makes it
        // shorter. With a 45-high hint its top lies 34 + 45 + 2 = 81 below the panel's top.
        content.Stretch(Vector2.Zero, Vector2.One, new Vector2(6f, 6f), new Vector2(-6f, -HeadingHeight - hintHeight - 2f));
        return content;
    }

    // Lines the hint wraps to, from the font's average letter width (about 0.55 of its size), and their height.
    private static float HintHeight(string hint, float width)
    {
        // An 80-letter hint in a width of 368 needs 660 / 368, rounded up to 2 lines, and so 2 *
        // 15 * 1.3 + 6 = 45 units. An empty hint still reserves one line, and the floor of 40
        // covers tiny or negative widths.
        int lines = Math.Max(1, (int)MathF.Ceiling(hint.Length * 0.55f * HintFontSize / MathF.Max(40f, width)));
        return lines * HintFontSize * 1.3f + 6f;
    }

    /// <summary>
    /// The text fills its parent apart from the inset at left and right. It ignores raycasts, so a
    /// click on the page button's caption reaches the button beneath.
    /// </summary>
    private static Text Label(Transform parent, string name, string content, float size, Color color, TextAnchor alignment,
        float inset = 0f)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Stretch(Vector2.Zero, Vector2.One, new Vector2(inset, 0f), new Vector2(-inset, 0f));
        var label = rect.SceneObject.AddComponent<Text>();
        label.Content = content;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RichText = false;
        label.RaycastTarget = false;
        return label;
    }
}
