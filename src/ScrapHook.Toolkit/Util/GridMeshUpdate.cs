using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// A wire grid over the unit square centred on the origin in x and y, <see cref="gridSize"/> cells a side, bent in z
/// as a paraboloid by <see cref="bendX"/> and <see cref="bendY"/> (0..1; positive bends put the centre highest).
/// Rebuilt every frame as a line mesh (two points per segment) shown by <see cref="filter"/>'s renderer; the lists
/// and the mesh's arrays are reused, so a grid whose size stays allocates nothing.
/// </summary>
public sealed class GridMeshUpdate : Behaviour
{
    public MeshRenderer? filter;
    public int gridSize = 10;
    public float bendX = 1f;
    public float bendY;

    [NonCopied]
    public Mesh? mesh;

    public List<Vector3> verticies = new();
    public List<int> indicies = new();
    public float gridSpacing;
    public float xMin;
    public float yMin;
    public float zMin;
    public float x1;
    public float x2;
    public float y1;
    public float y2;
    public float zx1;
    public float zx2;
    public float zy1;
    public float zy2;

    protected override void Start()
    {
        mesh = Mesh.CreateLines("Grid");
        filter ??= GetComponent<MeshRenderer>();
        if (filter is not null)
        {
            filter.SharedMaterial = new Material("Sprites/Default") { Name = "Grid", Color = Color.White };
        }
        Rebuild();
    }

    protected override void Update() => Rebuild();

    public void Rebuild()
    {
        mesh ??= Mesh.CreateLines("Grid");
        verticies.Clear();
        indicies.Clear();
        bendX = Math.Clamp(bendX, 0f, 1f);
        bendY = Math.Clamp(bendY, 0f, 1f);
        var n = Math.Max(0, gridSize);
        if (n == 0)
        {
            mesh.SetLines(verticies, indicies);
            Show();
            return;
        }
        gridSpacing = 1f / n;
        xMin = yMin = gridSpacing * n * 0.5f;
        zMin = (bendX * 0.25f + bendY * 0.25f) * 0.5f;
        for (var i = 0; i <= n; i++)
        {
            for (var j = 0; j <= n; j++)
            {
                x1 = i * gridSpacing - xMin;
                x2 = (i + 1) * gridSpacing - xMin;
                y1 = j * gridSpacing - yMin;
                y2 = (j + 1) * gridSpacing - yMin;
                zx1 = 2 * bendX * x1 * x1 - zMin;
                zx2 = 2 * bendX * x2 * x2 - zMin;
                zy1 = 2 * bendY * y1 * y1 - zMin;
                zy2 = 2 * bendY * y2 * y2 - zMin;
                if (i != n)
                {
                    verticies.Add(new Vector3(x1, y1, -zx1 - zy1));
                    verticies.Add(new Vector3(x2, y1, -zx2 - zy1));
                }
                if (j != n)
                {
                    verticies.Add(new Vector3(x1, y1, -zx1 - zy1));
                    verticies.Add(new Vector3(x1, y2, -zx1 - zy2));
                }
            }
        }
        for (var k = 0; k < 4 * (n + n * n); k++)
        {
            indicies.Add(k);
        }
        mesh.SetLines(verticies, indicies);
        Show();
    }

    private void Show()
    {
        if (filter.IsAlive())
        {
            filter!.Mesh = mesh;
        }
    }
}
