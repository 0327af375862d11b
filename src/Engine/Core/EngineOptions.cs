using CityDrive.Engine.Input;

namespace CityDrive.Engine.Core;

public sealed class EngineOptions
{
    /// <summary>Where progress and logs go; null means the user's application data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Where screenshots go; null means Screenshots in the data folder.</summary>
    public string? ScreenshotFolder { get; init; }

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>Write log lines to the console as well as the log file.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>The log's first line for this run (the program and its version, say); none when null.</summary>
    public string? StartLine { get; init; }

    /// <summary>What happened before the engine existed (moving the data folder, say), logged after the start line.</summary>
    public IReadOnlyList<LogLine> StartNotes { get; init; } = [];

    /// <summary>Seed for the engine's random draws; null draws a fresh one.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Where input comes from: the window's live devices, a test's script; none gives a silent source.</summary>
    public IInputSource? InputSource { get; init; }
}
