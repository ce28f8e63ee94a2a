using ScrapHook.Game.Content;
using ScrapHook.Platform;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Desktop;

/// <summary>Sets the app services up, registers the game's scenes and loads the level.</summary>
internal static class GameSetup
{
    public static void Build(Engine engine)
    {
        AppStartup.Run(engine);
        engine.Scenes.BuildList.AddRange(GameBuildList.Create());
        engine.Scenes.LoadScene(GameBuildList.LevelSceneIndex);
    }
}
