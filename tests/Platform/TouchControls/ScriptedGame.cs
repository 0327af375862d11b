using CityDrive.Engine.Core;
using CityDrive.Engine.Hosting;
using CityDrive.Engine.Input;

namespace CityDrive.Tests.Platform.TouchControls;

/// <summary>A headless game whose input is played from a script, for the controls' tests.</summary>
internal sealed class ScriptedGame : IDisposable
{
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("citydrive-controls-").FullName;

    public ScriptedGame()
    {
        Engine = new GameEngine(new EngineOptions { DataFolder = _dataFolder, LogToConsole = false, RandomSeed = 7, InputSource = Script });
        Engine.Log.AddSink(Log);
    }

    public GameEngine Engine { get; }

    public ScriptedInputSource Script { get; } = new();

    public HeadlessHost Host { get; } = new();

    public MemoryLogSink Log { get; } = new();

    /// <summary>The number the next stepped frame will have, for scripting input at it.</summary>
    public int NextFrame => Engine.Clock.FrameCount + 1;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step(Engine);
        }
    }

    public void RunSeconds(float seconds) => Host.RunSeconds(Engine, seconds);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(Engine, condition, maxFrames);

    /// <summary>Holds a key from the next frame on.</summary>
    public void Press(Key key) => Script.Press(NextFrame, key);

    public void Release(Key key) => Script.Release(NextFrame, key);

    /// <summary>Presses a key for exactly the next frame, steps over it and over the release.</summary>
    public void Tap(Key key)
    {
        Script.Tap(NextFrame, key);
        Step(2);
    }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
