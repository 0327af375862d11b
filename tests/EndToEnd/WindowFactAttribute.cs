namespace CityDrive.Tests.EndToEnd;

/// <summary>
/// A test that needs an X server (Xvfb) and xdotool. Without them it is skipped with the reason,
/// except on CI (CI=true), where it runs and fails so a broken setup cannot pass unnoticed.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        string? missing = VirtualDisplay.MissingTools();
        if (missing is not null && !IsCi)
        {
            Skip = $"needs {missing} on PATH to open a real window (set CI=true to make this a failure)";
        }
    }

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}
