using CityDrive.Engine.Core;
using CityDrive.Game.World;
using CityDrive.Net.Client;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// Network mode's time of day: on every join and rejoin the sun is set to how long the room has been
/// open on the server's clock, so every player of a room sees the same sky.
/// </summary>
public sealed class RoomDaySync : Component
{
    public dayNightSystem? cycle;

    private RoomClient? client;

    /// <summary>Sets the sun from the room's age; nothing outside a room.</summary>
    public void TakeRoomTime()
    {
        if (!Liveness.Alive(cycle) || Room.RoomAge is not double age)
        {
            return;
        }

        // Wrapped to one day so a room open for weeks keeps a precise angle.
        cycle!.m_turnAngle = (float)(age * cycle.sunSpeed % 360.0);
    }

    protected override void OnEnable()
    {
        Room.JoinedRoom += TakeRoomTime;
        Room.Rejoined += TakeRoomTime;
    }

    protected override void OnDisable()
    {
        Room.JoinedRoom -= TakeRoomTime;
        Room.Rejoined -= TakeRoomTime;
    }

    private RoomClient Room => client ??= RoomClient.For(Engine);
}
