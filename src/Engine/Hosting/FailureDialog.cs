using System.Diagnostics;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// The desktop's dialog program that shows a player without a terminal why the game ended: zenity,
/// else kdialog, found on PATH. A game started from a terminal says it there only.
/// </summary>
public static class FailureDialog
{
    /// <summary>The program's full path and its arguments that show <paramref name="message"/>; null where no dialog is wanted or none is installed.</summary>
    public static string[]? CommandFor(string title, string message)
    {
        if (!OperatingSystem.IsLinux() || !Console.IsErrorRedirected)
        {
            return null;
        }

        // Arguments, never a shell, and no markup: the reason may hold any text.
        if (FindProgram("zenity") is { } zenity)
        {
            return [zenity, "--error", "--no-markup", "--title", title, "--text", message];
        }

        return FindProgram("kdialog") is { } kdialog ? [kdialog, "--title", title, "--error", message] : null;
    }

    /// <summary>Starts the dialog and leaves it up on its own, so the game can end at once.</summary>
    public static void Show(string title, string message)
    {
        if (CommandFor(title, message) is not { } command)
        {
            return;
        }

        var info = new ProcessStartInfo(command[0]) { UseShellExecute = false };
        for (int i = 1; i < command.Length; i++)
        {
            info.ArgumentList.Add(command[i]);
        }

        try
        {
            using Process? dialog = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // It went between the look and the start; standard error and the log have said it.
        }
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static string? FindProgram(string name)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(folder, name);
            if (Path.IsPathRooted(path) && File.Exists(path) && (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
            {
                return path;
            }
        }

        return null;
    }
}
