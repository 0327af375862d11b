using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Net.Client;

namespace CityDrive.Tests.Net;

/// <summary>A networked stand-in for a car: records the calls it receives and streams a car-like state.</summary>
public sealed class ProbeCar : Component, IStreamObserver
{
    public const string TemplateName = "ProbeCar";

    public NetworkView View { get; private set; } = null!;

    public List<string> Calls { get; } = new();

    public object[]? EchoArguments { get; private set; }

    // What the owner writes each tick.
    public float Steer { get; set; }

    public Vector3 Velocity { get; set; }

    // What a replica read last, and every steer value it ever read.
    public float ReadSteer { get; private set; }

    public Vector3 ReadPosition { get; private set; }

    public Quaternion ReadRotation { get; private set; }

    public Vector3 ReadVelocity { get; private set; }

    public List<float> SteersRead { get; } = new();

    /// <summary>Makes the replica read the position as a float: a reader out of step with the writer.</summary>
    public bool MisreadPosition { get; set; }

    /// <summary>Makes the owner break the layout of its state: a value more, or the velocity left out.</summary>
    public bool WriteExtra { get; set; }

    public bool SkipVelocity { get; set; }

    public static void Register(GameEngine engine) => engine.Templates.Register(TemplateName, root =>
    {
        root.Add<NetworkView>();
        root.Add<ProbeCar>();
    });

    public void OnSerializeState(StateStream stream)
    {
        if (stream.IsWriting)
        {
            stream.Write(Steer);
            stream.Write(0.5f);
            stream.Write(Transform.Position);
            stream.Write(Transform.Rotation);
            if (!SkipVelocity)
            {
                stream.Write(Velocity);
            }

            if (WriteExtra)
            {
                stream.Write(true);
            }

            return;
        }

        ReadSteer = stream.ReadFloat();
        SteersRead.Add(ReadSteer);
        stream.ReadFloat();
        if (MisreadPosition)
        {
            stream.ReadFloat();
        }

        ReadPosition = stream.ReadVector3();
        ReadRotation = stream.ReadQuaternion();
        ReadVelocity = stream.ReadVector3();
    }

    [RemoteCallable]
    public void SetName(string name)
    {
        Calls.Add("SetName:" + name);
        SceneObject.Name = name;
    }

    [RemoteCallable]
    public void FirstPosition(Vector3 position, Quaternion rotation)
    {
        Calls.Add("FirstPosition");
        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    [RemoteCallable]
    public void DoHorn() => Calls.Add("DoHorn");

    [RemoteCallable]
    public void Echo(int i, float f, bool b, string s, Vector3 v, Quaternion q, int[] ids)
    {
        Calls.Add("Echo");
        EchoArguments = new object[] { i, f, b, s, v, q, ids };
    }

    // Public but not remote-callable: no call may reach it.
    public void Unmarked() => Calls.Add("Unmarked");

    protected internal override void OnCreate()
    {
        View = Get<NetworkView>()!;
        View.Observed = this;
    }
}
