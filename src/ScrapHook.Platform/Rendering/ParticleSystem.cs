using System.Numerics;
using System.Runtime.CompilerServices;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Rendering;

/// <summary>A number of particles emitted at a moment of the system's cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;
}

/// <summary>
/// Emits particles from a cone around the object's forward axis: a steady rate and timed bursts over a cycle of
/// <see cref="Duration"/> seconds (repeated while <see cref="Looping"/>). Each particle gets a random lifetime, speed
/// and size from the start ranges, falls with <see cref="GravityModifier"/> times standard gravity, and fades its
/// size and colour towards the end-of-life values. The simulation runs in the engine's frame on game time, headless
/// too, so tests can read <see cref="Particles"/>; the renderer draws each particle as a camera-facing square.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float StandardGravity = 9.81f;

    [NonCopied]
    private Particle[]? _particles;

    [NonCopied]
    private int _count;

    [NonCopied]
    private float _cycleTime;

    [NonCopied]
    private float _rateDebt;

    [NonCopied]
    private int _nextBurst;

    [NonCopied]
    private bool _playing;

    [NonCopied]
    private bool _emitting;

    [NonCopied]
    private uint _random;

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; }
    public int MaxParticles { get; set; } = 200;

    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 5f;
    public float StartSpeedMax { get; set; } = 5f;
    public float StartSizeMin { get; set; } = 0.3f;
    public float StartSizeMax { get; set; } = 0.3f;

    /// <summary>Each particle's colour is a random blend of these two.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color StartColorAlternate { get; set; } = Color.White;

    /// <summary>Size multiplier reached at the end of a particle's life (1 keeps the size).</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Colour multiplier reached at the end of a particle's life (alpha 0 fades out).</summary>
    public Color EndColorMultiplier { get; set; } = Color.White;

    /// <summary>Multiple of standard gravity pulling particles down (negative lifts them).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; }

    public List<ParticleBurst> Bursts { get; set; } = new();

    /// <summary>Half-angle of the emission cone in degrees; 0 emits straight along forward.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Radius of the disc the particles start from.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Seed of the system's own random stream, so effects never disturb the game's random numbers.</summary>
    public int RandomSeed { get; set; } = 12345;

    public Material Material { get; set; } = new("Unlit");

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot cycle and its particles end.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles is null ? default : _particles.AsSpan(0, _count);

    public bool IsVisible => SceneObject.ActiveInHierarchy && !IsDestroyed;

    public void Play()
    {
        if (_playing && _emitting)
        {
            return;
        }
        _playing = true;
        _emitting = true;
        _cycleTime = 0;
        _rateDebt = 0;
        _nextBurst = 0;
        if (_random == 0)
        {
            _random = (uint)RandomSeed | 1u;
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        if (_random == 0)
        {
            _random = (uint)RandomSeed | 1u;
        }
        for (var i = 0; i < count; i++)
        {
            Spawn();
        }
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> game seconds; called by the engine each frame.</summary>
    internal void Simulate(float deltaTime)
    {
        if (deltaTime <= 0 || IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        Age(deltaTime);
        if (_emitting)
        {
            Emit(deltaTime);
        }
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    private void Age(float deltaTime)
    {
        if (_particles is null)
        {
            return;
        }
        var gravity = new Vector3(0, -StandardGravity * GravityModifier * deltaTime, 0);
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * deltaTime;
            var life = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1 + (EndSizeMultiplier - 1) * life);
            p.Color = Color.Lerp(p.StartColor, Multiply(p.StartColor, EndColorMultiplier), life);

            // Until the first particle dies, each one is already in its place.
            if (kept != i)
            {
                _particles[kept] = p;
            }

            kept++;
        }
        _count = kept;
    }

    private void Emit(float deltaTime)
    {
        var cycle = MathF.Max(Duration, 0.0001f);
        var remaining = deltaTime;
        while (remaining > 0 && _emitting)
        {
            var step = MathF.Min(remaining, cycle - _cycleTime);
            var end = _cycleTime + step;
            while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= end)
            {
                Emit(Bursts[_nextBurst].Count);
                _nextBurst++;
            }
            _rateDebt += RateOverTime * step;
            var whole = (int)_rateDebt;
            _rateDebt -= whole;
            Emit(whole);
            _cycleTime = end;
            remaining -= step;
            if (_cycleTime >= cycle)
            {
                if (Looping)
                {
                    _cycleTime = 0;
                    _nextBurst = 0;
                }
                else
                {
                    _emitting = false;
                }
            }
        }
    }

    private void Spawn()
    {
        var capacity = Math.Max(1, MaxParticles);
        if (_particles is null || _particles.Length != capacity)
        {
            var grown = BufferPool<Particle>.Rent(capacity);
            if (_particles is not null)
            {
                Array.Copy(_particles, grown, Math.Min(_count, capacity));
                BufferPool<Particle>.Return(_particles);
            }
            _count = Math.Min(_count, capacity);
            _particles = grown;
        }
        if (_count >= capacity)
        {
            return;
        }
        var rotation = Transform.Rotation;
        var angle = Math.Clamp(ShapeAngle, 0f, 90f) * MathX.Deg2Rad;
        // Uniform over the cone's cap: pick the polar angle through its cosine.
        var cosPolar = 1 - NextFloat() * (1 - MathF.Cos(angle));
        var sinPolar = MathF.Sqrt(MathF.Max(0, 1 - cosPolar * cosPolar));
        var azimuth = NextFloat() * MathF.Tau;
        var local = new Vector3(sinPolar * MathF.Cos(azimuth), sinPolar * MathF.Sin(azimuth), cosPolar);
        var discRadius = ShapeRadius * MathF.Sqrt(NextFloat());
        var start = new Vector3(MathF.Cos(azimuth) * discRadius, MathF.Sin(azimuth) * discRadius, 0);
        var size = Lerp(StartSizeMin, StartSizeMax, NextFloat());
        var color = Color.Lerp(StartColor, StartColorAlternate, NextFloat());
        _particles[_count++] = new Particle
        {
            Position = Transform.Position + Vector3.Transform(start, rotation),
            Velocity = Vector3.Transform(local, rotation) * Lerp(StartSpeedMin, StartSpeedMax, NextFloat()),
            Lifetime = MathF.Max(0.001f, Lerp(StartLifetimeMin, StartLifetimeMax, NextFloat())),
            StartSize = size,
            Size = size,
            StartColor = color,
            Color = color,
        };
    }

    /// <summary>Takes the particle buffer now, for a system that wakes later (in a copy waiting switched off), so
    /// waking makes none.</summary>
    public void PrepareBuffer() => _particles ??= BufferPool<Particle>.Rent(Math.Max(1, MaxParticles));

    protected internal override void Awake()
    {
        RenderWorld.Of(Engine).ParticleSystems.Add(this);

        // The buffer is taken now, with the scene, rather than at the first emission in the middle of a fight.
        PrepareBuffer();
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDestroy()
    {
        RenderWorld.Remove(RenderWorld.Of(Engine).ParticleSystems, this);
        BufferPool<Particle>.Return(_particles);
        _particles = null;
        _count = 0;
    }

    private float NextFloat()
    {
        // xorshift32: tiny, allocation-free and the same on every machine.
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
