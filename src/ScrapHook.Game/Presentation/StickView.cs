using System.Numerics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Draws the floating stick while the player steers during the fight: a ring where the drag started (or at the
/// stick's resting place for keys and the pad) and a knob pushed from its centre the way the stick points.
/// </summary>
public sealed class StickView : Behaviour
{
    public OnScreenJoystick? joystick;
    public Canvas? canvas;

    /// <summary>The ring and the knob, anchored at the bottom left of a layer covering the whole screen.</summary>
    public RectTransform? ring;
    public RectTransform? knob;

    /// <summary>The knob's size as a share of the ring's.</summary>
    public float knobShare = 0.45f;

    protected override void LateUpdate()
    {
        if (!joystick.IsAlive())
        {
            joystick = FindFirstObjectByType<OnScreenJoystick>();
        }

        var shown = joystick.IsAlive() && canvas.IsAlive() && joystick!.IsHeld && PauseController.IsFighting
            && !Engine.Pause.IsPaused;
        Show(ring, shown);
        Show(knob, shown);
        if (!shown || !ring.IsAlive() || !knob.IsAlive())
        {
            return;
        }

        // The stick works in screen pixels from the bottom left; the layer in canvas units from the same corner.
        var scale = MathF.Max(canvas!.ScaleFactor, 1e-3f);
        var diameter = 2f * joystick!.radius / scale;
        Place(ring!, joystick.Center / scale, diameter);
        Place(knob!, joystick.KnobPosition / scale, diameter * knobShare);
    }

    private static void Place(RectTransform part, Vector2 position, float diameter)
    {
        part.SizeDelta = new Vector2(diameter, diameter);
        part.AnchoredPosition = position;
        if (part.SceneObject.GetComponent<Image>() is { } round)
        {
            round.CornerRadius = diameter * 0.5f;
        }
    }

    private static void Show(RectTransform? part, bool shown)
    {
        if (part.IsAlive() && part!.SceneObject.ActiveSelf != shown)
        {
            part.SceneObject.SetActive(shown);
        }
    }
}
