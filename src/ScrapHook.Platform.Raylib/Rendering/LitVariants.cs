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

    private sealed class Variant
    {
        private readonly LitProgram _program;
        private readonly ShaderProperties _properties;
        private float _sentUnlit = float.NaN;
        private Vector2 _sentUvScale = new(float.NaN);

        public Variant(string define, params (string, PropertyKind, Vector4)[] properties)
        {
            _program = new LitProgram(LitShaderSource.FragmentWith(define, "FOG", "GROUND_CLIP"));
            _properties = new ShaderProperties(Shader, properties);
        }

        public Shader Shader => _program.Shader;

        public void SetFrame(in FrameLight light) => _program.SetFrame(light);

        public void Prepare(EngineMaterial material, ShaderGlobals? globals, bool unlit)
        {
            var u = unlit || material.Shader == ShaderKind.Unlit ? 1f : 0f;
            if (u != _sentUnlit)
            {
                RaylibApi.SetShaderValue(Shader, _program.Unlit, u, ShaderUniformDataType.Float);
                _sentUnlit = u;
            }
            if (material.TextureScale != _sentUvScale)
            {
                RaylibApi.SetShaderValue(Shader, _program.UvScale, material.TextureScale, ShaderUniformDataType.Vec2);
                _sentUvScale = material.TextureScale;
            }
            _properties.Apply(material, globals);
        }
    }
}
