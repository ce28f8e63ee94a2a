using ScrapHook.Platform.Audio;

namespace ScrapHook.Game.Content;

/// <summary>
/// The game's sounds, made once for the whole run (the desktop backend turns each clip into a sound the first time it
/// plays it, so clips made afresh at every scene load would be built again each time). The voices say how many plays
/// of one effect can sound at once: a few, so a crowded fight does not stack a wall of the same noise.
/// </summary>
public static class SoundClips
{
    public static readonly AudioClip Click = AudioClip.Named("click", maxVoices: 2);
    public static readonly AudioClip HarpoonThrow = AudioClip.Named("harpoon_throw", maxVoices: 3);
    public static readonly AudioClip Rip = AudioClip.Named("rip", maxVoices: 3);
    public static readonly AudioClip PartBack = AudioClip.Named("part_back", maxVoices: 3);
    public static readonly AudioClip Explosion = AudioClip.Named("explosion", maxVoices: 2);
    public static readonly AudioClip Upgrade = AudioClip.Named("upgrade", maxVoices: 1);
    public static readonly AudioClip Win = AudioClip.Named("win", maxVoices: 1);
    public static readonly AudioClip Loss = AudioClip.Named("loss", maxVoices: 1);
    public static readonly AudioClip Music = AudioClip.Named("music", maxVoices: 1);
}
