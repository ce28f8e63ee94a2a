namespace ScrapHook.Platform.Scenes;

/// <summary>
/// The build list and the active scene. Loading is deferred to the end of the frame when asked during one;
/// it tears the old scene down (disable and destroy calls for every object) and runs the new scene's builder.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private int pendingLoad = -1;
    private bool isBuilding;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        ActiveScene = new Scene("Empty", -1);
    }

    public List<SceneBuilder> BuildList { get; } = [];

    public Scene ActiveScene { get; private set; }

    public int ActiveSceneBuildIndex => ActiveScene.BuildIndex;

    public bool IsLoadPending => pendingLoad >= 0;

    /// <summary>Loads the scene at <paramref name="buildIndex"/>: at the end of the current frame, or now between frames.</summary>
    public void LoadScene(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)BuildList.Count)
        {
            engine.Log.Error($"SceneManager: no scene at build index {buildIndex} (the build list has {BuildList.Count}).");
            return;
        }

        // A load asked for while a scene is being built waits too, so the builder never runs inside another.
        if (engine.IsInFrame || isBuilding)
        {
            pendingLoad = buildIndex;
        }
        else
        {
            LoadNow(buildIndex);
        }
    }

    public void LoadScene(string name)
    {
        for (var i = 0; i < BuildList.Count; i++)
        {
            if (BuildList[i].Name == name)
            {
                LoadScene(i);
                return;
            }
        }

        engine.Log.Error($"SceneManager: no scene named \"{name}\" in the build list.");
    }

    internal void ApplyPendingLoad()
    {
        if (pendingLoad < 0)
        {
            return;
        }

        var index = pendingLoad;
        pendingLoad = -1;
        LoadNow(index);
    }

    internal void LoadNow(int buildIndex)
    {
        engine.TearDownScene();
        var builder = BuildList[buildIndex];
        ActiveScene = new Scene(builder.Name, buildIndex);
        engine.Time.MarkLevelLoad();
        isBuilding = true;
        try
        {
            builder.Build(engine);
        }
        catch (Exception ex)
        {
            engine.Log.Error($"SceneManager: building scene \"{builder.Name}\" failed: {ex}");
        }
        finally
        {
            isBuilding = false;
        }
    }

    /// <summary>Leaves an empty scene in place (used at shutdown).</summary>
    internal void ResetToEmpty() => ActiveScene = new Scene("Empty", -1);
}
