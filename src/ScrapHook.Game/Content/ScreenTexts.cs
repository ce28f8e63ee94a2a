namespace ScrapHook.Game.Content;

/// <summary>
/// The fixed texts of the pause panel, the desktop settings and the fight's result, kept together so that they
/// are easy to find and to translate.
/// </summary>
public static class ScreenTexts
{
    public const string Paused = "Paused";
    public const string Resume = "RESUME";
    public const string Settings = "SETTINGS";
    public const string Quit = "QUIT";
    public const string Back = "BACK";

    public const string Volume = "Volume";
    public const string FullScreen = "Fullscreen";
    public const string On = "ON";
    public const string Off = "OFF";

    public const string KeysTitle = "Keys";
    public const string KeySteer = "Steer: hold the mouse and drag, WASD, arrows or a gamepad stick";
    public const string KeyPause = "Pause: ESC or P";
    public const string KeyFullScreen = "Fullscreen: F11";
    public const string KeyConfirm = "Play and Next: Enter or Space";

    public const string Won = "You Won!";
    public const string Lost = "You Lost";
    public const string StillFighting = "still fighting...";
}
