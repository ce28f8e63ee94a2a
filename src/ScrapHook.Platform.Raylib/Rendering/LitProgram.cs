/*
 * Compiles a lit shader and looks up its uniform locations once, so that later sends need no
 * lookup by name. SetFrame sends the values that hold for a whole view, while the caller sends the
 * unlit switch and texture scale through the exposed locations. Copies of this struct share one GL
 * program, which its owner must unload once through Shader.
 */
using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>A compiled lit shader with the locations of the values every lit program shares: the model and normal
/// matrices, the view's light, fog and camera, the unlit switch and the texture scale.</summary>
internal readonly struct LitProgram
{
    /// <summary>
    /// A location is -1 when the compiled source does not use the uniform, as with fog and camera
    /// in a program without FOG; sending to it has no effect.
    /// </summary>
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _cameraPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;

    public unsafe LitProgram(string fragment, string? vertex = null)
    {
        Shader = RaylibApi.LoadShaderFromMemory(vertex ?? LitShaderSource.Vertex, fragment);
        // Locs points to a native table, so these writes also show in the copies the Shader
        // property returns. MeshDrawer reads the matrix locations from these slots.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RaylibApi.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = RaylibApi.GetShaderLocation(Shader, "matNormal");
        _lightDirection = RaylibApi.GetShaderLocation(Shader, "lightDirection");
        _lightColor = RaylibApi.GetShaderLocation(Shader, "lightColor");
        _ambientColor = RaylibApi.GetShaderLocation(Shader, "ambientColor");
        _cameraPosition = RaylibApi.GetShaderLocation(Shader, "cameraPosition");
        _fogColor = RaylibApi.GetShaderLocation(Shader, "fogColor");
        _fogRange = RaylibApi.GetShaderLocation(Shader, "fogRange");
        Unlit = RaylibApi.GetShaderLocation(Shader, "unlit");
        UvScale = RaylibApi.GetShaderLocation(Shader, "uvScale");
    }

    public Shader Shader { get; }

    public int Unlit { get; }

    public int UvScale { get; }

    /// <summary>
    /// Uniforms stay in the program until replaced, so one call per view, before its first draw, is
    /// enough.
    /// </summary>
    public void SetFrame(in FrameLight light)
    {
        RaylibApi.SetShaderValue(Shader, _lightDirection, light.Direction, ShaderUniformDataType.Vec3);
        RaylibApi.SetShaderValue(Shader, _lightColor, light.Color, ShaderUniformDataType.Vec3);
        RaylibApi.SetShaderValue(Shader, _ambientColor, light.Ambient, ShaderUniformDataType.Vec3);
        RaylibApi.SetShaderValue(Shader, _cameraPosition, light.CameraPosition, ShaderUniformDataType.Vec3);
        RaylibApi.SetShaderValue(Shader, _fogColor, light.FogColor, ShaderUniformDataType.Vec3);
        RaylibApi.SetShaderValue(Shader, _fogRange, light.FogRange, ShaderUniformDataType.Vec2);
    }
}

/// <summary>The light, fog and camera values every lit program gets once per view.</summary>
internal readonly record struct FrameLight(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 CameraPosition,
    Vector3 FogColor, Vector2 FogRange);
