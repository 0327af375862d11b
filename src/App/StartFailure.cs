using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CityDrive.App;

/// <summary>
/// Tells a player whose game could not start why, where they look: a game started from a menu or a
/// file manager has no console, so the reason also goes into the system's own message box (Windows)
/// or a dialog of the desktop's (zenity or kdialog, when one is installed). A game started from a
/// terminal says it there only.
/// </summary>
internal static partial class StartFailure
{
    private const string Title = "CityDrive";

    public static void Show(string message)
    {
        Console.Error.WriteLine($"{Title}: {message}");
        if (!Console.IsErrorRedirected)
        {
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            const uint iconError = 0x10;
            MessageBoxW(IntPtr.Zero, message, Title, iconError);
        }
        else if (OperatingSystem.IsLinux())
        {
            // Arguments, never a shell, and no markup: the reason may hold any text.
            _ = TryStart("zenity", "--error", "--no-markup", "--title", Title, "--text", message)
                || TryStart("kdialog", "--title", Title, "--error", message);
        }
    }

    /// <summary>The dialog stays up on its own once the game has ended; false when the program is not there.</summary>
    private static bool TryStart(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        try
        {
            using Process? dialog = Process.Start(info);
            return dialog is not null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
