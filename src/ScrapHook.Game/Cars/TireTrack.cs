using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Cars;

/// <summary>
/// Skid marks and tyre smoke for one wheel: while the wheel slides sideways (slip at or above
/// <see cref="spinStartValue"/>) and stands on the ground, its smoke plays and its trail draws on the ground.
/// </summary>
public sealed class TireTrack : Behaviour
{
    public WheelCollider? wheel;

    /// <summary>The last ground contact read from the wheel; only its sideways slip is used.</summary>
    [NonCopied]
    public WheelHit wheelData;

    [NonCopied]
    public bool isSpining;

    /// <summary>Set by the first downward ray that hits the ground and never cleared: a wheel that has touched the
    /// ground once counts as on the ground, so only the slip can turn the effects off.</summary>
    [NonCopied]
    public bool isOnGround;

    public ParticleSystem? smokeFx;
    public TrailRenderer? trackFx;

    /// <summary>Layers that count as ground (bit n = layer n).</summary>
    public int groundLayer = 1;

    /// <summary>Sideways slip (sideways speed over ground speed) from which the wheel counts as sliding.</summary>
    public float spinStartValue = 0.3f;

    /// <summary>Length of the ground ray below the wheel, in world units.</summary>
    public float groundRayLength = 1f;

    protected override void Start()
    {
        wheel = GetComponent<WheelCollider>();
        smokeFx = GetComponentInChildren<ParticleSystem>();
        trackFx = GetComponentInChildren<TrailRenderer>();
        if (wheel is null)
        {
            Engine.Log.Error($"TireTrack {Name}: no wheel collider on the object; no tracks or smoke");
        }
    }

    protected override void Update()
    {
        DetectSpin();
        DetectIsOnGround();
        PlayTrackFXs();
    }

    public void DetectSpin()
    {
        if (!wheel.IsAlive())
        {
            return;
        }

        // Whether the wheel touches anything is left to the ground ray.
        wheel.GetGroundHit(out wheelData);
        isSpining = MathF.Abs(wheelData.sidewaysSlip) >= spinStartValue;
    }

    public void DetectIsOnGround()
    {
        // The flag never clears, so once it is set the ray could only confirm it: skip the cast.
        if (!isOnGround && Engine.Physics.Raycast(Transform.Position, -Transform.Up, groundRayLength, groundLayer))
        {
            isOnGround = true;
        }
    }

    public void PlayTrackFXs()
    {
        var wanted = isSpining && isOnGround;
        if (smokeFx.IsAlive())
        {
            if (wanted && !smokeFx.IsPlaying)
            {
                smokeFx.Play();
            }
            else if (!wanted && smokeFx.IsPlaying)
            {
                smokeFx.Stop();
            }
        }

        if (trackFx.IsAlive() && trackFx.Emitting != wanted)
        {
            trackFx.Emitting = wanted;
        }
    }
}
