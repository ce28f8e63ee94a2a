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
    public void SwitchProjectMaterials() => Switch(toMonoChrome: true, toGray: false);

    public void SwitchAllGray() => Switch(toMonoChrome: false, toGray: true);

    /// <summary><see cref="SwitchProjectMaterials"/> and <see cref="SwitchAllGray"/> over one walk of the scene.</summary>
    public void TurnProjectGray() => Switch(toMonoChrome: true, toGray: true);

    private void Switch(bool toMonoChrome, bool toGray)
    {
        string? standard = null;
        string? diffuse = null;
        string? monoChrome = null;
        if (toMonoChrome)
        {
            standard = Shader.Find("Standard")?.Name;
            diffuse = Shader.Find("Diffuse")?.Name;
            monoChrome = Shader.Find(Shader.MonoChrome)?.Name;
        }

        var switchShaders = standard is not null && diffuse is not null && monoChrome is not null;
        if (!switchShaders && !toGray)
        {
            return;
        }

        foreach (var material in LoadedMaterials())
        {
            if (switchShaders && (material.ShaderName == standard || material.ShaderName == diffuse))
            {
                material.ShaderName = monoChrome!;
            }

            if (toGray)
            {
                material.SetColor(BlendColor, grayColor);
                material.SetFloat(TransitionValue, Gray);
            }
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
