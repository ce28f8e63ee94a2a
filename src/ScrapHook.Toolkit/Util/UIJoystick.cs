using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// A self-contained on-screen stick: the knob (<see cref="StickRect"/>) follows the finger that pressed the stick,
/// within a circle of <see cref="radio"/> around <see cref="CenterReference"/>, and springs back smoothly when it
/// is released; both images tint on press and release. <see cref="Horizontal"/> and <see cref="Vertical"/> read the
/// knob's offset divided by <see cref="Radio"/>; with the centre fixed the circle's radius is 5 × Radio, so a full
/// deflection reads 5.
/// Without a knob or a canvas it logs one error and stays disabled. A pointer that is not among the touches (the
/// mouse) is followed at the position the pointer call reports.
/// </summary>
public sealed class UIJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const int NotHeld = -2;
    public const string MissingStickError = "Please add the stick for joystick work!.";
    public const string MissingCanvasError = "Required at lest one canvas for joystick work.!";

    /// <summary>Size of the circle and divisor of the axis values, 1..15.</summary>
    public float Radio = 5f;

    /// <summary>Spring-back smoothness, 0.01..1; the damping time is 1 − this.</summary>
    public float SmoothTime = 0.5f;

    public Color NormalColor = Color.White;
    public Color PressColor = Color.White;

    /// <summary>Seconds of the press and release cross-fades, 0.1..5.</summary>
    public float Duration = 1f;

    public RectTransform? StickRect;

    /// <summary>The circle's centre; this object when unset.</summary>
    public RectTransform? CenterReference;

    public Vector3 DeathArea;

    [NonCopied]
    public Vector3 currentVelocity;

    [NonCopied]
    public bool isFree;

    [NonCopied]
    public int lastId = NotHeld;

    public Image? stickImage;
    public Image? backImage;

    [NonCopied]
    public Canvas? m_Canvas;

    public float diff;

    /// <summary>Index among the present touches of the holding finger, or −1.</summary>
    public int GetTouchID
    {
        get
        {
            var input = Engine.Input;
            for (var i = 0; i < input.TouchCount; i++)
            {
                if (input.GetTouch(i).FingerId == lastId)
                {
                    return i;
                }
            }
            return -1;
        }
    }

    /// <summary>The circle's radius in world units.</summary>
    public float radio => Radio * 5f + MathF.Abs(diff - Centre.Position.Length());

    public float smoothTime => 1f - SmoothTime;

    public float Horizontal => StickRect is null ? 0f : (StickRect.Transform.Position.X - DeathArea.X) / Radio;

    public float Vertical => StickRect is null ? 0f : (StickRect.Transform.Position.Y - DeathArea.Y) / Radio;

    private Transform Centre => CenterReference is { } centre && centre.IsAlive() ? centre.Transform : Transform;

    /// <summary>Where a touch is in the canvas's world space; the zero vector for a world-space canvas or no touch.</summary>
    public Vector3 TouchPosition(Canvas canvas, int touchID)
    {
        var input = Engine.Input;
        if (touchID < 0 || touchID >= input.TouchCount)
        {
            return Vector3.Zero;
        }
        return ScreenToCanvas(canvas, input.GetTouch(touchID).Position);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (lastId != NotHeld || !IsActiveAndEnabled)
        {
            return;
        }
        lastId = eventData.PointerId;
        OnDrag(eventData);
        if (backImage is not null)
        {
            Fade(PressColor, Duration, false);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != lastId || StickRect is null || m_Canvas is null)
        {
            return;
        }
        isFree = false;
        var touch = GetTouchID;
        var p = touch >= 0 ? TouchPosition(m_Canvas, touch) : ScreenToCanvas(m_Canvas, eventData.Position);
        var dx = DeathArea.X - p.X;
        var dy = DeathArea.Y - p.Y;
        var knob = StickRect.Transform;
        if (MathF.Sqrt(dx * dx + dy * dy) < radio)
        {
            knob.Position = p;
            return;
        }
        var offset = p - DeathArea;
        var length = offset.Length();
        knob.Position = DeathArea + (length < 0.00001f ? Vector3.Zero : offset / length * radio);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isFree = true;
        currentVelocity = Vector3.Zero;
        if (eventData.PointerId != lastId)
        {
            return;
        }
        lastId = NotHeld;
        if (backImage is not null)
        {
            Fade(NormalColor, Duration, false);
        }
    }

    protected override void Start()
    {
        if (StickRect is null)
        {
            Engine.Log.Error(MissingStickError);
            Enabled = false;
            return;
        }
        var root = Transform.Root.SceneObject;
        m_Canvas = root.GetComponent<Canvas>() ?? root.GetComponentInChildren<Canvas>(includeInactive: true);
        if (m_Canvas is null)
        {
            Engine.Log.Error(MissingCanvasError);
            Enabled = false;
            return;
        }
        // Screen canvases are placed after the frame's updates; place this one now, so the centre's distance taken
        // here is the one it will keep while nothing moves it.
        m_Canvas.Layout(Engine.Screen.Width, Engine.Screen.Height);
        DeathArea = Centre.Position;
        diff = DeathArea.Length();
        if (GetComponent<Image>() is { } own)
        {
            backImage = own;
            stickImage = StickRect.SceneObject.GetComponent<Image>();
            Fade(NormalColor, 0.1f, true);
        }
    }

    protected override void Update()
    {
        DeathArea = Centre.Position;
        if (!isFree || StickRect is null)
        {
            return;
        }
        var knob = StickRect.Transform;
        var position = MathX.SmoothDamp(knob.Position, DeathArea, ref currentVelocity, smoothTime, Time.DeltaTime);
        if (Vector3.Distance(position, DeathArea) < 0.1f)
        {
            position = DeathArea;
            isFree = false;
        }
        knob.Position = position;
    }

    private static Vector3 ScreenToCanvas(Canvas canvas, Vector2 screen)
    {
        switch (canvas.RenderMode)
        {
            case RenderMode.ScreenSpaceOverlay:
                return new Vector3(screen.X, screen.Y, 0f);
            case RenderMode.ScreenSpaceCamera:
                var rect = canvas.RectTransform;
                RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, canvas.EventCamera, out var local);
                return rect.Transform.TransformPoint(new Vector3(local.X, local.Y, 0f));
            default:
                return Vector3.Zero;
        }
    }

    private void Fade(Color to, float seconds, bool unscaled)
    {
        FadeImage(backImage, to, seconds, unscaled);
        FadeImage(stickImage, to, seconds, unscaled);
    }

    private void FadeImage(Image? image, Color to, float seconds, bool unscaled)
    {
        if (image is null)
        {
            return;
        }
        Engine.Tweens.Kill(image);
        var tween = Engine.Tweens.To(image, () => image.Color, c => image.Color = c, to, seconds);
        if (unscaled)
        {
            tween.SetUnscaled();
        }
    }
}
