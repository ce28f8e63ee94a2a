using ScrapHook.Desktop.Demo;
using ScrapHook.Platform;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Desktop;

/// <summary>Registers the scenes the program shows and loads the first.</summary>
internal static class GameSetup
{
    public static void Build(Engine engine)
    {
        engine.Scenes.BuildList.Add(new SceneBuilder("Demo", DemoScene.Build));
        engine.Scenes.LoadScene(0);
    }
}
