using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Hosting;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Scenes;

namespace CityDrive.Tests.Scenarios;

/// <summary>
/// The whole game headless with scripted mouse input: it starts at the main menu and clicks
/// widgets by their object names ("GarageScreen/Buy") the way a player would.
/// </summary>
public sealed class GaragePlayer : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly bool _ownsFolder;

    public GaragePlayer(string? dataFolder = null, Action<GameEngine>? seed = null)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("citydrive-garage-").FullName;
        Engine = new GameEngine(new EngineOptions { DataFolder = DataFolder, LogToConsole = false, RandomSeed = 5, InputSource = Script });
        Engine.Log.AddSink(Log);
        seed?.Invoke(Engine);
        GameContent.Register(Engine);
        Engine.Scenes.LoadNow(0);
        Step(2);
    }

    public GameEngine Engine { get; }

    public ScriptedInputSource Script { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public string DataFolder { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.Step(Engine);
        }
    }

    public void RunSeconds(float seconds) => _host.RunSeconds(Engine, seconds);

    /// <summary>The object at a path: the first part is found by name anywhere, the rest below it.</summary>
    public SceneObject Find(string path)
    {
        string[] parts = path.Split('/', 2);
        SceneObject? first = Engine.FindByName(parts[0]);
        Assert.True(first is not null, $"no object named {parts[0]}");
        if (parts.Length == 1)
        {
            return first!;
        }

        Transform? rest = first!.Transform.Find(parts[1]);
        Assert.True(rest is not null, $"no {parts[1]} under {parts[0]}");
        return rest!.SceneObject;
    }

    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    /// <summary>Presses and releases the mouse over the widget's centre, then lets two frames pass.</summary>
    public void Click(string path)
    {
        SceneObject widget = Find(path);
        Assert.True(widget.ActiveInHierarchy, $"{path} is not shown");
        Vector2 centre = widget.Get<RectTransform>()!.GetScreenRect().Center;
        int next = Engine.Clock.FrameCount + 1;
        Script.MoveMouse(next, centre);
        Script.PressMouse(next, MouseButton.Left);
        Script.ReleaseMouse(next + 1, MouseButton.Left);
        Step(3);
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
