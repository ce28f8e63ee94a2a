using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// A full-screen blur of its camera's picture: <see cref="blurTimes"/> rounds of an across pass (0) and a down pass
/// (1) of the blur shader, taps <see cref="blurSize"/> pixels apart. With 0 rounds the picture is copied unchanged.
/// </summary>
public sealed class GaussianBlur : ImageEffect
{
    public const string BlurSize = "_BlurSize";

    public Shader? shader = Shader.Find(Shader.GaussianBlur);
    public int blurTimes = 2;
    public float blurSize = 1f;

    [NonCopied]
    public Material? material;

    // Made with the blur, which waits switched off on the fight's camera until the level ends: switching it on in
    // the middle of a frame makes nothing.
    protected override void Awake()
    {
        if (shader is not null)
        {
            material = new Material(shader) { Name = "GaussianBlur" };
        }
    }

    public override void OnRenderImage(Graphics graphics, RenderTexture source, RenderTexture destination)
    {
        if (material is null)
        {
            graphics.Blit(source, destination);
            return;
        }
        material.SetFloat(BlurSize, blurSize);
        var temporary = graphics.GetTemporary(source.Width, source.Height, source.Depth);
        for (var i = 0; i < blurTimes; i++)
        {
            graphics.Blit(source, temporary, material, 0);
            graphics.Blit(temporary, source, material, 1);
        }
        graphics.Blit(source, destination);
        graphics.ReleaseTemporary(temporary);
    }
}
