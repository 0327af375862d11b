using CityDrive.Engine.Core;
using CityDrive.Net.Client;

namespace CityDrive.Game.RoomTrials;

/// <summary>
/// A room's races over the network car: the owner's copy sends what its player does, the others' copies
/// hand what arrives to this machine's <see cref="RoomTrialSession"/> with the car's owner as the sender
/// (the server relays each call from the view's owner only). A game without this component logs such a
/// call as one it has no method for and goes on.
/// </summary>
public sealed class RoomTrialLink : Component
{
    private NetworkView? _view;
    private RoomTrialSession? _session;

    /// <summary>This machine's own car in a room.</summary>
    public bool IsOwnInRoom => View is { IsMine: true, ViewId: > 0 };

    /// <param name="fingerprint">The route's crossings and laps (<see cref="CityDrive.Game.TimeTrials.TrialRoute.Fingerprint"/>), so that a game whose route of that name differs stays out.</param>
    public void SendProposed(string route, uint fingerprint, int startMs) => Send(nameof(TrialProposed), route, unchecked((int)fingerprint), startMs);

    public void SendJoined(RoomRace race) => Send(nameof(TrialJoined), race.Proposer, race.StartMs);

    public void SendSplit(RoomRace race, int gate, float time) => Send(nameof(TrialSplit), race.Proposer, race.StartMs, gate, time);

    public void SendFinished(RoomRace race, float time, bool marked) => Send(nameof(TrialFinished), race.Proposer, race.StartMs, time, marked);

    public void SendLeft(RoomRace race) => Send(nameof(TrialLeft), race.Proposer, race.StartMs);

    [RemoteCallable]
    public void TrialProposed(string route, int fingerprint, int startMs) => Session?.Proposed(Sender, route, unchecked((uint)fingerprint), startMs);

    [RemoteCallable]
    public void TrialJoined(int proposer, int startMs) => Session?.Joined(Sender, proposer, startMs);

    [RemoteCallable]
    public void TrialSplit(int proposer, int startMs, int gate, float time) => Session?.Split(Sender, proposer, startMs, gate, time);

    [RemoteCallable]
    public void TrialFinished(int proposer, int startMs, float time, bool marked) => Session?.Finished(Sender, proposer, startMs, time, marked);

    [RemoteCallable]
    public void TrialLeft(int proposer, int startMs) => Session?.Left(Sender, proposer, startMs);

    private NetworkView? View => _view ??= Get<NetworkView>();

    private int Sender => View?.OwnerActorNumber ?? 0;

    private RoomTrialSession? Session => Liveness.Alive(_session) ? _session : _session = Engine.FindFirst<RoomTrialSession>();

    private void Send(string method, params object[] args)
    {
        if (IsOwnInRoom)
        {
            View!.Rpc(method, RpcTarget.Others, false, args);
        }
    }
}
