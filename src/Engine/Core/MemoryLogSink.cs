namespace CityDrive.Engine.Core;

/// <summary>Keeps log lines in memory, for tools and tests that inspect what was reported.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public List<(LogLevel Level, string Message, string? Context)> Lines { get; } = new();

    public void Write(LogLevel level, string message, string? context) => Lines.Add((level, message, context));

    public bool Contains(LogLevel level, string fragment)
    {
        foreach (var line in Lines)
        {
            if (line.Level == level && line.Message.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
