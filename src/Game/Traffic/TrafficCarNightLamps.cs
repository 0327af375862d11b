using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Cars;
using CityDrive.Game.Controls;
using CityDrive.Game.World;

namespace CityDrive.Game.Traffic;

/// <summary>
/// A traffic car's lamps for the night: lit head and tail lamps with their halos, and a beam on the road
/// ahead, switched on at dusk and off at dawn.
/// </summary>
public static class TrafficCarNightLamps
{
    public const string Name = "NightLamps";

    public static SceneObject AddTo(SceneObject root, TrafficCarLook look, float nose)
    {
        GameEngine engine = root.Engine;
        LampHalos halos = LampHalos.Of(engine);
        SceneObject lamps = engine.CreateObject(Name, root.Transform);
        lamps.Layer = root.Layer;
        lamps.Add<MeshFilter>().Mesh = look.NightLampMesh(nose);
        MeshRenderer renderer = lamps.Add<MeshRenderer>();
        renderer.SharedMaterials = [look.NightLamp, halos.TrafficLamps, halos.Beam];
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;

        lamps.SetActive(false);
        root.Add<AutoHeadlights>().lights.Add(lamps);
        return lamps;
    }
}
