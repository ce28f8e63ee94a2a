using System.Numerics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Sizes the cells of the grid on this object so its constrained columns (or rows) exactly fill the grid's width
/// (or height), spacing included; the other side follows a ratio or stays. Runs before the first frame and when
/// called. A grid with no constraint count or no room is left as it is.
/// </summary>
public sealed class AdjustGridLayoutCellSize : Behaviour
{
    public enum ExpandSetting
    {
        X = 0,
        Y = 1,
    }

    public ExpandSetting expandingSetting;

    [NonCopied]
    private GridLayoutGroup? gridLayout;

    /// <summary>Derive the other cell side from <see cref="aspectRatio"/>.</summary>
    public bool aspectTurn;

    /// <summary>Other side = filled side × this ratio.</summary>
    public float aspectRatio;

    public int maxConstraintCount;
    public RectTransform? layoutRect;

    public void UpdateCellSize()
    {
        gridLayout ??= GetComponent<GridLayoutGroup>();
        if (gridLayout is null)
        {
            return;
        }
        maxConstraintCount = gridLayout.ConstraintCount;
        layoutRect = gridLayout.RectTransform;
        var count = maxConstraintCount;
        if (count < 1)
        {
            return;
        }
        var size = layoutRect.Size;
        var spacing = gridLayout.Spacing;
        var cell = gridLayout.CellSize;
        if (expandingSetting == ExpandSetting.X)
        {
            var width = (size.X - spacing.X * (count - 1)) / count;
            gridLayout.CellSize = new Vector2(width, aspectTurn ? width * aspectRatio : cell.Y);
        }
        else
        {
            var height = (size.Y - spacing.Y * (count - 1)) / count;
            gridLayout.CellSize = new Vector2(aspectTurn ? height * aspectRatio : cell.X, height);
        }
    }

    protected override void Start() => UpdateCellSize();
}
