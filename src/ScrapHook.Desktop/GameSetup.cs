using ScrapHook.Game.Content;
using ScrapHook.Platform;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Showcase;

namespace ScrapHook.Desktop;

/// <summary>Sets the app services up, registers the game's scenes and the toolkit scene, and loads the level or
/// the scene asked for.</summary>
internal static class GameSetup
{
    public const string ToolkitSceneOption = "toolkit";

    public static void Build(Engine engine, string? scene)
    {
        AppStartup.Run(engine);
        engine.Scenes.BuildList.AddRange(GameBuildList.Create());
        engine.Scenes.BuildList.Add(ToolkitScene.Builder(ToolkitStations.Create()));
        if (string.Equals(scene, ToolkitSceneOption, StringComparison.Ordinal))
        {
            engine.Scenes.LoadScene(ToolkitScene.SceneName);
            return;
        }
        if (scene is not null)
            engine.Log.Info("ScrapHook: unknown scene \"" + scene + "\"; opening the game (--help lists the options)");
        engine.Scenes.LoadScene(GameBuildList.LevelSceneIndex);
    }
}
