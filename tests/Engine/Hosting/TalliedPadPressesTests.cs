/*
 * Checks the press path that XInput and HID pads share, first its stages and then the whole. A
 * reader lists devices, each with a PadPressTally that a thread feeds. TalliedPadPresses.Follow
 * pairs the connected pads with those devices, and Pressed drains a pad's tally and turns its
 * codes into buttons through a PadButtonMap. OnAnotherThread waits for its thread to end, so the
 * counts are in place when the test next asks for presses.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Hosting;
using CityDrive.Engine.Input;

namespace CityDrive.Tests.Engine.Hosting;

/// <summary>
/// Pad presses counted by a reading thread from sampled states and drained by the frame, the matching
/// of the library's pads to XInput users, and the two together with a real second thread.
/// </summary>
public sealed class TalliedPadPressesTests
{
    // Samples in order ("c:" a device's first sample, "R" everything released), "|" a frame's drain;
    // what each drain took, codes by commas, frames by semicolons.
    [Theory]
    [InlineData("press and release between two frames", "0 0x1000 0 |", "12")]
    [InlineData("held over frames counts once", "0x1000 | 0x1000 | 0 |", "12;;")]
    [InlineData("two taps in one frame count twice", "0x1000 0 0x1000 0 |", "12,12")]
    [InlineData("a chord counts each button", "0x3000 |", "12,13")]
    [InlineData("an unchanged sample counts nothing", "0x8000 0x8000 0x8000 |", "15")]
    [InlineData("what a device holds as it comes is no press", "c:0x1001 | 0x1000 | 0 0x1000 |", ";;12")]
    [InlineData("after the device went a press is news", "0x1 R 0x1 |", "0,0")]
    [InlineData("nothing happened", "| |", ";")]
    public void ADownEdgeOfASampledStateIsOnePress(string what, string samples, string expected)
    {
        // Bit n of a sample is code n: 0x1000 is code 12, and 0x3000 is codes 12 and 13. In "0
        // 0x1000 0 |" bit 12 rises once, so the drain gives "12".
        var tally = new PadPressTally(XInputPads.CodeCount);
        var drains = new List<string>();
        foreach (string step in samples.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "|")
            {
                // Drain moves the counted presses into Pressed, so it has to come before the read.
                // A code appears there once for each press.
                tally.Drain();
                drains.Add(string.Join(',', tally.Pressed.ToArray()));
            }
            else if (step == "R")
            {
                // Forgets what was held, so in "0x1 R 0x1 |" the second 0x1 is a new edge and the
                // drain gives "0,0".
                tally.ReleaseAll();
            }
            else
            {
                bool first = step.StartsWith("c:", StringComparison.Ordinal);
                // A device's first sample sets what is held without counting it. After c:0x1001
                // the sample 0x1000 is no edge, and code 12 counts only once it has been released
                // and pressed again.
                tally.SetBits(Convert.ToUInt32(first ? step[2..] : step, 16), counts: !first);
            }
        }

        // A drain that took nothing still adds an empty entry, so two idle frames read as ";".
        Assert.True(expected == string.Join(';', drains), $"{what}: {string.Join(';', drains)}");
    }

    /// <summary>
    /// The expected array has one XInput user per pad place, or -1 for none. Pads whose names point
    /// to XInput take the users in order until these run out. If no name does, pads and users are
    /// paired in order only when their counts agree.
    /// </summary>
    public static TheoryData<string, string?[], int, int[]> Matches => new()
    {
        { "pads named as XInput pads take the users in order", ["XInput Gamepad", null, "XInput Gamepad"], 2, [0, -1, 1] },
        { "a pad of another kind among them is none", ["XInput Gamepad", "Wireless Controller", "Xbox Controller"], 2, [0, -1, 1] },
        { "no name says so but the counts agree", ["Pad A", "Pad B"], 2, [0, 1] },
        { "no name says so and the counts differ", ["Pad A", "Pad B"], 1, [-1, -1] },
        { "more named pads than users", ["XInput Gamepad", "XInput Gamepad"], 1, [0, -1] },
        { "no users", ["XInput Gamepad"], 0, [-1] },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void TheLibrarysPadsAreMatchedToXInputUsers(string what, string?[] padNames, int users, int[] expected) =>
        Assert.True(expected.SequenceEqual(XInputPads.Match(padNames, users)), $"{what}: {string.Join(',', XInputPads.Match(padNames, users))}");

    /// <summary>
    /// Bit 10 has no button in the layout and gives null.
    /// </summary>
    [Theory]
    [InlineData(0, GamepadButton.DPadUp)]
    [InlineData(4, GamepadButton.Start)]
    [InlineData(5, GamepadButton.Select)]
    [InlineData(9, GamepadButton.RightShoulder)]
    [InlineData(12, GamepadButton.South)]
    [InlineData(14, GamepadButton.West)]
    [InlineData(15, GamepadButton.North)]
    [InlineData(10, null)]
    public void XInputsButtonBitsAreThePadsButtons(int bit, GamepadButton? button) =>
        Assert.Equal(button, new PadButtonMap(XInputPads.Layout, XInputPads.CodeCount).ButtonOf(bit));

    [Fact]
    public void TapsASecondThreadCountedReachTheMatchedPadOnceEach()
    {
        var log = new Logger();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var reader = new FedReader();
        // The map is not taught here, because XInput's bits have fixed meanings. Only the number
        // of devices matters to the match, not their names.
        using var presses = new TalliedPadPresses(reader, (names, devices) => XInputPads.Match(names, devices.Count),
            () => new PadButtonMap(XInputPads.Layout, XInputPads.CodeCount), learns: false);
        bool[] library = new bool[Enum.GetValues<GamepadButton>().Length];
        bool[] connected = [false, true];
        string Name(int pad) => "XInput Gamepad";

        // The reader has no device yet, so the pad is left to the library and the log says why.
        presses.Follow(connected, Name, log);
        Assert.True(lines.Contains(LogLevel.Info, "pad 1 (XInput Gamepad) is read once a frame: no test pad matches it"), string.Join('\n', lines.Lines));

        // The new device raises the reader's Changes, and the next Follow pairs it with pad 1
        // although the pads are the same as before.
        PadPressTally user = reader.Add("user 0");
        presses.Follow(connected, Name, log);
        Assert.True(lines.Contains(LogLevel.Info, "pad 1 (XInput Gamepad): quick presses read from user 0"), string.Join('\n', lines.Lines));

        // A tap and a chord the library never saw, then a press it sees held: each counts once.
        OnAnotherThread(() =>
        {
            user.SetBits(0x1000, counts: true);
            user.SetBits(0, counts: true);
        });
        Assert.Equal([GamepadButton.South], PadButtonsPressed.Of(presses.Pressed(1, library)));
        Assert.Empty(PadButtonsPressed.Of(presses.Pressed(1, library)));
        // 0x2200 is bits 9 and 13, the right shoulder and East. The library shows both as held in
        // the same frame, and that must not count them a second time.
        OnAnotherThread(() => user.SetBits(0x2200, counts: true));
        library[(int)GamepadButton.East] = library[(int)GamepadButton.RightShoulder] = true;
        Assert.Equal([GamepadButton.East, GamepadButton.RightShoulder], PadButtonsPressed.Of(presses.Pressed(1, library)));
        // Both bits are still set in the tally, but without a new edge there is no press.
        Assert.Empty(PadButtonsPressed.Of(presses.Pressed(1, library)));

        // The device went: its late presses are no pad's, and the pad is read once a frame again.
        reader.RemoveAll();
        // The test still holds the tally of the removed device, so it can count a press as a late
        // thread would. Follow then lets go of the device, and the press reaches no pad.
        OnAnotherThread(() => user.SetBits(0x8000, counts: true));
        presses.Follow(connected, Name, log);
        Assert.Empty(PadButtonsPressed.Of(presses.Pressed(1, library)));
        // One line dates from before the device came and the other from after it went.
        Assert.Equal(2, lines.Lines.Count(line => line.Message.Contains("pad 1 (XInput Gamepad) is read once a frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutTheSystemsLibraryAPadSaysWhyItIsReadOnceAFrame()
    {
        var log = new Logger();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        // When the reader reports a problem, its text takes the place of "no test pad matches it"
        // as the reason in the log.
        using var presses = new TalliedPadPresses(new FedReader("neither a.dll nor b.dll can be loaded"), (names, _) => Enumerable.Repeat(-1, names.Count).ToArray(),
            () => new PadButtonMap(XInputPads.Layout, XInputPads.CodeCount), learns: false);

        presses.Follow([true], _ => "Pad", log);
        // The throwing callback proves that a pad already reported is not asked for its name
        // again.
        presses.Follow([true], _ => throw new InvalidOperationException("asked again"), log);

        Assert.True(lines.Contains(LogLevel.Info, "pad 0 (Pad) is read once a frame: neither a.dll nor b.dll can be loaded"), string.Join('\n', lines.Lines));
    }

    /// <summary>
    /// Positions run clockwise from up, counted from min: 5 in a range of 1 to 8 is position 4,
    /// down. A range of eight values has the diagonals and a range of four has only the main
    /// directions. Another range size, or a value outside the range, holds nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 7, "up")]
    [InlineData(1, 0, 7, "up right")]
    [InlineData(2, 0, 7, "right")]
    [InlineData(5, 0, 7, "down left")]
    [InlineData(7, 0, 7, "up left")]
    [InlineData(8, 0, 7, "")]
    [InlineData(-1, 0, 7, "")]
    [InlineData(5, 1, 8, "down")]
    [InlineData(3, 0, 3, "left")]
    [InlineData(1, 0, 3, "right")]
    [InlineData(2, 0, 5, "")]
    public void AHatValueHoldsItsDirections(long value, long min, long max, string expected)
    {
        (bool up, bool right, bool down, bool left) = HidPadCodes.Hat(value, min, max);
        // Vertical names come first, so a diagonal reads "up right" and not "right up".
        string held = string.Join(' ', new[] { (up, "up"), (down, "down"), (right, "right"), (left, "left") }.Where(d => d.Item1).Select(d => d.Item2));
        Assert.Equal(expected, held);
    }

    /// <summary>
    /// Button usages count from 1 and codes from 0, so usages 1 to 64 become codes 0 to 63, and 0
    /// and 65 fall outside. On the desktop page the direction usages 0x90 and 0x93 map to hat
    /// codes, while 0x30 is an axis and gives none.
    /// </summary>
    [Theory]
    [InlineData(HidPadCodes.ButtonPage, 1, 0)]
    [InlineData(HidPadCodes.ButtonPage, 64, 63)]
    [InlineData(HidPadCodes.ButtonPage, 65, -1)]
    [InlineData(HidPadCodes.ButtonPage, 0, -1)]
    [InlineData(HidPadCodes.GenericDesktopPage, 0x90, HidPadCodes.HatUp)]
    [InlineData(HidPadCodes.GenericDesktopPage, 0x93, HidPadCodes.HatLeft)]
    [InlineData(HidPadCodes.GenericDesktopPage, 0x30, -1)]
    public void AHidUsageIsAButtonCodeOrNone(uint page, uint usage, int code) =>
        Assert.Equal(code, HidPadCodes.ButtonCode(page, usage));

    [Fact]
    public void ANumberedButtonCountsOnceTheLibraryShowedWhichButtonItIs()
    {
        var log = new Logger();
        var reader = new FedReader();
        // The map is taught here, because a HID button has only a number and the library has to
        // show which button it is.
        using var presses = new TalliedPadPresses(reader, PadDevices.Match, () => new PadButtonMap(HidPadCodes.Layout, HidPadCodes.CodeCount), learns: true);
        // A second device with another name makes the match depend on the name, not on there being
        // one device left.
        reader.Add("HID device 1 (Other Pad)", "Other Pad");
        PadTallyFeed pad = new(reader.Add("HID device 2 (Some Pad)", "Some Pad"));
        bool[] library = new bool[Enum.GetValues<GamepadButton>().Length];
        presses.Follow([false, true], _ => "Some Pad", log);

        // The hat is known from the start; button 3 is not, until it goes down with the library's West.
        pad.Tap(HidPadCodes.HatDown);
        pad.Tap(2);
        // Code 2 has no button in the map yet, so its tap is not reported and only the hat shows.
        Assert.Equal([GamepadButton.DPadDown], PadButtonsPressed.Of(presses.Pressed(1, library)));
        // Code 2 goes down alone while West newly shows in the library, so the map can learn the
        // pair.
        pad.Hold(2, true);
        library[(int)GamepadButton.West] = true;
        Assert.Equal([GamepadButton.West], PadButtonsPressed.Of(presses.Pressed(1, library)));
        pad.Hold(2, false);
        library[(int)GamepadButton.West] = false;
        // A release is no press, so this frame is empty.
        Assert.Empty(PadButtonsPressed.Of(presses.Pressed(1, library)));
        pad.Tap(2);
        // Both edges fell between two frames and the library shows nothing, yet the learned code
        // is enough to report West.
        Assert.Equal([GamepadButton.West], PadButtonsPressed.Of(presses.Pressed(1, library)));
    }

    /// <summary>Values a HID device's thread would report, from a thread of the test's.</summary>
    private sealed class PadTallyFeed(PadPressTally tally)
    {
        public void Tap(int code) => OnAnotherThread(() =>
        {
            tally.Set(code, true);
            tally.Set(code, false);
        });

        public void Hold(int code, bool down) => OnAnotherThread(() => tally.Set(code, down));
    }

    /// <summary>
    /// Runs the action on a real second thread but returns only when it has finished, so a test
    /// crosses threads without depending on timing.
    /// </summary>
    private static void OnAnotherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    /// <summary>Devices a test adds and removes; their tallies are fed by the test's own threads.</summary>
    private sealed class FedReader(string? problem = null) : IPadDeviceReader
    {
        private readonly List<ReadPadDevice> _devices = [];

        /// <summary>
        /// Appears in the log line for an unmatched pad, as in "no test pad matches it".
        /// </summary>
        public string Kind => "test pad";

        public string? Problem => problem;

        /// <summary>
        /// Goes up with each change of the device list, which lets a caller notice a change without
        /// comparing lists.
        /// </summary>
        public int Changes { get; private set; }

        /// <summary>
        /// Returns a copy, so a list already handed out does not change when devices are added or
        /// removed later.
        /// </summary>
        public IReadOnlyList<ReadPadDevice> Devices() => _devices.ToList();

        public PadPressTally Add(string label, string name = "")
        {
            // Has room for the HID codes, which also covers the sixteen XInput bits that one test
            // feeds through it.
            var tally = new PadPressTally(HidPadCodes.CodeCount);
            _devices.Add(new ReadPadDevice(label, name, tally));
            Changes++;
            return tally;
        }

        /// <summary>
        /// Empties the list only. A tally given out by Add stays usable, so a test can go on
        /// feeding a device that has gone.
        /// </summary>
        public void RemoveAll()
        {
            _devices.Clear();
            Changes++;
        }

        /// <summary>
        /// Has nothing to release, since the reader starts no threads and opens no devices.
        /// </summary>
        public void Dispose()
        {
        }
    }
}
