/*
 * Lays out eight clickable cells in four columns and lets a key switch half of them off and on.
 * Build creates the grid, the sizing component and a CellSwitcher, then gives each cell a button,
 * an ActiveSetter and a click handler that reports its number. Only the setters put in the
 * switcher's list answer the key; clicks go through Clicked to the label.
 */
using System.Globalization;
using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>A grid whose cells fill its width, with buttons that an active setter switches off and on.</summary>
public sealed class GridStation : IToolkitStation
{
    public const int Columns = 4;
    public const int Cells = 8;

    public string Title => "Grid + ActiveSetter";

    public string Hint => "Space switches every other cell off (ActiveSetter).";

    public void Build(ToolkitStationArea area)
    {
        var gridRect = RectTransform.Create("Grid", area.Content.Transform);
        // Starts at a quarter of the height, which leaves room for the clicks label that ends at
        // 0.22.
        gridRect.Stretch(new Vector2(0f, 0.25f), Vector2.One, new Vector2(8f, 0f), new Vector2(-8f, -8f));
        var grid = gridRect.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = Columns;
        grid.Spacing = new Vector2(8f, 8f);
        gridRect.SceneObject.AddComponent<AdjustGridLayoutCellSize>(a =>
        {
            a.expandingSetting = AdjustGridLayoutCellSize.ExpandSetting.X;
            a.aspectTurn = true;
            a.aspectRatio = 0.6f;
        });
        var switcher = area.Content.SceneObject.AddComponent<CellSwitcher>();
        switcher.clicks = area.AddLabel("Clicks", "Click a cell", 18f, Vector2.Zero, new Vector2(1f, 0.22f));
        for (var i = 0; i < Cells; i++)
        {
            // A fresh variable for each pass, because the click handler captures it. Capturing i
            // would give all handlers one shared variable, which stands at 8 once the loop is
            // over.
            var number = i + 1;
            var cell = StationControls.AddButton(gridRect, "Cell " + number, number.ToString(CultureInfo.InvariantCulture),
                Vector2.Zero, new Vector2(40f, 40f));
            var setter = cell.SceneObject.AddComponent<ActiveSetter>();
            setter.text = cell.GetComponentInChildren<Text>();
            setter.defaultColor = ToolkitScene.TextColor;
            cell.OnClick.AddListener(() => switcher.Clicked(number));
            // Odd indexes are the even numbers on screen, so cells 2, 4, 6 and 8 are switched.
            if (i % 2 == 1)
            {
                switcher.switchable.Add(setter);
            }
        }
    }
}

/// <summary>Names the last clicked cell and switches every other cell on a key.</summary>
public sealed class CellSwitcher : Behaviour
{
    public readonly List<ActiveSetter> switchable = new();
    public Text clicks = null!;

    /// <summary>
    /// One flag for the whole list, so the listed cells change together; it starts true, and the
    /// first press therefore sends false.
    /// </summary>
    private bool on = true;

    public void Clicked(int number) =>
        clicks.Content = "Clicked cell " + number.ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(Key.Space))
        {
            return;
        }
        on = !on;
        foreach (var setter in switchable)
        {
            setter.SetState(on);
        }
    }
}
