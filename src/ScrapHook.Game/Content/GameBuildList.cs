using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Content;

/// <summary>The game's scenes by build index, for the desktop program and the tests.</summary>
public static class GameBuildList
{
    public const int LevelSceneIndex = 0;

    public static SceneBuilder[] Create() => [LevelScene.Builder(LevelTableContent.Rows)];
}
