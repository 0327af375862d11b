/*
 * Checks that the cabin's wheel model copies the turn of the on-screen wheel in scheme 0 and
 * stands straight in schemes 1 and 2. The scheme is stored before the hub and the driveWheel
 * component are created, then two frames run and the model's rotation is read.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Tests.Platform.TouchControls;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Controls;

[Collection(ControlHubCollection.Name)]
public sealed class DriveWheelTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0, 330f)]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    public void Model_wheel_follows_the_on_screen_wheel_only_in_the_wheel_scheme(int scheme, float expectedX)
    {
        _game.Engine.Preferences.Set(PrefKeys.DriveMode, scheme);
        SceneObject ui = _game.Engine.CreateObject("steering wheel UI");
        CarInputSingleton hub = _game.Engine.CreateObject("hub").Add<CarInputSingleton>();
        hub.stWheelUI = ui.Transform;
        SceneObject model = _game.Engine.CreateObject("cabin wheel");
        // The odd starting pose shows that the rotation is written in each scheme: an untouched
        // model would keep 10, 20, 30 and fail even where 0 is expected.
        model.Transform.LocalEulerAngles = new Vector3(10f, 20f, 30f);
        driveWheel wheel = _game.Engine.CreateObject("wheel driver").Add<driveWheel>();
        wheel.dWheel = model.Transform;

        // Turned 30 degrees clockwise on screen: the rectangle reads 330 about z.
        ui.Transform.LocalEulerAngles = new Vector3(0f, 0f, -30f);
        _game.Step(2);

        AssertRotation(Euler.ToQuaternion(expectedX, 0f, 0f), model.Transform.LocalRotation);
    }

    /// <summary>
    /// The absolute value accepts a quaternion and its negative, which describe the same rotation.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");
}
