using CityDrive.Engine.Core;

namespace CityDrive.Engine.Scenes;

/// <summary>
/// Scenes by build index, one loaded at a time plus the objects kept alive across loads. A load is
/// asked for during a frame and carried out at the end of a later frame, so a loading screen shown at
/// the request is drawn at least once.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<int, SceneDefinition> _definitions = new();
    private SceneLoadOperation? _pending;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("untitled", -1) { IsLive = true };
        PersistentScene = new Scene("kept alive", -1) { IsLive = true };
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that outlive scene loads.</summary>
    public Scene PersistentScene { get; }

    public SceneLoadOperation? PendingLoad => _pending;

    /// <summary>Raised after a new scene became live.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(SceneDefinition definition) => _definitions[definition.BuildIndex] = definition;

    public void Register(int buildIndex, string name, Action<GameEngine, Scene> build) =>
        Register(new SceneDefinition(buildIndex, name, build));

    public bool IsRegistered(int buildIndex) => _definitions.ContainsKey(buildIndex);

    /// <summary>Starts loading the scene; an unknown index is logged and loads nothing.</summary>
    public SceneLoadOperation? LoadAsync(int buildIndex)
    {
        if (!_definitions.TryGetValue(buildIndex, out SceneDefinition? definition))
        {
            _engine.Log.Error($"scene with build index {buildIndex} is not registered; nothing loaded");
            return null;
        }

        if (_pending is not null)
        {
            _pending.IsCancelled = true;
        }

        _pending = new SceneLoadOperation(definition, _engine.Clock.FrameCount);
        return _pending;
    }

    /// <summary>Replaces the current scene at once (start-up, tools); returns false for an unknown index.</summary>
    public bool LoadNow(int buildIndex)
    {
        SceneLoadOperation? operation = LoadAsync(buildIndex);
        if (operation is null)
        {
            return false;
        }

        Complete(operation);
        return true;
    }

    /// <summary>Moves a root object into the kept-alive scene; a child is first made a root.</summary>
    public void KeepAlive(SceneObject sceneObject)
    {
        if (sceneObject.Transform.Parent is not null)
        {
            sceneObject.Transform.SetParent(null, keepWorldPose: true);
        }

        sceneObject.MoveToScene(PersistentScene);
    }

    internal void CompleteLoadIfReady()
    {
        if (_pending is not null && _engine.Clock.FrameCount > _pending.RequestFrame)
        {
            Complete(_pending);
        }
    }

    private void Complete(SceneLoadOperation operation)
    {
        _pending = null;
        var scene = new Scene(operation.Definition.Name, operation.BuildIndex);

        Scene old = ActiveScene;
        old.IsLive = false;
        var oldRoots = old.Roots.ToArray();
        foreach (SceneObject root in oldRoots)
        {
            _engine.Lifecycle.DestroyImmediate(root);
        }

        ActiveScene = scene;
        using (_engine.Lifecycle.BeginBuild())
        {
            try
            {
                operation.Definition.Build(_engine, scene);
            }
            catch (Exception e)
            {
                _engine.Log.Error($"building scene {scene.Name} failed: {e}");
            }

            scene.IsLive = true;
            foreach (SceneObject root in scene.Roots)
            {
                _engine.Lifecycle.RefreshObject(root);
            }
        }

        operation.Progress = 1f;
        operation.IsDone = true;
        _engine.Log.Info($"scene {scene.Name} ({scene.BuildIndex}) loaded");
        SceneLoaded?.Invoke(scene);
    }
}
