using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Progression;

/// <summary>One look of a ranking row: its panel and the three labels written into it.</summary>
[Serializable]
public sealed class ScoreTabPanelProperties
{
    public SceneObject? panel;
    public Text? rankText;
    public Text? nameText;
    public Text? moneyText;
}
