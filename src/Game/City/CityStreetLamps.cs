using CityDrive.Engine.Core;
using CityDrive.Game.World;
using System.Numerics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Map;

namespace CityDrive.Game.City;

/// <summary>The street lamps of the map: a post with an arm and a lamp head over the road, and its pool of light.</summary>
public static class CityStreetLamps
{
    /// <summary>Where the lamp's glass sits: at the end of the arm, just under the head.</summary>
    public static Vector3 LampPosition(CityMarker lamp) =>
        lamp.Position + (Facing(lamp) * CityLook.LampArmLength) + new Vector3(0f, CityLook.LampPostHeight - 0.2f, 0f);

    /// <summary>Adds the post, arm, head, glass and halo of one lamp to a chunk of scenery.</summary>
    public static void AddPost(SceneryBatch batch, CityMarker lamp)
    {
        float height = CityLook.LampPostHeight;
        Vector3 facing = Facing(lamp);
        batch.Cylinder(lamp.Position, CityLook.LampPostRadius, height, CityLook.LampPost);
        Vector3 top = lamp.Position + new Vector3(0f, height, 0f);
        batch.Box(top + (facing * (CityLook.LampArmLength * 0.5f)), new Vector3(0.08f, 0.08f, CityLook.LampArmLength), lamp.Yaw, CityLook.LampPost);
        Vector3 glass = LampPosition(lamp);
        batch.Box(glass + new Vector3(0f, 0.12f, 0f), new Vector3(0.4f, 0.14f, 0.7f), lamp.Yaw, CityLook.LampPost);
        int group = Group(lamp);
        batch.Box(glass, new Vector3(0.32f, 0.06f, 0.56f), CityLook.LampGlassByDay, SceneryBatch.FirstLampSubMesh + group);
        batch.Halo(glass - new Vector3(0f, 0.1f, 0f), Color.White, group);
        batch.Pool(glass, group);
    }

    /// <summary>The group a lamp comes on with at dusk: scattered by its place, so neighbours rarely share one.</summary>
    public static int Group(CityMarker lamp) => (int)(MathX.Scatter(lamp.Position) * SceneryBatch.LampGroups);

    private static Vector3 Facing(CityMarker lamp) => Vector3.Transform(Vector3.UnitZ, lamp.Rotation);
}
