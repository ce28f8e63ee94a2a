/*
 * Fits a camera to the running engine's screen: a perspective camera on an over-Y phone gets a
 * fixed field of view, and otherwise the orthographic size is multiplied by a factor blended from
 * the width and height ratios. The factor applies to the size already there, so repeated calls
 * compound.
 */
using System.Globalization;
using System.Numerics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Services;

/// <summary>Adapts one camera to the screen's shape: a tall-phone field of view, or an orthographic size scaled
/// from the reference resolution.</summary>
[Serializable]
public sealed class CameraSet
{
    public const float kLogBase = 2;

    public Camera? Camera;
    public bool isOrthographic;
    public Vector2 ReferenceResolution;
    public float MatchWidthOrHeight;
    public float OverYFov;

    public bool isPerspective => !isOrthographic;

    public void Apply()
    {
        if (!Camera.IsAlive())
            return;
        if (isPerspective && Global.isOverYPhone)
        {
            Camera.FieldOfView = OverYFov;
            return;
        }
        var screen = UtilScript.RunningEngine.Screen;
        // The logarithms below need positive ratios; a zero or negative one would put an infinity
        // or NaN into the camera size.
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screen.Width <= 0 || screen.Height <= 0)
        {
            UtilScript.LogError(nameof(CameraSet), "Reference resolution " + ReferenceResolution.X.ToString(
                CultureInfo.InvariantCulture) + "x" + ReferenceResolution.Y.ToString(CultureInfo.InvariantCulture)
                + " or the screen size is not positive; the camera is left as it is");
            return;
        }
        float a = MathF.Log(screen.Width / ReferenceResolution.X, kLogBase);
        float b = MathF.Log(screen.Height / ReferenceResolution.Y, kLogBase);
        float t = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        // Blending logarithms gives a geometric mean: at twice the reference width and equal
        // height, a = 1 and b = 0, so t = 0.5 gives 2^0.5, about 1.41.
        float scale = MathF.Pow(kLogBase, a + ((b - a) * t));
        Camera.OrthographicSize *= scale;
        UtilScript.RunningEngine.Log.Info("Camera Size : " + Camera.OrthographicSize.ToString(CultureInfo.InvariantCulture)
            + " // Scale Factor : " + scale.ToString(CultureInfo.InvariantCulture));
    }
}
