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
    private const float HintHeight = 44f;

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
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 100f;
        cameraObject.Transform.Position = new Vector3(0f, 0f, CameraDistance);

        var sun = new SceneObject(engine, "Sun");
        sun.Transform.Rotation = MathX.Euler(35f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.2f;

        var canvasObject = new SceneObject(engine, "ToolkitCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = 0.5f;
        var root = canvasObject.Transform;
        BuildTopBar(root);

        var layout = canvasObject.AddComponent<ToolkitLayout>();
        layout.Init(camera);
        var grid = RectTransform.Create("Stations", root);
        grid.Stretch(Vector2.Zero, Vector2.One, new Vector2(Gap, Gap), new Vector2(-Gap, -TopBarHeight));

        int count = stations.Count;
        int columns = Columns(count);
        int rows = Math.Max(1, (count + columns - 1) / columns);
        var areas = new ToolkitStationArea[count];
        for (int i = 0; i < count; i++)
        {
            int column = i % columns, row = i / columns;
            var cellMin = new Vector2((float)column / columns, 1f - (float)(row + 1) / rows);
            var cellMax = new Vector2((float)(column + 1) / columns, 1f - (float)row / rows);
            var content = BuildPanel(grid.Transform, stations[i], cellMin, cellMax);
            var stage = new SceneObject(engine, "Stage " + stations[i].Title).Transform;
            areas[i] = new ToolkitStationArea(engine, content, stage, layout);
            layout.Add(areas[i]);
        }
        canvas.Layout(engine.Screen.Width, engine.Screen.Height);
        layout.Place();
        for (int i = 0; i < count; i++)
            BuildStation(engine, stations[i], areas[i]);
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
            engine.Log.Error("Toolkit scene: the station \"" + station.Title + "\" could not be built: " + e.Message);
            area.AddLabel("Failure", "This station failed to build.", 18f, Vector2.Zero, Vector2.One);
        }
    }

    private static void BuildTopBar(Transform root)
    {
        var bar = RectTransform.Create("TopBar", root);
        bar.Stretch(new Vector2(0f, 1f), Vector2.One, new Vector2(Gap, -TopBarHeight + 4f), new Vector2(-Gap, -4f));
        var title = Label(bar.Transform, "Title", "ScrapHook toolkit", 30f, TextColor, TextAnchor.MiddleLeft);
        title.Bold = true;
        Label(bar.Transform, "Subtitle", "One station per toolkit component; each says what to try.   F11: fullscreen",
            17f, HintColor, TextAnchor.MiddleRight);
    }

    // A panel in its cell of the grid: the heading, the hint line and the content part it answers.
    private static RectTransform BuildPanel(Transform grid, IToolkitStation station, Vector2 cellMin, Vector2 cellMax)
    {
        var panel = RectTransform.Create("Station " + station.Title, grid);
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
        var title = Label(heading.Transform, "Title", station.Title, 22f, TextColor, TextAnchor.MiddleLeft, 12f);
        title.Bold = true;

        var hint = RectTransform.Create("Hint", panel.Transform);
        hint.Stretch(new Vector2(0f, 1f), Vector2.One, new Vector2(10f, -HeadingHeight - HintHeight),
            new Vector2(-10f, -HeadingHeight - 2f));
        var hintText = Label(hint.Transform, "HintText", station.Hint, 16f, HintColor, TextAnchor.UpperLeft);
        hintText.WordWrap = true;

        var content = RectTransform.Create("Content", panel.Transform);
        content.Stretch(Vector2.Zero, Vector2.One, new Vector2(6f, 6f), new Vector2(-6f, -HeadingHeight - HintHeight - 2f));
        return content;
    }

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
