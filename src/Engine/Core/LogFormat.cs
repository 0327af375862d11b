/*
 * Builds a log line such as "[warning] low fuel (Car)"; a null context drops the parentheses, and
 * other levels print as info.
 */
namespace CityDrive.Engine.Core;

internal static class LogFormat
{
    public static string Line(LogLevel level, string message, string? context)
    {
        string tag = level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        return context is null ? $"[{tag}] {message}" : $"[{tag}] {message} ({context})";
    }
}
