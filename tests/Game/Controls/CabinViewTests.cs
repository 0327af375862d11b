/*
 * Checks that a car's cabin and its outer parts swap visibility with the camera's view mode. The
 * constructor links one interior and two exterior objects to the component and aims the camera at
 * the car; the test then changes the mode and steps the game before each look.
 */
using CityDrive.Engine.Core;
using CityDrive.Game.Controls;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Platform.TouchControls;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Controls;

public sealed class CabinViewTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly SceneObject _cabin;
    private readonly SceneObject _roof;
    private readonly SceneObject _shell;
    private readonly VehicleCamera _camera;

    public CabinViewTests()
    {
        GameEngine e = _game.Engine;
        SceneObject car = e.CreateObject("car");
        _cabin = e.CreateObject("cabin", car.Transform);
        _roof = e.CreateObject("roof", car.Transform);
        _shell = e.CreateObject("shell", car.Transform);
        var view = car.Add<EnableCarInteriorExterior>();
        view.interiorObject = _cabin;
        view.exteriorObjects.Add(_roof);
        view.exteriorObjects.Add(_shell);
        _camera = e.CreateObject("camera").Add<VehicleCamera>();
        _camera.ViewMode = VehicleCamera.LookAtViewMode;
        _camera.Target = car.Transform;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Starts_with_the_outside_view_and_shows_the_cabin_only_in_mode_0()
    {
        // Switched on by hand first, so that finding it hidden proves the component did it.
        _cabin.SetActive(true);
        _game.Step();
        AssertCabinShown(false);

        var seen = new List<(int Mode, bool Cabin)>();
        // One pass more than there are modes shows the wrap. Starting from the look-at mode, the
        // first change gives mode 0, and four changes later it is mode 0 again.
        for (int i = 0; i < VehicleCamera.ViewModeCount + 1; i++)
        {
            _camera.NextViewMode();
            _game.Step();
            seen.Add((_camera.ViewMode, _cabin.ActiveSelf));
            AssertCabinShown(_camera.ViewMode == VehicleCamera.CabinViewMode);
        }

        Assert.Equal((0, true), seen[0]);
        Assert.Equal((0, true), seen[4]);
    }

    private void AssertCabinShown(bool shown)
    {
        Assert.Equal(shown, _cabin.ActiveSelf);
        Assert.Equal(!shown, _roof.ActiveSelf);
        Assert.Equal(!shown, _shell.ActiveSelf);
    }
}
