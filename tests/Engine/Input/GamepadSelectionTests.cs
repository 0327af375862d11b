using CityDrive.Engine.Input;

namespace CityDrive.Tests.Engine.Input;

public class GamepadSelectionTests
{
    [Fact]
    public void ThePadThatPressesAButtonTakesOverAndTheFirstConnectedStandsInWhenItGoes()
    {
        var pads = new GamepadSelection();
        Assert.Equal(-1, pads.Update([false, false, false, false], [false, false, false, false]));

        // Two pads: the first connected drives until the other presses a button.
        Assert.Equal(1, pads.Update([false, true, true, false], [false, false, false, false]));
        Assert.Equal(2, pads.Update([false, true, true, false], [false, false, true, false]));
        // A button held on keeps the car; the other pad pressing one takes it.
        Assert.Equal(2, pads.Update([false, true, true, false], [false, false, true, false]));
        Assert.Equal(1, pads.Update([false, true, true, false], [false, true, true, false]));

        // The driving pad unplugged: the first still connected drives.
        Assert.Equal(2, pads.Update([false, false, true, true], [false, false, false, false]));
        Assert.Equal(-1, pads.Update([false, false, false, false], [false, false, false, false]));
    }
}
