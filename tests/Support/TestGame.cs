/*
 * Builds an engine on a data folder with scripted input and an in-memory log, then advances it
 * through one headless host as the test calls the stepping methods, until Dispose ends the engine
 * and removes the folder.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Hosting;
using CityDrive.Engine.Input;

namespace CityDrive.Tests.Support;

/// <summary>A headless engine in a fresh data folder, stepped by the test.</summary>
public sealed class TestGame : IDisposable
{
    public TestGame(int seed = 1234, string? dataFolder = null)
    {
        // A folder passed in by the caller is deleted by Dispose too, just like a temporary one.
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("citydrive-test-").FullName;
        Engine = new GameEngine(new EngineOptions { DataFolder = DataFolder, LogToConsole = false, RandomSeed = seed, InputSource = Script });
        Engine.Log.AddSink(Log);
    }

    public GameEngine Engine { get; }

    /// <summary>The input the game sees: keys, mouse, touches and tilt scripted by frame.</summary>
    public ScriptedInputSource Script { get; } = new();

    public HeadlessHost Host { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public string DataFolder { get; }

    /// <summary>
    /// Zero or negative frames step nothing.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step(Engine);
        }
    }

    public void RunSeconds(float seconds) => Host.RunSeconds(Engine, seconds);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(Engine, condition, maxFrames);

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            // Runs after the engine is disposed. An IOException, including a folder already gone,
            // is swallowed so cleanup cannot fail the test; UnauthorizedAccessException still
            // escapes.
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
