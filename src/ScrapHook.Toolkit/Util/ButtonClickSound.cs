using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Util;

/// <summary>Plays the scene's click sound (<see cref="ManagerSound.PlaySoundClick"/>) when the button on this object is clicked.</summary>
public sealed class ButtonClickSound : Behaviour
{
    private static readonly Action PlayClick = () => ManagerSound.Instance?.PlaySoundClick();

    [NonCopied]
    private Button? button;

    protected override void OnEnable()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(PlayClick);
    }

    protected override void OnDisable()
    {
        button?.OnClick.RemoveListener(PlayClick);
        button = null;
    }
}
