using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Sounds the fight: each moment the roster reports plays its clip on the scene's <see cref="ManagerSound"/>, so the
/// sound switch and the volume govern it, and the end of the fight plays the win or the loss. Repeats vary a little
/// in pitch and volume (from a random of this component's own, never the fight's), moments far from the camera are
/// quieter, and one car repeats one moment at most once per <see cref="carCooldown"/> seconds.
/// </summary>
public sealed class FightSounds : Behaviour
{
    private static readonly int MomentCount = Enum.GetValues<FightMoment>().Length;

    public AudioClip? clipThrow;
    public AudioClip? clipRip;
    public AudioClip? clipPutBack;
    public AudioClip? clipExplosion;
    public AudioClip? clipUpgrade;
    public AudioClip? clipWin;
    public AudioClip? clipLoss;

    /// <summary>The effects' full volume, 0..1: below 1, so a few loud effects at once do not clip.</summary>
    public float volume = 0.8f;

    /// <summary>Game seconds before one car's same moment sounds again.</summary>
    public float carCooldown = 0.3f;

    /// <summary>Largest change of pitch either way, as a share of the clip's own.</summary>
    public float pitchVariation = 0.07f;

    /// <summary>Largest cut of volume, as a share of the full volume.</summary>
    public float volumeVariation = 0.2f;

    /// <summary>Moments within this distance of the camera play at full volume.</summary>
    public float nearDistance = 15f;

    /// <summary>From this distance on, moments play at <see cref="farVolume"/>.</summary>
    public float farDistance = 60f;

    public float farVolume = 0.3f;

    [NonCopied]
    private Random? variation;

    [NonCopied]
    private CarManager? roster;

    [NonCopied]
    private GameManager? game;

    // When each car last sounded each moment, in game seconds; a car's row is taken the first time it sounds, from
    // rows made at the start for a fight's cars and the stages the player's car turns into (more are made if needed).
    [NonCopied]
    private Dictionary<Car, float[]>? lastSounded;

    [NonCopied]
    private readonly Stack<float[]> spareRows = new();

    private const int RowRoom = 16;

    protected override void Start()
    {
        variation = new Random();
        lastSounded = new Dictionary<Car, float[]>(RowRoom, ReferenceEqualityComparer.Instance);
        for (var i = 0; i < RowRoom; i++)
        {
            spareRows.Push(new float[MomentCount]);
        }

        roster = CarManager.Instance;
        if (roster is not null)
        {
            roster.OnFightMoment += Sound;
        }

        game = GameManager.Instance;
        if (game is not null)
        {
            game.OnLevelEnd += SoundTheEnd;
        }
    }

    protected override void OnDestroy()
    {
        if (roster.IsAlive())
        {
            roster!.OnFightMoment -= Sound;
        }

        if (game.IsAlive())
        {
            game!.OnLevelEnd -= SoundTheEnd;
        }

        roster = null;
        game = null;
    }

    /// <summary>The clip that sounds <paramref name="moment"/>.</summary>
    public AudioClip? ClipOf(FightMoment moment) => moment switch
    {
        FightMoment.HarpoonThrown => clipThrow,
        FightMoment.PartRipped => clipRip,
        FightMoment.PartPutBack => clipPutBack,
        FightMoment.CarExploded => clipExplosion,
        FightMoment.CarUpgraded => clipUpgrade,
        _ => null,
    };

    /// <summary>The volume share of a moment <paramref name="distance"/> from the camera: 1 near, falling to <see cref="farVolume"/>.</summary>
    public float DistanceShare(float distance)
    {
        if (distance <= nearDistance || farDistance <= nearDistance)
        {
            return 1f;
        }

        var t = Math.Clamp((distance - nearDistance) / (farDistance - nearDistance), 0f, 1f);
        return 1f + (farVolume - 1f) * t;
    }

    private void Sound(FightMoment moment, Car car, Vector3 position)
    {
        var clip = ClipOf(moment);
        if (clip is null || !CooledDown(moment, car))
        {
            return;
        }

        var camera = Camera.MainOf(Engine);
        var share = camera.IsAlive() ? DistanceShare(Vector3.Distance(camera.Transform.Position, position)) : 1f;
        Play(clip, share);
    }

    private void SoundTheEnd()
    {
        var won = ScoreBoard.Instance is { PlayerRank: 1 };
        Play(won ? clipWin : clipLoss, 1f);
    }

    private void Play(AudioClip? clip, float share)
    {
        var sound = ManagerSound.Instance;
        if (clip is null || sound is null || variation is null)
        {
            return;
        }

        var scale = volume * share * (1f - volumeVariation * (float)variation.NextDouble());
        var pitch = 1f + pitchVariation * (float)(variation.NextDouble() * 2 - 1);
        sound.PlaySound(clip, scale, pitch);
    }

    private bool CooledDown(FightMoment moment, Car car)
    {
        if (lastSounded is null)
        {
            return false;
        }

        if (!lastSounded.TryGetValue(car, out var row))
        {
            row = spareRows.TryPop(out var spare) ? spare : new float[MomentCount];
            Array.Fill(row, float.NegativeInfinity);
            lastSounded.Add(car, row);
        }

        var now = Time.GameTime;
        var index = (int)moment;
        if (now - row[index] < carCooldown)
        {
            return false;
        }

        row[index] = now;
        return true;
    }
}
