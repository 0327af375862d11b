/*
 * Checks the pair of options and error that CommandLine.Parse makes from an argument array.
 * Accepted input must give a null error and filled options; rejected input must give null options
 * and some error text, so either half tells the outcome. The tests share no state: each passes its
 * own array and reads the result back.
 */
using CityDrive.App;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.GameFlow;

namespace CityDrive.Tests.App;

public class CommandLineTests
{
    [Fact]
    public void All_options_parse()
    {
        var (options, error) = CommandLine.Parse(["--headless", "--frames", "120", "--data-dir", "/tmp/x", "--scene", "1", "--log-level", "warning"]);
        Assert.Null(error);
        Assert.True(options!.Headless);
        Assert.Equal(120, options.Frames);
        Assert.Equal("/tmp/x", options.DataDir);
        Assert.Equal(1, options.Scene);
        Assert.Equal(LogLevel.Warning, options.LogLevel);
    }

    [Fact]
    public void A_headless_run_can_keep_to_the_wall_clock_and_hold_keys_for_a_scripted_drive()
    {
        // --hold takes a key and two whole numbers and may be repeated; Holds keeps the order
        // given. The lower-case w is read as Key.W.
        var (options, error) = CommandLine.Parse(["--headless", "--realtime", "--hold", "w", "120", "600", "--hold", "Space", "0", "30"]);
        Assert.Null(error);
        Assert.True(options!.RealTime);
        Assert.Equal(new[] { (Key.W, 120, 600), (Key.Space, 0, 30) }, options.Holds);
    }

    [Theory]
    [InlineData("free", GameMode.Free)]
    [InlineData("traffic", GameMode.Traffic)]
    [InlineData("network", GameMode.Network)]
    [InlineData("offline", GameMode.Offline)]
    public void Mode_names_the_game_mode(string name, GameMode mode)
    {
        var (options, error) = CommandLine.Parse(["--scene", "1", "--mode", name]);
        Assert.Null(error);
        Assert.Equal(mode, options!.Mode);
    }

    /// <summary>
    /// Some rows fail only through their company: --realtime and --hold are refused here without
    /// --headless, though accepted with it above. "--data-dir --headless" shows that an option's
    /// name is not taken as a value, "20 10" that a hold may not end before it starts, and "3" that
    /// a key goes by name, although Enum.TryParse would take the number.
    /// </summary>
    [Theory]
    [InlineData("--mode")]
    [InlineData("--mode", "Traffic")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--scene", "x")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--log-level", "debug")]
    [InlineData("--fly")]
    [InlineData("--audio-out")]
    [InlineData("--audio-out", "sound.mp3")]
    [InlineData("--realtime")]
    [InlineData("--trace-room", "0")]
    [InlineData("--trace-room", "soon")]
    [InlineData("--headless", "--hold", "W", "10")]
    [InlineData("--headless", "--hold", "W", "20", "10")]
    [InlineData("--headless", "--hold", "Wheel", "0", "10")]
    [InlineData("--headless", "--hold", "3", "0", "10")]
    [InlineData("--hold", "W", "0", "10")]
    public void A_wrong_option_or_value_is_an_error(params string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        Assert.Null(options);
        // Only the presence of a message is checked, so its wording can change freely.
        Assert.False(string.IsNullOrEmpty(error));
    }
}
