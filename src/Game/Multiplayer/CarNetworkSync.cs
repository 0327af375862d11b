using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Net.Client;
using CityDrive.Net.Protocol;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// A Network car's role and state: the owner's copy takes the camera and the player's name and
/// streams its pose with the time it was taken; the other copies drop owner-only content and play
/// the streamed poses back a steady moment behind (<see cref="ReplicaTrack"/>) every physics step.
/// </summary>
public sealed class CarNetworkSync : Component, IStreamObserver
{
    /// <summary>Owner-only content (scene objects or components), destroyed on the other copies.</summary>
    public List<object> disableContent = new();
    public Transform? minmapIconUnlink;
    public NetworkView? m_NetworkView;
    /// <summary>
    /// Local clock time at which the last accepted state arrived; prediction counts from here, so
    /// time spent in transit is not included.
    /// </summary>
    public float updateTime;
    public string myName = string.Empty;
    public WorldText? txtMesh;
    public List<Text> numbers = new();
    public Transform? cam;

    /// <summary>Half the city's extent along x and z: a pose beyond it (and its margins) is a broken or hostile sender's.</summary>
    public Vector2 cityHalfExtent = new(NetworkValues.MaxCoordinate, NetworkValues.MaxCoordinate);

    private RigidBody? m_rigidBody;
    private CarInputNetwork? m_carInputNetwork;
    private Vector3 currentVelocity;
    private Vector3 correctPlayerPos;
    private Quaternion correctPlayerRot;
    private bool isMine = true;
    private bool reportedBadState;
    private readonly ReplicaTrack track = new();

    /// <summary>The pose and velocity last received (zero before the first state).</summary>
    public Vector3 ReceivedPosition => correctPlayerPos;

    public Quaternion ReceivedRotation => correctPlayerRot;

    public Vector3 ReceivedVelocity => currentVelocity;

    public void OnSerializeState(StateStream stream)
    {
        if (stream.IsWriting)
        {
            // The replica clamps both commands to -1..1 before they reach its wheels.
            stream.WriteUnit(m_carInputNetwork?.m_input ?? 0f);
            stream.WriteUnit(m_carInputNetwork?.throttleBtn ?? 0f);
            stream.Write(Transform.Position);
            stream.Write(Transform.Rotation);
            stream.WriteHalf(m_rigidBody?.Velocity ?? Vector3.Zero);

            // When the pose was taken, on the owner's clock: replicas play the poses back evenly spaced, whatever the network did to them.
            stream.Write(Engine.Clock.FixedTime);
            return;
        }

        float steer = stream.ReadUnit();
        float throttle = stream.ReadUnit();
        Vector3 position = stream.ReadVector3();
        Quaternion rotation = stream.ReadQuaternion();
        Vector3 velocity = stream.ReadHalfVector3();
        float ownerTime = stream.ReadFloat();

        // A state that would throw the car to infinity or out of the city is dropped whole; the last good one stays.
        if (!float.IsFinite(steer) || !float.IsFinite(throttle) || !NetworkValues.InCity(position, cityHalfExtent)
            || !NetworkValues.IsRotation(rotation) || !NetworkValues.IsFinite(velocity) || !float.IsFinite(ownerTime))
        {
            if (!reportedBadState)
            {
                reportedBadState = true;
                NetworkValues.Reject(Engine.Log, SceneObject, "a state that is not finite or outside the city");
            }

            return;
        }

        if (m_carInputNetwork is not null)
        {
            m_carInputNetwork.m_input = steer;
            m_carInputNetwork.throttleBtn = throttle;
        }

        correctPlayerPos = position;
        correctPlayerRot = Quaternion.Normalize(rotation);
        currentVelocity = velocity;
        updateTime = Engine.Clock.Time;
        track.Add(ownerTime, Engine.Clock.FixedTime, position, correctPlayerRot, velocity);
    }

    [RemoteCallable]
    public void SetName(string _name)
    {
        // A modified client may send anything; the nickname rules hold where the name is received.
        myName = NetworkText.Name(_name);
        SceneObject.Name = myName;
        ShowName(myName);
    }

    [RemoteCallable]
    public void FirstPosition(Vector3 newPos, Quaternion newRot)
    {
        if (!NetworkValues.InCity(newPos, cityHalfExtent) || !NetworkValues.IsRotation(newRot))
        {
            NetworkValues.Reject(Engine.Log, SceneObject, "a first position that is not finite or outside the city");
            return;
        }

        Transform.Position = newPos;
        Transform.Rotation = Quaternion.Normalize(newRot);
    }

    protected override void OnCreate()
    {
        m_NetworkView = Get<NetworkView>();
        m_rigidBody = Get<RigidBody>();
        m_carInputNetwork = Get<CarInputNetwork>();
        if (m_NetworkView is not null)
        {
            m_NetworkView.Observed = this;
        }
    }

    protected override void OnFirstFrame()
    {
        m_NetworkView = Get<NetworkView>();
        isMine = m_NetworkView is null || m_NetworkView.IsMine;
        if (m_carInputNetwork is not null)
        {
            m_carInputNetwork.isMine = isMine;
        }

        minmapIconUnlink?.SetParent(null, keepWorldPose: true);
        if (!isMine)
        {
            SceneObject.Tag = CarTags.Enemy;
            DropOwnerContent();

            // Where a replica goes is its owner's to say: local contacts and gravity would only shake it between states.
            if (m_rigidBody is not null)
            {
                m_rigidBody.IsKinematic = true;
            }

            return;
        }

        if (txtMesh is not null)
        {
            txtMesh.SceneObject.SetActive(false);
        }

        SceneObject.Tag = CarTags.Player;
        if (!ClaimCamera())
        {
            return;
        }

        myName = Engine.Preferences.Get(PrefKeys.Nickname);
        SceneObject.Name = myName;
        RoomClient.For(Engine).NickName = myName;
        m_NetworkView?.Rpc(nameof(SetName), RpcTarget.Others, true, myName);
        ShowName(SceneObject.Name);
        m_NetworkView?.Rpc(nameof(FirstPosition), RpcTarget.All, true, Transform.Position, Transform.Rotation);
        if (m_NetworkView is not null)
        {
            m_NetworkView.Reclaimed += Announce;
        }
    }

    protected override void OnDestroy()
    {
        if (m_NetworkView is not null)
        {
            m_NetworkView.Reclaimed -= Announce;
        }
    }

    // Back in the room after a lost connection: the others' fresh copy learns the name and where the car is now.
    private void Announce()
    {
        m_NetworkView!.Rpc(nameof(SetName), RpcTarget.Others, true, myName);
        m_NetworkView.Rpc(nameof(FirstPosition), RpcTarget.All, true, Transform.Position, Transform.Rotation);
    }

    protected override void OnPhysicsStep()
    {
        // Until the first state the replica stays where it was put, rather than sliding to the origin.
        if (isMine || !track.Sample(Engine.Clock.FixedTime, out Vector3 position, out Quaternion rotation, out Vector3 velocity))
        {
            return;
        }

        Transform.Position = position;
        Transform.Rotation = rotation;
        if (m_rigidBody is not null)
        {
            m_rigidBody.Velocity = velocity;
        }
    }

    /// <summary>
    /// False means only that the controller object is missing; a controller without a camera still
    /// gives true, so the car goes on to announce itself.
    /// </summary>
    private bool ClaimCamera()
    {
        InstantiateOnJoined? joined = Engine.FindWithTag(InstantiateOnJoined.Tag)?.Get<InstantiateOnJoined>();
        if (joined is null)
        {
            Engine.Log.Error($"no \"{InstantiateOnJoined.Tag}\" object in the scene; the car cannot claim the camera or announce itself", SceneObject);
            return false;
        }

        cam = joined.GiveMeCamera();
        if (cam is not null)
        {
            if (cam.SceneObject.Get<VehicleCamera>() is { } vehicleCamera)
            {
                vehicleCamera.Target = Transform;
            }

            cam.SceneObject.SetActive(true);
        }

        return true;
    }

    private void DropOwnerContent()
    {
        for (int i = 0; i < disableContent.Count; i++)
        {
            // The list holds plain objects, so the runtime type picks what is destroyed: a whole
            // scene object or a single component. Entries of another type are skipped.
            switch (disableContent[i])
            {
                case SceneObject obj:
                    Engine.Destroy(obj);
                    break;
                case Component component:
                    Engine.Destroy(component);
                    break;
            }
        }
    }

    private void ShowName(string name)
    {
        for (int i = 0; i < numbers.Count; i++)
        {
            numbers[i].Value = name;
        }

        if (txtMesh is not null)
        {
            txtMesh.Value = name;
        }
    }
}
