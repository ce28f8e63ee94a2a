using ScrapHook.Game.Flow;
using ScrapHook.Platform.Routines;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Progression;

/// <summary>
/// First-time hints opened and closed by name. So far this holds the guards and the record of opened names that
/// the level start relies on; showing the hint rows comes with the tutorial itself.
/// </summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    public const string LaunchHarpoon = "launch_harpoon";
    public const string LetsStart = "lets_start";
    public const string TutorialPlayedKey = "is_tutorial_play";

    /// <summary>Game seconds an open with waitForStart waits before the hint shows.</summary>
    public const float WaitForStartSeconds = 1.3f;

    /// <summary>Master switch; when false no tutorial opens or closes.</summary>
    public bool enableTutorial;

    /// <summary>Name of the tutorial last opened.</summary>
    public string? currentTutorialName;

    /// <summary>Names opened in this scene; not saved.</summary>
    public List<string> startedTutorials = new();

    /// <summary>True when the saved record lists the name as completed (exact, case-sensitive).</summary>
    public bool IsTutorialDone(string tutName)
    {
        var gameManager = GameManager.Instance;
        if (gameManager is null) return false;
        foreach (var name in gameManager.gameData.completedTutorials)
        {
            if (string.Equals(name, tutName, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Starts opening the named tutorial and returns at once; later opens of the name in this scene do nothing.</summary>
    public void OpenTutorial(string _tutorialName, bool waitForStart) => StartRoutine(Open(_tutorialName, waitForStart));

    private async Routine Open(string name, bool waitForStart)
    {
        if (startedTutorials.Contains(name) || IsTutorialDone(name) || !enableTutorial
            || Engine.Prefs.HasKey(TutorialPlayedKey))
        {
            return;
        }
        startedTutorials.Add(name);
        if (waitForStart) await Wait.Seconds(WaitForStartSeconds);
        currentTutorialName = name;
    }
}
