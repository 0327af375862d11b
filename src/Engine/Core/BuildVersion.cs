using System.Reflection;

namespace CityDrive.Engine.Core;

/// <summary>The version every program of the build carries, as the build set it.</summary>
public static class BuildVersion
{
    public static string Text { get; } =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(BuildVersion).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";
}
