using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// Something drawn with materials. <see cref="SharedMaterials"/> are the materials as assigned (possibly shared with
/// other renderers); reading <see cref="Materials"/> or <see cref="Material"/> gives this renderer its own copies
/// first, so editing them never changes another object's look.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material[] _sharedMaterials = [new Material()];

    [NonCopied]
    private bool _ownsMaterials;

    public Material[] SharedMaterials
    {
        get => _sharedMaterials;
        set
        {
            _sharedMaterials = value ?? [];
            _ownsMaterials = false;
        }
    }

    public Material SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : Fallback;
        set
        {
            if (_sharedMaterials.Length == 0)
            {
                _sharedMaterials = [value];
            }
            else
            {
                _sharedMaterials = (Material[])_sharedMaterials.Clone();
                _sharedMaterials[0] = value;
            }
            _ownsMaterials = false;
        }
    }

    public Material[] Materials
    {
        get
        {
            if (!_ownsMaterials)
            {
                var copies = new Material[_sharedMaterials.Length];
                for (var i = 0; i < copies.Length; i++)
                {
                    copies[i] = new Material(_sharedMaterials[i]);
                }
                _sharedMaterials = copies;
                _ownsMaterials = true;
            }
            return _sharedMaterials;
        }
        set => SharedMaterials = value;
    }

    public Material Material
    {
        get => Materials.Length > 0 ? Materials[0] : Fallback;
        set => SharedMaterial = value;
    }

    /// <summary>Drawn only while enabled, active in the hierarchy and still alive.</summary>
    public bool IsVisible => Enabled && SceneObject.ActiveInHierarchy && !IsDestroyed;

    private static readonly Material Fallback = new();
}
