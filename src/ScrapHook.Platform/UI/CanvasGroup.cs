using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.UI;

/// <summary>Fades and gates a whole UI subtree: alphas multiply down the tree.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes the subtree's buttons ignore presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointer presses fall through the subtree to what is behind it.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
