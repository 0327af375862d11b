/*
 * Turns the program's arguments into an AppOptions in one pass from left to right. Parse handles
 * one option per turn of its loop and fetches the option's values through the local function Next,
 * which moves the shared index on. The first bad value or unknown option ends parsing with a
 * message; rules that concern two options are checked only after the loop, when all are known.
 * Parse prints nothing and leaves it to the caller to act on the result.
 */
using System.Globalization;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.TimeTrials;

namespace CityDrive.App;

/// <summary>Parses the command line; a wrong option or value gives an error message instead of options.</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in Parse, so a new option has to be added in both. The
    /// defaults named here aren't all set by Parse: without --width, for example, Width stays null.
    /// </summary>
    public const string Usage = """
        Usage: CityDrive [options]

          --headless            run without a window (no drawing, fixed 1/60 s frames)
          --frames N            stop after N frames
          --data-dir DIR        keep progress, settings and logs in DIR
                                (default: $XDG_DATA_HOME/CityDrive or ~/.local/share/CityDrive)
          --scene N             start at the scene with build index N (default 0, the main menu)
          --log-level LEVEL     info, warning or error (default info)
          --width N             window width in pixels (default 1280)
          --height N            window height in pixels (default 720)
          --fullscreen          start in full screen (F11 switches at any time)
          --screenshot FILE     save the window's picture as PNG after the last frame
                                (of --frames N, or when the game quits)
          --screenshot-every SECONDS  with --screenshot FILE.png: also save FILE-0001.png,
                                FILE-0002.png... every SECONDS of game time
          --sun DEGREES         how far the sun has turned when the city starts (0 sunrise,
                                90 noon, 180 sunset, 270 midnight; a day is 360)
          --seed N              draw the game's chances (where cars start, traffic) from seed N,
                                so runs come out the same
          --mode MODE           free, traffic, network or offline: the game mode a drive starts in
          --trial ROUTE         the drive in the city starts with this time trial route (see trials.txt)
          --replay FILE         the city shows this replay in the replay viewer instead of a drive
          --realtime            with --headless: run frames at the wall clock's pace (Network mode
                                does so by itself, to play with other processes)
          --trace-room SECONDS  in Network mode, log where the other players' cars are every SECONDS
          --hold KEY FROM TO    with --headless: hold KEY (a key name such as W or Space) from frame
                                FROM until frame TO; may be given more than once
          --audio-out FILE      write the game's sound as a 16-bit stereo WAV file (window or headless)
          --write-icon FILE     write the game's icon as a PNG file and exit
          --version             show the game's version
          --help                show this text
        """;

    /// <summary>
    /// Upper limit for width and height alike, also quoted in their error message.
    /// </summary>
    private const int MaxWindowSize = 16384;

    /// <summary>
    /// Exactly one of the two results is non-null. An option given twice keeps its last value,
    /// except --hold, which collects them.
    /// </summary>
    public static (AppOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next argument as the current option's value and steps over it, so the loop
            // doesn't read it as an option. For "--frames 5" the index goes from 0 to 1 here and
            // the loop continues at 2. At the end of the list it gives null, which the callers'
            // checks turn into their error message.
            string? Next()
            {
                return i + 1 < args.Count ? args[++i] : null;
            }

            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a wrong option later in the line still gives
                    // an error instead of the help.
                    options.ShowHelp = true;
                    break;
                case "--version":
                    options.ShowVersion = true;
                    break;
                case "--write-icon":
                    string? icon = Next();
                    if (icon is null || !icon.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        return (null, "--write-icon needs a file name ending in .png");
                    }

                    options.IconPath = icon;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    if (!TryPositive(Next(), out int frames))
                    {
                        return (null, "--frames needs a whole number of at least 1");
                    }

                    options.Frames = frames;
                    break;
                case "--data-dir":
                    string? dir = Next();
                    // A value that starts with two dashes is taken for a forgotten folder:
                    // "--data-dir --headless" is an error and doesn't name a folder "--headless".
                    if (string.IsNullOrWhiteSpace(dir) || dir.StartsWith("--", StringComparison.Ordinal))
                    {
                        return (null, "--data-dir needs a folder");
                    }

                    options.DataDir = dir;
                    break;
                case "--scene":
                    string? scene = Next();
                    // NumberStyles.None allows digits only, so a minus sign fails here and no
                    // check for negative numbers is needed.
                    if (!int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                    {
                        return (null, "--scene needs a build index (0 or more)");
                    }

                    options.Scene = index;
                    break;
                case "--log-level":
                    string? level = Next();
                    // The names are matched exactly, in lower case; null from a missing value also
                    // falls to the last arm.
                    LogLevel? parsed = level switch
                    {
                        "info" => LogLevel.Info,
                        "warning" => LogLevel.Warning,
                        "error" => LogLevel.Error,
                        _ => null,
                    };
                    if (parsed is null)
                    {
                        return (null, "--log-level needs info, warning or error");
                    }

                    options.LogLevel = parsed.Value;
                    break;
                case "--width" or "--height":
                    // Both options share one check; arg still tells them apart for the message and
                    // for the property to set.
                    if (!TryPositive(Next(), out int size) || size > MaxWindowSize)
                    {
                        return (null, $"{arg} needs a whole number of pixels from 1 to {MaxWindowSize}");
                    }

                    if (arg == "--width")
                    {
                        options.Width = size;
                    }
                    else
                    {
                        options.Height = size;
                    }

                    break;
                case "--fullscreen":
                    options.Fullscreen = true;
                    break;
                case "--screenshot":
                    string? file = Next();
                    if (string.IsNullOrWhiteSpace(file) || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        return (null, "--screenshot needs a file name ending in .png");
                    }

                    options.ScreenshotPath = file;
                    break;
                case "--screenshot-every":
                    // The range is written as a negated pattern so that NaN, which float.TryParse
                    // accepts, is refused too: it fails both comparisons. The invariant culture
                    // reads "0.5" the same whatever the system's decimal separator.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float interval) || !(interval is >= 0.01f and <= 3600f))
                    {
                        return (null, "--screenshot-every needs a number of seconds from 0.01 to 3600");
                    }

                    options.ScreenshotInterval = interval;
                    break;
                case "--sun":
                    // 360 itself is left out, being the same position as 0 after a full turn.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float sun) || !(sun is >= 0f and < 360f))
                    {
                        return (null, "--sun needs a number of degrees from 0 to below 360");
                    }

                    options.SunAngle = sun;
                    break;
                case "--seed":
                    // Unlike the counts and indices, a seed may be negative, so a leading sign is
                    // allowed.
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        return (null, "--seed needs a whole number");
                    }

                    options.Seed = seed;
                    break;
                case "--audio-out":
                    string? wav = Next();
                    if (string.IsNullOrWhiteSpace(wav) || !wav.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                    {
                        return (null, "--audio-out needs a file name ending in .wav");
                    }

                    options.AudioOut = wav;
                    break;
                case "--mode":
                    GameMode? mode = Next() switch
                    {
                        "free" => GameMode.Free,
                        "traffic" => GameMode.Traffic,
                        "network" => GameMode.Network,
                        "offline" => GameMode.Offline,
                        _ => null,
                    };
                    if (mode is null)
                    {
                        return (null, "--mode needs free, traffic, network or offline");
                    }

                    options.Mode = mode;
                    break;
                case "--trial":
                    string? route = Next();
                    // The route is looked up only to prove that the name is known; the options
                    // keep the name as typed.
                    if (route is null || TrialRoutes.Find(route) is null)
                    {
                        return (null, "--trial needs the name of a time trial route");
                    }

                    options.Trial = route;
                    break;
                case "--replay":
                    string? replay = Next();
                    if (replay is null || !File.Exists(replay))
                    {
                        return (null, "--replay needs a replay file that exists");
                    }

                    // Made absolute now, so a later change of the current folder can't make the
                    // path point elsewhere.
                    options.Replay = Path.GetFullPath(replay);
                    // The replay is shown in the city, so this replaces the start scene; a --scene
                    // further along the line sets it again.
                    options.Scene = SceneIndices.City;
                    break;
                case "--trace-room":
                    // Zero is refused because TraceRoomSeconds uses it for no tracing at all.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float every) || !(every is > 0f and <= 3600f))
                    {
                        return (null, "--trace-room needs a number of seconds above 0");
                    }

                    options.TraceRoomSeconds = every;
                    break;
                case "--realtime":
                    options.RealTime = true;
                    break;
                case "--hold":
                    string? keyName = Next();
                    // Enum.TryParse also accepts numbers in place of names, so the last test of
                    // this line refuses a key given as digits. The conditions run from left to
                    // right and stop at the first failure, which keeps the Next calls in the order
                    // key, FROM, TO. FROM may be 0 and TO must be larger: "W 0 60" passes, "W 60
                    // 60" doesn't.
                    if (!Enum.TryParse(keyName, ignoreCase: true, out Key key) || !Enum.IsDefined(key) || int.TryParse(keyName, out _)
                        || !int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int from)
                        || !TryPositive(Next(), out int to) || to <= from)
                    {
                        return (null, "--hold needs a key name and two frames, the second after the first");
                    }

                    options.Holds.Add((key, from, to));
                    break;
                default:
                    return (null, $"unknown option {arg}");
            }
        }

        // Checked after the loop because options come in any order: "--hold W 0 60 --headless" is
        // valid although --headless comes last.
        if (!options.Headless && (options.RealTime || options.Holds.Count > 0))
        {
            return (null, "--realtime and --hold need --headless");
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            return (null, "--screenshot needs the window; it cannot be used with --headless");
        }

        // An interval of 0 means the option wasn't given, as the smallest value accepted above is
        // 0.01.
        if (options.ScreenshotInterval > 0f && options.ScreenshotPath is null)
        {
            return (null, "--screenshot-every needs --screenshot FILE.png to name the pictures");
        }

        return (options, null);
    }

    /// <summary>
    /// Accepts digits only, from 1 up to the largest int. Null, signs, spaces and numbers too large
    /// for an int fail in TryParse, while "0" parses and is then refused by the comparison.
    /// </summary>
    private static bool TryPositive(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;
}
