/*
 * Checks that a reported desktop factor is held between 1 and 4, with NaN read as 1, and that
 * sizes convert between logical and screen pixels by it.
 */
using CityDrive.Engine.Hosting;

namespace CityDrive.Tests.Engine.Hosting;

public class DesktopScaleTests
{
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(12f, 4f)]
    public void ADesktopFactorOutOfReasonReadsAsTheNearestSoundOne(float reported, float used)
    {
        Assert.Equal(used, DesktopScale.Of(reported, 0, 0).Factor);
    }

    [Fact]
    public void ADraggedSizeIsKeptInLogicalPixelsAndAnUnknownScreenSetsNoLimit()
    {
        // Zero width and height mean an unknown screen, so 1280 x 720 grows by 1.5 to 1920 x 1080
        // uncapped.
        DesktopScale scale = DesktopScale.Of(1.5f, 0, 0);

        Assert.Equal((1920, 1080), scale.ToScreen(1280, 720));
        Assert.Equal((1280, 720), scale.ToLogical(1920, 1080));
    }
}
