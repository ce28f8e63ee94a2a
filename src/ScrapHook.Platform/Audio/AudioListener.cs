using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Audio;

/// <summary>The ears of the scene; <see cref="Volume"/> is the running engine's master volume.</summary>
public sealed class AudioListener : Behaviour
{
    public static float Volume
    {
        get => Engine.Current is { } engine ? AudioWorld.Of(engine).MasterVolume : 1f;
        set
        {
            if (Engine.Current is { } engine)
            {
                AudioWorld.Of(engine).MasterVolume = value;
            }
        }
    }
}
