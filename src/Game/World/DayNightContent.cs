using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World;

/// <summary>The city's day and night: the turning sun, the sky that darkens with it, the night flag, the sound of the city by day and by night, and the weather slot.</summary>
public static class DayNightContent
{
    public static dayNightSystem Build(GameEngine engine, Light sun)
    {
        SceneObject obj = engine.CreateObject("DayNight");
        dayNightSystem cycle = obj.Add<dayNightSystem>();
        cycle.sun = sun;
        cycle.sunSpeed = WorldLook.SunSpeed;
        cycle.m_turnAngle = engine.Services.GetOrAdd<DayStart>().turnAngle;
        cycle.dayAmbient = WorldLook.DayAmbient;
        cycle.nightAmbient = WorldLook.NightAmbient;
        obj.Add<NightState>();
        obj.Add<weatherSystem>();
        SkyTint sky = obj.Add<SkyTint>();
        sky.daySky = WorldLook.DaySky;
        sky.nightSky = WorldLook.NightSky;
        CityAmbience ambience = obj.Add<CityAmbience>();
        ambience.dayBed = CityAmbienceSounds.Day;
        ambience.nightBed = CityAmbienceSounds.Night;
        return cycle;
    }
}
