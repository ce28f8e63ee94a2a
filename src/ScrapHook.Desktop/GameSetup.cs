using ScrapHook.Game.Content;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Showcase;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Desktop;

/// <summary>Sets the app services up, registers the game's scenes and the toolkit scene, and loads the level or
/// the scene asked for.</summary>
internal static class GameSetup
{
    public const string ToolkitSceneOption = "toolkit";

    public static void Build(Engine engine, string? scene, bool capture = false)
    {
        // Vibration rumbles a connected gamepad through the window's input.
        DeviceServices.Current = new DesktopDeviceServices(engine.Input);
        AppStartup.Run(engine);
        engine.Scenes.BuildList.AddRange(GameBuildList.Create());
        engine.Scenes.BuildList.Add(ToolkitScene.Builder([.. ToolkitStations.Create(), new MoverStation()]));
        if (capture)
        {
            CaptureEverySecond(engine.Scenes.BuildList);
        }
        if (string.Equals(scene, ToolkitSceneOption, StringComparison.Ordinal))
        {
            engine.Scenes.LoadScene(ToolkitScene.SceneName);
            return;
        }
        if (scene is not null)
            engine.Log.Info("ScrapHook: unknown scene \"" + scene + "\"; opening the game (--help lists the options)");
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
