namespace Kestor.Platform;

/// <summary>
/// The build list and the loaded scenes: additive, asynchronous load and unload by build index
/// (done on a later frame, polled once per frame, in the order asked for), and the active scene that parentless
/// new objects go to.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly IReadOnlyList<SceneDefinition> build;
    private readonly List<Scene> loaded = [];
    private readonly List<(SceneOperation operation, bool single)> pending = [];
    private readonly Scene limbo;
    private Scene? active;

    internal SceneManager(Engine engine, IReadOnlyList<SceneDefinition> build)
    {
        this.engine = engine;
        this.build = build;
        limbo = new Scene(engine, -1, "(no scene)");
    }

    /// <summary>The number of scenes in the build.</summary>
    public int SceneCountInBuild => build.Count;

    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>While set, background loads make no progress: stands in for a slow device.</summary>
    public bool StallLoads { get; set; }

    /// <summary>The scene that parentless new objects go to.</summary>
    public Scene ActiveScene => active ?? limbo;

    /// <summary>Whether the scene at this index is in the build and can be played: not refused.</summary>
    public bool IsPlayable(int buildIndex) => buildIndex >= 0 && buildIndex < build.Count && !build[buildIndex].Refused;

    /// <summary>The name of the scene at this build index.</summary>
    public string NameOf(int buildIndex) => build[buildIndex].Name;

    public Scene? GetLoaded(int buildIndex) => loaded.Find(s => s.BuildIndex == buildIndex);

    /// <summary>Makes a loaded scene the active one; false if it is not loaded.</summary>
    public bool SetActiveScene(int buildIndex)
    {
        var scene = GetLoaded(buildIndex);
        if (scene is null)
            return false;
        active = scene;
        return true;
    }

    /// <summary>Starts loading a scene beside the loaded ones.</summary>
    public SceneOperation LoadAdditiveAsync(int buildIndex) => Queue(buildIndex, load: true, single: false);

    /// <summary>Starts loading a scene in place of every loaded one.</summary>
    public SceneOperation LoadSingleAsync(int buildIndex) => Queue(buildIndex, load: true, single: true);

    /// <summary>Starts unloading a loaded scene; its objects are destroyed.</summary>
    public SceneOperation UnloadAsync(int buildIndex) => Queue(buildIndex, load: false, single: false);

    internal void LoadImmediately(int buildIndex) => Load(buildIndex, single: true);

    internal void Poll()
    {
        if (pending.Count == 0)
            return;
        var batch = pending.ToArray();
        pending.Clear();
        bool held = false;
        foreach (var entry in batch)
        {
            var (operation, single) = entry;
            if (held || StallLoads && operation.IsLoad)
            {
                pending.Add(entry);
                held = true;
                continue;
            }
            if (operation.IsLoad && !operation.AllowSceneActivation)
            {
                operation.Progress = 0.9f;
                pending.Add(entry);
                held = true;
                continue;
            }
            if (operation.IsLoad)
                Load(operation.BuildIndex, single);
            else
                Unload(operation.BuildIndex);
            operation.Progress = 1f;
            operation.IsDone = true;
        }
    }

    private SceneOperation Queue(int buildIndex, bool load, bool single)
    {
        if (buildIndex < 0 || buildIndex >= build.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the build holds {build.Count} scenes");
        var operation = new SceneOperation(buildIndex, load);
        pending.Add((operation, single));
        return operation;
    }

    private void Load(int buildIndex, bool single)
    {
        if (single)
        {
            foreach (var scene in loaded.ToArray())
                Unload(scene.BuildIndex);
        }
        var definition = build[buildIndex];
        var fresh = new Scene(engine, buildIndex, definition.Name) { Building = true };
        loaded.Add(fresh);
        if (single || active is null)
            active = fresh;
        try
        {
            definition.Build(fresh);
        }
        catch (Exception e)
        {
            engine.Services.Log.Error($"scene {definition.Name} ({buildIndex}) failed to build: {e}");
        }
        fresh.Building = false;
        fresh.IsLoaded = true;
        engine.Time.MarkSceneLoaded();
        foreach (var root in fresh.RootObjects.ToArray())
            root.FinishConstruction();
    }

    private void Unload(int buildIndex)
    {
        var scene = GetLoaded(buildIndex);
        if (scene is null)
            return;
        loaded.Remove(scene);
        scene.IsLoaded = false;
        if (active == scene)
            active = loaded.Count > 0 ? loaded[0] : null;
        engine.UnloadObjectsOf(scene);
    }
}
