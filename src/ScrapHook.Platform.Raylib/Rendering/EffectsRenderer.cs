/*
 * Draws ring bands, trails, lines and particles as coloured quads, all rebuilt on each call to
 * Draw. Rings are queued beforehand and consumed by the next Draw, while the other kinds are read
 * from the world passed in. Trails and lines are cut into segments that Ribbon turns into
 * camera-facing or ground-flat strips; rings and particles work out their own corners. All of it
 * ends in Quad, which relies on the texture Draw has bound, so the private drawing methods belong
 * inside that call.
 */
using System.Numerics;
using Raylib_cs;
using ScrapHook.Platform.Rendering;
using EngineColor = ScrapHook.Platform.Mathematics.Color;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// The geometry that changes every frame, streamed through Raylib's batched immediate mode rather than rebuilt as
/// meshes: particles as camera-facing squares, trails and lines as ribbons, and the rims of ground marks.
/// </summary>
internal sealed class EffectsRenderer
{
    /// <summary>
    /// A full turn in 48 steps makes each segment 7.5 degrees wide.
    /// </summary>
    private const int RingSegments = 48;

    private readonly TextureCache _textures;
    /// <summary>
    /// Filled by QueueRing and emptied by DrawRings, so a ring that should stay visible has to be
    /// queued again for every Draw.
    /// </summary>
    private readonly List<Ring> _rings = new();

    public EffectsRenderer(TextureCache textures)
    {
        _textures = textures;
    }

    /// <summary>A flat ring on the ground; with a non-empty <paramref name="clip"/> (min x, min z, max x, max z) only
    /// the segments inside it are drawn.</summary>
    public void QueueRing(Vector3 centre, float radius, EngineColor color, Vector4 clip = default) =>
        _rings.Add(new Ring(centre, radius, color, clip));

    public void Draw(RenderWorld world, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        Rlgl.DisableDepthMask();
        // One texture serves all the geometry here; of a material only the colour is used,
        // multiplied into the vertex colours.
        Rlgl.SetTexture(_textures.White.Id);
        DrawRings();
        foreach (var trail in world.Trails)
        {
            if (trail.IsVisible)
            {
                DrawTrail(trail, cameraPosition);
            }
        }
        foreach (var line in world.Lines)
        {
            if (line.IsVisible && line.PositionCount >= 2)
            {
                DrawLine(line, cameraPosition);
            }
        }
        foreach (var system in world.ParticleSystems)
        {
            if (system.IsVisible && system.ParticleCount > 0)
            {
                DrawParticles(system, right, up);
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    private void DrawRings()
    {
        foreach (var ring in _rings)
        {
            // The band lies inside the given radius: a radius of 10 is drawn from 9.4 to 10.
            var inner = ring.Radius * 0.94f;
            var outer = ring.Radius;
            for (var i = 0; i < RingSegments; i++)
            {
                var a0 = MathF.Tau * i / RingSegments;
                var a1 = MathF.Tau * (i + 1) / RingSegments;
                var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                // An all-zero clip means no clipping. Otherwise a segment is dropped whole when
                // either outer corner is outside, so the ring stops short of the clip edge instead
                // of being cut at it.
                if (ring.Clip != Vector4.Zero && (!Inside(ring.Clip, ring.Centre + d0 * outer) || !Inside(ring.Clip, ring.Centre + d1 * outer)))
                {
                    continue;
                }
                Quad(ring.Centre + d0 * inner, ring.Centre + d0 * outer, ring.Centre + d1 * outer, ring.Centre + d1 * inner,
                    ring.Color, ring.Color);
            }
        }
        _rings.Clear();
    }

    private static void DrawParticles(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var tint = system.Material.Color;
        foreach (ref readonly var p in system.Particles)
        {
            // Size is the full edge length: a size of 2 reaches 1 unit from the centre along both
            // camera axes.
            var half = p.Size * 0.5f;
            var r = right * half;
            var u = up * half;
            var color = RaylibConvert.Multiply(p.Color, tint);
            Quad(p.Position - r - u, p.Position - r + u, p.Position + r + u, p.Position + r - u, color, color);
        }
    }

    private static void DrawTrail(TrailRenderer trail, Vector3 cameraPosition)
    {
        var count = trail.PointCount;
        if (count == 0)
        {
            return;
        }
        var tint = trail.SharedMaterial.Color;
        var previous = trail.GetPoint(0).Position;
        var previousLife = trail.LifeFraction(trail.GetPoint(0));
        // The extra step at i == count joins the last stored point to the object. With 3 points,
        // steps 1 and 2 join stored points and step 3 runs only while emitting, so even a single
        // point can give a ribbon.
        for (var i = 1; i <= count; i++)
        {
            // The ribbon runs on to the object itself while it still emits, so it never lags a frame behind.
            Vector3 next;
            float life;
            var joined = true;
            if (i < count)
            {
                var point = trail.GetPoint(i);
                next = point.Position;
                life = trail.LifeFraction(point);
                // A point that starts a strip leaves a gap before it, but still becomes the
                // previous point for the next segment.
                joined = !point.StartsStrip;
            }
            else if (trail.Emitting)
            {
                next = trail.Transform.Position;
                life = 0;
            }
            else
            {
                break;
            }
            if (joined)
            {
                Ribbon(previous, next, Width(trail, previousLife), Width(trail, life),
                    RaylibConvert.Multiply(Color(trail, previousLife), tint), RaylibConvert.Multiply(Color(trail, life), tint),
                    trail.FlatOnGround, cameraPosition);
            }
            previous = next;
            previousLife = life;
        }
    }

    /// <summary>
    /// Life 0 gives the start width and 1 the end width; from 1 to 0, a life of 0.25 gives 0.75.
    /// </summary>
    private static float Width(TrailRenderer trail, float life) => trail.StartWidth + (trail.EndWidth - trail.StartWidth) * life;

    private static EngineColor Color(TrailRenderer trail, float life) => EngineColor.Lerp(trail.StartColor, trail.EndColor, life);

    private static void DrawLine(LineRenderer line, Vector3 cameraPosition)
    {
        var count = line.PositionCount;
        // Four points give three segments when open and four when looped, the modulo below leading
        // the last one back to point 0.
        var segments = line.Loop ? count : count - 1;
        var tint = line.SharedMaterial.Color;
        for (var i = 0; i < segments; i++)
        {
            // Width and colour advance by segment index, not distance, so short and long segments
            // take equal shares of the change.
            var t0 = (float)i / segments;
            var t1 = (float)(i + 1) / segments;
            var a = line.GetWorldPosition(i);
            var b = line.GetWorldPosition((i + 1) % count);
            Ribbon(a, b, line.StartWidth + (line.EndWidth - line.StartWidth) * t0,
                line.StartWidth + (line.EndWidth - line.StartWidth) * t1,
                RaylibConvert.Multiply(EngineColor.Lerp(line.StartColor, line.EndColor, t0), tint),
                RaylibConvert.Multiply(EngineColor.Lerp(line.StartColor, line.EndColor, t1), tint), false, cameraPosition);
        }
    }

    private static void Ribbon(Vector3 a, Vector3 b, float widthA, float widthB, EngineColor colorA, EngineColor colorB,
        bool flat, Vector3 cameraPosition)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-10f)
        {
            return;
        }
        // The side vector is perpendicular to this direction, so the strip turns towards the
        // camera from its midpoint, or stays level across its width when flat.
        var facing = flat ? Vector3.UnitY : cameraPosition - (a + b) * 0.5f;
        var side = Vector3.Cross(along, facing);
        // Happens when the segment points straight at the camera, or is vertical while flat;
        // normalizing a zero vector would give NaN corners.
        if (side.LengthSquared() < 1e-10f)
        {
            return;
        }
        side = Vector3.Normalize(side);
        // Raises flat ribbons slightly so they do not coincide with ground at the same height.
        var lift = flat ? new Vector3(0, 0.02f, 0) : Vector3.Zero;
        Quad(a - side * widthA * 0.5f + lift, b - side * widthB * 0.5f + lift, b + side * widthB * 0.5f + lift,
            a + side * widthA * 0.5f + lift, colorA, colorB);
    }

    // A quad whose first and last corners take colorA and the middle two colorB.
    private static void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, EngineColor colorA, EngineColor colorB)
    {
        // Makes room for all four vertices before the quad begins, so a full batch is flushed
        // between quads and not within one.
        Rlgl.CheckRenderBatchLimit(4);
        var a = RaylibConvert.ToRaylib(colorA);
        var b = RaylibConvert.ToRaylib(colorB);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(a.R, a.G, a.B, a.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.Color4ub(a.R, a.G, a.B, a.A);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
        Rlgl.End();
    }

    private readonly record struct Ring(Vector3 Centre, float Radius, EngineColor Color, Vector4 Clip);

    /// <summary>
    /// Clip Y and W bound the world's z, not its height, which is ignored; points exactly on the
    /// edge count as inside.
    /// </summary>
    private static bool Inside(Vector4 clip, Vector3 point) =>
        point.X >= clip.X && point.X <= clip.Z && point.Z >= clip.Y && point.Z <= clip.W;
}
