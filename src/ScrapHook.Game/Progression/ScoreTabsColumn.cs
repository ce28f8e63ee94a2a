using System.Numerics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Progression;

/// <summary>Stacks the ranking rows under its object from the top down, in sibling order (1st place on top).</summary>
public sealed class ScoreTabsColumn : Behaviour
{
    public float rowHeight = 64f;
    public float spacing = 8f;

    [NonCopied]
    private int laidOutCount = -1;

    // Rows arrive in one batch when the board is built; the layout runs only when the number of rows changed.
    protected override void LateUpdate()
    {
        var count = Transform.ChildCount;
        if (count == laidOutCount) return;
        laidOutCount = count;
        for (var i = 0; i < count; i++)
        {
            var rect = Transform.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (rect is null) continue;
            rect.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), rect.SizeDelta, new Vector2(0f, -i * (rowHeight + spacing)));
        }
    }
}
