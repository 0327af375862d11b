namespace CityDrive.Engine.Core;

/// <summary>
/// Three-level diagnostic log. The optional context names the object a line is about, the way a
/// component reports which scene object it sits on.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Error, exception.ToString(), context);

    public void Write(LogLevel level, string message, object? context)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        string? contextName = context?.ToString();
        for (int i = 0; i < _sinks.Count; i++)
        {
            _sinks[i].Write(level, message, contextName);
        }
    }
}
