using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// A behaviour on a camera's object that reworks the camera's picture before it is shown. While one is enabled
/// the camera draws into a render texture; each enabled effect in component order then turns the picture so far
/// (<c>source</c>) into <c>destination</c> through <see cref="Graphics"/>, and the last one's picture is shown.
/// An effect that writes nothing into <c>destination</c> shows an empty picture.
/// </summary>
public abstract class ImageEffect : Behaviour
{
    public abstract void OnRenderImage(Graphics graphics, RenderTexture source, RenderTexture destination);
}

/// <summary>The full-screen drawing an <see cref="ImageEffect"/> may do; the desktop renderer runs it on the GPU.</summary>
public abstract class Graphics
{
    /// <summary>A render texture for this frame's work; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public abstract RenderTexture GetTemporary(int width, int height, int depth = 0);

    public abstract void ReleaseTemporary(RenderTexture texture);

    /// <summary>
    /// Copies <paramref name="source"/> over the whole of <paramref name="destination"/>; through pass
    /// <paramref name="pass"/> of the material's shader when a material is given (-1: every pass in turn).
    /// </summary>
    public abstract void Blit(RenderTexture source, RenderTexture destination, Material? material = null, int pass = -1);
}
