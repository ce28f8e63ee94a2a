using System.Numerics;
using ScrapHook.Platform.Mathematics;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// A shader by name, as materials and full-screen effects refer to it. The desktop renderer has a program for each
/// name <see cref="Find"/> knows; a material names its shader through <see cref="Material.ShaderName"/>.
/// </summary>
public sealed class Shader
{
    /// <summary>Lit, turning grey with "_TransitionValue" (0 colour .. 1 grey) tinted by "_BlendColor".</summary>
    public const string MonoChrome = "MonoChrome";

    /// <summary>Lit inside the sphere published as "_GLOBALMaskPosition" / "_GLOBALMaskRadius" /
    /// "_GLOBALMaskSoftness", grey outside it.</summary>
    public const string MaskedLit = "MaskedLit";

    /// <summary>Full-screen blur: pass 0 blurs across, pass 1 down, "_BlurSize" pixels between taps.</summary>
    public const string GaussianBlur = "GaussianBlur";

    // One instance per name, made once: a shader is looked up in the middle of a fight (the world turning grey).
    private static readonly Shader[] Known = Make(
        ["Standard", "Diffuse", "Unlit", "Sprites/Default", "Unlit/Color", "Unlit/Texture", MonoChrome, MaskedLit, GaussianBlur]);

    private Shader(string name, int passCount)
    {
        Name = name;
        PassCount = passCount;
    }

    public string Name { get; }

    /// <summary>Passes a full-screen copy can pick by index.</summary>
    public int PassCount { get; }

    /// <summary>The shader of that name, or null for a name the renderer has no program for.</summary>
    public static Shader? Find(string name)
    {
        foreach (var known in Known)
        {
            if (string.Equals(known.Name, name, StringComparison.Ordinal))
            {
                return known;
            }
        }
        return null;
    }

    private static Shader[] Make(string[] names)
    {
        var shaders = new Shader[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            shaders[i] = new Shader(names[i], names[i] == GaussianBlur ? 2 : 1);
        }
        return shaders;
    }

    public override bool Equals(object? obj) => obj is Shader other && string.Equals(other.Name, Name, StringComparison.Ordinal);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Name);

    public override string ToString() => Name;
}

/// <summary>
/// Shader values every material sees (a material's own value of the same name wins): one table per engine, kept
/// across scene loads like the renderer's programs.
/// </summary>
public sealed class ShaderGlobals
{
    private readonly Dictionary<string, Vector4> _values = new(StringComparer.Ordinal);

    public void SetFloat(string name, float value) => _values[name] = new Vector4(value, 0, 0, 0);

    public void SetVector(string name, Vector4 value) => _values[name] = value;

    public void SetColor(string name, Color value) => _values[name] = new Vector4(value.r, value.g, value.b, value.a);

    public float GetFloat(string name) => _values.TryGetValue(name, out var v) ? v.X : 0f;

    public Vector4 GetVector(string name) => _values.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public bool TryGet(string name, out Vector4 value) => _values.TryGetValue(name, out value);

    public bool Has(string name) => _values.ContainsKey(name);
}
