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
        lights.lampGlow = CityLook.LampGlow;
        lights.lampPools = glow.Pools;
        lights.halos.Add(glow.Halos);
        lights.halos.AddRange(LampHalos.Of(city.Engine).All);
        return lights;
    }
}
