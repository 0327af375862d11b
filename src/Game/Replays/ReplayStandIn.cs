using System.Numerics;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Replays;

/// <summary>
/// A car body that plays a recorded car back beyond its pose: lights the lamp groups that were lit,
/// turns and spins its wheels, feeds its engine sound the recorded revolutions, holds the horn while
/// it sounded and sounds the blows the car took. A group or part left unset is simply not shown.
/// </summary>
public sealed class ReplayStandIn : Component, IEngineState
{
    public SceneObject? headlights;

    /// <summary>Position lamps that come on with the headlights.</summary>
    public SceneObject? tailLights;
    public SceneObject? brakeLights;
    public SceneObject? reverseLights;
    public SceneObject? leftSignals;
    public SceneObject? rightSignals;

    /// <summary>Wheel models, front left, front right, rear left, rear right; the front two steer.</summary>
    public Transform?[] wheels = new Transform?[4];

    /// <summary>Each wheel model's rest rotation in the car, under the steer and spin.</summary>
    public Quaternion[] wheelRest = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];

    public AudioSource? horn;
    public AudioSource? blows;

    public float EngineRpm { get; private set; }

    public float EngineLoad { get; private set; }

    public bool IsShifting => false;

    /// <summary>What the car showed <paramref name="since"/> seconds after the tick of <paramref name="pose"/>, its wheels and engine eased towards <paramref name="next"/> by <paramref name="blend"/>.</summary>
    public void Show(in ReplayPose pose, in ReplayPose next, float blend, float since)
    {
        ReplayLamps lamps = pose.Lamps;
        Light(headlights, lamps, ReplayLamps.Head);
        Light(tailLights, lamps, ReplayLamps.Head);
        Light(brakeLights, lamps, ReplayLamps.Brake);
        Light(reverseLights, lamps, ReplayLamps.Reverse);
        Light(leftSignals, lamps, ReplayLamps.LeftSignal);
        Light(rightSignals, lamps, ReplayLamps.RightSignal);

        float steer = pose.Steer + ((next.Steer - pose.Steer) * blend);
        float spin = pose.WheelSpin + (pose.WheelRpm * 6f * since);
        Quaternion roll = Quaternion.CreateFromAxisAngle(Axis.Right, spin * MathF.PI / 180f);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Axis.Up, steer * MathF.PI / 180f);
        for (int i = 0; i < wheels.Length; i++)
        {
            if (Liveness.Alive(wheels[i]))
            {
                wheels[i]!.LocalRotation = (i < 2 ? turn : Quaternion.Identity) * wheelRest[i] * roll;
            }
        }

        EngineRpm = pose.EngineRpm + ((next.EngineRpm - pose.EngineRpm) * blend);
        EngineLoad = pose.EngineLoad + ((next.EngineLoad - pose.EngineLoad) * blend);
        Sound(horn, (lamps & ReplayLamps.Horn) != 0);
    }

    /// <summary>The blow recorded in <paramref name="pose"/>'s tick, as the car heard it; nothing for a tick without one.</summary>
    public void Sound(in ReplayPose pose)
    {
        if (pose.Impact > 0f && Liveness.Alive(blows))
        {
            blows!.PlayOneShot((pose.Lamps & ReplayLamps.Crash) != 0 ? VehicleSounds.Crash : VehicleSounds.Knock, pose.Impact);
        }
    }

    /// <summary>Stops what the car sounds on its own: the horn held on a still or hidden car.</summary>
    public void Hush() => Sound(horn, false);

    protected override void OnDisable() => Hush();

    private static void Light(SceneObject? lamps, ReplayLamps shown, ReplayLamps flag)
    {
        bool lit = (shown & flag) != 0;
        if (Liveness.Alive(lamps) && lamps!.ActiveSelf != lit)
        {
            lamps.SetActive(lit);
        }
    }

    private static void Sound(AudioSource? source, bool on)
    {
        if (!Liveness.Alive(source) || source!.IsPlaying == on)
        {
            return;
        }

        if (on)
        {
            source.Play();
        }
        else
        {
            source.Stop();
        }
    }
}
