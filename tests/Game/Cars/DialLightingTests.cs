using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Cars;
using CityDrive.Game.World;
using CityDrive.Tests.Game.Controls;

namespace CityDrive.Tests.Game.Cars;

/// <summary>The player's car in the cabin view: the dials' markings glow with the darkness, as the dusk falls.</summary>
public sealed class DialLightingTests
{
    [Fact]
    public void The_dials_markings_are_lit_only_by_the_scene_by_day_and_glow_in_full_at_night()
    {
        using var rig = new PlayerCarRig();
        GameEngine e = rig.Game.Engine;
        SceneObject sun = e.CreateObject("Sun");
        e.Rendering.Sun = sun.Add<Light>();
        e.CreateObject("Night").Add<NightState>();
        DialLighting dials = rig.Car.GetInChildren<DialLighting>(includeInactive: true)!;
        dials.SceneObject.SetActive(true);

        var markings = new List<MeshRenderer>();
        dials.SceneObject.GetAllInChildren(markings, includeInactive: true);
        markings.RemoveAll(r => r.SceneObject.Name != "Markings");
        Assert.Equal(2, markings.Count);
        Assert.All(markings, r => Assert.Same(dials.markings, r.SharedMaterials[0]));

        // Sun pitched down is day; turned past the horizon by as much, full night; a sun on the horizon is dusk's start.
        foreach ((float pitch, float glow) in new[] { (50f, 0f), (0f, 0f), (-90f, 1f), (50f, 0f) })
        {
            sun.Transform.LocalEulerAngles = new Vector3(pitch, 30f, 0f);
            // The night is measured after the car in a frame: the dials follow it a frame later.
            rig.Game.Step();
            rig.Game.Step();
            Color emission = dials.markings!.EmissionColor;
            Assert.True(Math.Abs((DialLighting.NightGlow.R * glow) - emission.R) < 1e-3, $"sun pitched {pitch}: glow {emission.R} of {DialLighting.NightGlow.R}");
            Assert.Equal(DialLighting.NightGlow.B * glow, emission.B, 3);
        }
    }
}
