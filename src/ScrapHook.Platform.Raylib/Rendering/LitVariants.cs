using System.Numerics;
using Raylib_cs;
using ScrapHook.Platform.Rendering;
using EngineMaterial = ScrapHook.Platform.Rendering.Material;
using RaylibApi = Raylib_cs.Raylib;
using Shader = Raylib_cs.Shader;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// The lit shader's variants with material properties of their own: "MonoChrome" and the mask-aware "MaskedLit".
/// Each gets the frame's light, fog and camera like the plain lit program, and its named values per draw. Like the
/// plain programs, a variant is compiled for each set of features it is drawn with (fog only where a mesh reaches
/// it, the clip only for ground marks, no texture read for materials without one, the colour per vertex for meshes
/// drawn together), each at its first use: the grey world draws every mesh through "MonoChrome".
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

    /// <summary>Whether <paramref name="material"/> is drawn by one of the variants.</summary>
    public static bool Covers(EngineMaterial material) => material.Shader is ShaderKind.MonoChrome or ShaderKind.MaskedLit;

    /// <summary>The program for a material of this kind compiled for <paramref name="features"/> with its values
    /// sent, or false for the plain lit program.</summary>
    public bool TryPrepare(EngineMaterial material, bool unlit, LitFeatures features, out Shader shader)
    {
        var variant = Of(material);
        if (variant is null)
        {
            shader = default;
            return false;
        }
        shader = variant.Prepare(material, _globals, unlit, features);
        return true;
    }

    /// <summary>Whether two materials of the variants draw alike: the same variant and the same values (so meshes
    /// of both can be drawn together).</summary>
    public bool DrawAlike(EngineMaterial a, EngineMaterial b) =>
        Of(a) is { } variant && ReferenceEquals(variant, Of(b)) && variant.SameValues(a, b, _globals);

    private Variant? Of(EngineMaterial material) => material.Shader switch
    {
        ShaderKind.MonoChrome => _monoChrome,
        ShaderKind.MaskedLit => _masked,
        _ => null,
    };

    public void Dispose()
    {
        _monoChrome.Dispose();
        _masked.Dispose();
    }

    private sealed class Variant : IDisposable
    {
        private readonly string _define;
        private readonly (string, PropertyKind, Vector4)[] _properties;
        // One program per combination of features, made at its first use.
        private readonly Compiled?[] _compiled = new Compiled?[16];
        private FrameLight _light;
        private int _lightFrame;

        public Variant(string define, params (string, PropertyKind, Vector4)[] properties)
        {
            _define = define;
            _properties = properties;
        }

        public void SetFrame(in FrameLight light)
        {
            _light = light;
            _lightFrame++;
        }

        public Shader Prepare(EngineMaterial material, ShaderGlobals? globals, bool unlit, LitFeatures features)
        {
            var compiled = _compiled[(int)features] ??= new Compiled(_define, features, _properties);
            if (compiled.LightFrame != _lightFrame)
            {
                compiled.Program.SetFrame(_light);
                compiled.LightFrame = _lightFrame;
            }
            compiled.Prepare(material, globals, unlit);
            return compiled.Program.Shader;
        }

        public bool SameValues(EngineMaterial a, EngineMaterial b, ShaderGlobals? globals)
        {
            foreach (var (name, kind, fallback) in _properties)
            {
                if (ShaderProperties.Read(name, kind, fallback, a, globals) != ShaderProperties.Read(name, kind, fallback, b, globals))
                {
                    return false;
                }
            }
            return true;
        }

        public void Dispose()
        {
            foreach (var compiled in _compiled)
            {
                if (compiled is not null)
                {
                    RaylibApi.UnloadShader(compiled.Program.Shader);
                }
            }
        }
    }

    private sealed class Compiled
    {
        private readonly ShaderProperties _values;
        private float _sentUnlit = float.NaN;
        private Vector2 _sentUvScale = new(float.NaN);

        public Compiled(string define, LitFeatures features, (string, PropertyKind, Vector4)[] properties)
        {
            Program = new LitProgram(LitShaderSource.FragmentFor(features, define), LitShaderSource.VertexFor(features));
            _values = new ShaderProperties(Program.Shader, properties);
        }

        public LitProgram Program { get; }

        // The view whose light this program holds; a fresh one never matches.
        public int LightFrame { get; set; } = -1;

        public void Prepare(EngineMaterial material, ShaderGlobals? globals, bool unlit)
        {
            var u = unlit || material.Shader == ShaderKind.Unlit ? 1f : 0f;
            if (u != _sentUnlit)
            {
                RaylibApi.SetShaderValue(Program.Shader, Program.Unlit, u, ShaderUniformDataType.Float);
                _sentUnlit = u;
            }
            if (material.TextureScale != _sentUvScale)
            {
                RaylibApi.SetShaderValue(Program.Shader, Program.UvScale, material.TextureScale, ShaderUniformDataType.Vec2);
                _sentUvScale = material.TextureScale;
            }
            _values.Apply(material, globals);
        }
    }
}
