/*
 * Checks how InputEventQueue turns raw kernel records into presses, using a plain file and a named
 * pipe filled by KernelEvents. Open gives a queue, or null and a reason. Drain reads what is
 * waiting and replaces the contents of Pressed, while IsDown tells the state those records left
 * behind.
 */
using CityDrive.Engine.Hosting;
using static CityDrive.Tests.Engine.Hosting.KernelEvents;

namespace CityDrive.Tests.Engine.Hosting;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class InputEventQueueTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("citydrive-events-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A key value of 1 is a press, 2 a repeat and 0 a release, and only the press counts. A hat
    /// counts when its axis moves to a new direction, so up twice in a row is one press. Sync code
    /// 3 reports lost events: the held state is forgotten, so the second left counts again.
    /// </summary>
    public static TheoryData<string, (ushort, ushort, int)[], int[]> Queues => new()
    {
        { "a tap", Tap(0x130), [0x130] },
        { "two taps of one button", [.. Tap(0x131), .. Tap(0x131)], [0x131, 0x131] },
        { "a held button repeating", [(KeyEvent, 0x130, 1), (KeyEvent, 0x130, 2), (KeyEvent, 0x130, 2)], [0x130] },
        { "the hat flicked left, right and down", [(Absolute, HatX, -1), (Absolute, HatX, 0), (Absolute, HatX, 1), (Absolute, HatY, 1)], [InputEventQueue.HatLeft, InputEventQueue.HatRight, InputEventQueue.HatDown] },
        { "the hat held up while a stick moves", [(Absolute, HatY, -1), (Absolute, 0x00, 5000), (Absolute, HatY, -1)], [InputEventQueue.HatUp] },
        { "events lost while the hat was flicked left twice", [(Absolute, HatX, -1), (Sync, 3, 0), (Absolute, HatX, -1), (KeyEvent, 0x130, 1)], [InputEventQueue.HatLeft, InputEventQueue.HatLeft, 0x130] },
        { "releases and codes past the keys", [(KeyEvent, 0x130, 0), (KeyEvent, 0x300, 1), (Absolute, 0x02, 1)], [] },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void ADeviceFileYieldsEveryPressInOrder(string what, (ushort, ushort, int)[] events, int[] pressed)
    {
        string path = Path.Combine(_folder, "event0");
        File.WriteAllBytes(path, Records(events));
        using InputEventQueue queue = InputEventQueue.Open(path, out _)!;

        Assert.True(queue.Drain(), what);
        Assert.Equal(pressed, queue.Pressed.ToArray());
        // Reaching the end of the file is no failure. Drain still returns true, and the presses
        // already handed out are gone.
        Assert.True(queue.Drain());
        Assert.Empty(queue.Pressed.ToArray());
    }

    [Fact]
    public void APipeIsReadWithoutBlockingAndARecordSplitAcrossReadsStillCounts()
    {
        string path = MakePipe(_folder);
        using InputEventQueue queue = InputEventQueue.Open(path, out _)!;
        // Opened after the queue, because a pipe opened for writing waits for a reader.
        using var device = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.Read, bufferSize: 0);

        Assert.True(queue.Drain());
        Assert.Empty(queue.Pressed.ToArray());

        byte[] records = Records([.. Tap(0x136), .. Tap(0x137)]);
        // Records are 24 bytes, so 30 bytes are the whole press of 0x136 and the first 6 bytes of
        // the next record. The queue has to keep those 6 for the following read.
        device.Write(records, 0, 30);
        Assert.True(queue.Drain());
        Assert.Equal([0x136], queue.Pressed.ToArray());
        Assert.True(queue.IsDown(0x136));

        // Completes the split record, then releases 0x136 and taps 0x137, so just one new press
        // appears and neither button stays down.
        device.Write(records, 30, records.Length - 30);
        Assert.True(queue.Drain());
        Assert.Equal([0x137], queue.Pressed.ToArray());
        Assert.False(queue.IsDown(0x136) || queue.IsDown(0x137));
    }

    [Fact]
    public void ADeviceThatCannotBeOpenedSaysWhy()
    {
        Assert.Null(InputEventQueue.Open(Path.Combine(_folder, "event9"), out string? problem));
        Assert.Contains("No such file", problem);
    }
}
