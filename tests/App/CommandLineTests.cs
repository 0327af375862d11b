using CityDrive.App;
using CityDrive.Engine.Core;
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
    public void A_wrong_option_or_value_is_an_error(params string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        Assert.Null(options);
        Assert.False(string.IsNullOrEmpty(error));
    }
}
