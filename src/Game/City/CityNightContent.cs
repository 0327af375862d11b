using CityDrive.Engine.Core;
using CityDrive.Game.World;

namespace CityDrive.Game.City;

/// <summary>Hands the city's night materials, its street lamps' pools and every lamp's halo to the night.</summary>
public static class CityNightContent
{
    public static CityNightLights Build(SceneObject city, CityGlowMaterials glow)
    {
        CityNightLights lights = city.Add<CityNightLights>();
        lights.windows = glow.Windows;
        lights.glows = CityLook.NightWindowGlows;
        lights.lampGlass = glow.LampGlass;
        lights.lampHalos = glow.Halos;
        lights.lampPools = glow.Pools;
        lights.lampGlow = CityLook.LampGlow;
        LampHalos lamps = LampHalos.Of(city.Engine);
        lights.halos.AddRange(lamps.All);
        lights.beams.Add(lamps.Beam);
        return lights;
    }
}
