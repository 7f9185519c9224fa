using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;

namespace TwinFrames.Engine.Scenes;

/// <summary>
/// The scenes of a world, registered by build index. A load replaces the active scene at the end of the
/// frame that asked for it (a background load when its preparation is done and activation is allowed);
/// objects marked to survive loads stay. <see cref="SceneLoaded"/> is raised once the new scene's objects
/// have been created and enabled.
/// </summary>
public sealed class SceneManager
{
    // A background load climbs by this much each frame until its preparation is done, then waits at 0.9.
    private const float ProgressPerFrame = 0.3f;

    private readonly World _world;
    private readonly Dictionary<int, SceneDefinition> _definitions = [];
    private SceneDefinition? _pendingLoad;
    private SceneLoadOperation? _backgroundLoad;
    private Scene? _building;

    internal SceneManager(World world)
    {
        _world = world;
        PersistentScene = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        ActiveScene = new Scene("Untitled", -1) { IsLoaded = true };
    }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    public IReadOnlyCollection<SceneDefinition> Registered => _definitions.Values;

    /// <summary>Where objects created now go: the scene being built, or else the active scene.</summary>
    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    public void Register(SceneDefinition definition)
    {
        if (!_definitions.TryAdd(definition.BuildIndex, definition))
            throw new InvalidOperationException($"Build index {definition.BuildIndex} is registered twice.");
    }

    public void Register(int buildIndex, string name, Action<Scene> build, Func<Task>? prepare = null) =>
        Register(new SceneDefinition(buildIndex, name, build, prepare));

    public bool IsRegistered(int buildIndex) => _definitions.ContainsKey(buildIndex);

    /// <summary>Loads a scene; it replaces the active one at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        _pendingLoad = Definition(buildIndex);
        _backgroundLoad = null;
    }

    public void LoadScene(string name) => LoadScene(_definitions.Values.First(d => d.Name == name).BuildIndex);

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var definition = Definition(buildIndex);
        var operation = new SceneLoadOperation(definition, definition.Prepare is null ? null : Task.Run(definition.Prepare));
        _backgroundLoad = operation;
        return operation;
    }

    /// <summary>Loads a scene at once, outside the frame loop (the first scene of a run).</summary>
    public void LoadSceneNow(int buildIndex) => Switch(Definition(buildIndex));

    /// <summary>Runs at the end of each frame: finishes a load that is due.</summary>
    internal void ProcessLoads()
    {
        if (_pendingLoad is { } pending)
        {
            _pendingLoad = null;
            Switch(pending);
            return;
        }

        if (_backgroundLoad is not { } operation) return;
        var prepared = operation.Preparation is null || operation.Preparation.IsCompleted;
        if (operation.Preparation is { IsFaulted: true } failed)
            Log.Error($"Preparing scene '{operation.Definition.Name}' failed: {failed.Exception?.GetBaseException().Message}");
        if (operation.Progress < 0.9f)
        {
            var ceiling = prepared ? 0.9f : 0.85f;
            operation.Progress = Math.Min(ceiling, operation.Progress + ProgressPerFrame);
            return;
        }
        if (!operation.AllowSceneActivation) return;
        _backgroundLoad = null;
        Switch(operation.Definition);
        operation.Progress = 1f;
        operation.IsDone = true;
    }

    private SceneDefinition Definition(int buildIndex) =>
        _definitions.TryGetValue(buildIndex, out var definition)
            ? definition
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene is registered with this build index.");

    private void Switch(SceneDefinition definition)
    {
        var old = ActiveScene;
        foreach (var root in old.RootObjects.ToArray()) _world.Lifecycle.DestroyNow(root);
        old.IsLoaded = false;

        var scene = new Scene(definition.Name, definition.BuildIndex);
        ActiveScene = scene;
        _building = scene;
        try
        {
            definition.Build(scene);
        }
        finally
        {
            _building = null;
        }
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene, LoadSceneMode.Single);
    }

    /// <summary>Every live object of the loaded scenes (the active one and the survivors), depth-first.</summary>
    public IEnumerable<GameObject> AllObjects() => ActiveScene.AllObjects().Concat(PersistentScene.AllObjects());
}
