namespace ScrapHook.Game.Content;

/// <summary>
/// The localization keys of the pause panel, the desktop settings and the fight's result, kept together; the
/// texts themselves are in the language files.
/// </summary>
public static class ScreenTexts
{
    public const string Paused = "paused";
    public const string Resume = "resume";
    public const string Settings = "settings";
    public const string Quit = "quit";
    public const string Back = "back";

    public const string Volume = "volume";
    public const string Music = "music";
    public const string FullScreen = "fullscreen";

    public const string KeysTitle = "keys";
    public const string KeySteer = "key_steer";
    public const string KeyPause = "key_pause";
    public const string KeyFullScreen = "key_fullscreen";
    public const string KeyConfirm = "key_confirm";

    public const string Won = "you_won";
    public const string Lost = "you_lost";
    public const string StillFighting = "still_fighting";

    public const string SaveReplay = "save_replay";
    public const string ReplaySaved = "replay_saved";
}
