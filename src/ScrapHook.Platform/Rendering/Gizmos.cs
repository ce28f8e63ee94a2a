using System.Numerics;
using ScrapHook.Platform.Mathematics;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// A debug overlay of wire shapes over the 3D view, off by default. The desktop program turns it on and off with a
/// key; components draw into it each frame while it is on (only then is anything queued). What was drawn in an
/// earlier frame is dropped at the first draw of a new one, so the overlay holds exactly the latest frame's shapes.
/// </summary>
public sealed class Gizmos
{
    // An empty list expression typed as a read-only list makes a new wrapper at every read; the renderer reads
    // the overlay every frame.
    private static readonly GizmoSphere[] NoSpheres = [];

    private readonly List<GizmoSphere> _spheres = new();
    private readonly Engine _engine;
    private int _frame = -1;

    internal Gizmos(Engine engine)
    {
        _engine = engine;
    }

    public bool Enabled { get; set; }

    /// <summary>The shapes drawn in the current frame.</summary>
    public IReadOnlyList<GizmoSphere> Spheres => _frame == _engine.Time.FrameCount ? _spheres : NoSpheres;

    public void DrawSphere(Vector3 centre, float radius, Color color)
    {
        if (Enabled)
        {
            var frame = _engine.Time.FrameCount;
            if (frame != _frame)
            {
                _spheres.Clear();
                _frame = frame;
            }
            _spheres.Add(new GizmoSphere(centre, radius, color));
        }
    }

}

public readonly record struct GizmoSphere(Vector3 Centre, float Radius, Color Color);
