using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Scenarios;

/// <summary>A drive in the real city with sound on and the mix captured to a WAV file from the first frame.</summary>
internal sealed class SoundRig : IDisposable
{
    private readonly string _path;
    private readonly HashSet<Key> _held = new();

    public SoundRig(GameMode mode, int seed = 1234)
    {
        Rig = new CityDriveRig(seed);
        _path = Path.Combine(Rig.Game.DataFolder, "capture.wav");
        Engine.Preferences.Set(PrefKeys.Sound, 1);
        Assert.True(Engine.Audio.StartCapture(_path));
        Rig.StartCity(mode);
    }

    public CityDriveRig Rig { get; }

    public GameEngine Engine => Rig.Engine;

    public VehiclePhysicsController Car => Rig.Player!.Get<VehiclePhysicsController>()!;

    /// <summary>Seconds into the capture at the end of the last frame.</summary>
    public double Now => Engine.Clock.RealTime;

    /// <summary>Stands the car still in the right-hand lane of a road tile, facing along <paramref name="heading"/> (+x east, -z south).</summary>
    public void Place(int column, int row, Vector3 heading, float along = 0f)
    {
        CityMap map = CityMap.Default;
        Vector3 position = map.TileCenter(column, row) + (CityMap.RightOf(heading) * (map.LaneWidth * 0.5f)) + (heading * along) + new Vector3(0f, 0.4f, 0f);
        float yaw = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
        Rig.Player!.Get<RigidBody>()!.Teleport(position, Euler.ToQuaternion(0f, yaw, 0f));
        Rig.Game.RunSeconds(0.5f);
    }

    /// <summary>
    /// Holds exactly <paramref name="keys"/> at the keyboard for <paramref name="seconds"/>, or until
    /// <paramref name="until"/> holds, calling <paramref name="each"/> after every frame.
    /// </summary>
    public void Drive(float seconds, Key[] keys, Func<bool>? until = null, Action? each = null)
    {
        int frame = Engine.Clock.FrameCount + 1;
        foreach (Key key in _held.ToArray())
        {
            if (Array.IndexOf(keys, key) < 0)
            {
                Rig.Game.Script.Release(frame, key);
                _held.Remove(key);
            }
        }

        foreach (Key key in keys)
        {
            if (_held.Add(key))
            {
                Rig.Game.Script.Press(frame, key);
            }
        }

        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames && until?.Invoke() != true; i++)
        {
            Rig.Game.Step();
            each?.Invoke();
        }
    }

    public CapturedSound Finish()
    {
        Engine.Audio.StopCapture();
        return CapturedSound.Load(_path);
    }

    public void Dispose()
    {
        Engine.Audio.StopCapture();
        Rig.Dispose();
    }
}
