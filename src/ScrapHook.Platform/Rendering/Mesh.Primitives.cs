using System.Numerics;

namespace ScrapHook.Platform.Rendering;

/// <summary>Primitive shapes, centred on the origin. Build each once and share it between renderers.</summary>
public sealed partial class Mesh
{
    /// <summary>A box of the given full size with flat faces (four vertices per face).</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var h = size * 0.5f;
        var builder = new MeshBuilder(24, 36);
        AddFace(builder, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        AddFace(builder, new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0));
        AddFace(builder, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        AddFace(builder, new Vector3(0, -h.Y, 0), new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z));
        AddFace(builder, new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0));
        AddFace(builder, new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        return builder.Build("Box");
    }

    /// <summary>A flat rectangle in the xz plane facing +y.</summary>
    public static Mesh CreatePlane(float width, float depth)
    {
        var builder = new MeshBuilder(4, 6);
        AddFace(builder, Vector3.Zero, new Vector3(width * 0.5f, 0, 0), new Vector3(0, 0, depth * 0.5f), Vector3.UnitY);
        return builder.Build("Plane");
    }

    /// <summary>
    /// A flat rectangle in the xz plane facing +y, made of a grid of <paramref name="columns"/> × <paramref name="rows"/>
    /// vertices (at least 2 × 2) sharing their corners, for surfaces whose vertices move.
    /// </summary>
    public static Mesh CreateGrid(float width, float depth, int columns, int rows)
    {
        columns = Math.Max(2, columns);
        rows = Math.Max(2, rows);
        var vertices = new Vector3[columns * rows];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var u = c / (float)(columns - 1);
                var v = r / (float)(rows - 1);
                var i = r * columns + c;
                vertices[i] = new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth);
                normals[i] = Vector3.UnitY;
                uv[i] = new Vector2(u, v);
            }
        }
        var triangles = new int[(columns - 1) * (rows - 1) * 6];
        var t = 0;
        for (var r = 0; r < rows - 1; r++)
        {
            for (var c = 0; c < columns - 1; c++)
            {
                var a = r * columns + c;
                var right = a + 1;
                var up = a + columns;
                triangles[t++] = a;
                triangles[t++] = up;
                triangles[t++] = right;
                triangles[t++] = right;
                triangles[t++] = up;
                triangles[t++] = up + 1;
            }
        }
        return new Mesh("Grid", vertices, normals, uv, triangles);
    }

    /// <summary>A unit-size rectangle in the xy plane whose front faces -z (towards a camera looking along +z).</summary>
    public static Mesh CreateQuad()
    {
        var builder = new MeshBuilder(4, 6);
        AddFace(builder, Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), -Vector3.UnitZ);
        return builder.Build("Quad");
    }

    /// <summary>A closed cylinder along y.</summary>
    public static Mesh CreateCylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var half = height * 0.5f;
        var builder = new MeshBuilder((segments + 1) * 2 + (segments + 1) * 2, segments * 12);
        var sideStart = builder.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var angle = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            var u = (float)i / segments;
            builder.AddVertex(dir * radius + new Vector3(0, -half, 0), dir, new Vector2(u, 0));
            builder.AddVertex(dir * radius + new Vector3(0, half, 0), dir, new Vector2(u, 1));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = sideStart + i * 2;
            builder.AddTriangle(a, a + 1, a + 3);
            builder.AddTriangle(a, a + 3, a + 2);
        }
        AddDisc(builder, radius, half, Vector3.UnitY, segments);
        AddDisc(builder, radius, -half, -Vector3.UnitY, segments);
        return builder.Build("Cylinder");
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh CreateSphere(float radius, int rings = 12, int slices = 24)
    {
        return CreateCapsule(radius, 0, rings, slices, "Sphere");
    }

    /// <summary>A capsule along y: <paramref name="height"/> is the full height, caps included.</summary>
    public static Mesh CreateCapsule(float radius, float height, int rings = 12, int slices = 24)
    {
        return CreateCapsule(radius, Math.Max(0, height - 2 * radius), rings, slices, "Capsule");
    }

    private static Mesh CreateCapsule(float radius, float cylinder, int rings, int slices, string name)
    {
        rings = Math.Max(2, rings + rings % 2);
        slices = Math.Max(3, slices);
        var builder = new MeshBuilder((rings + 2) * (slices + 1), rings * slices * 6 + slices * 6);
        var rows = 0;
        var equator = rings / 2;
        for (var r = 0; r <= rings; r++)
        {
            // With a straight middle section the equator row is emitted twice, once at the top of the section and
            // once at its bottom, so the section is one band of quads between the two hemispheres.
            var repeats = cylinder > 0 && r == equator ? 2 : 1;
            for (var k = 0; k < repeats; k++)
            {
                var polar = MathF.PI * r / rings;
                var y = MathF.Cos(polar);
                var ring = MathF.Sin(polar);
                var upper = r < equator || (r == equator && k == 0);
                var offset = cylinder * (upper ? 0.5f : -0.5f);
                for (var s = 0; s <= slices; s++)
                {
                    var azimuth = MathF.Tau * s / slices;
                    var normal = new Vector3(ring * MathF.Cos(azimuth), y, ring * MathF.Sin(azimuth));
                    builder.AddVertex(normal * radius + new Vector3(0, offset, 0), normal,
                        new Vector2((float)s / slices, 1 - (float)r / rings));
                }
                rows++;
            }
        }
        for (var row = 0; row < rows - 1; row++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = row * (slices + 1) + s;
                var b = a + slices + 1;
                builder.AddTriangle(a, a + 1, b + 1);
                builder.AddTriangle(a, b + 1, b);
            }
        }
        return builder.Build(name);
    }

    /// <summary>A cone along y with its base at -height/2 and its tip at +height/2.</summary>
    public static Mesh CreateCone(float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var half = height * 0.5f;
        var builder = new MeshBuilder(segments * 3 + segments + 2, segments * 6);
        var slope = radius / MathF.Max(height, 1e-6f);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var mid = (a0 + a1) * 0.5f;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var nTip = Vector3.Normalize(new Vector3(MathF.Cos(mid), slope, MathF.Sin(mid)));
            var start = builder.VertexCount;
            builder.AddVertex(d0 * radius - new Vector3(0, half, 0), n0, new Vector2((float)i / segments, 0));
            builder.AddVertex(new Vector3(0, half, 0), nTip, new Vector2((i + 0.5f) / segments, 1));
            builder.AddVertex(d1 * radius - new Vector3(0, half, 0), n1, new Vector2((float)(i + 1) / segments, 0));
            builder.AddTriangle(start, start + 1, start + 2);
        }
        AddDisc(builder, radius, -half, -Vector3.UnitY, segments);
        return builder.Build("Cone");
    }

    // A face centred at `centre` spanning +-right and +-up; its normal is right x up unless given.
    private static void AddFace(MeshBuilder builder, Vector3 centre, Vector3 right, Vector3 up, Vector3? normal = null)
    {
        if (normal is null)
        {
            // For the box, `centre` is the face's offset from the origin, which is also its outward direction.
            normal = Vector3.Normalize(centre);
        }
        var n = normal.Value;
        var start = builder.VertexCount;
        builder.AddVertex(centre - right - up, n, new Vector2(0, 0));
        builder.AddVertex(centre + right - up, n, new Vector2(1, 0));
        builder.AddVertex(centre + right + up, n, new Vector2(1, 1));
        builder.AddVertex(centre - right + up, n, new Vector2(0, 1));
        // Keep the winding consistent with the normal whichever way right and up were passed.
        if (Vector3.Dot(Vector3.Cross(right, up), n) >= 0)
        {
            builder.AddTriangle(start, start + 1, start + 2);
            builder.AddTriangle(start, start + 2, start + 3);
        }
        else
        {
            builder.AddTriangle(start, start + 2, start + 1);
            builder.AddTriangle(start, start + 3, start + 2);
        }
    }

    private static void AddDisc(MeshBuilder builder, float radius, float y, Vector3 normal, int segments)
    {
        var centre = builder.VertexCount;
        builder.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (var i = 0; i <= segments; i++)
        {
            var angle = MathF.Tau * i / segments;
            var c = MathF.Cos(angle);
            var s = MathF.Sin(angle);
            builder.AddVertex(new Vector3(c * radius, y, s * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (var i = 0; i < segments; i++)
        {
            if (normal.Y > 0)
            {
                builder.AddTriangle(centre, centre + 2 + i, centre + 1 + i);
            }
            else
            {
                builder.AddTriangle(centre, centre + 1 + i, centre + 2 + i);
            }
        }
    }
}
