using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// The named parameters of an animated character (bools and floats). The game writes them; a model's
/// animation reads them. Unknown names read as false or 0.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var value) && value;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var value) ? value : 0f;
}
