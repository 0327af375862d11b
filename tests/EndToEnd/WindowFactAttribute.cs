namespace CityDrive.Tests.EndToEnd;

/// <summary>
/// A test that needs an X server (Xvfb) and xdotool. Without them it is skipped with the reason,
/// except on CI (CI=true), where it runs and fails so a broken setup cannot pass unnoticed.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = SkipReason();

    /// <summary>Why a window test cannot run here, or null when it can (always null on CI).</summary>
    public static string? SkipReason()
    {
        string? missing = VirtualDisplay.MissingTools();
        return missing is not null && !IsCi
            ? $"needs {missing} on PATH to open a real window (set CI=true to make this a failure)"
            : null;
    }

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}

/// <summary>A table of window cases, skipped or failed like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowFactAttribute.SkipReason();
}
