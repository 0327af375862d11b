/*
 * Kills a separate writer process over and over and checks that the preference file it leaves
 * behind loads as one whole state. Each round runs the writer until it reports a flush, waits a
 * short random time, kills it, and then opens the file from the test process. The file is kept
 * between rounds, so the stored count has to grow from one round to the next.
 */
using System.Diagnostics;
using System.Text;
using CityDrive.Engine.Core;
using CityDrive.Engine.Storage;

namespace CityDrive.Tests.Engine.Storage;

public sealed class PreferenceStoreCrashTests
{
    private const int Kills = 20;

    private static readonly string WriterPath = Path.Combine(
        AppContext.BaseDirectory, "Tools", "CityDrive.PreferenceWriter", "CityDrive.PreferenceWriter.dll");

    [Fact]
    public async Task AWriterKilledAtAnyMomentLeavesAnOldOrNewCompleteState()
    {
        Assert.True(File.Exists(WriterPath), $"the writer tool is not built at {WriterPath}");
        using var folder = new TempFolder();
        string filePath = folder.File(PreferenceStore.DefaultFileName);
        // The fixed seed repeats the same delays on each run, 0 to 39 ms because the upper bound
        // is exclusive. Where a kill lands inside the writer still varies.
        var random = new Random(20250102);
        int previous = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            await RunAndKill(filePath, TimeSpan.FromMilliseconds(random.Next(0, 40)));

            int count = AssertCompleteState(filePath);
            // The writer reports after its first flush, so every run adds at least one state.
            Assert.True(count > previous, $"kill {kill}: state {count} does not follow state {previous}");
            previous = count;
        }

        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    private static async Task RunAndKill(string filePath, TimeSpan delayAfterFirstFlush)
    {
        var output = new StringBuilder();
        using var writer = new Process
        {
            StartInfo = new ProcessStartInfo(DotnetHost())
            {
                ArgumentList = { WriterPath, filePath },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            },
        };
        writer.ErrorDataReceived += (_, e) => output.AppendLine(e.Data);
        writer.Start();
        // Standard error is drained in the background, since a full pipe would block the writer.
        writer.BeginErrorReadLine();
        try
        {
            string? line;
            // At the end of the output the line is null, which also differs from "flushed", so the
            // body runs and its assertion fails with the collected output. The 20 seconds apply to
            // each line, not to the whole wait.
            while ((line = await writer.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20))) != "flushed")
            {
                Assert.True(line is not null, $"the writer ended before its first flush:\n{output}");
                output.AppendLine(line);
            }

            await Task.Delay(delayAfterFirstFlush);
        }
        finally
        {
            // This also runs after a failed assertion or a timeout, so no writer is left running.
            // Waiting for the exit ensures that it has stopped writing before the file is checked.
            writer.Kill(entireProcessTree: true);
            await writer.WaitForExitAsync();
        }
    }

    /// <summary>
    /// A state with count 3 must hold last = 3 / 7, n1 = 1, n2 = 2, n3 = 3 and no n4. A file that
    /// mixed two states would break one of these, and a damaged one would log a warning.
    /// </summary>
    private static int AssertCompleteState(string filePath)
    {
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);
        using var store = new PreferenceStore(filePath, log);

        Assert.Empty(sink.Lines);
        int count = store.GetInt("count");
        Assert.Equal(count / 7f, store.GetFloat("last"));
        for (int j = 1; j <= count; j++)
        {
            Assert.Equal(j, store.GetInt("n" + j));
        }

        Assert.False(store.HasKey("n" + (count + 1)));
        return count;
    }

    /// <summary>
    /// The writer is a dll, so it needs the dotnet host to start it. DOTNET_HOST_PATH wins if set,
    /// then the current process if that is dotnet itself, and last whatever dotnet the system finds
    /// by name.
    /// </summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host))
        {
            return host;
        }

        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
