using System.Runtime.InteropServices;
using CityDrive.Engine.Hosting;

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
        else
        {
            FailureDialog.Show(Title, message);
        }
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
