/*
 * Runs the repository's release script once and gives the tests access to what it made. The
 * constructor builds into a temporary folder and reads the version from an archive's name; after
 * that Unpack, Entries and BuildAgain work in subfolders with unique names, so calls do not
 * disturb each other. Everything lies under Folder, which Dispose deletes as a whole.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace CityDrive.Tests.Release;

/// <summary>
/// The release archives, made once for the tests by the repository's own release script, and unpacked
/// into fresh folders as a player would.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    private static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(15);

    public ReleaseBuild()
    {
        Folder = Directory.CreateTempSubdirectory("citydrive-release-").FullName;
        Archives = Path.Combine(Folder, "archives");
        Log = RunScript("--out", Archives);
        // Has to come after the script, as the version is read from the names of the archives it
        // wrote.
        Version = ReadVersion();
    }

    public string Folder { get; }

    public string Archives { get; }

    public string Log { get; }

    public string Version { get; }

    /// <summary>
    /// Walks up from the test binaries to the first folder holding Directory.Build.props, and
    /// throws if it reaches the top of the drive without finding one.
    /// </summary>
    public static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
            {
                dir = dir.Parent;
            }

            return dir?.FullName ?? throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
        }
    }

    public string ArchivePath(string name) => Path.Combine(Archives, name);

    /// <summary>Builds <paramref name="targets"/> once more, into a folder of their own, and returns that folder.</summary>
    public string BuildAgain(string targets)
    {
        string again = Path.Combine(Folder, "again-" + Guid.NewGuid().ToString("N"));
        RunScript("--out", again, "--only", targets);
        return again;
    }

    private static string RunScript(params string[] args)
    {
        var info = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(RepositoryRoot, "scripts", "release"));
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using Process script = Process.Start(info)!;
        // Both streams are read while the script runs. Otherwise it could fill a pipe and block,
        // and the wait below would last until the timeout.
        Task<string> output = script.StandardOutput.ReadToEndAsync();
        Task<string> errors = script.StandardError.ReadToEndAsync();
        if (!script.WaitForExit(BuildTimeout))
        {
            // The whole tree is killed because the script starts programs of its own, which could
            // otherwise keep running and hold the output open.
            script.Kill(entireProcessTree: true);
        }

        // Waits for a killed script to be really gone, since ExitCode cannot be read before. A
        // kill leaves a non-zero code, so a timeout ends in the exception below.
        script.WaitForExit();
        string log = output.Result + errors.Result;
        if (script.ExitCode != 0)
        {
            throw new InvalidOperationException($"the release script failed ({script.ExitCode}):\n{log}");
        }

        return log;
    }

    /// <summary>Unpacks a .tar.gz or .zip into a new folder and returns that folder.</summary>
    public string Unpack(string archive)
    {
        string target = Directory.CreateDirectory(Path.Combine(Folder, "unpacked-" + Guid.NewGuid().ToString("N"))).FullName;
        string path = ArchivePath(archive);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            ZipFile.ExtractToDirectory(path, target);
        }
        else
        {
            using FileStream file = File.OpenRead(path);
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            // With overwriteFiles off, an archive that holds the same file twice throws instead of
            // hiding the first copy.
            TarFile.ExtractToDirectory(gzip, target, overwriteFiles: false);
        }

        return target;
    }

    /// <summary>Every file of an archive, as paths with '/' relative to its top.</summary>
    public IReadOnlyList<string> Entries(string archive)
    {
        string folder = Unpack(archive);
        try
        {
            // ToList reads the whole listing before the finally block deletes the folder. Empty
            // directories do not appear, as only files are listed.
            return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
                .ToList();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public void Dispose()
    {
        Directory.Delete(Folder, recursive: true);
    }

    // The archive names carry the version; the script names them from the same build property.
    private string ReadVersion()
    {
        const string prefix = "citydrive-server-";
        // The server archive is used because "citydrive-*" would match both the game's and the
        // server's name. Single throws if there is none or more than one.
        string server = Directory.EnumerateFiles(Archives, prefix + "*-linux-x64.tar.gz").Single();
        string name = Path.GetFileName(server);
        // Cuts 17 characters from each end: "citydrive-server-1.4.2-linux-x64.tar.gz" leaves
        // "1.4.2".
        return name[prefix.Length..^"-linux-x64.tar.gz".Length];
    }
}
