using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Progression;

/// <summary>
/// First-time hints opened and closed by name. A closed hint is recorded in the saved game record and never shows
/// again; once the "is_tutorial_play" key exists no hint opens or closes, and the first scene unload records both
/// hints, so they only ever run in the first scene played after a fresh install.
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

    public List<TutorialProperties> tutorialProperties = new();

    /// <summary>Name of the tutorial last opened; a single space after a close.</summary>
    public string? currentTutorialName;

    public Text? descText;

    /// <summary>The panel behind the description: y-scale 0 is closed, 1 open.</summary>
    public SceneObject? descPanel;

    public Color descPanelNormalColor = Color.White;
    public Color descPanelCompleteColor = Color.Green;

    /// <summary>Names opened in this scene; not saved.</summary>
    public List<string> startedTutorials = new();

    [NonCopied]
    private GameManager? recordOwner;

    /// <summary>True when the saved record lists the name as completed (exact, case-sensitive).</summary>
    public bool IsTutorialDone(string tutName)
    {
        var gameManager = GameManager.Instance;
        if (gameManager is null)
        {
            return false;
        }

        foreach (var name in gameManager.gameData.completedTutorials)
        {
            if (string.Equals(name, tutName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts opening the named tutorial and returns at once; later opens of the name in this scene do nothing.</summary>
    public void OpenTutorial(string _tutorialName, bool waitForStart)
    {
        if (Blocked(_tutorialName) || startedTutorials.Contains(_tutorialName))
        {
            return;
        }

        StartRoutine(Open(_tutorialName, waitForStart));
    }

    /// <summary>Closes a tutorial opened in this scene and records it as completed.</summary>
    public void CloseTutorial(string _tutorialName)
    {
        if (!startedTutorials.Contains(_tutorialName) || Blocked(_tutorialName))
        {
            return;
        }

        if (_tutorialName == LetsStart)
        {
            Engine.Prefs.SetString(TutorialPlayedKey, "yes");
        }

        var row = Row(_tutorialName);
        currentTutorialName = " ";
        if (descText.IsAlive())
        {
            descText!.Transform.PunchScale(new Vector3(0.2f), 0.5f, 10, 1f);
        }

        if (descPanel.IsAlive())
        {
            if (descPanel!.GetComponent<Image>() is { } panelImage)
            {
                panelImage.Color = descPanelCompleteColor;
            }

            var panel = descPanel.Transform;
            Engine.Tweens.Kill(panel);
            panel.TweenScaleY(0f, 0.2f).SetDelay(1f);
        }

        if (row is not null)
        {
            SetActive(row.objectsToOpen, false);
            SetActive(row.objectsToClose, true);
            if (row.showArrow)
            {
                CarController.Instance?.CloseTurorialArrow();
            }

            if (row.camTypeToChange != CamTypes.None)
            {
                CameraManager.Instance?.ChangeTargets(CamTypes.Standart);
            }

        }

        if (GameManager.Instance is { } gameManager)
        {
            gameManager.gameData.completedTutorials.Add(_tutorialName);
            gameManager.gameData.SetData();
        }
    }

    // Taken at creation too: a scene left before its first frame still has a record to mark the tutorials in.
    protected override void Awake()
    {
        base.Awake();
        recordOwner = GameManager.Instance;
    }

    protected override void Start() => recordOwner = GameManager.Instance;

    // The game manager may go first when the scene unloads; the record it held is still the one to save.
    protected override void OnDestroy()
    {
        Engine.Prefs.SetString(TutorialPlayedKey, "yes");
        var gameManager = GameManager.Instance ?? recordOwner;
        if (gameManager is null)
        {
            Engine.Log.Error("TutorialManager: no game record to mark the tutorials done in");
            return;
        }

        gameManager.gameData.completedTutorials.Add(LaunchHarpoon);
        gameManager.gameData.completedTutorials.Add(LetsStart);
        gameManager.gameData.SetData();
    }

    private async Routine Open(string name, bool waitForStart)
    {
        startedTutorials.Add(name);
        if (waitForStart)
        {
            await Wait.Seconds(WaitForStartSeconds);
        }

        var row = Row(name);
        if (row is null)
        {
            Engine.Log.Error($"TutorialManager: no tutorial row named \"{name}\"; nothing is shown");
            return;
        }

        currentTutorialName = name;
        if (row.description.Length > 0)
        {
            ShowDescription(row.description);
        }

        SetActive(row.objectsToOpen, true);
        SetActive(row.objectsToClose, false);
        if (row.showArrow && row.arrowTarget.IsAlive())
        {
            CarController.Instance?.OpenTutorialArrow(row.arrowTarget!);
        }

        if (row.camTypeToChange != CamTypes.None)
        {
            CameraManager.Instance?.ChangeTargets(row.camTypeToChange);
        }
    }

    private void ShowDescription(string description)
    {
        if (descText.IsAlive())
        {
            // A label with a language setter takes the description as its key, so it follows a language switch.
            if (descText!.GetComponent<LanguageSetterText>() is { } setter)
            {
                setter.SetKey(description);
            }
            else
            {
                descText.Content = description;
            }
        }

        if (!descPanel.IsAlive())
        {
            return;
        }

        if (descPanel!.GetComponent<Image>() is { } panelImage)
        {
            panelImage.Color = descPanelNormalColor;
        }

        if (descPanel.Transform.LocalScale.Y <= 0f)
        {
            descPanel.Transform.TweenScaleY(1f, 0.2f).SetEase(Ease.OutBounce);
        }
    }

    // Opens and closes are refused once the hint is recorded, the switch is off or the first scene has been played.
    private bool Blocked(string name) =>
        IsTutorialDone(name) || !enableTutorial || Engine.Prefs.HasKey(TutorialPlayedKey);

    private TutorialProperties? Row(string name)
    {
        foreach (var row in tutorialProperties)
        {
            if (row.tutorialName == name)
            {
                return row;
            }
        }

        return null;
    }

    private static void SetActive(List<SceneObject> objects, bool active)
    {
        foreach (var target in objects)
        {
            if (target.IsAlive())
            {
                target.SetActive(active);
            }
        }
    }
}
