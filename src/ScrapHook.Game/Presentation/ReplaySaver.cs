using System.Globalization;
using ScrapHook.Game.Content;
using ScrapHook.Platform;
using ScrapHook.Platform.Replay;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// The level-end panel's "save replay" button: writes the fight just played into the data folder's replays
/// folder, and its caption then says so. It can be pressed once the fight is over. Shown only where the run is being recorded (the desktop program) and
/// not while a replay plays.
/// </summary>
public sealed class ReplaySaver : Behaviour
{
    public const string FolderName = "replays";

    public Button? button;
    public LanguageSetterText? caption;

    /// <summary>Fights the recorder had seen end when the scene was built: a fight that ended before is not this
    /// panel's.</summary>
    public int fightsBefore;

    private bool saved;

    /// <summary>Where the last save went; null before one.</summary>
    public string? SavedPath { get; private set; }

    /// <summary>Puts the button in its place on the level-end card: shown only when the run is recorded.</summary>
    public static void Attach(Engine engine, Button button)
    {
        var recorder = engine.FrameTap as ReplayRecorder;
        button.SceneObject.AddComponent<ReplaySaver>(saver =>
        {
            saver.button = button;
            saver.caption = button.GetComponentInChildren<LanguageSetterText>();
            saver.fightsBefore = recorder?.FightsEnded ?? 0;
        });
        button.SceneObject.SetActive(recorder is not null);
    }

    protected override void Awake() => button?.OnClick.AddListener(Save);

    // The panel shows as soon as the player's car is out, while the others may still fight: the fight can be saved
    // once it is over. Set when the panel shows too, so it is never drawn pressable a frame early.
    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (button is not null && !saved && Engine.FrameTap is ReplayRecorder recorder)
        {
            button.Interactable = recorder.FightsEnded != fightsBefore;
        }
    }

    public void Save()
    {
        if (saved || Engine.FrameTap is not ReplayRecorder recorder)
        {
            return;
        }

        if (recorder.FightsEnded == fightsBefore || recorder.LastFight() is not { } fight)
        {
            Engine.Log.Info(recorder.IsFull
                ? "Replay: this fight came after the run outgrew a replay, so it was not recorded"
                : "Replay: no fight of this level has ended yet; nothing saved");
            return;
        }

        var name = "fight-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".shreplay";
        var path = Path.Combine(Engine.PersistentDataPath, FolderName, name);
        try
        {
            fight.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"Replay: could not save the fight to \"{path}\": {e.Message}");
            return;
        }

        saved = true;
        SavedPath = path;
        Engine.Log.Info($"Replay: saved the fight to \"{path}\"");
        caption?.SetKey(ScreenTexts.ReplaySaved);
        if (button is not null)
        {
            button.Interactable = false;
        }
    }
}
