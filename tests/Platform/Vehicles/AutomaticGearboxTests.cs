/*
 * Drives the gearbox to top gear, then checks that a single update at low road speed picks the
 * right gear without passing through those between.
 */
using CityDrive.Platform.Vehicles;

namespace CityDrive.Tests.Platform.Vehicles;

public class AutomaticGearboxTests
{
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(400f, 2)]
    public void A_car_that_slows_hard_or_stops_drops_straight_to_the_gear_its_speed_needs(float roadRpm, int gear)
    {
        var gearbox = new AutomaticGearbox();
        // At most 600 updates of 0.1 s; the assertion below fails if top gear was not reached.
        for (int i = 0; i < 600 && gearbox.Gear < gearbox.Ratios.Length; i++)
        {
            gearbox.Update(roadRpm: 1500f, load: 1f, reverse: false, deltaTime: 0.1f);
        }

        Assert.Equal(gearbox.Ratios.Length, gearbox.Gear);
        gearbox.Update(roadRpm, load: 1f, reverse: false, deltaTime: 1f);

        Assert.Equal(gear, gearbox.Gear);
        Assert.True(gearbox.IsShifting);
    }
}
