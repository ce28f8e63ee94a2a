using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Fades the listed renderers' materials, images and labels to alpha 0.2 (<see cref="SetTransparent"/>) or back to 1
/// (<see cref="ResetDefaults"/>) over <see cref="AlphaTransitionDuration"/> seconds (0.05..1). A fade still running
/// on the same colour is killed first. Renderers are faded through their own material copies, so shared materials
/// elsewhere keep their look.
/// </summary>
public abstract class AbstractTranparentOnClose : Behaviour, ITranparentOnClose
{
    public const float TransparentAlpha = 0.2f;

    public List<Renderer> RenderersToMakeTransparent = new();
    public List<Image> ImagesToMakeTransparent = new();
    public List<Text> TextToMakeTransparent = new();
    public List<Text> RichTextToMakeTransparent = new();
    public float AlphaTransitionDuration = 0.1f;

    public virtual void ResetDefaults() => FadeTo(1f);

    public virtual void SetTransparent() => FadeTo(TransparentAlpha);

    private void FadeTo(float alpha)
    {
        var seconds = Math.Clamp(AlphaTransitionDuration, 0.05f, 1f);
        var tweens = Engine.Tweens;
        foreach (var renderer in RenderersToMakeTransparent)
        {
            if (!renderer.IsAlive())
            {
                continue;
            }
            foreach (var material in renderer.Materials)
            {
                tweens.Kill(material);
                tweens.To(material, () => material.Color, c => material.Color = c, material.Color.SetAlpha(alpha), seconds);
            }
        }
        foreach (var image in ImagesToMakeTransparent)
        {
            Fade(tweens, image, alpha, seconds);
        }
        foreach (var text in TextToMakeTransparent)
        {
            Fade(tweens, text, alpha, seconds);
        }
        foreach (var text in RichTextToMakeTransparent)
        {
            Fade(tweens, text, alpha, seconds);
        }
    }

    private static void Fade(Tweens tweens, Graphic? graphic, float alpha, float seconds)
    {
        if (!graphic.IsAlive())
        {
            return;
        }
        tweens.Kill(graphic!);
        tweens.To(graphic, () => graphic!.Color, c => graphic!.Color = c, graphic!.Color.SetAlpha(alpha), seconds);
    }
}
