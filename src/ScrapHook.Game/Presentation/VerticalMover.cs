using ScrapHook.Game.Flow;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Moves this object along the world's forward axis at <see cref="speed"/> each physics step, whatever way it
/// faces. The level's start sets the speed, the end of the game stops it, and so do a complete or a fail unless
/// <see cref="dontStopOnLevelEnd"/>.
/// </summary>
public sealed class VerticalMover : Behaviour
{
    /// <summary>Speed taken at level start, units per second.</summary>
    public float verticalMoveSpeed = 15f;

    public float speed;
    public bool dontStopOnLevelEnd;

    [NonCopied]
    private GameManager? subscribed;

    [NonCopied]
    private bool subscribedToLevelEnd;

    public void Move() => speed = verticalMoveSpeed;

    public void Stop() => speed = 0f;

    /// <summary>Stops after <paramref name="delay"/> seconds of game time.</summary>
    public void Stop(float delay) => StartRoutine(StopAfter(delay));

    public void AddSpeed(float value) => speed += value;

    protected override void Start()
    {
        subscribed = GameManager.Instance;
        if (subscribed is null)
        {
            return;
        }
        subscribed.OnLevelStart += Move;
        subscribed.OnEndGame += Stop;
        subscribedToLevelEnd = !dontStopOnLevelEnd;
        if (subscribedToLevelEnd)
        {
            subscribed.OnLevelComplete += Stop;
            subscribed.OnLevelFail += Stop;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed.IsAlive())
        {
            subscribed!.OnLevelStart -= Move;
            subscribed.OnEndGame -= Stop;
            if (subscribedToLevelEnd)
            {
                subscribed.OnLevelComplete -= Stop;
                subscribed.OnLevelFail -= Stop;
            }
        }
        subscribed = null;
    }

    protected override void FixedUpdate()
    {
        if (speed != 0f)
        {
            Transform.Position += new System.Numerics.Vector3(0f, 0f, speed * Time.FixedDeltaTime);
        }
    }

    private async Routine StopAfter(float delay)
    {
        await Wait.Seconds(delay);
        Stop();
    }
}
