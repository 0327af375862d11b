using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.World;
using CityDrive.Net.Client;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// Network mode's controller: hides the loading screen and spawns this player's car through the room
/// once it is joined, points the minimap at it, lists the room's players and holds the scene's
/// vehicle camera for the car to claim.
/// </summary>
public sealed class InstantiateOnJoined : Component
{
    public const string Tag = "NetworkGameController";
    public const int PlayerSlots = 5;

    // Labels of players without a nickname, made once so the list allocates nothing per step.
    private static readonly string[] NumberedLabels = MakeNumberedLabels();

    public SceneObject? loadingScreen;
    public Transform? spawnPositionRoot;
    public List<Transform?>? spawns;
    public float PositionOffset = 2f;
    public List<Template> objectsToSpawn = new();
    public List<Text>? playersTxt;
    public Transform? camInScene;
    public minimapCamera? _minimapCamera;

    private int randomIndex;
    private RoomClient? client;

    public Transform? GiveMeCamera() => camInScene;

    /// <summary>The room has been joined: spawns this player's objects on every machine.</summary>
    public void OnJoinedRoom()
    {
        loadingScreen?.SetActive(false);
        if (spawns is null || spawns.Count == 0)
        {
            spawns = new List<Transform?>();
            for (int i = 0; spawnPositionRoot is not null && i < spawnPositionRoot.ChildCount; i++)
            {
                spawns.Add(spawnPositionRoot.GetChild(i));
            }
        }

        for (int i = 0; i < objectsToSpawn.Count; i++)
        {
            Template template = objectsToSpawn[i];
            randomIndex = Engine.Random.Range(0, spawns.Count);
            Engine.Log.Info("Instantiating: " + template.Name, SceneObject);
            Transform? point = randomIndex < spawns.Count ? spawns[randomIndex] : null;
            bool placed = Liveness.Alive(point);
            Quaternion rotation = placed ? point!.Rotation : Quaternion.Identity;

            // Along the lane, so players at one point stand apart on the road, facing the way it runs.
            Vector3 along = Vector3.Transform(Vector3.UnitZ, rotation) * Engine.Random.Range(-PositionOffset, PositionOffset);
            Vector3 position = (placed ? point!.Position : new Vector3(0f, 1f, 0f)) + along;
            Room.Instantiate(template.Name, position, rotation);
        }

        if (_minimapCamera is not null && !Liveness.Alive(_minimapCamera.target))
        {
            _minimapCamera.target = Engine.FindWithTag(CarTags.Player)?.Transform;
        }
    }

    protected override void OnEnable() => Room.JoinedRoom += OnJoinedRoom;

    protected override void OnDisable() => Room.JoinedRoom -= OnJoinedRoom;

    protected override void OnFirstFrame() => loadingScreen?.SetActive(true);

    protected override void OnPhysicsStep()
    {
        if (playersTxt is null)
        {
            return;
        }

        int slots = Math.Min(PlayerSlots, playersTxt.Count);
        for (int i = 0; i < slots; i++)
        {
            playersTxt[i].Value = string.Empty;
        }

        IReadOnlyList<RoomPlayer> players = Room.Players;
        for (int i = 0; i < players.Count && i < slots; i++)
        {
            string nick = players[i].NickName;
            playersTxt[i].Value = string.IsNullOrEmpty(nick) ? NumberedLabels[i] : nick;
        }
    }

    private RoomClient Room => client ??= RoomClient.For(Engine);

    private static string[] MakeNumberedLabels()
    {
        var labels = new string[PlayerSlots];
        for (int i = 0; i < labels.Length; i++)
        {
            labels[i] = "Player " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return labels;
    }
}
