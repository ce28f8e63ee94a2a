using ScrapHook.Game.Content;
using ScrapHook.Platform;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Desktop;

/// <summary>Sets the app services up, registers the game's scenes and loads the level.</summary>
internal static class GameSetup
{
    public static void Build(Engine engine, bool capture = false)
    {
        AppStartup.Run(engine);
        engine.Scenes.BuildList.AddRange(GameBuildList.Create());
        if (capture)
        {
            CaptureEverySecond(engine.Scenes.BuildList);
        }
        engine.Scenes.LoadScene(GameBuildList.LevelSceneIndex);
    }

    // Every scene gets a timed capture; its file numbers go on from the last scene's, so a reload overwrites nothing.
    private static void CaptureEverySecond(List<SceneBuilder> scenes)
    {
        AsyncCapture? last = null;
        for (var i = 0; i < scenes.Count; i++)
        {
            var scene = scenes[i];
            scenes[i] = scene with
            {
                Build = engine =>
                {
                    scene.Build(engine);
                    var next = last?.iterator ?? 0;
                    last = new SceneObject(engine, "AsyncCapture").AddComponent<AsyncCapture>(c => c.iterator = next);
                },
            };
        }
    }
}
