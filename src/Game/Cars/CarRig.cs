using CityDrive.Game.Controls;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Cars;

/// <summary>The parts of a drivable car that its template wires further: the local and the network car differ only there.</summary>
public sealed record CarRig(
    VehiclePhysicsController Controller,
    CarModel Model,
    EngineSound EngineSound,
    lightsGabarite Lamps,
    SpeedoMeter Dashboard,
    driveWheel OutsideWheel,
    EnableCarInteriorExterior CabinView);
