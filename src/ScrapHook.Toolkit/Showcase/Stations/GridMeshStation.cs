using System.Globalization;
using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>The bendable wire grid, rebuilt every frame as a line mesh, with its bends swinging.</summary>
public sealed class GridMeshStation : IToolkitStation
{
    public string Title => "GridMeshUpdate";

    public string Hint => "A line mesh rebuilt every frame as its bends swing. U: cells per side.";

    public void Build(ToolkitStationArea area)
    {
        var holder = new SceneObject(area.Engine, "Grid", area.Stage);
        holder.Transform.LocalScale = new Vector3(6f);
        // Tipped back so the bend, which lifts the grid along its z, shows to a camera looking along z.
        holder.Transform.LocalRotation = MathX.Euler(-60f, 20f, 0f);
        var renderer = holder.AddComponent<MeshRenderer>();
        var grid = holder.AddComponent<GridMeshUpdate>(g => g.filter = renderer);
        var driver = holder.AddComponent<GridBender>();
        driver.grid = grid;
        driver.state = area.AddLabel("State", "", 16f, Vector2.Zero, new Vector2(1f, 0.15f));
    }
}

/// <summary>Swings the grid's bends between 0 and 1 and steps its size on U.</summary>
public sealed class GridBender : Behaviour
{
    private static readonly int[] Sizes = [10, 1, 4, 16];

    public GridMeshUpdate grid = null!;
    public Text state = null!;
    private int size;

    protected override void Start() => Show();

    protected override void Update()
    {
        var t = Time.TimeSinceLevelLoad;
        grid.bendX = 0.5f + 0.5f * MathF.Sin(t * 1.1f);
        grid.bendY = 0.5f + 0.5f * MathF.Sin(t * 0.7f + 1f);
        if (Engine.Input.GetKeyDown(Key.U) && grid.IsAlive())
        {
            size = (size + 1) % Sizes.Length;
            grid.gridSize = Sizes[size];
            Show();
        }
    }

    private void Show() => state.Content = string.Create(CultureInfo.InvariantCulture,
        $"{grid.gridSize} cells a side: {2 * grid.gridSize * (grid.gridSize + 1)} segments");
}
