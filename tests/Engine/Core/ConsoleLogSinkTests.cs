/*
 * Checks on a small disk that is really filled that a ConsoleLogSink does not throw when its
 * output fails, but counts the lost lines and reports the count before the next line that gets
 * through.
 */
using CityDrive.Engine.Core;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Core;

public sealed class ConsoleLogSinkTests
{
    [SmallDiskFact]
    public void AConsoleOnAFullDiskLosesLinesWithoutThrowingAndSaysHowManyOnceItTakesThemAgain()
    {
        using SmallDisk disk = SmallDisk.Mount();
        string path = Path.Combine(disk.Path, "console.txt");

        // Unbuffered, as a console is: every line reaches the disk or fails there.
        using (var output = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0)) { AutoFlush = true })
        {
            // Both writers are the same file, so lines of either level end up in one sequence and
            // the positions checked below hold.
            var sink = new ConsoleLogSink(output, output);
            sink.Write(LogLevel.Info, "before", null);
            disk.Fill();
            const int Written = 300;
            for (int i = 0; i < Written; i++)
            {
                sink.Write(i % 2 == 0 ? LogLevel.Error : LogLevel.Info, $"maybe lost {i}", null);
            }

            Assert.True(sink.LostLines > 0, "the full disk took every line");
            disk.Free();
            sink.Write(LogLevel.Info, "after", null);
            Assert.Equal(0, sink.LostLines);

            string[] lines = File.ReadAllLines(path);
            int kept = lines.Count(l => l.Contains("maybe lost", StringComparison.Ordinal));
            Assert.Equal("[info] before", lines[0]);
            // If 12 of the 300 lines got through, the warning must say 288, and it must stand just
            // before the line that ended the outage.
            Assert.Equal($"[warning] {Written - kept} log lines were lost while the console could not be written", lines[^2]);
            Assert.Equal("[info] after", lines[^1]);
        }
    }
}
