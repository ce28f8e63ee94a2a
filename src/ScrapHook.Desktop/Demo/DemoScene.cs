/*
 * Fills the scene with fixed test content: first the camera, light, meshes and effects, then the
 * canvas through BuildInterface. Shape and Label are the factories for meshes and texts, and they
 * return the component so that the caller can adjust it or reach its scene object. Nothing is kept
 * once Build returns; movement and reactions come from the attached behaviours, such as Spinner,
 * Orbiter, GaugeSweep and DragKnob.
 */
using System.Numerics;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Desktop.Demo;

/// <summary>
/// The window's test scene until the game's arena is wired in: a lit, gridded floor with primitive shapes
/// (the red box stands at +x, so it must show on the right), a fountain of particles, a trail, a rope line,
/// a ground mark, and a UI label, a counting button, a radial gauge and a draggable knob.
/// </summary>
internal static class DemoScene
{
    public static void Build(Engine engine)
    {
        var world = RenderWorld.Of(engine);
        world.FogStart = 30;
        world.FogEnd = 80;
        // The same colour as the camera background below, so distant geometry fades into the
        // backdrop; change the two together.
        world.FogColor = new Color(0.62f, 0.8f, 0.95f);

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.62f, 0.8f, 0.95f);
        // The position is set before LookAt, which works out the rotation from where the camera
        // stands.
        cameraObject.Transform.Position = new Vector3(0, 7, -11);
        cameraObject.Transform.LookAt(new Vector3(0, 0.5f, 0));

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathX.Euler(50, -30, 0);

        var floor = Shape(Mesh.CreatePlane(40, 40), Vector3.Zero, new Color(0.55f, 0.78f, 0.45f));
        floor.Material.MainTexture = GridTexture();
        // Twenty repeats across 40 units make each grid square 2 units wide.
        floor.Material.TextureScale = new Vector2(20, 20);

        // Each primitive's y is half its height, which rests it on the floor at 0: the box of 1
        // sits at 0.5, the capsule of 1.8 at 0.9.
        Shape(Mesh.CreateBox(Vector3.One), new Vector3(3, 0.5f, 0), new Color(0.9f, 0.22f, 0.2f))
            .SceneObject.AddComponent<Spinner>();
        Shape(Mesh.CreateSphere(0.5f), new Vector3(-3, 0.5f, 0), new Color(0.2f, 0.45f, 0.95f));
        Shape(Mesh.CreateCylinder(0.5f, 1f), new Vector3(0, 0.5f, 3), new Color(0.98f, 0.85f, 0.2f));
        Shape(Mesh.CreateCapsule(0.45f, 1.8f), new Vector3(0, 0.9f, 0), new Color(1f, 0.6f, 0.15f));
        Shape(Mesh.CreateCone(0.5f, 1f), new Vector3(-1.5f, 0.5f, -3), new Color(0.7f, 0.45f, 0.95f));

        var mark = new SceneObject("Range");
        // Shares the box's x and z, so the mark lies on the ground around it.
        mark.Transform.Position = new Vector3(3, 0, 0);
        var projector = mark.AddComponent<Projector>();
        projector.OrthographicSize = 1.6f;
        projector.Material.Color = new Color(1f, 1f, 1f, 0.3f);

        var fountain = new SceneObject("Fountain");
        // Just above the blue sphere, whose top is at 0.5 + 0.5 = 1.0; the turn of -90 degrees
        // about x points the emitter upwards.
        fountain.Transform.Position = new Vector3(-3, 1.1f, 0);
        fountain.Transform.Rotation = MathX.Euler(-90, 0, 0);
        var particles = fountain.AddComponent<ParticleSystem>();
        particles.Looping = true;
        // With lifetimes of 0.8 to 1.2 seconds, this rate keeps about 40 particles alive, and
        // about 48 at the longest lifetime.
        particles.RateOverTime = 40;
        particles.StartSpeedMin = 3;
        particles.StartSpeedMax = 5;
        particles.StartLifetimeMin = 0.8f;
        particles.StartLifetimeMax = 1.2f;
        particles.StartSizeMin = 0.12f;
        particles.StartSizeMax = 0.22f;
        particles.GravityModifier = 0.6f;
        particles.ShapeAngle = 18;
        particles.StartColor = new Color(1f, 0.95f, 0.4f);
        particles.StartColorAlternate = new Color(1f, 0.45f, 0.2f);
        // Only the alpha goes to 0, so particles fade out in whichever start colour they have.
        particles.EndColorMultiplier = new Color(1, 1, 1, 0);
        particles.Play();

        // This position lasts only until Orbiter's first update, which moves the sphere to a
        // circle of radius 5 at the same height of 0.3.
        var orbiter = Shape(Mesh.CreateSphere(0.2f), new Vector3(0, 0.3f, 0), Color.White).SceneObject;
        orbiter.AddComponent<Orbiter>();
        var trail = orbiter.AddComponent<TrailRenderer>();
        trail.FlatOnGround = true;
        // Orbiter turns 1.4 radians a second, so 1.5 seconds of trail span 2.1 radians, about a
        // third of the circle.
        trail.Lifetime = 1.5f;
        trail.StartWidth = 0.25f;
        trail.StartColor = new Color(0.15f, 0.15f, 0.15f, 0.8f);
        trail.EndColor = new Color(0.15f, 0.15f, 0.15f, 0f);

        var rope = new SceneObject("Rope").AddComponent<LineRenderer>();
        // Runs from the top of the capsule at 1.8 to the top of the box at 1.0; the middle point
        // at 1.6 lies above the straight line, which would pass at 1.4.
        rope.SetPositions([new Vector3(0, 1.8f, 0), new Vector3(1.5f, 1.6f, 0), new Vector3(3, 1f, 0)]);
        rope.StartWidth = rope.EndWidth = 0.06f;
        rope.StartColor = rope.EndColor = new Color(0.25f, 0.2f, 0.15f);

        BuildInterface();
    }

    private static void BuildInterface()
    {
        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var root = canvas.Transform;

        // The text mixes markup with Turkish letters, so an unparsed tag or a missing glyph shows
        // at once.
        var title = Label(root, "Title", "<b>ScrapHook</b> test scene: <color=#FFD54A>ÇĞİÖŞÜ çğıöşü</color>", 40);
        // Offsets count from the anchored edge with y upwards: -20 hangs the title below the top,
        // while the button's 40 lifts it off the bottom.
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1000, 60), new Vector2(0, -20));

        var buttonRect = RectTransform.Create("Button", root);
        buttonRect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(320, 90), new Vector2(0, 40));
        var buttonImage = buttonRect.SceneObject.AddComponent<Image>();
        buttonImage.Color = new Color(0.16f, 0.62f, 0.95f);
        buttonImage.CornerRadius = 24;
        var button = buttonRect.SceneObject.AddComponent<Button>();
        var caption = Label(buttonRect.Transform, "Caption", "Press me", 38);
        caption.RectTransform.Stretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The caption is stretched over the whole button, so it is left out of pointer hits and
        // the button's own image takes the press.
        caption.RaycastTarget = false;
        var counter = buttonRect.SceneObject.AddComponent<PressCounter>();
        // Count accepts a null caption, but the presses would then never be shown.
        counter.Caption = caption;
        button.OnClick.AddListener(counter.Count);

        var gaugeRect = RectTransform.Create("Gauge", root);
        gaugeRect.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(110, 110), new Vector2(-30, -100));
        var gauge = gaugeRect.SceneObject.AddComponent<Image>();
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.Color = new Color(0.3f, 0.85f, 0.4f);
        gauge.RaycastTarget = false;
        // Must sit on the same object as the image, which it looks up with GetComponent on each
        // update; at 0.25 a second the gauge fills in 4 seconds and starts again.
        gaugeRect.SceneObject.AddComponent<GaugeSweep>();

        var barBack = RectTransform.Create("Bar", root);
        barBack.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(300, 28), new Vector2(30, -110));
        var back = barBack.SceneObject.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.45f);
        back.CornerRadius = 10;
        var barFill = RectTransform.Create("Fill", barBack.Transform);
        // An inset of 4 on each side leaves 292 by 20 of the 300 by 28 bar for the fill.
        barFill.Stretch(Vector2.Zero, Vector2.One, new Vector2(4, 4), new Vector2(-4, -4));
        var fill = barFill.SceneObject.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.7f;
        fill.Color = new Color(0.95f, 0.3f, 0.3f);
        fill.RaycastTarget = false;

        var knobRect = RectTransform.Create("Knob", root);
        knobRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(70, 70), new Vector2(0, -120));
        var knob = knobRect.SceneObject.AddComponent<Image>();
        // The same alpha that DragKnob sets on release, so the knob looks alike before the first
        // touch and after a drag.
        knob.Color = new Color(1, 1, 1, 0.85f);
        // Half the side of 70, which rounds the square into a circle.
        knob.CornerRadius = 35;
        knobRect.SceneObject.AddComponent<DragKnob>();
    }

    private static Text Label(Transform parent, string name, string content, float size)
    {
        var rect = RectTransform.Create(name, parent);
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.OutlineWidth = 2;
        text.OutlineColor = new Color(0, 0, 0, 0.6f);
        return text;
    }

    private static MeshRenderer Shape(Mesh mesh, Vector3 position, Color color)
    {
        var obj = new SceneObject(mesh.Name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Each shape gets a material of its own, so changing one, as Build does with the floor's
        // texture, leaves the others alone.
        renderer.SharedMaterial = new Material { Color = color };
        return renderer;
    }

    private static Texture GridTexture()
    {
        const int size = 64;
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Only two edges are drawn: when the texture repeats, the next tile's line closes
                // the square. Lines on all four edges would double up to 4 pixels.
                var line = x < 2 || y < 2;
                // Rows follow one another in the array: x = 3, y = 1 lands at 1 * 64 + 3 = 67.
                pixels[y * size + x] = line ? new Color(0.82f, 0.9f, 0.78f) : Color.White;
            }
        }
        return Texture.FromPixels("Grid", size, size, pixels);
    }
}
