using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Turns the scene's materials grey or back to colour through the "MonoChrome" shader's "_TransitionValue"
/// (0 colour, 0.9 grey) and "_BlendColor". The loaded materials are those of every renderer of the scene, inactive
/// ones and templates' included.
/// </summary>
public sealed class MonoChromeManager : Singleton<Component>
{
    public const string TransitionValue = "_TransitionValue";
    public const string BlendColor = "_BlendColor";
    public const float Coloured = 0f;
    public const float Gray = 0.9f;

    public Color grayColor = Color.White;
    public SceneObject[] ColouredObjects = [];

    [NonCopied]
    private readonly List<Renderer> renderers = new();

    [NonCopied]
    private readonly List<Material> loaded = new();

    [NonCopied]
    private readonly HashSet<Material> seen = new(ReferenceEqualityComparer.Instance);

    protected override void Start()
    {
        foreach (var o in ColouredObjects)
        {
            MakeObjectColoured(o);
        }
        // Room for twice the scene's renderers and materials as they are now, so turning the world grey in the
        // middle of a fight (parts and wrecks added meanwhile) does not grow the lists.
        LoadedMaterials();
        renderers.EnsureCapacity(2 * renderers.Capacity);
        loaded.EnsureCapacity(2 * loaded.Count);
        seen.EnsureCapacity(2 * loaded.Count);
        loaded.Clear();
        seen.Clear();
    }

    public void MakeObjectColoured(SceneObject o) => SetTransition(o, Coloured);

    public void MakeObjectGray(SceneObject o) => SetTransition(o, Gray);

    /// <summary>Every loaded material drawn by "Standard" or "Diffuse" is drawn by "MonoChrome" from now on.</summary>
    public void SwitchProjectMaterials()
    {
        var standard = Shader.Find("Standard");
        var diffuse = Shader.Find("Diffuse");
        var monoChrome = Shader.Find(Shader.MonoChrome);
        if (standard is null || diffuse is null || monoChrome is null)
        {
            return;
        }
        foreach (var material in LoadedMaterials())
        {
            if (material.ShaderName == standard.Name || material.ShaderName == diffuse.Name)
            {
                material.ShaderName = monoChrome.Name;
            }
        }
    }

    public void SwitchAllGray()
    {
        foreach (var material in LoadedMaterials())
        {
            material.SetColor(BlendColor, grayColor);
            material.SetFloat(TransitionValue, Gray);
        }
    }

    public void SwitchAllColoured()
    {
        foreach (var material in LoadedMaterials())
        {
            material.SetFloat(TransitionValue, Coloured);
        }
    }

    private void SetTransition(SceneObject? o, float value)
    {
        if (!o.IsAlive())
        {
            return;
        }
        renderers.Clear();
        o.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            foreach (var material in renderer.Materials)
            {
                material.SetFloat(TransitionValue, value);
            }
        }
        renderers.Clear();
    }

    private List<Material> LoadedMaterials()
    {
        renderers.Clear();
        loaded.Clear();
        seen.Clear();
        Engine.FindObjectsOfTypeAll(renderers);
        foreach (var renderer in renderers)
        {
            foreach (var material in renderer.SharedMaterials)
            {
                if (seen.Add(material))
                {
                    loaded.Add(material);
                }
            }
        }
        renderers.Clear();
        return loaded;
    }
}
