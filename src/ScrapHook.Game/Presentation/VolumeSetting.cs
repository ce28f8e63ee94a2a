using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Binds a slider to the player's volume level: the stored level is applied when the scene starts, moving the
/// slider sets and stores it, and every slider shows the level in force (two of them can be on screen in turn).
/// </summary>
public sealed class VolumeSetting : Behaviour
{
    public const string VolumeLevelKey = "VolumeLevel";

    public Slider? slider;

    [NonCopied]
    private Slider? subscribed;

    protected override void Start()
    {
        var world = AudioWorld.Of(Engine);
        world.VolumeLevel = Engine.Prefs.GetFloat(VolumeLevelKey, 1f);
        if (slider.IsAlive())
        {
            slider!.Value = world.VolumeLevel;
            slider.OnValueChanged += Store;
            subscribed = slider;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.OnValueChanged -= Store;
            subscribed = null;
        }
    }

    protected override void OnEnable() => LateUpdate();

    protected override void LateUpdate()
    {
        var level = AudioWorld.Of(Engine).VolumeLevel;
        if (slider.IsAlive() && slider!.Value != level)
        {
            slider.Value = level;
        }
    }

    private void Store(float level)
    {
        AudioWorld.Of(Engine).VolumeLevel = level;
        Engine.Prefs.SetFloat(VolumeLevelKey, AudioWorld.Of(Engine).VolumeLevel);
    }
}
