/*
 * Runs a real engine without a window and feeds it scripted input, so that tests can act on
 * widgets frame by frame. Input is first written into Script for frame Next, and Step then plays
 * it; input scheduled after the step would miss that frame. The mouse helpers do both, while
 * touches and keys are scheduled by the test itself.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Hosting;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;

namespace CityDrive.Tests.Engine.UI;

/// <summary>A headless engine fed by a script, with one canvas, for clicking and touching widgets.</summary>
internal sealed class UiRig : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("citydrive-ui-").FullName;
    private readonly HeadlessHost _host = new();

    public UiRig(int width = 1280, int height = 720)
    {
        // Script and Log are set by their initialisers before this body runs, so the engine can
        // take them here. The fixed seed keeps runs repeatable.
        Engine = new GameEngine(new EngineOptions { DataFolder = _folder, LogToConsole = false, RandomSeed = 1, InputSource = Script });
        Engine.Log.AddSink(Log);
        Engine.Ui.ScreenWidth = width;
        Engine.Ui.ScreenHeight = height;
        Canvas = UiFactory.CreateCanvas(Engine, "Canvas");
    }

    public GameEngine Engine { get; }

    public ScriptedInputSource Script { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    /// <summary>The frame number the next step plays.</summary>
    public int Next => Engine.Clock.FrameCount + 1;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.Step(Engine);
        }
    }

    /// <summary>
    /// Gives screen pixels, ready to use as a pointer position. The widget's object must carry a
    /// RectTransform.
    /// </summary>
    public static Vector2 CenterOf(Component widget) => widget.SceneObject.Get<RectTransform>()!.GetScreenRect().Center;

    /// <summary>Mouse press and release on the point over two frames.</summary>
    public void Click(Vector2 point)
    {
        Script.Click(Next, point);
        Step(2);
    }

    public void MouseDown(Vector2 point)
    {
        // Move and press share one frame, so the press lands on the new point.
        Script.MoveMouse(Next, point);
        Script.PressMouse(Next, MouseButton.Left);
        Step();
    }

    public void MouseUp(Vector2 point)
    {
        Script.MoveMouse(Next, point);
        Script.ReleaseMouse(Next, MouseButton.Left);
        Step();
    }

    public void Dispose()
    {
        // The engine goes first, before its data folder is deleted. A folder that cannot be
        // removed because of an IOException is left behind instead of failing the test.
        Engine.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
