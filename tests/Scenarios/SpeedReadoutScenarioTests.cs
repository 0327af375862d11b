/*
 * Drives a car from standstill and compares the speed label with the physics controller's forward
 * speed, once for each unit preference. The preference is set before the city starts, the label is
 * read at rest and again after three seconds of throttle, and the camera key is then tapped to see
 * that the label stays active in each view.
 */
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Controls;
using CityDrive.Game.GameFlow;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Scenarios;

[Collection(ControlHubCollection.Name)]
public class SpeedReadoutScenarioTests
{
    [Theory]
    [InlineData(0, 3.6f, " km/h")]
    [InlineData(1, 2.2369363f, " mph")]
    public void The_speed_shows_beside_the_pedals_in_the_chosen_unit_in_every_camera_view(int unit, float perMetrePerSecond, string suffix)
    {
        using var rig = new CityDriveRig();
        rig.Engine.Preferences.SetInt("speedUnit", unit);
        rig.StartCity(GameMode.Free);
        rig.Game.RunSeconds(0.5f);
        SpeedReadout readout = rig.Engine.FindFirst<SpeedReadout>()!;
        Text label = readout.label!;
        Assert.Equal("0" + suffix, label.Value);

        rig.Game.Script.Press(rig.Engine.Clock.FrameCount + 1, Key.W);
        rig.Game.RunSeconds(3f);
        VehiclePhysicsController car = rig.Player!.GetInChildren<VehiclePhysicsController>()!;
        // The sign is dropped before rounding, so 10 m/s forwards or backwards is 36 km/h or 22
        // mph.
        int expected = (int)MathF.Round(MathF.Abs(car.ForwardSpeed) * perMetrePerSecond);
        Assert.True(expected > 10, $"the car should be moving, at {car.ForwardSpeed} m/s");
        Assert.Equal(expected + suffix, label.Value);

        VehicleCamera camera = rig.Engine.FindFirst<VehicleCamera>()!;
        var views = new HashSet<int>();
        for (int i = 0; i < 4; i++)
        {
            views.Add(camera.ViewMode);
            Assert.True(label.SceneObject.ActiveInHierarchy, $"hidden in view {camera.ViewMode}");
            rig.Tap(Key.C);
        }

        // Four different modes in four taps show that no view was skipped by a repeat.
        Assert.Equal(4, views.Count);
    }
}
