/*
 * Builds a small overlay by hand and leaves its fading to a CTAFadeInputCatcher. The catcher sits
 * on a holder filling the content area; the overlay, a coloured button with centred words, is its
 * child. Build only assembles the objects and picks the key.
 */
using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>A call-to-action overlay faded in and out by a key.</summary>
public sealed class CallToActionStation : IToolkitStation
{
    public string Title => "CTAFadeInputCatcher";

    public string Hint => "X fades the call to action out and in (its own key F is the hand's here).";

    public void Build(ToolkitStationArea area)
    {
        var holder = RectTransform.Create("Catcher", area.Content.Transform);
        holder.Stretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var overlay = RectTransform.Create("CallToAction", holder.Transform);
        // Anchors are fractions of the holder: the middle 70% of its width and half its height.
        overlay.Stretch(new Vector2(0.15f, 0.25f), new Vector2(0.85f, 0.75f), Vector2.Zero, Vector2.Zero);
        // Placed on the overlay, the parent of the words, so one group spans button and text.
        overlay.SceneObject.AddComponent<CanvasGroup>();
        var button = overlay.SceneObject.AddComponent<Image>();
        button.Color = new Color(1f, 0.72f, 0.1f);
        button.CornerRadius = 16f;
        button.RaycastTarget = false;
        var words = RectTransform.Create("Words", overlay.Transform);
        words.Stretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var text = words.SceneObject.AddComponent<Text>();
        text.Content = "Tap to play!";
        text.FontSize = 30f;
        text.Bold = true;
        text.Color = new Color(0.25f, 0.12f, 0.02f);
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        // Replaces the catcher's own key with X, because F already drives the hand in this scene.
        holder.SceneObject.AddComponent<CTAFadeInputCatcher>(c => c.fadeOutKey = Key.X);
    }
}
