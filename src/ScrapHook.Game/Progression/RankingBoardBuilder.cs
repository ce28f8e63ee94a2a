using System.Numerics;
using ScrapHook.Game.Content;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Progression;

/// <summary>
/// Puts the money total and the ranking board into a level scene: the two managers, the template row with its
/// opponent and player looks, and the column the rows are copied into.
/// </summary>
public static class RankingBoardBuilder
{
    public const int FirstRankMoney = 150;
    public const int SecondRankMoney = 80;
    public const int ThirdRankMoney = 40;

    public static readonly Vector2 RowSize = new(560f, 64f);

    private static readonly Color OpponentRowColor = new(0.12f, 0.13f, 0.16f, 0.85f);
    private static readonly Color PlayerRowColor = new(0.95f, 0.62f, 0.12f, 0.95f);
    private static readonly Color OpponentMoneyColor = new(0.45f, 0.9f, 0.35f);
    private static readonly Color PlayerMoneyColor = new(0.05f, 0.35f, 0.08f);
    private static readonly Color StillFightingColor = new(1f, 1f, 1f, 0.6f);

    /// <summary>
    /// Builds the managers at the scene root and the rows column under <paramref name="boardPanel"/>; without a panel
    /// the column waits under an inactive holder until the screens give it a place.
    /// </summary>
    public static ScoreBoard Build(Engine engine, Transform? boardPanel = null)
    {
        new SceneObject(engine, "MoneyManager").AddComponent<MoneyManager>();

        var panel = boardPanel;
        if (panel is null)
        {
            var holder = new SceneObject(engine, "RankingBoardPanel");
            holder.SetActive(false);
            holder.AddComponent<RectTransform>();
            panel = holder.Transform;
        }
        var column = RectTransform.Create("RankingRows", panel);
        column.Stretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var layout = column.SceneObject.AddComponent<ScoreTabsColumn>();
        layout.rowHeight = RowSize.Y;

        var boardObject = new SceneObject(engine, "ScoreBoard");
        boardObject.SetActive(false);
        var board = boardObject.AddComponent<ScoreBoard>();
        board.firstRankMoney = FirstRankMoney;
        board.secondRankMoney = SecondRankMoney;
        board.thirdRankMoney = ThirdRankMoney;
        board.scoreTab = CreateTemplateRow(engine);
        board.scoreTabsParent = column.Transform;
        boardObject.SetActive(true);
        return board;
    }

    /// <summary>A dormant template row with both looks; the board copies it once per place.</summary>
    public static ScoreTab CreateTemplateRow(Engine engine)
    {
        var root = engine.CreateTemplate("ScoreTab").AddComponent<RectTransform>();
        root.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), RowSize, Vector2.Zero);
        var row = root.SceneObject.AddComponent<ScoreTab>();
        row.defaultScoreTabPanelProperties = CreateLook(root.Transform, "OpponentPanel", OpponentRowColor, Color.White, OpponentMoneyColor);
        row.playerScoreTabPanelProperties = CreateLook(root.Transform, "PlayerPanel", PlayerRowColor, Color.Black, PlayerMoneyColor);
        row.stillFightingText = CreateLabel(root.Transform, "StillFightingText", 0.18f, 0.75f, TextAnchor.MiddleLeft, StillFightingColor);
        var setter = row.stillFightingText.SceneObject.AddComponent<LanguageSetterText>();
        setter.SetKey(ScreenTexts.StillFighting);
        row.stillFightingText.Bold = false;
        row.stillFightingText.SceneObject.SetActive(false);
        return row;
    }

    private static ScoreTabPanelProperties CreateLook(Transform row, string name, Color background, Color textColor, Color moneyColor)
    {
        var panel = RectTransform.Create(name, row);
        panel.Stretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var image = panel.SceneObject.AddComponent<Image>();
        image.Color = background;
        image.CornerRadius = 10f;
        image.RaycastTarget = false;
        return new ScoreTabPanelProperties
        {
            panel = panel.SceneObject,
            rankText = CreateLabel(panel.Transform, "RankText", 0f, 0.18f, TextAnchor.MiddleCenter, textColor),
            nameText = CreateLabel(panel.Transform, "NameText", 0.18f, 0.75f, TextAnchor.MiddleLeft, textColor),
            moneyText = CreateLabel(panel.Transform, "MoneyText", 0.75f, 1f, TextAnchor.MiddleRight, moneyColor),
        };
    }

    // A label spanning a horizontal band of the row, with a small inset from its edges.
    private static Text CreateLabel(Transform panel, string name, float fromX, float toX, TextAnchor alignment, Color color)
    {
        var rect = RectTransform.Create(name, panel);
        rect.Stretch(new Vector2(fromX, 0f), new Vector2(toX, 1f), new Vector2(12f, 4f), new Vector2(-12f, -4f));
        var label = rect.SceneObject.AddComponent<Text>();
        label.FontSize = 26f;
        label.Bold = true;
        label.Alignment = alignment;
        label.Color = color;
        label.RaycastTarget = false;
        label.RichText = false;
        return label;
    }
}
