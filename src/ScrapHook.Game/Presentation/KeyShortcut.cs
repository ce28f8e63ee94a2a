using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Clicks a button when one of its keys goes down while the button is on screen and can be clicked, so the
/// screens can be played from the keyboard. Nothing happens while the game is paused: the panel covers the button.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Button? button;
    public Key[] keys = [Key.Enter, Key.Space];

    protected override void Update()
    {
        if (Engine.Pause.IsPaused || !button.IsAlive() || !button!.IsInteractableInHierarchy())
        {
            return;
        }

        var input = Engine.Input;
        foreach (var key in keys)
        {
            if (input.GetKeyDown(key))
            {
                button.OnClick.Invoke(Engine.Log.Error);
                return;
            }
        }
    }
}
