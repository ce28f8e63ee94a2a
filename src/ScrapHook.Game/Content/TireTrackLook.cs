using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Content;

/// <summary>The tyre effects of a wheel collider: a smoke puff stream at the contact and a dark skid mark on the ground.</summary>
public static class TireTrackLook
{
    /// <summary>The arena floor's layer (the default one).</summary>
    public const int GroundLayerMask = 1 << 0;

    /// <summary>Sideways slip from which a tyre smokes: front tyres pass it in a hard turn at speed, no tyre in a gentle one.</summary>
    public const float SpinStartValue = 0.2f;

    public const float GroundRayLength = 1.2f;

    private static readonly Color SmokeColor = new(0.82f, 0.82f, 0.8f, 0.55f);
    private static readonly Color SmokeAlternate = new(0.62f, 0.62f, 0.6f, 0.45f);
    private static readonly Color MarkColor = new(0.05f, 0.05f, 0.05f, 0.7f);

    /// <summary>
    /// Adds the tyre track and its two effects to <paramref name="wheelObject"/>, whose tyre touches the ground
    /// <paramref name="groundDepth"/> below it when the car rests.
    /// </summary>
    public static TireTrack Add(Engine engine, SceneObject wheelObject, float groundDepth)
    {
        var smoke = new SceneObject(engine, "TireSmoke", wheelObject.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, -groundDepth + 0.15f, 0f);
        smoke.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var puffs = smoke.AddComponent<ParticleSystem>();
        puffs.Looping = true;
        puffs.Duration = 1f;
        puffs.RateOverTime = 28f;
        puffs.MaxParticles = 60;
        puffs.StartLifetimeMin = 0.6f;
        puffs.StartLifetimeMax = 1.1f;
        puffs.StartSpeedMin = 0.6f;
        puffs.StartSpeedMax = 1.6f;
        puffs.StartSizeMin = 0.35f;
        puffs.StartSizeMax = 0.6f;
        puffs.EndSizeMultiplier = 3f;
        puffs.StartColor = SmokeColor;
        puffs.StartColorAlternate = SmokeAlternate;
        puffs.EndColorMultiplier = new Color(1f, 1f, 1f, 0f);
        puffs.GravityModifier = -0.05f;
        puffs.ShapeAngle = 35f;
        puffs.ShapeRadius = 0.15f;
        puffs.RandomSeed = wheelObject.Name.Length * 7919;

        var mark = new SceneObject(engine, "SkidMark", wheelObject.Transform);
        mark.Transform.LocalPosition = new Vector3(0f, -groundDepth, 0f);
        var trail = mark.AddComponent<TrailRenderer>();
        trail.Emitting = false;
        trail.FlatOnGround = true;
        trail.Lifetime = 3f;
        trail.StartWidth = 0.28f;
        trail.EndWidth = 0.28f;
        trail.StartColor = MarkColor;
        trail.EndColor = new Color(MarkColor.r, MarkColor.g, MarkColor.b, 0f);
        trail.MinVertexDistance = 0.2f;
        trail.MaxPoints = 96;

        var track = wheelObject.AddComponent<TireTrack>();
        track.groundLayer = GroundLayerMask;
        track.spinStartValue = SpinStartValue;
        track.groundRayLength = GroundRayLength;
        return track;
    }
}
