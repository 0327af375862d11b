/*
 * Checks the way from a Linux event device to a pad's buttons, stage by stage and then joined.
 * PadButtonMap turns kernel codes into buttons and learns from what the library shows,
 * PadDevices.Match pairs pads with device files, and EventDevicePadPresses uses a queue and a map
 * to answer for one pad per frame. The joined test writes kernel records into a named pipe and
 * calls Pressed as a frame would, where each call takes what arrived since the last.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Hosting;
using CityDrive.Engine.Input;
using static CityDrive.Tests.Engine.Hosting.KernelEvents;

namespace CityDrive.Tests.Engine.Hosting;

/// <summary>Which pad button a kernel code is, which device a pad is, and the two together on a pipe fed frame by frame.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class EventDevicePadPressesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each has its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("citydrive-pads-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A code without a button, even a negative one, gives null and does not throw. HatLeft is a
    /// code of the queue's own, because a hat arrives as an axis value and not as a key.
    /// </summary>
    [Theory]
    [InlineData(0x130, GamepadButton.South)]
    [InlineData(0x131, GamepadButton.East)]
    [InlineData(0x133, GamepadButton.North)]
    [InlineData(0x134, GamepadButton.West)]
    [InlineData(0x13b, GamepadButton.Start)]
    [InlineData(0x13e, GamepadButton.RightStick)]
    [InlineData(0x221, GamepadButton.DPadDown)]
    [InlineData(InputEventQueue.HatLeft, GamepadButton.DPadLeft)]
    [InlineData(0x120, null)]
    [InlineData(0x138, null)]
    [InlineData(-1, null)]
    public void ThePadStartsFromTheKernelsGamepadLayout(int code, GamepadButton? button) =>
        Assert.Equal(button, new PadButtonMap().ButtonOf(code));

    [Fact]
    public void WhatTheLibraryShowsTeachesTheMapAndOnlyWhenItIsPlain()
    {
        var map = new PadButtonMap();

        // A driver with the upper face buttons the other way round, and a joystick's trigger button.
        map.Learn([0x133], [GamepadButton.West]);
        map.Learn([0x120], [GamepadButton.South]);
        // A button belongs to one code at a time. Teaching 0x133 as West takes West away from
        // 0x134, and teaching 0x120 as South takes South away from 0x130.
        Assert.Equal(GamepadButton.West, map.ButtonOf(0x133));
        Assert.Null(map.ButtonOf(0x134));
        Assert.Equal(GamepadButton.South, map.ButtonOf(0x120));
        Assert.Null(map.ButtonOf(0x130));

        // Two at once, or a code with no button shown, says nothing.
        map.Learn([0x131, 0x13b], [GamepadButton.East]);
        map.Learn([0x136], []);
        map.Learn([0x137], [GamepadButton.LeftShoulder, GamepadButton.RightShoulder]);
        // None of the three unclear lessons changed anything, so these codes still have their
        // starting buttons.
        Assert.Equal(GamepadButton.East, map.ButtonOf(0x131));
        Assert.Equal(GamepadButton.LeftShoulder, map.ButtonOf(0x136));
        Assert.Equal(GamepadButton.RightShoulder, map.ButtonOf(0x137));

        // Drops what was learned and returns to the starting layout, where 0x133 is North.
        map.Reset();
        Assert.Equal(GamepadButton.North, map.ButtonOf(0x133));
    }

    /// <summary>
    /// Each row holds the pad names by pad place, the device names, the devices already taken and
    /// the device expected for each place. A null name is a place with no pad, and a null result a
    /// pad with no device.
    /// </summary>
    public static TheoryData<string, string?[], string[], string[], string?[]> Matches => new()
    {
        { "one pad by name", ["Pad B"], ["Pad A", "Pad B"], [], ["Pad B"] },
        { "identical pads in device order", ["Pad", null, "Pad"], ["Pad", "Pad", "Mouse-free pad"], [], ["Pad#0", null, "Pad#1"] },
        { "a lone pad named otherwise takes the lone device left", ["Xbox 360 Controller"], ["Microsoft X-Box 360 pad"], [], ["Microsoft X-Box 360 pad"] },
        { "two pads named otherwise match nothing", ["A", "B"], ["C", "D"], [], [null, null] },
        { "a device already read is not given again", [null, "Pad"], ["Pad", "Pad"], ["Pad#0"], [null, "Pad#1"] },
        { "no devices", ["Pad"], [], [], [null] },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void ThePadsAreMatchedToTheirDevices(string what, string?[] padNames, string[] deviceNames, string[] taken, string?[] expected)
    {
        // Devices are named "Name#n" by their place when a name repeats.
        var devices = deviceNames.Select((name, i) => new PadDevice($"/dev/input/event{i}", name)).ToList();
        string Label(PadDevice d) => deviceNames.Count(n => n == d.Name) > 1 ? $"{d.Name}#{devices.Where(x => x.Name == d.Name).ToList().IndexOf(d)}" : d.Name;
        var takenPaths = devices.Where(d => taken.Contains(Label(d))).Select(d => d.Path).ToList();

        PadDevice?[] matched = PadDevices.Match(padNames, devices, takenPaths);

        Assert.True(expected.SequenceEqual(matched.Select(m => m is { } d ? Label(d) : null)), what);
    }

    [Fact]
    public void APressReleasedBetweenTwoFramesCountsAsThatPadsButtonPressed()
    {
        string path = MakePipe(_folder);
        using var presses = new EventDevicePadPresses();
        // Hands the queue to pad 1 directly, without the search that Follow does. The queue must
        // open the pipe before the writer below, as opening a pipe for writing blocks until it has
        // a reader.
        presses.Read(1, InputEventQueue.Open(path, out _)!, path);
        // With no buffer each write reaches the pipe at once, so the next Pressed call finds it.
        using var device = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.Read, bufferSize: 0);
        bool[] library = new bool[Enum.GetValues<GamepadButton>().Length];

        // A quick tap the library never saw.
        device.Write(Records(Tap(0x130)));
        Assert.Equal([GamepadButton.South], PadButtonsPressed.Of(presses.Pressed(1, library)));
        // The first call used up the tap, so asking again without new records gives nothing.
        Assert.Empty(PadButtonsPressed.Of(presses.Pressed(1, library)));

        // This pad's left face button sends the code of the kernel's top one: so it counts until the
        // library shows which button that code is, as it goes down with it.
        device.Write(Records(Tap(0x133)));
        Assert.Equal([GamepadButton.North], PadButtonsPressed.Of(presses.Pressed(1, library)));
        // One code goes down while one button newly shows in the library, which is the plain case
        // the map learns from.
        device.Write(Records((KeyEvent, 0x133, 1)));
        library[(int)GamepadButton.West] = true;
        Assert.Equal([GamepadButton.West], PadButtonsPressed.Of(presses.Pressed(1, library)));
        library[(int)GamepadButton.West] = false;
        // Releases the held button and taps it again while the library shows nothing. The answer
        // is now West, so the lesson outlasts the press that taught it.
        device.Write(Records([(KeyEvent, 0x133, 0), .. Tap(0x133)]));
        Assert.Equal([GamepadButton.West], PadButtonsPressed.Of(presses.Pressed(1, library)));
    }

    [Fact]
    public void APadWithNoDeviceToReadIsLeftToTheLibraryWithALogLine()
    {
        var log = new Logger();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        using var presses = new EventDevicePadPresses();

        presses.Follow([true, false], _ => "Some Pad", log);
        // The name callback throws here, which proves that a pad already found to have no device
        // is not looked up again each frame.
        presses.Follow([true, false], _ => throw new InvalidOperationException("asked again"), log);

        Assert.True(lines.Contains(LogLevel.Info, "pad 0 (Some Pad) is read once a frame"), string.Join('\n', lines.Lines));
        // Asking for a pad without a device gives flags with none set and does not fail.
        Assert.Empty(PadButtonsPressed.Of(presses.Pressed(0, new bool[Enum.GetValues<GamepadButton>().Length])));
    }
}
