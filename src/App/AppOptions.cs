using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.GameFlow;

namespace CityDrive.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public bool Headless { get; set; }

    public int? Frames { get; set; }

    public string? DataDir { get; set; }

    public int Scene { get; set; }

    public LogLevel LogLevel { get; set; } = LogLevel.Info;

    /// <summary>The game mode to start in; null keeps the shared settings' own start value.</summary>
    public GameMode? Mode { get; set; }

    /// <summary>A time trial route the city's drive starts with; null starts none.</summary>
    public string? Trial { get; set; }

    /// <summary>A replay file the city shows at once in the replay viewer (instead of a drive); null shows none.</summary>
    public string? Replay { get; set; }

    public bool ShowHelp { get; set; }

    public bool ShowVersion { get; set; }

    /// <summary>Where the game's icon is written as PNG instead of running, when set.</summary>
    public string? IconPath { get; set; }

    /// <summary>The window's width; null leaves the stored display settings' choice.</summary>
    public int? Width { get; set; }

    public int? Height { get; set; }

    /// <summary>True starts in full screen whatever is stored; null leaves the stored choice.</summary>
    public bool? Fullscreen { get; set; }

    public string? ScreenshotPath { get; set; }

    /// <summary>Seconds of game time between numbered screenshots; 0 for the last frame's alone.</summary>
    public float ScreenshotInterval { get; set; }

    /// <summary>The seed of the game's random draws; null draws a new one each run.</summary>
    public int? Seed { get; set; }

    /// <summary>The sun's turn in degrees when the city starts; null starts at sunrise.</summary>
    public float? SunAngle { get; set; }

    /// <summary>Frames follow the wall clock without a window too (a network game does so by itself).</summary>
    public bool RealTime { get; set; }

    /// <summary>Seconds between log lines that say where the other players' cars are; 0 for none.</summary>
    public float TraceRoomSeconds { get; set; }

    /// <summary>Keys a headless run holds down, each from one frame to another: a scripted drive.</summary>
    public List<(Key Key, int From, int To)> Holds { get; } = new();

    /// <summary>Where the mixed sound is written as WAV, when set.</summary>
    public string? AudioOut { get; set; }
}
