using CityDrive.Game.Replays;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Cars;
using CityDrive.Game.Cars.Catalogue;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Game.Map;
using CityDrive.Game.RoomTrials;
using CityDrive.Game.World;
using CityDrive.Net.Client;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The car of Network mode, the same on every machine: the player's coupé with a network view whose
/// state is the car's pose, the input mapping that follows ownership, the networked look and horn,
/// a name tag over the roof, and an arrow on the screens of the other players.
/// </summary>
public static class NetworkCarTemplate
{
    public const string Name = "NetworkCar";
    public const string NameTagObject = "NameTag";
    public const float NameTagHeight = 2.1f;

    public static void Register(GameEngine engine) => engine.Templates.Register(Name, Build);

    public static void Build(SceneObject root)
    {
        // Tagged already so the spawner finds it at once; each copy settles its own tag on its first frame.
        root.Tag = CarTags.Player;
        NetworkView view = root.Add<NetworkView>();
        ReplayActor replay = root.Add<ReplayActor>();
        replay.Kind = ReplayCarKind.Remote;
        CarRig rig = CarTemplates.BuildRig(root);
        CarModel model = rig.Model;
        rig.Lamps.networkView = view;

        CarInputNetwork input = root.Add<CarInputNetwork>();
        input.vehicleController = rig.Controller;
        input.driveWheelBone = model.Cabin!.SteeringWheel;

        CarNetworkDetails look = AddLook(root, model);
        look.m_networkView = view;

        root.Add<RoomTrialLink>();

        HornNetwork horn = root.Add<HornNetwork>();
        horn.aSource = CarTemplates.HornSource(root);
        horn.hornSound = CarTemplates.HornLoopClip.Value;
        CarTemplates.RecordLamps(replay, model, horn.aSource);

        CarNetworkSync sync = root.Add<CarNetworkSync>();
        sync.m_NetworkView = view;
        sync.cityHalfExtent = CityMap.Default.HalfExtent;
        sync.minmapIconUnlink = CarMinimapIcon.AddTo(root, CarMinimapIcon.OtherCar).Transform;
        sync.txtMesh = AddNameTag(root);

        OpponentMarker marker = root.Add<OpponentMarker>();
        marker.networkView = view;
        marker.nameTag = sync.txtMesh;

        // What only the driver's own copy uses: the dashboard, the cabin and its view, the wheel that follows the on-screen wheel.
        sync.disableContent.Add(rig.Dashboard);
        sync.disableContent.Add(rig.OutsideWheel);
        sync.disableContent.Add(rig.CabinView);
        sync.disableContent.Add(model.Cabin.Interior);
    }

    /// <summary>The body panels share the catalogue's paint (as the local car's do), which the owner's copy paints.</summary>
    private static CarNetworkDetails AddLook(SceneObject root, CarModel model)
    {
        CarCatalogue catalogue = CarCatalogue.Of(root.Engine);
        Material paint = catalogue.Materials.Body;
        CarNetworkDetails look = root.Add<CarNetworkDetails>();
        var renderers = new List<MeshRenderer>();
        root.GetAllInChildren(renderers, includeInactive: true);
        foreach (MeshRenderer renderer in renderers)
        {
            Material[] materials = (Material[])renderer.SharedMaterials.Clone();
            int painted = Array.IndexOf(materials, model.BodyMaterial);
            if (painted < 0)
            {
                continue;
            }

            for (int i = painted; i < materials.Length; i++)
            {
                if (materials[i] == model.BodyMaterial)
                {
                    materials[i] = paint;
                }
            }

            renderer.SharedMaterials = materials;
            look.baseRenderer.Add(renderer);
        }

        look.carDataBase = catalogue.DataBase(root.Engine);
        look.baseMaterial = paint;
        look.baseMesh = model.AttachPoint;
        look.rootWheels = model.WheelRoots;
        return look;
    }

    private static WorldText AddNameTag(SceneObject root)
    {
        SceneObject tag = root.Engine.CreateObject(NameTagObject, root.Transform);
        tag.Transform.LocalPosition = new Vector3(0f, NameTagHeight, 0f);
        WorldText text = tag.Add<WorldText>();
        text.Size = 0.45f;
        text.Bold = true;
        text.Color = Color.White;
        return text;
    }
}
