using System.Numerics;
using Raylib_cs;
using ScrapHook.Platform.Rendering;
using EngineMaterial = ScrapHook.Platform.Rendering.Material;
using RaylibApi = Raylib_cs.Raylib;
using Shader = Raylib_cs.Shader;

namespace ScrapHook.Platform.Raylib.Rendering;

internal enum PropertyKind
{
    Float,
    Color,
    Vector,
}

/// <summary>
/// The named values a program reads, each a uniform of the same name: per draw, the material's own value, else the
/// global one, else the default. A value is sent only when it differs from the one the program last got.
/// </summary>
internal sealed class ShaderProperties
{
    private readonly Shader _shader;
    private readonly Entry[] _entries;

    public ShaderProperties(Shader shader, params (string Name, PropertyKind Kind, Vector4 Default)[] properties)
    {
        _shader = shader;
        _entries = new Entry[properties.Length];
        for (var i = 0; i < properties.Length; i++)
        {
            var (name, kind, value) = properties[i];
            _entries[i] = new Entry(name, kind, RaylibApi.GetShaderLocation(shader, name), value, new Vector4(float.NaN));
        }
    }

    public void Apply(EngineMaterial? material, ShaderGlobals? globals)
    {
        for (var i = 0; i < _entries.Length; i++)
        {
            ref var entry = ref _entries[i];
            if (entry.Location < 0)
            {
                continue;
            }
            var value = Read(entry.Name, entry.Kind, entry.Default, material, globals);
            if (value == entry.Sent)
            {
                continue;
            }
            entry.Sent = value;
            if (entry.Kind == PropertyKind.Float)
            {
                RaylibApi.SetShaderValue(_shader, entry.Location, value.X, ShaderUniformDataType.Float);
            }
            else
            {
                RaylibApi.SetShaderValue(_shader, entry.Location, value, ShaderUniformDataType.Vec4);
            }
        }
    }

    /// <summary>The value a program gets for the named value: the material's own, else the global one, else
    /// <paramref name="fallback"/>.</summary>
    public static Vector4 Read(string name, PropertyKind kind, Vector4 fallback, EngineMaterial? material, ShaderGlobals? globals)
    {
        if (material is not null)
        {
            switch (kind)
            {
                case PropertyKind.Float when material.TryGetFloat(name, out var f):
                    return new Vector4(f, 0, 0, 0);
                case PropertyKind.Color when material.TryGetColor(name, out var c):
                    return new Vector4(c.r, c.g, c.b, c.a);
                case PropertyKind.Vector when material.TryGetVector(name, out var v):
                    return v;
            }
        }
        return globals is not null && globals.TryGet(name, out var global) ? global : fallback;
    }

    private struct Entry(string name, PropertyKind kind, int location, Vector4 value, Vector4 sent)
    {
        public readonly string Name = name;
        public readonly PropertyKind Kind = kind;
        public readonly int Location = location;
        public readonly Vector4 Default = value;
        public Vector4 Sent = sent;
    }
}
