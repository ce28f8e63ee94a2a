using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Presentation;

/// <summary>Press feedback for a whole screen: every button under a root gets a press animation, once.</summary>
public static class ButtonPops
{
    /// <summary>Adds a <see cref="ButtonPopAnim"/> to each button below <paramref name="root"/> (hidden ones too) that has none.</summary>
    public static void AddToEvery(Transform root)
    {
        var buttons = new List<Button>();
        root.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var button in buttons)
        {
            if (button.GetComponent<ButtonPopAnim>() is null)
            {
                button.SceneObject.AddComponent<ButtonPopAnim>();
            }
        }
    }
}
