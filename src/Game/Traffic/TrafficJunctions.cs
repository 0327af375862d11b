/*
 * Turns the map's junctions into working signals, with positions measured from each junction's
 * centre, where its node stands. Build makes one pass over a junction's approaches to gather phase
 * groups and poles, then calls Light once per group. Light passes over the approaches again,
 * keeping its own group's, and has AddStopZone put a trigger box for each on the light's object.
 * The finished lights go to the junction's controller, indexed by the same number they carry as
 * their id.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Common;
using CityDrive.Game.Map;
using CityDrive.Game.World;

namespace CityDrive.Game.Traffic;

/// <summary>
/// Every junction marked with lights gets a <see cref="TrafficLightsController"/> and one
/// <see cref="TrafficLight"/> per direction of travel (opposite approaches share a light): its stop
/// zones on the approach lanes and its green, yellow and red lamps on a pole at each approach.
/// </summary>
public static class TrafficJunctions
{
    /// <summary>
    /// Indexed by lamp number, so the order must match TrafficLight's GreenLamp, YellowLamp and
    /// RedLamp and the look's materials.
    /// </summary>
    private static readonly string[] LampNames = ["green", "yellow", "red"];

    public static List<TrafficLightsController> Build(GameEngine engine, Transform root, CityMap map)
    {
        TrafficLightLook look = engine.Services.GetOrAdd<TrafficLightLook>();
        var controllers = new List<TrafficLightsController>();
        var groups = new List<int>(2);
        foreach (CityJunction junction in map.Junctions)
        {
            if (!junction.HasLights)
            {
                continue;
            }

            SceneObject node = engine.CreateObject($"junction {junction.Column},{junction.Row}", root);
            node.Transform.Position = junction.Center;
            var poles = new MeshBuilder();
            // The list is reused between junctions; without clearing, a junction would also get
            // lights for the previous one's groups.
            groups.Clear();
            foreach (CityApproach approach in junction.Approaches)
            {
                if (!groups.Contains(approach.PhaseGroup))
                {
                    groups.Add(approach.PhaseGroup);
                }

                TrafficLightLook.AddPole(poles, approach.LightPosition - junction.Center, -approach.TravelDirection);
            }

            // Sorting makes ids independent of the order of approaches: groups 3 and 1 become ids
            // 1 and 0. The id is the rank, not the group number, and is what CheckMyQueue compares
            // with the phase.
            groups.Sort();
            var hub = new TrafficLight[groups.Count];
            for (int g = 0; g < groups.Count; g++)
            {
                hub[g] = Light(engine, node.Transform, junction, groups[g], g, map, look);
            }

            SceneObject poleObject = engine.CreateObject("poles", node.Transform);
            poleObject.Add<MeshFilter>().Mesh = poles.Build("signal poles");
            poleObject.Add<MeshRenderer>().SharedMaterial = look.Housing;

            TrafficLightsController controller = node.Add<TrafficLightsController>();
            controller.hub = hub;
            controller.timer = TrafficContentSettings.LightPhaseSeconds;
            controllers.Add(controller);
        }

        return controllers;
    }

    /// <summary>The light of one direction of travel: a stop zone per approach and its three lamps at every pole, starting red.</summary>
    private static TrafficLight Light(GameEngine engine, Transform junctionNode, CityJunction junction, int group, int id, CityMap map, TrafficLightLook look)
    {
        SceneObject lightObject = engine.CreateObject("light " + id, junctionNode);
        lightObject.Tag = TrafficTags.TrafficLight;
        lightObject.Layer = TrafficLayers.StopZones;
        // One mesh per colour holds that lamp for every pole of the group, so switching one object
        // changes all of them together.
        var lamps = new MeshBuilder[3] { new(), new(), new() };
        foreach (CityApproach approach in junction.Approaches)
        {
            if (approach.PhaseGroup != group)
            {
                continue;
            }

            AddStopZone(lightObject, approach, map.LaneWidth);
            Vector3 foot = approach.LightPosition - junction.Center;
            for (int lamp = 0; lamp < 3; lamp++)
            {
                Matrix4x4 at = Matrix4x4.CreateTranslation(TrafficLightLook.LampPosition(foot, -approach.TravelDirection, lamp));
                lamps[lamp].Append(look.LampMesh, at, Color.White);
                // The halo goes into sub-mesh 1, which is drawn with the second of the two
                // materials set below.
                lamps[lamp].Append(look.HaloMesh, at, Color.White, 1);
            }
        }

        LampHalos halos = LampHalos.Of(engine);
        TrafficLight light = lightObject.Add<TrafficLight>();
        light.myID = id;
        light.lights = new SceneObject[3];
        for (int lamp = 0; lamp < 3; lamp++)
        {
            SceneObject lampObject = engine.CreateObject(LampNames[lamp], lightObject.Transform);
            lampObject.Add<MeshFilter>().Mesh = lamps[lamp].Build(LampNames[lamp] + " lamps");
            lampObject.Add<MeshRenderer>().SharedMaterials = [look.Lamps[lamp], halos.SignalLamps[lamp]];
            // Matches green being false at the start. CheckMyQueue ignores other phases unless the
            // green lamp is lit, so the light stays red until its own phase comes.
            lampObject.SetActive(lamp == TrafficLight.RedLamp);
            light.lights[lamp] = lampObject;
        }

        return light;
    }

    /// <summary>A box on the approach's right-hand lane, between the stop zone's near and far distances from the centre.</summary>
    private static void AddStopZone(SceneObject lightObject, CityApproach approach, float laneWidth)
    {
        const float near = TrafficContentSettings.StopZoneNear;
        const float far = TrafficContentSettings.StopZoneFar;
        Vector3 travel = approach.TravelDirection;
        // With near 7 and far 9.5 the box is centred 8.25 before the junction and is 2.5 long.
        Vector3 centre = (-travel * ((near + far) * 0.5f)) + (CityMap.RightOf(travel) * (laneWidth * 0.5f));
        // Absolute values keep the size positive for either heading: travel (0, 0, -1) gives along
        // (0, 0, 1) and across (1, 0, 0). This relies on travel following the X or Z axis.
        var along = new Vector3(MathF.Abs(travel.X), 0f, MathF.Abs(travel.Z));
        var across = new Vector3(along.Z, 0f, along.X);
        BoxCollider zone = lightObject.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = centre + new Vector3(0f, TrafficContentSettings.StopZoneHeight * 0.5f, 0f);
        zone.Size = (along * (far - near)) + (across * laneWidth) + new Vector3(0f, TrafficContentSettings.StopZoneHeight, 0f);
    }
}
