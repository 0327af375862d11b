using System.Numerics;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Input;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Scenes;
using CityDrive.Engine.Storage;
using CityDrive.Engine.Time;
using CityDrive.Engine.UI;

namespace CityDrive.Engine.Core;

/// <summary>
/// One running game: every service hangs off this object, so several games can run side by side in
/// one process. <see cref="RunFrame"/> is the frame loop; hosts call it and then draw.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private readonly List<IPhysicsStepSystem> _physicsSystems = new();
    private readonly List<IInputStageSystem> _inputStageSystems = new();
    private readonly List<IPreUpdateSystem> _preUpdateSystems = new();
    private readonly List<IDisposable> _owned = new();
    private readonly List<SceneObject> _searchStack = new();

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = new Logger { MinimumLevel = options.LogLevel };
        if (options.LogToConsole)
        {
            Log.AddSink(new ConsoleLogSink());
        }

        // Without a folder the engine keeps its files in a throw-away place (tests, tools).
        string dataFolder = Path.GetFullPath(options.DataFolder ?? Path.Combine(Path.GetTempPath(), "CityDrive-" + Guid.NewGuid().ToString("N")));
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game plays on without it: the data folder and the preference store say what is lost.
        }

        LogFile = Path.Combine(dataFolder, "citydrive.log");
        var fileLog = new FileLogSink(LogFile);
        Log.AddSink(fileLog);
        _owned.Add(fileLog);
        if (options.StartLine is not null)
        {
            Log.Info(options.StartLine);
        }

        foreach (LogLine note in options.StartNotes)
        {
            Log.Write(note.Level, note.Message, null);
        }

        Clock = new GameClock();
        Random = new GameRandom(options.RandomSeed);
        Tags = new TagIndex();
        Routines = new RoutineScheduler(Clock, Log);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry();
        Services = new ServiceRegistry();
        App = new AppServices(Log);
        Rendering = new RenderSystem(App);
        DataFolder = new AppDataFolder(dataFolder, Log, options.ScreenshotFolder);
        Preferences = new PreferenceStore(Path.Combine(dataFolder, PreferenceStore.DefaultFileName), Log);
        Input = new InputSystem(options.InputSource ?? new ScriptedInputSource(), Log);
        Physics = new PhysicsWorld(this);
        AddPhysicsStepSystem(Physics);
        _owned.Add(Physics);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        AddPreUpdateSystem(Audio);
        Own(Audio);
    }

    public Logger Log { get; }

    public GameClock Clock { get; }

    public GameRandom Random { get; }

    public TagIndex Tags { get; }

    public RoutineScheduler Routines { get; }

    public Lifecycle Lifecycle { get; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    public ServiceRegistry Services { get; }

    public AppServices App { get; }

    /// <summary>Cameras, lights, ambient and quality; present headless too, where nothing is drawn.</summary>
    public RenderSystem Rendering { get; }

    public InputSystem Input { get; }

    public AppDataFolder DataFolder { get; }

    /// <summary>The file the log is appended to.</summary>
    public string LogFile { get; }

    public PreferenceStore Preferences { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    public AudioSystem Audio { get; }

    /// <summary>True once the engine has shut down; objects it left behind belong to no running game.</summary>
    public bool IsDisposed { get; private set; }

    public void AddPhysicsStepSystem(IPhysicsStepSystem system) => _physicsSystems.Add(system);

    public void AddInputStageSystem(IInputStageSystem system) => _inputStageSystems.Add(system);

    public void AddPreUpdateSystem(IPreUpdateSystem system) => _preUpdateSystems.Add(system);

    public void RemovePreUpdateSystem(IPreUpdateSystem system) => _preUpdateSystems.Remove(system);

    /// <summary>Disposed with the engine.</summary>
    public void Own(IDisposable resource) => _owned.Add(resource);

    /// <summary>A new object, live at once, in the active scene or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var sceneObject = new SceneObject(this, name, parent is null ? Scenes.ActiveScene : null);
        if (parent is null)
        {
            Scenes.ActiveScene.AddRoot(sceneObject);
            Lifecycle.RefreshObject(sceneObject);
        }
        else
        {
            sceneObject.Transform.SetParent(parent, keepWorldPose: false);
        }

        return sceneObject;
    }

    /// <summary>Builds the template's hierarchy and places it; its components wake once it is whole.</summary>
    public SceneObject Clone(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (Lifecycle.BeginBuild())
        {
            SceneObject root = CreateObject(template.Name, parent);
            template.BuildInto(root);
            root.Transform.SetPositionAndRotation(position, rotation);
            return root;
        }
    }

    /// <summary>Clones a registered template by name; an unknown name is logged and gives null.</summary>
    public SceneObject? Clone(string templateName, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Template? template = Templates.Find(templateName);
        if (template is null)
        {
            Log.Error($"no template named {templateName}");
            return null;
        }

        return Clone(template, position, rotation, parent);
    }

    public void Destroy(SceneObject? sceneObject)
    {
        if (Liveness.Alive(sceneObject))
        {
            Lifecycle.Destroy(sceneObject!);
        }
    }

    public void Destroy(SceneObject? sceneObject, float delaySeconds)
    {
        if (Liveness.Alive(sceneObject))
        {
            Lifecycle.Destroy(sceneObject!, delaySeconds);
        }
    }

    public void Destroy(Component? component)
    {
        if (Liveness.Alive(component))
        {
            Lifecycle.Destroy(component!);
        }
    }

    public void DestroyImmediate(SceneObject sceneObject) => Lifecycle.DestroyImmediate(sceneObject);

    public void KeepAlive(SceneObject sceneObject) => Scenes.KeepAlive(sceneObject);

    public SceneObject? FindWithTag(string tag) => Tags.FindFirst(tag);

    public void FindAllWithTag(string tag, List<SceneObject> results) => Tags.FindAll(tag, results);

    /// <summary>The first component of the type on an active object of a loaded scene.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        for (int s = 0; s < 2; s++)
        {
            Scene scene = s == 0 ? Scenes.ActiveScene : Scenes.PersistentScene;
            for (int i = 0; i < scene.RootCount; i++)
            {
                T? found = scene.GetRoot(i).GetInChildren<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        for (int s = 0; s < 2; s++)
        {
            Scene scene = s == 0 ? Scenes.ActiveScene : Scenes.PersistentScene;
            for (int i = 0; i < scene.RootCount; i++)
            {
                scene.GetRoot(i).GetAllInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>An object anywhere in the loaded scenes by name, active or not; null when absent.</summary>
    public SceneObject? FindByName(string name)
    {
        for (int s = 0; s < 2; s++)
        {
            Scene scene = s == 0 ? Scenes.ActiveScene : Scenes.PersistentScene;
            _searchStack.Clear();
            for (int i = scene.RootCount - 1; i >= 0; i--)
            {
                _searchStack.Add(scene.GetRoot(i));
            }

            while (_searchStack.Count > 0)
            {
                SceneObject current = _searchStack[^1];
                _searchStack.RemoveAt(_searchStack.Count - 1);
                if (current.Name == name)
                {
                    _searchStack.Clear();
                    return current;
                }

                for (int i = current.Transform.ChildCount - 1; i >= 0; i--)
                {
                    _searchStack.Add(current.Transform.GetChild(i).SceneObject);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// One frame, everything but drawing: the input stage (the UI's routing, then the input-stage
    /// systems), physics steps, pre-update systems, first-frame and frame callbacks, routines,
    /// after-frame callbacks, destroys and a pending scene swap.
    /// </summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        Clock.BeginFrame(unscaledDeltaTime);
        BeginFrameServices();
        Lifecycle.RunPendingStarts();

        // What is pressed now reaches the UI and the controls before the physics steps, so it drives the first.
        Ui.RouteInput();
        for (int i = 0; i < _inputStageSystems.Count; i++)
        {
            _inputStageSystems[i].ReadInput();
        }

        Physics.Interpolation.NoteTeleports();
        int steps = Clock.TakePhysicsSteps();
        for (int s = 0; s < steps; s++)
        {
            Clock.InPhysicsStep = true;
            Lifecycle.RunPhysicsStep();
            for (int i = 0; i < _physicsSystems.Count; i++)
            {
                _physicsSystems[i].StepPhysics(Clock.FixedDeltaTime);
            }

            Clock.AdvanceFixedTime();
            Clock.InPhysicsStep = false;
        }

        Physics.Interpolation.Apply(Clock.StepFraction);

        for (int i = 0; i < _preUpdateSystems.Count; i++)
        {
            _preUpdateSystems[i].BeforeUpdates();
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunFrame();
        Routines.ResumeAfterUpdates();
        Lifecycle.RunAfterFrame();
        Lifecycle.ProcessDestroys();
        Scenes.CompleteLoadIfReady();
    }

    /// <summary>After drawing: routines waiting for the end of the frame, and the preference flush.</summary>
    public void EndFrame()
    {
        Routines.ResumeEndOfFrame();
        EndFrameServices();
    }

    /// <summary>The end of the application: components hear of it, then the preferences are written.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        Lifecycle.RunApplicationQuit();
        IsDisposed = true;
        Preferences.Dispose();
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }

        _owned.Clear();
    }

    private void BeginFrameServices()
    {
        Input.BeginFrame(Clock.FrameCount, Clock.UnscaledDeltaTime);
    }

    private void EndFrameServices()
    {
        Preferences.Flush();
    }
}
