using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Flies this screen element, or copies of it, to where <see cref="targetRectTransform"/> is when a flight starts
/// (coins flying to a counter). Single mode flies one object and raises <see cref="OnComplete"/> when it lands;
/// stream mode flies <see cref="totalObjectCount"/> copies one after another, destroys each on landing, and raises
/// <see cref="OnComplete"/> once when the last one should have landed. With no live target there is nowhere to fly:
/// the flight ends at once, copies are destroyed and <see cref="OnComplete"/> is still raised.
/// </summary>
public sealed class UIMover : Behaviour
{
    /// <summary>Seconds of one flight, 0..5.</summary>
    public float flyDuration = 2f;

    public RectTransform? targetRectTransform;
    public Ease moveEase = Ease.OutCubic;
    public UIEvent OnComplete = new();
    public bool isSingleMode = true;

    /// <summary>In single mode: fly a copy and leave this element in place.</summary>
    public bool cloneThisObject;

    /// <summary>Destroy each flown object when its flight ends; a stream always does.</summary>
    public bool destroyCloneAfterComplete;

    /// <summary>Copies in a stream, 1..100 (0 flies nothing).</summary>
    public int totalObjectCount = 2;

    /// <summary>Seconds between two copies of a stream, 0..2.</summary>
    public float delayBetweenToMove = 0.2f;

    // Built before the first frame from delayBetweenToMove; later edits of the field do not change it.
    [NonCopied]
    private Wait delay;

    [NonCopied]
    private float delaySeconds;

    [NonCopied]
    private bool delayBuilt;

    /// <summary>Starts the flight and returns at once.</summary>
    public void Fly()
    {
        BuildDelay();
        if (isSingleMode)
        {
            if (cloneThisObject)
            {
                MoveObject(MakeCopy(Transform));
            }
            else
            {
                MoveObject(Transform);
            }
            return;
        }
        destroyCloneAfterComplete = true;
        StartRoutine(Stream());
    }

    /// <summary>Flies one object to the target's present world position.</summary>
    public void MoveObject(Transform movingObject)
    {
        ArgumentNullException.ThrowIfNull(movingObject);
        Engine.Tweens.Kill(movingObject);
        var destroy = destroyCloneAfterComplete;
        var single = isSingleMode;
        if (!targetRectTransform.IsAlive())
        {
            Land(movingObject, destroy, single);
            return;
        }
        movingObject.TweenPosition(targetRectTransform!.Transform.Position, Math.Clamp(flyDuration, 0f, 5f))
            .SetEase(moveEase)
            .OnComplete(() => Land(movingObject, destroy, single));
    }

    protected override void Start() => BuildDelay();

    private void BuildDelay()
    {
        if (delayBuilt)
        {
            return;
        }
        delayBuilt = true;
        delaySeconds = Math.Clamp(delayBetweenToMove, 0f, 2f);
        delay = Wait.Seconds(delaySeconds);
    }

    private void Land(Transform movingObject, bool destroy, bool single)
    {
        if (destroy)
        {
            Destroy(movingObject.SceneObject);
        }
        if (single)
        {
            OnComplete.Invoke(Engine.Log.Error);
        }
    }

    private async Routine Stream()
    {
        var count = Math.Clamp(totalObjectCount, 0, 100);
        for (var i = 0; i < count; i++)
        {
            MoveObject(MakeCopy(Transform.Parent));
            await delay;
        }
        await Wait.Seconds(Math.Clamp(flyDuration, 0f, 5f) + delaySeconds);
        OnComplete.Invoke(Engine.Log.Error);
    }

    // A copy of this element at its world pose, under `parent`, without its own mover.
    private Transform MakeCopy(Transform? parent)
    {
        var copy = Instantiate(SceneObject, Transform.Position, Transform.Rotation, parent);
        Destroy(copy.GetComponent<UIMover>());
        return copy.Transform;
    }
}
