/*
 * Runs the game from its command line and reports the outcome as an exit code. Main answers a bad
 * command line, the help, the version and the icon export before any engine exists. Otherwise
 * RunHeadless or RunWindowed builds one through CreateEngine, starts the sound capture, loads the
 * scene and gives control to a host until that host returns. The codes are 0 for success, 2 for a
 * command line that did not parse, 3 for a window that did not open and 1 for the other failures
 * handled here.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Hosting;
using CityDrive.Engine.Input;
using CityDrive.Engine.Storage;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Branding;
using CityDrive.Game.GameFlow;
using CityDrive.Game.TimeTrials;
using CityDrive.Game.Viewer;
using CityDrive.Game.World;
using CityDrive.Game.Scenes;
using CityDrive.Net.Client;

namespace CityDrive.App;

internal static class Program
{
    /// <summary>
    /// Shared by --version and the engine's options, so both name the same build.
    /// </summary>
    private static readonly string StartLine = $"CityDrive {BuildVersion.Text}";

    // Large enough for a desktop's biggest launcher tiles; window managers scale it down.
    private const int IconSize = 256;

    private static int Main(string[] args)
    {
        // Comes first because the error, help and version branches below write to the console.
        ParentConsole.Attach();
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"CityDrive: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        // The order of these checks decides which option wins: help beats version, version beats
        // the icon, and the icon beats a run.
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.ShowVersion)
        {
            Console.WriteLine(StartLine);
            return 0;
        }

        if (options.IconPath is not null)
        {
            return WriteIcon(options.IconPath);
        }

        return options.Headless ? RunHeadless(options) : RunWindowed(options);
    }

    private static int RunHeadless(AppOptions options)
    {
        ScriptedInputSource? script = null;
        // Without holds the script stays null, and the engine is then created with no input source
        // at all.
        if (options.Holds.Count > 0)
        {
            script = new ScriptedInputSource();
            // Each hold becomes a pair of events: a key held from 10 to 30 is pressed at 10 and
            // released at 30.
            foreach ((Key key, int from, int to) in options.Holds)
            {
                script.Press(from, key);
                script.Release(to, key);
            }
        }

        using GameEngine engine = CreateEngine(options, script);
        engine.App.RealTimeFrames = options.RealTime;
        // The || stops at the first failure, so the scene is not loaded when the capture cannot
        // start.
        if (!StartAudioCapture(engine, options) || !engine.Scenes.LoadNow(options.Scene))
        {
            return 1;
        }

        // Declared after the engine, so it is disposed before it: using locals go in reverse
        // order, and the handler must not outlive the App it holds.
        using var signals = new QuitSignals(engine.App);
        new HeadlessHost().Run(engine, options.Frames);
        return 0;
    }

    private static int RunWindowed(AppOptions options)
    {
        // One object serves both sides: the engine takes it as its input source and the window
        // host is opened with it.
        var input = new LiveInputSource();
        using GameEngine engine = CreateEngine(options, input);

        // The stored display settings open the window; what the command line gives wins for this run.
        DisplaySettings display = DisplaySettings.Of(engine);
        var settings = new WindowSettings
        {
            Width = options.Width ?? display.Width,
            Height = options.Height ?? display.Height,
            Fullscreen = options.Fullscreen ?? display.Fullscreen,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotInterval = options.ScreenshotInterval,
            LogFile = engine.LogFile,
            Icon = Task.Run(() => GameIcon.Draw(IconSize)),
        };
        using WindowHost? host = WindowHost.TryOpen(settings, input, out string? error);
        if (host is null)
        {
            engine.Log.Error($"the window could not open: {error}");
            StartFailure.Show($"{error}. Use --headless to run without a window.");
            return 3;
        }

        if (!StartAudioCapture(engine, options) || !engine.Scenes.LoadNow(options.Scene))
        {
            return 1;
        }

        using var signals = new QuitSignals(engine.App);
        host.Run(engine, options.Frames);
        return host.ScreenshotFailed ? 1 : 0;
    }

    private static int WriteIcon(string path)
    {
        // Made absolute first, so that a bare "icon.png" still yields a folder for the next line
        // to create.
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (PixelImages.SavePng(GameIcon.Draw(IconSize), full))
        {
            return 0;
        }

        Console.Error.WriteLine($"CityDrive: cannot write the icon to {full}");
        return 1;
    }

    private static bool StartAudioCapture(GameEngine engine, AppOptions options)
    {
        // No capture asked for counts as success, so callers need only one check.
        if (options.AudioOut is null || engine.Audio.StartCapture(options.AudioOut))
        {
            return true;
        }

        Console.Error.WriteLine($"CityDrive: cannot write the sound to {options.AudioOut} (see the log).");
        return false;
    }

    private static GameEngine CreateEngine(AppOptions options, IInputSource? input)
    {
        string dataFolder = AppDataFolder.Resolve(options.DataDir, out LogLine? moved);
        var engine = new GameEngine(new EngineOptions
        {
            DataFolder = dataFolder,
            ScreenshotFolder = ScreenshotFolder.For(dataFolder, !string.IsNullOrEmpty(options.DataDir)),
            StartNotes = moved is { } line ? [line] : [],
            LogLevel = options.LogLevel,
            InputSource = input,
            StartLine = StartLine,
            RandomSeed = options.Seed,
        });
        GameContent.Register(engine);
        if (options.TraceRoomSeconds > 0f)
        {
            RoomClient.For(engine).TraceIntervalSeconds = options.TraceRoomSeconds;
        }

        if (options.SunAngle is float sun)
        {
            engine.Services.GetOrAdd<DayStart>().turnAngle = sun;
        }

        if (options.Mode is GameMode mode)
        {
            engine.Services.GetOrAdd<GameModeSettings>().gameMode = mode;
        }

        // Set even when the option is absent, unlike the sun angle and the mode, which keep what
        // the engine has unless the command line gives them.
        engine.Services.GetOrAdd<TrialChoice>().Route = options.Trial;
        engine.Services.GetOrAdd<ReplayChoice>().Path = options.Replay;
        return engine;
    }
}
