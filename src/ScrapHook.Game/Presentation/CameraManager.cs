using System.Numerics;
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// The camera rig on the camera's own object. Every physics step it covers a fraction of the way toward the
/// framing of the current situation (a world offset from a followed target, and the target's rotation or a fixed
/// one); the level events and other game code switch situations. It also zooms out while the player's harpoon
/// flies, shakes on explosions, and turns labels to face the camera.
/// </summary>
/// <remarks>
/// The follow step runs on the physics clock, so between two steps the drawn pose is blended from the pose before
/// the last step to the pose after it by the step fraction elapsed, like the rigid bodies the camera follows: the
/// picture moves smoothly at any frame rate. <see cref="StepPosition"/> and <see cref="StepRotation"/> are the poses
/// the follow step itself reached.
/// </remarks>
public sealed class CameraManager : Singleton<CameraManager>
{
    public const float ShakeSeconds = 0.2f;
    public const float ShakeStrength = 2f;
    public const int ShakeVibrato = 10;
    public const float ShakeRandomness = 90f;

    public bool isCameraShaking;

    /// <summary>The framing rows, set on the scene object; looked up by type, the first row of a type wins.</summary>
    public List<CamSettings> camSettings = new();

    /// <summary>The row in force; only <see cref="ChangeTargets"/> sets it.</summary>
    public CamSettings? currentCam;

    /// <summary>The follow speed in force.</summary>
    public float sSpeed;

    public Camera? mainCam;

    /// <summary>Set while the player's harpoon flies out: the current row's offset grows toward its maximum zoom.</summary>
    public bool zoomOut;

    [NonCopied]
    private GameManager? subscribedManager;

    [NonCopied]
    private Action? clearShake;

    [NonCopied]
    private Vector3 stepPosition;

    [NonCopied]
    private Quaternion stepRotation = Quaternion.Identity;

    [NonCopied]
    private Vector3 previousStepPosition;

    [NonCopied]
    private Quaternion previousStepRotation = Quaternion.Identity;

    // What the last frame's blend added to the transform, taken off again before the next step or blend.
    [NonCopied]
    private Vector3 blendOffset;

    [NonCopied]
    private Quaternion blendTurn = Quaternion.Identity;

    /// <summary>The position the follow step reached (the drawn one trails it by less than a physics step).</summary>
    public Vector3 StepPosition => stepPosition;

    /// <summary>The rotation the follow step reached.</summary>
    public Quaternion StepRotation => stepRotation;

    protected override void Start()
    {
        clearShake = () => isCameraShaking = false;
        mainCam = GetComponent<Camera>();
        stepPosition = previousStepPosition = Transform.Position;
        stepRotation = previousStepRotation = Transform.Rotation;
        ChangeTargets(CamTypes.Start);

        var gameManager = GameManager.Instance;
        if (gameManager is null)
        {
            Engine.Log.Error("CameraManager: no GameManager in the scene; the level events do not move the camera");
            return;
        }

        gameManager.OnLevelStart += StandartCam;
        gameManager.OnEndGame += EndGameCam;
        gameManager.OnLevelComplete += OnLevelComplete;
        gameManager.OnLevelFail += OnLevelFail;
        gameManager.OnLevelEnd += OnLevelEnd;
        subscribedManager = gameManager;
    }

    protected override void OnDisable()
    {
        var gameManager = subscribedManager;
        subscribedManager = null;
        if (!gameManager.IsAlive() || GameManager.Instance != gameManager)
        {
            return;
        }

        gameManager!.OnLevelStart -= StandartCam;
        gameManager.OnEndGame -= EndGameCam;
        gameManager.OnLevelComplete -= OnLevelComplete;
        gameManager.OnLevelFail -= OnLevelFail;
        gameManager.OnLevelEnd -= OnLevelEnd;
    }

    protected override void FixedUpdate()
    {
        TakeOffBlend();
        previousStepPosition = Transform.Position;
        previousStepRotation = Transform.Rotation;
        Follow(Time.FixedDeltaTime);
        stepPosition = Transform.Position;
        stepRotation = Transform.Rotation;
    }

    protected override void LateUpdate()
    {
        // While the game is paused the blend stays as it is: taking it off and putting it back every frame would
        // let rounding shake the still picture.
        if (Time.IsPaused)
        {
            return;
        }

        TakeOffBlend();
        var remaining = 1f - Time.FixedStepAlpha;
        blendOffset = (previousStepPosition - stepPosition) * remaining;
        blendTurn = Quaternion.Inverse(stepRotation) * Quaternion.Slerp(stepRotation, previousStepRotation, remaining);
        Transform.Position += blendOffset;
        Transform.Rotation = Quaternion.Normalize(Transform.Rotation * blendTurn);
    }

    /// <summary>Makes the first row of <paramref name="type"/> current and takes its follow speed unless that is 0.</summary>
    public void ChangeTargets(CamTypes type)
    {
        currentCam = null;
        foreach (var row in camSettings)
        {
            if (row is not null && row.camType == type)
            {
                currentCam = row;
                break;
            }
        }

        if (currentCam is null)
        {
            Engine.Log.Error($"CameraManager: no camera row for {type}; the camera holds still");
            return;
        }

        if (currentCam.smoothSpeed != 0f)
        {
            sSpeed = currentCam.smoothSpeed;
        }
    }

    /// <summary>Takes the first Standart row's follow speed, whatever it is, then frames Standart.</summary>
    public void StandartCam()
    {
        foreach (var row in camSettings)
        {
            if (row is not null && row.camType == CamTypes.Standart)
            {
                sSpeed = row.smoothSpeed;
                break;
            }
        }

        ChangeTargets(CamTypes.Standart);
    }

    public void EndGameCam() => ChangeTargets(CamTypes.EndGame);

    /// <summary>One short shake, unless one is running or the level has ended.</summary>
    public void ShakeCam()
    {
        if (isCameraShaking || GameManager.Instance is { isLevelEnd: true })
        {
            return;
        }

        Transform.ShakePosition(ShakeSeconds, ShakeStrength, ShakeVibrato, ShakeRandomness, fadeOut: true)
            .OnComplete(clearShake!);
        isCameraShaking = true;
    }

    /// <summary>
    /// Points every row that follows something inside <paramref name="replaced"/> (a car about to be destroyed,
    /// with everything below it) at <paramref name="replacement"/>, so no framing is left on a dead object.
    /// </summary>
    public void RetargetRows(Transform replaced, Transform replacement)
    {
        foreach (var row in camSettings)
        {
            if (row?.target is { } target && target.IsChildOf(replaced))
            {
                row.target = replacement;
            }
        }
    }

    /// <summary>Turns <paramref name="t"/> to face the way the camera looks, with the camera's up, like a card on screen.</summary>
    public void LookAtCam(Transform t)
    {
        if (!t.IsAlive())
        {
            return;
        }

        var rotation = Transform.Rotation;
        t.LookAt(t.Position + Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
    }

    private void OnLevelComplete() => ChangeTargets(CamTypes.LevelComplete);

    private void OnLevelFail() => ChangeTargets(CamTypes.LevelFail);

    private void OnLevelEnd() => ChangeTargets(CamTypes.LevelEnd);

    private void Follow(float step)
    {
        var row = currentCam;
        if (row is null || !row.target.IsAlive())
        {
            return;
        }

        var length = row.offset.Length();
        if (zoomOut && length < row.maxZoom.Length())
        {
            row.offset.Y += row.zoomSpeed;
            row.offset.Z -= row.zoomSpeed;
        }
        else if (!zoomOut && length > row.offsetStartValue.Length())
        {
            row.offset.Y -= row.zoomSpeed;
            row.offset.Z += row.zoomSpeed;
        }

        var fraction = MathX.Clamp01(sSpeed * step);
        var position = Transform.Position;
        Transform.Position = position + ((row.target!.Position + row.offset - position) * fraction);

        var wanted = row.canRotate ? row.target.Rotation : MathX.Euler(row.constantRotation);
        Transform.Rotation = MathX.Slerp(Transform.Rotation, wanted, sSpeed * step);

        if (GameManager.Instance is { isLevelStart: true })
        {
            var euler = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(euler.X, euler.Y, 0f);
        }
    }

    private void TakeOffBlend()
    {
        Transform.Position -= blendOffset;
        Transform.Rotation = Quaternion.Normalize(Transform.Rotation * Quaternion.Inverse(blendTurn));
        blendOffset = Vector3.Zero;
        blendTurn = Quaternion.Identity;
    }
}
