/*
 * Checks the grid cell sizer and the scroll content stabilizer. Grid builds a column-constrained
 * grid with its cells but runs no frame, so a test can set the cell size and add the sizer before
 * the first step. The stabilizer test builds its own panel, view and content, scrolls by dragging,
 * then reopens the panel and counts frames until scrolling is allowed again.
 */
using System.Numerics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Widgets;

public class GridAndScrollTests
{
    private static (WidgetScene Scene, GridLayoutGroup Grid, RectTransform[] Cells) Grid(Vector2 size, int columns,
        Vector2 spacing, int cellCount)
    {
        var scene = new WidgetScene();
        var rect = scene.Element("grid", Vector2.Zero, size);
        var grid = rect.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.Spacing = spacing;
        var cells = new RectTransform[cellCount];
        for (var i = 0; i < cellCount; i++)
        {
            cells[i] = scene.Element("cell" + i, Vector2.Zero, new Vector2(10, 10), rect.Transform);
        }
        return (scene, grid, cells);
    }

    /// <summary>
    /// For X the width is (320 - 2 * 10) / 3 = 100; the height stays at the preset 50 without
    /// aspectTurn and is 100 * 0.5 = 50 with it. For Y the height is (200 - 2 * 10) / 3 = 60 and
    /// the width 60 * 2 = 120. Y divides by the constraint count of 3 too, although six cells in
    /// three columns fill two rows.
    /// </summary>
    [Theory]
    [InlineData(AdjustGridLayoutCellSize.ExpandSetting.X, false, 0f, 100f, 50f)]
    [InlineData(AdjustGridLayoutCellSize.ExpandSetting.X, true, 0.5f, 100f, 50f)]
    [InlineData(AdjustGridLayoutCellSize.ExpandSetting.Y, true, 2f, 120f, 60f)]
    public void The_cell_size_fills_the_constrained_side_with_spacing(AdjustGridLayoutCellSize.ExpandSetting expand,
        bool aspectTurn, float ratio, float expectedWidth, float expectedHeight)
    {
        var (scene, grid, cells) = Grid(new Vector2(320, 200), 3, new Vector2(10, 10), 6);
        using var _ = scene;
        grid.CellSize = new Vector2(40, 50);
        var sizer = grid.SceneObject.AddComponent<AdjustGridLayoutCellSize>(a =>
        {
            a.expandingSetting = expand;
            a.aspectTurn = aspectTurn;
            a.aspectRatio = ratio;
        });
        scene.Step(2);
        Assert.Equal(new Vector2(expectedWidth, expectedHeight), grid.CellSize);
        Assert.Equal(3, sizer.maxConstraintCount);
        Assert.Same(grid.RectTransform, sizer.layoutRect);
        // Row-major from the upper left: cell 4 is in the second row, second column.
        var p = cells[4].Transform.LocalPosition;
        // From the left and top edges at -160 and 100, one whole cell, one gap of 10 and half a
        // cell lead to the centre of cell 4: (0, 15) for 100 by 50 cells.
        Assert.Equal(-160 + expectedWidth * 1.5f + 10, p.X, 3);
        Assert.Equal(100 - expectedHeight * 1.5f - 10, p.Y, 3);
        Assert.Equal(new Vector2(expectedWidth, expectedHeight), cells[4].Size);
    }

    [Fact]
    public void A_grid_with_no_room_or_no_cells_is_left_alone()
    {
        var (scene, grid, _) = Grid(Vector2.Zero, 3, Vector2.Zero, 0);
        using var _ = scene;
        grid.CellSize = new Vector2(40, 50);
        grid.SceneObject.AddComponent<AdjustGridLayoutCellSize>();
        grid.Constraint = GridConstraint.Flexible;
        scene.Step(2);
        // The zero-wide rect yields a cell width of 0 while the height keeps its 50. A flexible
        // grid without width still reports one column.
        Assert.Equal(new Vector2(0, 50), grid.CellSize);
        Assert.Equal(1, grid.ColumnCount(5));
    }

    [Fact]
    public void The_stabilizer_holds_the_content_and_the_scroll_view_for_the_panels_opening_animation()
    {
        using var scene = new WidgetScene();
        var panel = scene.Element("panel", Vector2.Zero, new Vector2(400, 300));
        var anim = panel.SceneObject.AddComponent<Animation>();
        anim.clips.Add(new AnimationClip("open", 0.5f));
        var view = scene.Element("view", Vector2.Zero, new Vector2(300, 200), panel.Transform);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = scene.Element("content", new Vector2(0, -100), new Vector2(300, 600), view.Transform);
        content.SceneObject.AddComponent<Image>();
        scroll.Content = content;
        // The test hands over neither the scroll view nor the animation length, so the stabilizer
        // has to find both itself.
        var stabilizer = content.SceneObject.AddComponent<ScrollContentStabilizer>();
        scene.Step();
        Assert.Equal(0.5f, stabilizer.uiAnimLength);
        Assert.Same(scroll, stabilizer.scrollRect);
        scene.Step(30);
        Assert.True(scroll.Enabled);

        // Scrolled away, the panel closes and opens again: the content is put back and scrolling waits for the animation.
        scene.Host.PointerDown(new Vector2(640, 360));
        scene.Step();
        scene.Host.PointerMove(new Vector2(640, 460));
        scene.Step();
        scene.Host.PointerUp();
        scene.Step();
        Assert.Equal(new Vector2(0, 0), content.AnchoredPosition);
        panel.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(true);
        Assert.Equal(new Vector2(0, -100), content.AnchoredPosition);
        Assert.False(scroll.Enabled);
        // These 20 frames end inside the half-second clip; the 10 after them go past it.
        scene.Step(20);
        Assert.False(scroll.Enabled);
        scene.Step(10);
        Assert.True(scroll.Enabled);
        Assert.Equal(new Vector2(0, -100), content.AnchoredPosition);
    }
}
