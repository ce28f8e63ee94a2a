using System.Collections.ObjectModel;
using System.Globalization;
using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// Turns a one-finger gesture into a swipe direction, in four or eight directions. Lengths are measured in
/// centimetres on the screen so a gesture counts the same at every density. Subscribing to
/// <see cref="OnSwipeDetected"/> runs a detection step every frame; the static queries each run one step themselves.
/// One component in the scene supplies the tunables and the density; the detection state is shared.
/// </summary>
public sealed class ManagerSwipe : Behaviour
{
    public const string logTag = "ManagerSwipe";
    public const float eightDirAngle = 0.906f;
    public const float fourDirAngle = 0.5f;
    public const float defaultDPI = 72f;
    public const float dpcmFactor = 2.54f;

    /// <summary>Least swipe length, centimetres.</summary>
    public float minSwipeLength = 0.5f;

    /// <summary>Also evaluate while the touch is held, measured at the finger's present position.</summary>
    public bool triggerSwipeAtMinLength;

    public bool useEightDirections;

    // The classification tries the directions in this order; main directions come first, so they win ties.
    private static readonly KeyValuePair<Swipe, Vector2>[] directionTable =
    [
        new(Swipe.Up, CardinalDirection.Up),
        new(Swipe.Down, CardinalDirection.Down),
        new(Swipe.Right, CardinalDirection.Right),
        new(Swipe.Left, CardinalDirection.Left),
        new(Swipe.UpRight, CardinalDirection.UpRight),
        new(Swipe.UpLeft, CardinalDirection.UpLeft),
        new(Swipe.DownRight, CardinalDirection.DownRight),
        new(Swipe.DownLeft, CardinalDirection.DownLeft),
    ];

    private static Action<Swipe, Vector2>? swipeDetected;
    private static bool missingInstanceLogged;

    public static readonly IReadOnlyList<KeyValuePair<Swipe, Vector2>> cardinalDirections =
        new ReadOnlyCollection<KeyValuePair<Swipe, Vector2>>(directionTable);

    /// <summary>The swipe vector divided by its duration: pixels per second, from touch start to detection.</summary>
    public static Vector2 swipeVelocity;

    /// <summary>Screen dots per centimetre.</summary>
    public static float dpcm;

    public static float swipeStartTime;
    public static float swipeEndTime;
    public static bool autoDetectSwipes;
    public static bool swipeEnded;
    public static Swipe swipeDirection;
    public static Vector2 firstPressPos;
    public static Vector2 secondPressPos;

    /// <summary>The component created last.</summary>
    public static ManagerSwipe? instance;

    /// <summary>Raised once per detected swipe with its direction and velocity. Subscribing turns automatic
    /// detection on; unsubscribing any handler turns it off, even when others stay.</summary>
    public static event Action<Swipe, Vector2> OnSwipeDetected
    {
        add
        {
            swipeDetected += value;
            autoDetectSwipes = true;
        }
        remove
        {
            swipeDetected -= value;
            autoDetectSwipes = false;
        }
    }

    protected override void Awake()
    {
        instance = this;
        missingInstanceLogged = false;
        float dpi = Engine.Screen.Dpi;
        dpcm = (dpi == 0f ? defaultDPI : dpi) / dpcmFactor;
    }

    protected override void Update()
    {
        if (autoDetectSwipes)
            DetectSwipe();
    }

    public static bool IsSwiping() => swipeDirection != Swipe.None;

    public static bool IsSwipingDirection(Swipe swipeDir)
    {
        DetectSwipe();
        return swipeDirection == swipeDir;
    }

    public static bool IsSwipingUp() => IsSwipingDirection(Swipe.Up);
    public static bool IsSwipingDown() => IsSwipingDirection(Swipe.Down);
    public static bool IsSwipingLeft() => IsSwipingDirection(Swipe.Left);
    public static bool IsSwipingRight() => IsSwipingDirection(Swipe.Right);
    public static bool IsSwipingUpLeft() => IsSwipingDirection(Swipe.UpLeft);
    public static bool IsSwipingUpRight() => IsSwipingDirection(Swipe.UpRight);
    public static bool IsSwipingDownLeft() => IsSwipingDirection(Swipe.DownLeft);
    public static bool IsSwipingDownRight() => IsSwipingDirection(Swipe.DownRight);

    /// <summary>One detection step: the direction of a swipe whose touch ends in this step, else <see cref="Swipe.None"/>.</summary>
    public static void DetectSwipe()
    {
        var manager = LiveInstance();
        if (manager is null)
        {
            swipeDirection = Swipe.None;
            return;
        }
        if (GetTouchInput())
        {
            if (swipeEnded)
                return;
            Vector2 currentSwipe = secondPressPos - firstPressPos;
            float length = currentSwipe.Length() / dpcm;
            if (length >= manager.minSwipeLength)
            {
                swipeEndTime = manager.Time.GameTime;
                float duration = swipeEndTime - swipeStartTime;
                // A paused clock gives a zero duration: no speed rather than an infinite one.
                swipeVelocity = duration > 0f ? currentSwipe / duration : Vector2.Zero;
                swipeDirection = GetSwipeDirByTouch(currentSwipe);
                swipeEnded = true;
                if (swipeDetected is { } handlers)
                {
                    UtilScript.Log(logTag, "OnSwipeDetected. Direction: " + swipeDirection + ", Velocity: "
                        + FormatVector(swipeVelocity));
                    handlers(swipeDirection, swipeVelocity);
                }
                return;
            }
            if (manager.triggerSwipeAtMinLength)
                return;
        }
        swipeDirection = Swipe.None;
    }

    /// <summary>Reads the first touch; true asks the detection step to evaluate the stored positions now.</summary>
    public static bool GetTouchInput()
    {
        var manager = LiveInstance();
        if (manager is null)
            return false;
        var input = manager.Engine.Input;
        if (input.TouchCount == 0)
            return false;
        Touch touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                firstPressPos = touch.Position;
                swipeStartTime = manager.Time.GameTime;
                swipeEnded = false;
                return false;
            case TouchPhase.Ended:
                secondPressPos = touch.Position;
                return true;
            default:
                if (manager.triggerSwipeAtMinLength)
                    secondPressPos = touch.Position;
                return manager.triggerSwipeAtMinLength;
        }
    }

    /// <summary>The same contract as <see cref="GetTouchInput"/> for the primary mouse button.</summary>
    public static bool GetMouseInput()
    {
        var manager = LiveInstance();
        if (manager is null)
            return false;
        var input = manager.Engine.Input;
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            firstPressPos = input.MousePosition;
            swipeStartTime = manager.Time.GameTime;
            swipeEnded = false;
            return false;
        }
        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            secondPressPos = input.MousePosition;
            return true;
        }
        return manager.triggerSwipeAtMinLength;
    }

    /// <summary>The first direction in table order whose vector the unit swipe matches; <see cref="Swipe.None"/> if none.</summary>
    public static Swipe GetSwipeDirByTouch(Vector2 currentSwipe)
    {
        float length = currentSwipe.Length();
        Vector2 direction = length <= 0.00001f ? Vector2.Zero : currentSwipe / length;
        foreach (var entry in directionTable)
        {
            if (IsDirection(direction, entry.Value))
                return entry.Key;
        }
        return Swipe.None;
    }

    public static bool IsDirection(Vector2 direction, Vector2 cardinalDirection)
    {
        bool eight = instance.IsAlive() && instance!.useEightDirections;
        return Vector2.Dot(direction, cardinalDirection) > (eight ? eightDirAngle : fourDirAngle);
    }

    private static ManagerSwipe? LiveInstance()
    {
        var manager = instance;
        if (manager.IsAlive())
            return manager;
        if (!missingInstanceLogged)
        {
            missingInstanceLogged = true;
            UtilScript.LogError(logTag, "No ManagerSwipe in the scene: swipes are not detected");
        }
        return null;
    }

    private static string FormatVector(Vector2 v) =>
        "(" + v.X.ToString("F2", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("F2", CultureInfo.InvariantCulture) + ")";
}
