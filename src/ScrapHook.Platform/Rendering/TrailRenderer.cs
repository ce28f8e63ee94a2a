using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// A ribbon the moving object leaves behind: while <see cref="Emitting"/>, the object's position is recorded each
/// frame once it has moved <see cref="MinVertexDistance"/>, and each recorded point fades away
/// <see cref="Lifetime"/> seconds after it was laid. With <see cref="FlatOnGround"/> the ribbon lies flat (skid marks);
/// otherwise it turns to face the camera. When emitting stops and starts again (a skid that ends and a new one), the
/// first point of the new stretch starts a separate strip instead of joining the old one.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    [NonCopied]
    private TrailPoint[]? _points;

    [NonCopied]
    private int _start;

    [NonCopied]
    private int _count;

    [NonCopied]
    private float _now;

    // Emitting was off (or the object inactive) at a recording since the last point was laid.
    [NonCopied]
    private bool _gap;

    public bool Emitting { get; set; } = true;

    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 1f;

    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public float MinVertexDistance { get; set; } = 0.1f;
    public bool FlatOnGround { get; set; }

    /// <summary>Most points kept; the oldest go first when the ribbon is longer.</summary>
    public int MaxPoints { get; set; } = 256;

    public int PointCount => _count;

    /// <summary>The i-th live point, oldest first.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count || _points is null)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return _points[(_start + index) % _points.Length];
    }

    /// <summary>How far through its life a point is (0 new, 1 gone) at the last recorded moment.</summary>
    public float LifeFraction(TrailPoint point) => Lifetime <= 0 ? 1 : Math.Clamp((_now - point.TimeLaid) / Lifetime, 0, 1);

    public void Clear()
    {
        _count = 0;
        _gap = false;
    }

    /// <summary>Drops expired points and lays a new one; called by the engine once per frame before rendering.</summary>
    internal void Record(float now)
    {
        _now = now;
        if (_points is null || _points.Length != Math.Max(2, MaxPoints))
        {
            BufferPool<TrailPoint>.Return(_points);
            _points = BufferPool<TrailPoint>.Rent(Math.Max(2, MaxPoints));
            _start = 0;
            _count = 0;
        }
        while (_count > 0 && now - _points[_start].TimeLaid >= Lifetime)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        if (!Emitting || !SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            _gap = _count > 0;
            return;
        }
        var position = Transform.Position;
        // After a gap the new stretch begins where the object is now, however close that is to the old end.
        if (_count > 0 && !_gap)
        {
            var last = _points[(_start + _count - 1) % _points.Length];
            if (Vector3.DistanceSquared(last.Position, position) < MinVertexDistance * MinVertexDistance)
            {
                return;
            }
        }
        if (_count == _points.Length)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        _points[(_start + _count) % _points.Length] = new TrailPoint(position, now, _gap);
        _count++;
        _gap = false;
    }

    protected internal override void Awake() => RenderWorld.Of(Engine).Trails.Add(this);

    protected internal override void OnDestroy()
    {
        RenderWorld.Remove(RenderWorld.Of(Engine).Trails, this);
        BufferPool<TrailPoint>.Return(_points);
        _points = null;
        _count = 0;
    }
}

/// <summary>A laid trail point; <paramref name="StartsStrip"/> is true when the ribbon does not join it to the point
/// before (emitting stopped in between).</summary>
public readonly record struct TrailPoint(Vector3 Position, float TimeLaid, bool StartsStrip = false);
