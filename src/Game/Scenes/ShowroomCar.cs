/*
 * Builds the car as a child of the turntable, so it turns with it, then has the catalogue dress it
 * and returns the resulting details.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.Cars;
using CityDrive.Game.Cars.Catalogue;
using CityDrive.Game.Progress;

namespace CityDrive.Game.Scenes;

/// <summary>The player's car on the turntable, lamps lit, dressed in the stored look.</summary>
public static class ShowroomCar
{
    public static InstantiateDetails Build(GameEngine engine, Transform turntable)
    {
        SceneObject car = engine.CreateObject("ShowroomCar", turntable);
        // The table's origin is at its middle, so half its height lifts the car onto the top face.
        car.Transform.LocalPosition = new Vector3(0f, Showroom.TableHeight * 0.5f, 0f);
        CarModel model = CarModelBuilder.Build(car, new CarModelStyle { WithInterior = false });
        model.Headlights.SetActive(true);
        model.TailLights.SetActive(true);
        return CarCatalogue.Of(engine).Dress(model);
    }
}
