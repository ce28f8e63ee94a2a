/*
 * Each update writes the object's current position and both settings to the engine's shared shader
 * globals, so movement and field changes carry over without further calls. With several enabled
 * instances, the last to update supplies the values.
 */
using System.Numerics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Util;

/// <summary>Publishes a sphere at the object (with <see cref="radius"/> and <see cref="softness"/>) to every shader.</summary>
public sealed class SphericalMaskController : Behaviour
{
    /// <summary>
    /// Shaders must declare exactly these names to receive the values.
    /// </summary>
    public const string MaskPosition = "_GLOBALMaskPosition";
    public const string MaskRadius = "_GLOBALMaskRadius";
    public const string MaskSoftness = "_GLOBALMaskSoftness";

    public float radius = 0.5f;
    public float softness = 0.5f;

    protected override void Update()
    {
        var globals = RenderWorld.Of(Engine).ShaderGlobals;
        var p = Transform.Position;
        globals.SetVector(MaskPosition, new Vector4(p.X, p.Y, p.Z, 0));
        globals.SetFloat(MaskRadius, radius);
        globals.SetFloat(MaskSoftness, softness);
    }
}
