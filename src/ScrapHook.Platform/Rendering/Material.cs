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
    // Named values in one small table searched in order: a material holds a handful, so this beats hashing, and
    // its room for the first few is made with the material, so a fight that turns the world grey (a value set on
    // every material at once) allocates nothing.
    private const int InitialPropertyRoom = 4;

    private enum PropertyKind : byte
    {
        Float,
        Color,
        Vector,
    }

    private struct Property
    {
        public string Name;
        public PropertyKind Kind;
        public Vector4 Value;
    }

    private Property[] _properties = new Property[InitialPropertyRoom];
    private int _propertyCount;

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
        _properties = (Property[])source._properties.Clone();
        _propertyCount = source._propertyCount;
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

    public void SetFloat(string name, float value) => Set(name, PropertyKind.Float, new Vector4(value, 0f, 0f, 0f));

    public float GetFloat(string name) => TryGetFloat(name, out var value) ? value : 0f;

    public void SetColor(string name, Color value)
    {
        if (name == "_Color")
        {
            Color = value;
            return;
        }
        Set(name, PropertyKind.Color, new Vector4(value.r, value.g, value.b, value.a));
    }

    public Color GetColor(string name) => TryGetColor(name, out var value) ? value : Color.White;

    public void SetVector(string name, Vector4 value) => Set(name, PropertyKind.Vector, value);

    public bool TryGetFloat(string name, out float value)
    {
        var found = Find(name, PropertyKind.Float);
        value = found < 0 ? 0f : _properties[found].Value.X;
        return found >= 0;
    }

    public bool TryGetColor(string name, out Color value)
    {
        if (name == "_Color")
        {
            value = Color;
            return true;
        }
        var found = Find(name, PropertyKind.Color);
        if (found < 0)
        {
            value = default;
            return false;
        }
        var v = _properties[found].Value;
        value = new Color(v.X, v.Y, v.Z, v.W);
        return true;
    }

    public bool TryGetVector(string name, out Vector4 value)
    {
        var found = Find(name, PropertyKind.Vector);
        value = found < 0 ? default : _properties[found].Value;
        return found >= 0;
    }

    public Vector4 GetVector(string name) => TryGetVector(name, out var value) ? value : Vector4.Zero;

    public void SetTexture(string name, Texture? texture)
    {
        if (name == "_MainTex")
        {
            MainTexture = texture;
        }
    }

    public bool HasProperty(string name)
    {
        if (name is "_Color" or "_MainTex" || (Shader == ShaderKind.MonoChrome && name is "_TransitionValue" or "_BlendColor"))
        {
            return true;
        }
        for (var i = 0; i < _propertyCount; i++)
        {
            if (string.Equals(_properties[i].Name, name, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    private int Find(string name, PropertyKind kind)
    {
        for (var i = 0; i < _propertyCount; i++)
        {
            ref var property = ref _properties[i];
            if (property.Kind == kind && string.Equals(property.Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    private void Set(string name, PropertyKind kind, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var found = Find(name, kind);
        if (found < 0)
        {
            if (_propertyCount == _properties.Length)
            {
                Array.Resize(ref _properties, _properties.Length * 2);
            }
            found = _propertyCount++;
            _properties[found].Name = name;
            _properties[found].Kind = kind;
        }
        _properties[found].Value = value;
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
