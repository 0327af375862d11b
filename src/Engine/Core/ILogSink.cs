namespace CityDrive.Engine.Core;

/// <summary>Receives every log line at or above the logger's level.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, string? context);
}
