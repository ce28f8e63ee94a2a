/*
 * Puts a Button and a ButtonClickSound on one object beside a ManagerSound, and counts the play
 * requests that reach the audio world when the button is clicked.
 */
using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Tests.Support;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Util;

public class ButtonClickSoundTests
{
    [Fact]
    public void A_click_plays_the_click_sound_once_and_not_while_disabled()
    {
        using var toolkit = new ToolkitHost();
        var engine = toolkit.Engine;
        var source = new SceneObject(engine, "effects").AddComponent<AudioSource>();
        var click = AudioClip.Named("click");
        new SceneObject(engine, "sound").AddComponent<ManagerSound>(s =>
        {
            s.soundSource = source;
            s.clipClick = click;
        });
        var buttonObject = new SceneObject(engine, "play button");
        var button = buttonObject.AddComponent<Button>();
        var clickSound = buttonObject.AddComponent<ButtonClickSound>();
        // Gives the components a frame to start before the first click. The count is taken
        // afterwards, so requests made during start-up do not matter.
        toolkit.Host.Step();
        AudioWorld audio = AudioWorld.Of(engine);
        long before = audio.RequestCount;

        button.OnClick.Invoke();
        Assert.Equal(before + 1, audio.RequestCount);
        Assert.Same(click, audio.Recent(0).Clip);

        clickSound.Enabled = false;
        button.OnClick.Invoke();
        Assert.Equal(before + 1, audio.RequestCount);
        // Disabling must take the listener off the button, not merely keep it silent, so nothing
        // stays attached to the click event.
        Assert.Equal(0, button.OnClick.ListenerCount);
    }
}
