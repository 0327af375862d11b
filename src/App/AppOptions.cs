using CityDrive.Engine.Core;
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

    /// <summary>Where the mixed sound is written as WAV, when set.</summary>
    public string? AudioOut { get; set; }
}
