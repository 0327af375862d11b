using System.Diagnostics;

namespace CityDrive.Tests.Engine.Storage;

/// <summary>Makes the file system objects that are not regular files.</summary>
internal static class FileSystemOddities
{
    public static void MakeFifo(string path)
    {
        using Process process = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
