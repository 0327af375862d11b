using System.Diagnostics;

namespace CityDrive.Tests.Support;

/// <summary>Runs the built game executable (CityDrive.dll beside the tests), or another one, as its own process.</summary>
public static class AppProcess
{
    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "CityDrive.dll");

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? dll = null)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll ?? DllPath);
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return info;
    }

    /// <summary>Runs to the end (or kills it after <paramref name="timeout"/>) and returns the exit code and output.</summary>
    public static (int ExitCode, string Output) Run(IEnumerable<string> args, TimeSpan timeout, string? dll = null)
    {
        using Process process = Process.Start(StartInfo(args, dll))!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
