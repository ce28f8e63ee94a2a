using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Binds a slider to the player's volume level, or with <see cref="music"/> to the music level: the stored level is
/// applied when the scene starts, moving the slider sets and stores it, and every slider shows the level in force
/// (two of them can be on screen in turn).
/// </summary>
public sealed class VolumeSetting : Behaviour
{
    public const string VolumeLevelKey = "VolumeLevel";
    public const string MusicLevelKey = "MusicLevel";

    public Slider? slider;

    /// <summary>The slider sets the music level instead of the volume of everything.</summary>
    public bool music;

    [NonCopied]
    private Slider? subscribed;

    protected override void Start()
    {
        Level = Engine.Prefs.GetFloat(music ? MusicLevelKey : VolumeLevelKey, 1f);
        if (slider.IsAlive())
        {
            slider!.Value = Level;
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
        var level = Level;
        if (slider.IsAlive() && slider!.Value != level)
        {
            slider.Value = level;
        }
    }

    private float Level
    {
        get => music ? AudioWorld.Of(Engine).MusicLevel : AudioWorld.Of(Engine).VolumeLevel;
        set
        {
            if (music)
            {
                AudioWorld.Of(Engine).MusicLevel = value;
            }
            else
            {
                AudioWorld.Of(Engine).VolumeLevel = value;
            }
        }
    }

    private void Store(float level)
    {
        Level = level;
        Engine.Prefs.SetFloat(music ? MusicLevelKey : VolumeLevelKey, Level);
    }
}
