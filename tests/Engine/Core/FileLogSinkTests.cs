/*
 * Exercises FileLogSink against real files: how it moves logs on at a byte cap, how it recovers
 * from a full disk, and what it does with a path that is not a regular file. The rotation tests
 * dispose the sink before reading the files back. The full-disk test reads while the sink is still
 * open, so there a line must have reached the file by the time Write returns.
 */
using CityDrive.Engine.Core;
using CityDrive.Tests.Engine.Storage;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Core;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AFullLogMovesUpToThreeOldFilesAndDropsTheOldest()
    {
        string path = _folder.File("citydrive.log");
        using (var sink = new FileLogSink(path, maxBytes: 2000))
        {
            for (int i = 0; i < 400; i++)
            {
                sink.Write(LogLevel.Info, $"line {i:D4}", null);
            }
        }

        string[] files = [path, path + ".1", path + ".2", path + ".3"];
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 2000));
        Assert.False(File.Exists(path + ".4"));

        // Read oldest first, the kept lines are the newest ones, whole and in order.
        string[] lines = files.Reverse().SelectMany(File.ReadAllLines).ToArray();
        // D4 pads each number to four digits, so the last four characters of a line parse whatever
        // the sink puts before the message.
        int[] numbers = lines.Select(l => int.Parse(l[^4..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(399, numbers[^1]);
        // A lost, repeated or misplaced line breaks the run: if the first kept number were 250,
        // the files must hold exactly 250 to 399, which is 150 lines.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void AnExistingLogCountsTowardsTheCap()
    {
        string path = _folder.File("citydrive.log");
        // The file starts at 1991 bytes and the message alone adds 15, so the first write would
        // cross the cap of 2000 and the old text must move to .1.
        File.WriteAllText(path, new string('x', 1990) + "\n");

        using (var sink = new FileLogSink(path, maxBytes: 2000))
        {
            sink.Write(LogLevel.Info, "after the start", null);
        }

        Assert.Contains("after the start", File.ReadAllText(path));
        Assert.StartsWith("xxxx", File.ReadAllText(path + ".1"));
    }

    [SmallDiskFact]
    public void AfterAFullDiskTheLogResumesAndSaysHowManyLinesItLost()
    {
        using SmallDisk disk = SmallDisk.Mount();
        string path = Path.Combine(disk.Path, "citydrive.log");
        using var sink = new FileLogSink(path);
        sink.Write(LogLevel.Info, "before", null);

        // The file's last page of memory still takes a few lines; enough of them fill it.
        disk.Fill();
        const int Written = 300;
        for (int i = 0; i < Written; i++)
        {
            sink.Write(LogLevel.Info, $"maybe lost {i}", null);
        }

        disk.Free();
        sink.Write(LogLevel.Info, "after", null);

        string[] lines = File.ReadAllLines(path);
        int kept = lines.Count(l => l.Contains("maybe lost", StringComparison.Ordinal));
        // The upper bound demands at least one lost line, which proves that the disk really
        // filled.
        Assert.InRange(kept, 0, Written - 1);
        Assert.EndsWith("before", lines[0]);
        Assert.Contains($"{Written - kept} log lines were lost", lines[^2]);
        Assert.EndsWith("after", lines[^1]);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("directory")]
    public async Task ALogPathThatIsNotARegularFileIsLeftAloneWithoutBlocking(string kind)
    {
        string path = _folder.File("citydrive.log");
        if (kind == "fifo")
        {
            FileSystemOddities.MakeFifo(path);
        }
        else
        {
            Directory.CreateDirectory(path);
        }

        // Opening a FIFO for writing waits for a reader for ever.
        await Task.Run(() =>
        {
            using var sink = new FileLogSink(path);
            sink.Write(LogLevel.Warning, "nobody reads this", null);
        }).WaitAsync(TimeSpan.FromSeconds(30));

        // File.Exists is true for a FIFO and false for a directory, so this fails if the sink
        // moved the FIFO away or put a log file in the directory's place.
        Assert.Equal(kind == "fifo", File.Exists(path));
    }
}
