using System.Numerics;

namespace ScrapHook.Platform.UI;

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>
/// Places the layout children in a grid of equal cells from the upper left, row by row: <see cref="CellSize"/>
/// each, <see cref="Spacing"/> between them, inside <see cref="Padding"/>. The column count is fixed, follows from a
/// fixed row count, or is as many as fit the width.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private GridConstraint constraint;
    private int constraintCount = 2;

    public Vector2 CellSize
    {
        get => cellSize;
        set
        {
            cellSize = value;
            SetDirty();
        }
    }

    public Vector2 Spacing
    {
        get => spacing;
        set
        {
            spacing = value;
            SetDirty();
        }
    }

    /// <summary>Inset from the group's edges, canvas units: left, right, top, bottom.</summary>
    public Padding Padding { get; set; }

    public GridConstraint Constraint
    {
        get => constraint;
        set
        {
            constraint = value;
            SetDirty();
        }
    }

    /// <summary>Columns (or rows) of a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set
        {
            constraintCount = Math.Max(1, value);
            SetDirty();
        }
    }

    /// <summary>Columns the grid uses for <paramref name="childCount"/> children.</summary>
    public int ColumnCount(int childCount)
    {
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                return constraintCount;
            case GridConstraint.FixedRowCount:
                return Math.Max(1, (childCount + constraintCount - 1) / constraintCount);
            default:
                var room = RectTransform.Width - Padding.Left - Padding.Right + spacing.X;
                var pitch = cellSize.X + spacing.X;
                return pitch > 0f && room > 0f ? Math.Max(1, (int)(room / pitch)) : 1;
        }
    }

    protected override void UpdateLayout()
    {
        var children = RectChildren;
        if (children.Count == 0)
        {
            return;
        }
        var columns = ColumnCount(children.Count);
        var topLeft = new Vector2(0f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        for (var i = 0; i < children.Count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            var x = Padding.Left + column * (cellSize.X + spacing.X) + cellSize.X * 0.5f;
            var y = -(Padding.Top + row * (cellSize.Y + spacing.Y) + cellSize.Y * 0.5f);
            children[i].Place(topLeft, centre, cellSize, new Vector2(x, y));
        }
    }
}

/// <summary>Insets of a layout group from its rectangle's edges, canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom);
