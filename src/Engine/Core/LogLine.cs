namespace CityDrive.Engine.Core;

/// <summary>A line written before the log it belongs in exists, kept until it can be.</summary>
public readonly record struct LogLine(LogLevel Level, string Message)
{
    public static LogLine Info(string message) => new(LogLevel.Info, message);

    public static LogLine Warning(string message) => new(LogLevel.Warning, message);
}
