/*
 * Sends errors to standard error and other levels to standard output, formatted by LogFormat.Line.
 */
namespace CityDrive.Engine.Core;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message, string? context)
    {
        TextWriter writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(LogFormat.Line(level, message, context));
    }
}
