using System.Globalization;
using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>
/// A camera drawing into a render texture, shown in the panel, with the blur on that camera: the render texture,
/// the camera's target and the full-screen passes at once.
/// </summary>
public sealed class GaussianBlurStation : IToolkitStation
{
    // Far beyond the scene camera's view, so only this station's camera sees the set; under the stage, so the set
    // and its camera rest while the station's page is hidden.
    private static readonly Vector3 SetPosition = new(600f, 0f, 600f);

    public string Title => "GaussianBlur";

    public string Hint => "A camera draws into this texture. B blurs it, J sets the rounds (0: a plain copy).";

    public void Build(ToolkitStationArea area)
    {
        var engine = area.Engine;
        var set = new SceneObject(engine, "BlurSet", area.Stage).Transform;
        set.LocalPosition = SetPosition;
        var spinner = EffectStationKit.Cube(set, "Spinner", new Color(1f, 0.75f, 0.2f), Vector3.Zero, 2f);
        spinner.SceneObject.AddComponent<StationSpin>().degreesPerSecond = 60f;
        for (var i = 0; i < 7; i++)
        {
            var color = i % 2 == 0 ? new Color(0.95f, 0.95f, 0.97f) : new Color(0.2f, 0.3f, 0.6f);
            EffectStationKit.Cube(set, "Stripe" + i, color, new Vector3(-4.5f + i * 1.5f, 0f, 4f), 1.5f);
        }

        var viewer = new SceneObject(engine, "BlurCamera", set);
        viewer.Transform.LocalPosition = new Vector3(0f, 1.2f, -5f);
        viewer.Transform.LocalRotation = MathX.Euler(10f, 0f, 0f);
        var camera = viewer.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.35f, 0.55f, 0.75f);
        camera.TargetTexture = new RenderTexture(480, 270, 24, "BlurStationView");
        var blur = viewer.AddComponent<GaussianBlur>(b => b.blurSize = 2f);

        var rect = RectTransform.Create("View", area.Content.Transform);
        rect.Stretch(new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.85f), Vector2.Zero, Vector2.Zero);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = new Sprite(camera.TargetTexture.Texture);
        image.PreserveAspect = true;
        image.RaycastTarget = false;

        var controls = viewer.AddComponent<BlurControls>();
        controls.blur = blur;
        controls.state = area.AddLabel("State", "", 16f, Vector2.Zero, new Vector2(1f, 0.2f));
    }
}

/// <summary>B turns the blur on and off; J steps its rounds through 0 to 4.</summary>
public sealed class BlurControls : Behaviour
{
    public GaussianBlur blur = null!;
    public Text state = null!;

    protected override void Start() => Show();

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.B))
        {
            blur.Enabled = !blur.Enabled;
            Show();
        }
        if (input.GetKeyDown(Key.J))
        {
            blur.blurTimes = (blur.blurTimes + 1) % 5;
            Show();
        }
    }

    private void Show() => state.Content = blur.Enabled
        ? string.Create(CultureInfo.InvariantCulture, $"Blur on, {blur.blurTimes} rounds of two passes")
        : "Blur off";
}
