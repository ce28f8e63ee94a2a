using System.Numerics;
using ScrapHook.Platform.Mathematics;

namespace ScrapHook.Platform.Rendering;

/// <summary>How the renderer shades a material.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the scene's directional light and ambient ("Standard", "Diffuse").</summary>
    Lit,

    /// <summary>Flat colour and texture, no light ("Unlit", "Sprites/Default").</summary>
    Unlit,

    /// <summary>Lit, with a blend towards grey driven by "_TransitionValue" and tinted by "_BlendColor".</summary>
    MonoChrome,

    /// <summary>Lit inside the sphere of the global mask values, grey outside it ("MaskedLit").</summary>
    MaskedLit,
}

/// <summary>
/// Surface settings shared by every renderer that holds it: colour, texture, shader kind and named shader
/// properties. "_Color" is the colour and "_MainTex" the texture under their property names too.
/// A colour with alpha below 1, or <see cref="Transparent"/>, draws the material blended after opaque ones.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    public Material(string shaderName = "Standard")
    {
        ShaderName = shaderName;
    }

    public Material(Shader shader)
        : this((shader ?? throw new ArgumentNullException(nameof(shader))).Name)
    {
    }

    /// <summary>A copy with its own property tables (what a renderer makes when one of its materials is edited).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        ShaderName = source.ShaderName;
        Color = source.Color;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
        Transparent = source.Transparent;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        _vectors = new Dictionary<string, Vector4>(source._vectors, StringComparer.Ordinal);
    }

    public string Name { get; set; } = "Material";

    private string _shaderName = "Standard";

    /// <summary>"Standard"/"Diffuse" (lit), "Unlit"/"Sprites/Default" (unlit), "MonoChrome", "MaskedLit"; unknown names draw lit.</summary>
    public string ShaderName
    {
        get => _shaderName;
        set
        {
            _shaderName = value ?? "Standard";
            Shader = KindOf(_shaderName);
        }
    }

    public ShaderKind Shader { get; private set; }

    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }

    /// <summary>Tiling of the texture across the mesh's uv.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public bool Transparent { get; set; }

    public bool IsBlended => Transparent || Color.a < 0.999f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    public void SetColor(string name, Color value)
    {
        if (name == "_Color")
        {
            Color = value;
            return;
        }
        _colors[name] = value;
    }

    public Color GetColor(string name)
    {
        if (name == "_Color")
        {
            return Color;
        }
        return _colors.TryGetValue(name, out var value) ? value : Color.White;
    }

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool TryGetColor(string name, out Color value)
    {
        if (name == "_Color")
        {
            value = Color;
            return true;
        }
        return _colors.TryGetValue(name, out value);
    }

    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var value) ? value : Vector4.Zero;

    public void SetTexture(string name, Texture? texture)
    {
        if (name == "_MainTex")
        {
            MainTexture = texture;
        }
    }

    public bool HasProperty(string name)
    {
        return name is "_Color" or "_MainTex" || _floats.ContainsKey(name) || _colors.ContainsKey(name)
            || _vectors.ContainsKey(name) || (Shader == ShaderKind.MonoChrome && name is "_TransitionValue" or "_BlendColor");
    }

    public static ShaderKind KindOf(string shaderName)
    {
        return shaderName switch
        {
            "Unlit" or "Sprites/Default" or "Unlit/Color" or "Unlit/Texture" => ShaderKind.Unlit,
            "MonoChrome" => ShaderKind.MonoChrome,
            "MaskedLit" => ShaderKind.MaskedLit,
            _ => ShaderKind.Lit,
        };
    }
}
