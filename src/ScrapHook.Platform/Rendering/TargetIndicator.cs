using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Platform.Rendering;

/// <summary>Where a target indicator points from.</summary>
public enum IndicatorEdge
{
    /// <summary>The target is on screen: a marker stands over it.</summary>
    None,
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>
/// Marks its object on the screen of the main camera: a marker over it while it is in view, an arrow on the
/// screen's edge, pointing its way, while it is out of view or behind the camera. It draws on its own overlay
/// canvas; <see cref="displaySprite"/> switches the drawing off without stopping the tracking.
/// </summary>
public sealed class TargetIndicator : Behaviour
{
    public bool displaySprite = true;

    public Color indicatorColor = new(1f, 0.3f, 0.25f);

    /// <summary>World offset from the object's position of the tracked point.</summary>
    public Vector3 offset = new(0f, 3.2f, 0f);

    /// <summary>Distance in pixels of an edge arrow from the screen's border.</summary>
    public float edgeMargin = 40f;

    /// <summary>Size of the marker and of the arrow, canvas units.</summary>
    public float size = 34f;

    [NonCopied]
    private SceneObject? overlay;

    [NonCopied]
    private Canvas? canvas;

    [NonCopied]
    private Image? image;

    [NonCopied]
    private Sprite?[] sprites = [];

    /// <summary>True while the tracked point is in view, in front of the camera.</summary>
    public bool IsOnScreen { get; private set; }

    /// <summary>Screen edge the arrow stands on, or <see cref="IndicatorEdge.None"/> while on screen.</summary>
    public IndicatorEdge Edge { get; private set; }

    /// <summary>Where the marker or arrow is drawn, in screen pixels from the bottom left.</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>True when something is drawn this frame.</summary>
    public bool IsShown => image is not null && image.Enabled && overlay is { ActiveSelf: true };

    protected internal override void Awake()
    {
        overlay = new SceneObject(Engine, Name + "Indicator", null);
        canvas = overlay.AddComponent<Canvas>();
        canvas.SortingOrder = 5;
        var marker = RectTransform.Create("Marker", overlay.Transform);
        marker.AnchorMin = marker.AnchorMax = Vector2.Zero;
        marker.SizeDelta = new Vector2(size, size);
        image = marker.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Color = indicatorColor;
        sprites = SharedSprites.Value;
        image.Enabled = false;
    }

    protected internal override void OnEnable()
    {
        if (overlay.IsAlive())
        {
            overlay!.SetActive(true);
        }
    }

    protected internal override void OnDisable()
    {
        if (overlay.IsAlive())
        {
            overlay!.SetActive(false);
        }
    }

    protected internal override void OnDestroy()
    {
        if (overlay.IsAlive())
        {
            Destroy(overlay!);
        }
    }

    protected internal override void LateUpdate()
    {
        var camera = Camera.MainOf(Engine);
        if (camera is null || image is null)
        {
            return;
        }

        Track(camera);
        var shown = displaySprite;
        if (image.Enabled != shown)
        {
            image.Enabled = shown;
        }

        if (!shown || canvas is null)
        {
            return;
        }

        image.Sprite = sprites[(int)Edge];
        image.Color = indicatorColor;
        var rect = image.RectTransform;
        rect.SizeDelta = new Vector2(size, size);
        rect.AnchoredPosition = ScreenPosition / canvas.ScaleFactor;
    }

    /// <summary>Works out whether the point is in view and where its marker or arrow goes.</summary>
    public void Track(Camera camera)
    {
        var width = (float)camera.PixelWidth;
        var height = (float)camera.PixelHeight;
        var screen = camera.WorldToScreenPoint(Transform.Position + offset);
        var point = new Vector2(screen.X, screen.Y);
        var inFront = screen.Z > 0f;
        IsOnScreen = inFront && point.X >= 0f && point.X <= width && point.Y >= 0f && point.Y <= height;
        if (IsOnScreen)
        {
            Edge = IndicatorEdge.None;
            ScreenPosition = point;
            return;
        }

        // Behind the camera the projection is mirrored; flip it so the arrow points the right way.
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var direction = point - centre;
        if (!inFront)
        {
            direction = -direction;
        }

        if (direction.LengthSquared() < 1e-6f)
        {
            direction = -Vector2.UnitY;
        }

        var halfX = MathF.Max(1f, (width * 0.5f) - edgeMargin);
        var halfY = MathF.Max(1f, (height * 0.5f) - edgeMargin);
        var scale = MathF.Min(halfX / MathF.Max(1e-6f, MathF.Abs(direction.X)), halfY / MathF.Max(1e-6f, MathF.Abs(direction.Y)));
        var onEdge = direction * scale;
        ScreenPosition = centre + onEdge;
        Edge = MathF.Abs(onEdge.X) / halfX >= MathF.Abs(onEdge.Y) / halfY
            ? (onEdge.X < 0f ? IndicatorEdge.Left : IndicatorEdge.Right)
            : (onEdge.Y < 0f ? IndicatorEdge.Bottom : IndicatorEdge.Top);
    }

    // A round marker and four arrows, drawn once per process in white and tinted by each image's colour.
    private static readonly Lazy<Sprite?[]> SharedSprites = new(BuildSprites);

    private static Sprite?[] BuildSprites()
    {
        const int n = 32;
        var result = new Sprite?[5];
        result[(int)IndicatorEdge.None] = new Sprite(Paint("IndicatorMarker", n, (x, y) =>
        {
            var dx = x - 15.5f;
            var dy = y - 15.5f;
            return (dx * dx) + (dy * dy) <= 15.5f * 15.5f;
        }));
        result[(int)IndicatorEdge.Right] = new Sprite(Paint("IndicatorRight", n, (x, y) => x >= 2 && MathF.Abs(y - 15.5f) <= (30 - x) * 0.5f));
        result[(int)IndicatorEdge.Left] = new Sprite(Paint("IndicatorLeft", n, (x, y) => x <= 29 && MathF.Abs(y - 15.5f) <= (x - 1) * 0.5f));
        result[(int)IndicatorEdge.Top] = new Sprite(Paint("IndicatorTop", n, (x, y) => y >= 2 && MathF.Abs(x - 15.5f) <= (30 - y) * 0.5f));
        result[(int)IndicatorEdge.Bottom] = new Sprite(Paint("IndicatorBottom", n, (x, y) => y <= 29 && MathF.Abs(x - 15.5f) <= (y - 1) * 0.5f));
        return result;
    }

    private static Texture Paint(string name, int n, Func<int, int, bool> inside)
    {
        var pixels = new Color[n * n];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                pixels[(y * n) + x] = inside(x, y) ? Color.White : new Color(1f, 1f, 1f, 0f);
            }
        }

        var texture = Texture.FromPixels(name, n, n, pixels);
        texture.MakeReadOnly();
        return texture;
    }
}
