using System.Globalization;
using System.Numerics;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Desktop;

/// <summary>
/// A scripted round played through the engine's input as if by a finger: it finds the start panel's Play button,
/// taps its centre, waits for the fight to start, then holds a finger down on a spot no control covers and drags
/// it round a circle before letting go, and a moment later ends the run (or, for measurements, lets the fight go on). Each step is logged ("scripted: ..."); a
/// step that cannot be done is logged as an error, so the run reports it. Every wait counts frames as well as
/// seconds, so a busy machine that draws few frames a second still plays the whole round. With
/// <see cref="pauseAfterDrag"/> it asks for two frames of the fight while dragging, then presses ESC, asks for two
/// frames a second apart while paused, and presses ESC again before the end.
/// </summary>
internal sealed class ScriptedInput(bool pauseAfterDrag = false, Action<string>? requestCapture = null, bool quitWhenDone = false)
{
    public const string FightFrame1 = "fight-1.bmp";
    public const string FightFrame2 = "fight-2.bmp";
    public const string PausedFrame1 = "paused-1.bmp";
    public const string PausedFrame2 = "paused-2.bmp";

    private const int Finger = 0;
    private const string PlayButtonName = "PlayButton";
    private const float FirstPressSeconds = 0.3f;
    private const float PressSeconds = 0.15f;
    private const float StartWaitSeconds = 1.5f;
    private const float DragSeconds = 1.2f;
    private const float AfterDragSeconds = 0.3f;
    private const float FightFrameSeconds = 0.5f;
    private const float FightFrameGapSeconds = 0.25f;
    private const float PausedFrameSeconds = 0.5f;
    private const float PausedFrameGapSeconds = 1f;

    // The fewest frames a wait lasts, however slowly frames come.
    private const int StartWaitFrames = 90;
    private const int DragFrames = 20;
    private const int AfterDragFrames = 10;

    private enum Step { FindPlay, PressPlay, AwaitFight, Drag, Paused, Resumed, Finish, Done }

    private Step step = Step.FindPlay;
    private float stepStarted;
    private int stepFrame;
    private int pressFrame;
    private Vector2 point;
    private int capturesTaken;

    public void Play(Engine engine, float seconds)
    {
        switch (step)
        {
            case Step.FindPlay:
                if (seconds >= FirstPressSeconds && PlayButtonCentre(engine) is { } centre)
                {
                    point = centre;
                    pressFrame = engine.Time.FrameCount;
                    Enter(Step.PressPlay, seconds);
                    engine.Log.Info(Describe("scripted: pressing Play at", point));
                }
                else if (Frames(engine) >= StartWaitFrames && seconds >= FirstPressSeconds + StartWaitSeconds)
                {
                    engine.Log.Error("scripted: no visible Play button to press on the start panel");
                    Enter(Step.Done, seconds);
                }
                break;
            case Step.PressPlay:
                // Held for a few frames, so the press and the release land in different frames however fast they run.
                if (seconds - stepStarted < PressSeconds || engine.Time.FrameCount < pressFrame + 2)
                {
                    Hold(engine, point);
                }
                else
                {
                    Release(engine);
                    Enter(Step.AwaitFight, seconds);
                }
                break;
            case Step.AwaitFight:
                Release(engine);
                if (GameManager.Instance is { isLevelStart: true })
                {
                    point = EmptySpot(engine);
                    engine.Log.Info(Describe("scripted: the fight started; dragging from", point));
                    Enter(Step.Drag, seconds);
                }
                else if (Frames(engine) >= StartWaitFrames && seconds - stepStarted >= StartWaitSeconds)
                {
                    engine.Log.Error("scripted: Play was pressed but the fight did not start");
                    Enter(Step.Done, seconds);
                }
                break;
            case Step.Drag:
                var held = seconds - stepStarted;
                // With the pause to come, the drag goes on until both fight frames are asked for and drawn.
                if (Frames(engine) < DragFrames || held < DragSeconds || (pauseAfterDrag && capturesTaken < 2))
                {
                    var angle = held * 4f;
                    var radius = engine.Screen.Height * 0.15f;
                    Hold(engine, point + (new Vector2(MathF.Cos(angle) - 1f, MathF.Sin(angle)) * radius));
                    if (pauseAfterDrag)
                    {
                        CaptureAt(held, FightFrameSeconds, FightFrame1, 0);
                        CaptureAt(held, FightFrameSeconds + FightFrameGapSeconds, FightFrame2, 1);
                    }
                }
                else
                {
                    Release(engine);
                    engine.Log.Info("scripted: drag released");
                    if (pauseAfterDrag)
                    {
                        engine.Input.SetKey(Key.Escape, true);
                        engine.Log.Info("scripted: pressing ESC");
                        Enter(Step.Paused, seconds);
                    }
                    else
                    {
                        Enter(Step.Finish, seconds);
                    }
                }
                break;
            case Step.Paused:
                engine.Input.SetKey(Key.Escape, false);
                if (!engine.Pause.IsPaused)
                {
                    engine.Log.Error("scripted: ESC was pressed during the fight but the game is not paused");
                    Enter(Step.Finish, seconds);
                    break;
                }
                // A frame asked for is saved after it is drawn: ESC goes down only in a later frame.
                if (capturesTaken == 4)
                {
                    engine.Input.SetKey(Key.Escape, true);
                    engine.Log.Info("scripted: paused frames saved; pressing ESC to resume");
                    Enter(Step.Resumed, seconds);
                    break;
                }
                CaptureAt(seconds - stepStarted, PausedFrameSeconds, PausedFrame1, 2);
                CaptureAt(seconds - stepStarted, PausedFrameSeconds + PausedFrameGapSeconds, PausedFrame2, 3);
                break;
            case Step.Resumed:
                engine.Input.SetKey(Key.Escape, false);
                if (Frames(engine) >= AfterDragFrames && seconds - stepStarted >= AfterDragSeconds)
                {
                    if (engine.Pause.IsPaused)
                    {
                        engine.Log.Error("scripted: ESC was pressed again but the game stays paused");
                    }
                    else
                    {
                        engine.Log.Info("scripted: resumed");
                    }
                    Enter(Step.Finish, seconds);
                }
                break;
            case Step.Finish:
                Release(engine);
                if (Frames(engine) >= AfterDragFrames && seconds - stepStarted >= AfterDragSeconds)
                {
                    engine.Log.Info("scripted: done");
                    if (quitWhenDone)
                    {
                        engine.RequestQuit();
                    }
                    Enter(Step.Done, seconds);
                }
                break;
            default:
                Release(engine);
                break;
        }
    }

    private void Enter(Step next, float seconds)
    {
        step = next;
        stepStarted = seconds;
        stepFrame = -1;
    }

    // Frames the current step has seen; the count starts at the step's first frame.
    private int Frames(Engine engine)
    {
        if (stepFrame < 0)
        {
            stepFrame = engine.Time.FrameCount;
        }
        return engine.Time.FrameCount - stepFrame;
    }

    // Asks for this frame to be saved once the step has run `at` seconds, in order: `index` captures come before it.
    private void CaptureAt(float elapsed, float at, string name, int index)
    {
        if (elapsed >= at && capturesTaken == index)
        {
            requestCapture?.Invoke(name);
            capturesTaken++;
        }
    }

    private static void Hold(Engine engine, Vector2 position)
    {
        engine.Input.SetContact(Finger, position);
        engine.Input.SetMouseButton(MouseButton.Left, true);
    }

    private static void Release(Engine engine)
    {
        engine.Input.ReleaseContact(Finger);
        engine.Input.SetMouseButton(MouseButton.Left, false);
    }

    // The centre of the Play button on screen, once it is laid out, shown and the top-most thing under its centre.
    private static Vector2? PlayButtonCentre(Engine engine)
    {
        if (UIManager.Instance?.startPanel is not { ActiveInHierarchy: true } panel)
        {
            return null;
        }

        var buttons = new List<Button>();
        panel.GetComponentsInChildren(buttons);
        var play = buttons.Find(button => button.Name == PlayButtonName);
        if (play is null || !play.IsInteractableInHierarchy() || play.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return null;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        play.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var centre = (canvas.WorldToScreen(corners[0]) + canvas.WorldToScreen(corners[2])) * 0.5f;
        var hit = RenderWorld.Of(engine).UI.RaycastTopMost(centre);
        return hit is not null && hit.Transform.IsChildOf(play.Transform) ? centre : null;
    }

    // A spot near the middle of the window that no control covers, so the finger steers the car.
    private static Vector2 EmptySpot(Engine engine)
    {
        var ui = RenderWorld.Of(engine).UI;
        var size = new Vector2(engine.Screen.Width, engine.Screen.Height);
        ReadOnlySpan<Vector2> candidates = [new(0.6f, 0.45f), new(0.6f, 0.6f), new(0.4f, 0.6f), new(0.7f, 0.3f), new(0.3f, 0.3f)];
        foreach (var candidate in candidates)
        {
            if (ui.RaycastTopMost(candidate * size) is null)
            {
                return candidate * size;
            }
        }

        engine.Log.Error("scripted: no spot free of controls to drag in; " + ui.RaycastTopMost(candidates[0] * size)?.Name + " covers the middle");
        return candidates[0] * size;
    }

    private static string Describe(string what, Vector2 position) =>
        string.Create(CultureInfo.InvariantCulture, $"{what} ({position.X:F0}, {position.Y:F0})");
}
