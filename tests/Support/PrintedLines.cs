namespace CityDrive.Tests.Support;

/// <summary>What a child process prints is read as it comes, so a line can trail the answer sent after it: wait for it.</summary>
internal static class PrintedLines
{
    /// <summary>Whether a line holding <paramref name="text"/> turns up among <paramref name="lines"/> within a minute.</summary>
    public static bool Soon(IEnumerable<string> lines, string text) =>
        Stepping.Until(() => lines.Any(line => line.Contains(text, StringComparison.Ordinal)), 600, () => Thread.Sleep(100));
}
