using System.Numerics;
using Raylib_cs;
using ScrapHook.Platform.Rendering;
using EngineMaterial = ScrapHook.Platform.Rendering.Material;
using RaylibApi = Raylib_cs.Raylib;
using Shader = Raylib_cs.Shader;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// The lit shader's variants with material properties of their own: "MonoChrome" and the mask-aware "MaskedLit".
/// Each gets the frame's light, fog and camera like the plain lit program, and its named values per draw.
/// </summary>
internal sealed class LitVariants : IDisposable
{
    private readonly Variant _monoChrome;
    private readonly Variant _masked;
    private ShaderGlobals? _globals;

    public LitVariants()
    {
        _monoChrome = new Variant("MONOCHROME",
            ("_TransitionValue", PropertyKind.Float, Vector4.Zero), ("_BlendColor", PropertyKind.Color, Vector4.One));
        _masked = new Variant("SPHERICAL_MASK",
            ("_GLOBALMaskPosition", PropertyKind.Vector, Vector4.Zero),
            ("_GLOBALMaskRadius", PropertyKind.Float, new Vector4(0.5f, 0, 0, 0)),
            ("_GLOBALMaskSoftness", PropertyKind.Float, new Vector4(0.5f, 0, 0, 0)));
    }

    public void SetFrame(ShaderGlobals globals, in FrameLight light)
    {
        _globals = globals;
        _monoChrome.SetFrame(light);
        _masked.SetFrame(light);
    }

    /// <summary>The program for a material of this kind with its values sent, or false for the plain lit program.</summary>
    public bool TryPrepare(EngineMaterial material, bool unlit, out Shader shader)
    {
        var variant = material.Shader switch
        {
            ShaderKind.MonoChrome => _monoChrome,
            ShaderKind.MaskedLit => _masked,
            _ => null,
        };
        if (variant is null)
        {
            shader = default;
            return false;
        }
        variant.Prepare(material, _globals, unlit);
        shader = variant.Shader;
        return true;
    }

    public void Dispose()
    {
        RaylibApi.UnloadShader(_monoChrome.Shader);
        RaylibApi.UnloadShader(_masked.Shader);
    }

    private sealed unsafe class Variant
    {
        private readonly int _lightDirection;
        private readonly int _lightColor;
        private readonly int _ambientColor;
        private readonly int _cameraPosition;
        private readonly int _fogColor;
        private readonly int _fogRange;
        private readonly int _unlit;
        private readonly int _uvScale;
        private readonly ShaderProperties _properties;
        private float _sentUnlit = float.NaN;
        private Vector2 _sentUvScale = new(float.NaN);

        public Variant(string define, params (string, PropertyKind, Vector4)[] properties)
        {
            Shader = RaylibApi.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.FragmentWith(define));
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RaylibApi.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = RaylibApi.GetShaderLocation(Shader, "matNormal");
            _lightDirection = RaylibApi.GetShaderLocation(Shader, "lightDirection");
            _lightColor = RaylibApi.GetShaderLocation(Shader, "lightColor");
            _ambientColor = RaylibApi.GetShaderLocation(Shader, "ambientColor");
            _cameraPosition = RaylibApi.GetShaderLocation(Shader, "cameraPosition");
            _fogColor = RaylibApi.GetShaderLocation(Shader, "fogColor");
            _fogRange = RaylibApi.GetShaderLocation(Shader, "fogRange");
            _unlit = RaylibApi.GetShaderLocation(Shader, "unlit");
            _uvScale = RaylibApi.GetShaderLocation(Shader, "uvScale");
            _properties = new ShaderProperties(Shader, properties);
        }

        public Shader Shader { get; }

        public void SetFrame(in FrameLight light)
        {
            RaylibApi.SetShaderValue(Shader, _lightDirection, light.Direction, ShaderUniformDataType.Vec3);
            RaylibApi.SetShaderValue(Shader, _lightColor, light.Color, ShaderUniformDataType.Vec3);
            RaylibApi.SetShaderValue(Shader, _ambientColor, light.Ambient, ShaderUniformDataType.Vec3);
            RaylibApi.SetShaderValue(Shader, _cameraPosition, light.CameraPosition, ShaderUniformDataType.Vec3);
            RaylibApi.SetShaderValue(Shader, _fogColor, light.FogColor, ShaderUniformDataType.Vec3);
            RaylibApi.SetShaderValue(Shader, _fogRange, light.FogRange, ShaderUniformDataType.Vec2);
        }

        public void Prepare(EngineMaterial material, ShaderGlobals? globals, bool unlit)
        {
            var u = unlit || material.Shader == ShaderKind.Unlit ? 1f : 0f;
            if (u != _sentUnlit)
            {
                RaylibApi.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Float);
                _sentUnlit = u;
            }
            if (material.TextureScale != _sentUvScale)
            {
                RaylibApi.SetShaderValue(Shader, _uvScale, material.TextureScale, ShaderUniformDataType.Vec2);
                _sentUvScale = material.TextureScale;
            }
            _properties.Apply(material, globals);
        }
    }
}

/// <summary>The light, fog and camera values every lit program gets once per view.</summary>
internal readonly record struct FrameLight(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 CameraPosition,
    Vector3 FogColor, Vector2 FogRange);
