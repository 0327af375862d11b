/*
 * Bakes the street lamps' ground light into the renderer and gathers the materials that
 * CityNightLights works with. The returned component sits on the city object.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Content.World;
using CityDrive.Game.World;

namespace CityDrive.Game.Content.City;

/// <summary>Hands the city's night materials, its street lamps' light and every lamp's halo to the night.</summary>
public static class CityNightContent
{
    public static CityNightLights Build(SceneObject city, CityGlowMaterials glow, CityMap map)
    {
        RenderSystem rendering = city.Engine.Rendering;
        rendering.GroundLight = CityLampPools.Bake(map, out Rect area);
        // The area comes from the same bake as the texture; replacing one without the other would
        // shift the pools off their lamps.
        rendering.GroundLightArea = area;
        // Zero keeps the pools dark until something raises the intensity.
        rendering.GroundLightIntensity = 0f;

        CityNightLights lights = city.Add<CityNightLights>();
        lights.windows = glow.Windows;
        lights.glows = CityLook.NightWindowGlows;
        lights.lampGlass = glow.LampGlass;
        lights.lampGlow = CityLook.LampGlow;
        // The map stores light divided by this, so a texel of 0.5 stands for 1.
        lights.lampPoolStrength = CityLampPools.Strength;
        lights.halos.Add(glow.Halos);
        lights.halos.AddRange(LampHalos.Of(city.Engine).All);
        return lights;
    }
}
