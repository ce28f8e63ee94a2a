using System.Globalization;
using System.Numerics;
using ScrapHook.Game.Presentation;
using ScrapHook.Game.Progression;
using ScrapHook.Platform;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Desktop;

/// <summary>
/// Walks every screen in both languages in the real window. For each language it taps that language's segment of
/// the settings card with the finger and checks, before the next frame runs, that every label with a language key
/// already shows the new language's text (so the frame that took the tap drew every label changed); then it shows
/// each panel alone for a few frames, which lays out and draws all its labels (a label that cannot fit its box logs
/// an error), and reports any label that shows a missing key. Each step is logged ("walk: ..."); a failed check is
/// an error line, so the run reports it. Optionally saves a picture of every panel; the run closes at the end.
/// </summary>
internal sealed class ScreenWalk
{
    private const int Finger = 0;
    private const float FirstTapSeconds = 0.3f;
    private const int FramesPerPanel = 8;

    private readonly Action<string>? capture;
    private readonly string? shotFolder;
    private readonly List<Action<Engine>> steps = new();
    private int stepIndex;
    private int waitFrames;
    private bool planned;

    /// <param name="capture">Saves the next drawn frame to a path; with <paramref name="shotFolder"/> every panel is saved there.</param>
    public ScreenWalk(Action<string>? capture, string? shotFolder)
    {
        this.capture = capture;
        this.shotFolder = shotFolder;
    }

    public void Play(Engine engine, float seconds)
    {
        if (!planned)
        {
            if (seconds < FirstTapSeconds || UIManager.Instance is null)
            {
                return;
            }
            Plan();
            planned = true;
        }
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }
        if (stepIndex < steps.Count)
        {
            steps[stepIndex++](engine);
        }
    }

    private void Plan()
    {
        var first = string.Equals(Language.currentLanguage, "tr", StringComparison.Ordinal) ? "en" : "tr";
        foreach (var code in (string[])[first, first == "tr" ? "en" : "tr"])
        {
            var tapAt = Vector2.Zero;
            steps.Add(engine =>
            {
                ShowOnly(engine, "StartPanel");
                waitFrames = 2;
            });
            steps.Add(engine =>
            {
                tapAt = SegmentCentre(engine, code) ?? Vector2.Zero;
                engine.Log.Info(Describe("walk: tapping " + code + " at", tapAt));
                engine.Input.SetContact(Finger, tapAt);
                engine.Input.SetMouseButton(MouseButton.Left, true);
            });
            // Held over a few frames (the window's own input is read afresh each frame).
            for (var held = 0; held < 3; held++)
            {
                steps.Add(engine =>
                {
                    engine.Input.SetContact(Finger, tapAt);
                    engine.Input.SetMouseButton(MouseButton.Left, true);
                });
            }
            // The release frame delivers the click; this step runs before the next frame.
            steps.Add(engine =>
            {
                engine.Input.ReleaseContact(Finger);
                engine.Input.SetMouseButton(MouseButton.Left, false);
                if (string.Equals(Language.currentLanguage, code, StringComparison.Ordinal))
                {
                    engine.Log.Error("walk: the language changed before the tap was released");
                }
                // The frame drawn next is the one that takes the click.
                if (capture is not null && shotFolder is not null)
                {
                    capture(Path.Combine(shotFolder, "tap-" + code + ".png"));
                }
            });
            steps.Add(engine => CheckSwitched(engine, code));
            foreach (var panel in Panels)
            {
                steps.Add(engine =>
                {
                    ShowOnly(engine, panel);
                    waitFrames = FramesPerPanel;
                });
                steps.Add(engine =>
                {
                    CheckShown(engine, code, panel);
                    if (capture is not null && shotFolder is not null)
                    {
                        capture(Path.Combine(shotFolder, code + "-" + panel + ".png"));
                    }
                    waitFrames = 1;
                });
            }
        }
        steps.Add(engine =>
        {
            ShowOnly(engine, "StartPanel");
            engine.Log.Info("walk: done");
            engine.RequestQuit();
        });
    }

    private static readonly string[] Panels =
        ["StartPanel", "GamePlayPanel", "LevelEndPanel", "LevelCompletePanel", "LevelFailPanel", "PauseMenu", "PauseSettings"];

    // One panel on, the others off; the pause panel's two views show through a real pause; on the in-fight panel
    // the tutorial hint is open with its first text.
    private static void ShowOnly(Engine engine, string name)
    {
        var ui = UIManager.Instance;
        if (ui is null)
        {
            engine.Log.Error("walk: the screens are missing");
            return;
        }
        ui.startPanel?.SetActive(name == "StartPanel");
        ui.gamePlayPanel?.SetActive(name == "GamePlayPanel");
        ui.levelEndPanel?.SetActive(name == "LevelEndPanel");
        ui.levelCompletePanel?.SetActive(name == "LevelCompletePanel");
        ui.levelFailPanel?.SetActive(name == "LevelFailPanel");
        if (PauseController.Instance is { } pause)
        {
            if (name.StartsWith("Pause", StringComparison.Ordinal))
            {
                pause.Pause();
                if (name == "PauseSettings")
                {
                    pause.ShowSettings();
                }
                else
                {
                    pause.ShowMenu();
                }
            }
            else if (pause.IsPaused)
            {
                pause.Resume();
            }
        }
        else if (name.StartsWith("Pause", StringComparison.Ordinal))
        {
            engine.Log.Error("walk: no pause panel");
        }
        if (name == "GamePlayPanel" && TutorialManager.Instance is { descPanel: { } hint, descText: { } text })
        {
            hint.Transform.LocalScale = Vector3.One;
            text.GetComponent<LanguageSetterText>()?.SetKey("tutorial_launch_harpoon");
        }
    }

    private static void CheckSwitched(Engine engine, string code)
    {
        if (!string.Equals(Language.currentLanguage, code, StringComparison.Ordinal))
        {
            engine.Log.Error("walk: tapping " + code + " left the language at " + Language.currentLanguage);
            return;
        }
        var setters = new List<LanguageSetterText>();
        engine.FindObjectsOfTypeAll(setters);
        var checkedLabels = 0;
        foreach (var setter in setters)
        {
            if (string.IsNullOrEmpty(setter.key) || setter.text is null)
            {
                continue;
            }
            var wanted = setter.upperCase ? Language.GetUpper(setter.key) : Language.Get(setter.key);
            if (!string.Equals(setter.text.Content, wanted, StringComparison.Ordinal))
            {
                engine.Log.Error($"walk: \"{setter.Name}\" shows \"{setter.text.Content}\" after the switch to {code}, not \"{wanted}\"");
            }
            checkedLabels++;
        }
        engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"walk: switched to {code}; {checkedLabels} labels, shown and hidden, changed in the frame of the tap"));
    }

    private static void CheckShown(Engine engine, string code, string panel)
    {
        var labels = new List<Text>();
        engine.FindObjectsOfTypeAll(labels);
        var shown = 0;
        foreach (var label in labels)
        {
            if (!label.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            shown++;
            if (label.Content.Contains("!!!", StringComparison.Ordinal))
            {
                engine.Log.Error($"walk: \"{label.Name}\" on {panel} shows the missing key \"{label.Content}\" in {code}");
            }
        }
        engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"walk: {code} {panel} shown with {shown} labels"));
    }

    // The centre of the language segment on screen, once it is shown and the top-most thing under its centre.
    private static Vector2? SegmentCentre(Engine engine, string code)
    {
        var choices = new List<LanguageChoice>();
        engine.FindObjectsOfTypeAll(choices);
        var choice = choices.Find(c => string.Equals(c.languageCode, code, StringComparison.Ordinal));
        if (choice is null || !choice.SceneObject.ActiveInHierarchy || choice.GetComponentInParent<Canvas>() is not { } canvas)
        {
            engine.Log.Error("walk: no visible " + code + " segment on the settings card");
            return null;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        choice.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var centre = (canvas.WorldToScreen(corners[0]) + canvas.WorldToScreen(corners[2])) * 0.5f;
        var hit = RenderWorld.Of(engine).UI.RaycastTopMost(centre);
        if (hit is null || !hit.Transform.IsChildOf(choice.Transform))
        {
            engine.Log.Error("walk: the " + code + " segment is covered by " + (hit?.Name ?? "nothing"));
            return null;
        }
        return centre;
    }

    private static string Describe(string what, Vector2 position) =>
        string.Create(CultureInfo.InvariantCulture, $"{what} ({position.X:F0}, {position.Y:F0})");
}
