namespace ScrapHook.Platform.Scenes;

/// <summary>An entry of the build list: a scene's name and the code that creates its objects.</summary>
public sealed record SceneBuilder(string Name, Action<Engine> Build);
