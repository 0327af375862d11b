using System.Globalization;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.GameFlow;
using CityDrive.Net.Client;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// Watches the room connection through a drive: while a lost connection is being won back, a
/// notice with a countdown shows over the drive; when it cannot be, or the first connection
/// fails, the fuel is stored as at a pause and the drive ends in the main menu, which says why.
/// </summary>
public sealed class ConnectionWatch : Component
{
    public const string ReconnectingKey = "connectionLost";
    public const string LostKey = "connectionLostMenu";
    public const string CannotConnectKey = "connectFailed";
    public const string ProtocolMismatchKey = "protocolMismatch";

    // Whole seconds of the countdown, made once so the notice allocates nothing per frame.
    private static readonly string[] SecondsLabels = MakeSecondsLabels();

    public SceneObject? notice;
    public Text? countdown;
    public CarDisconnect? disconnect;

    private RoomConnector? connector;
    private int shownSeconds = -1;

    protected override void OnEnable()
    {
        connector = JoinNetworkRoom.ConnectorOf(Engine);
        connector.ConnectionLost += OnConnectionLost;
        connector.Rejoined += OnRejoined;
        connector.RejoinFailed += OnRejoinFailed;
        connector.Failed += OnFailed;
    }

    protected override void OnDisable()
    {
        if (connector is null)
        {
            return;
        }

        connector.ConnectionLost -= OnConnectionLost;
        connector.Rejoined -= OnRejoined;
        connector.RejoinFailed -= OnRejoinFailed;
        connector.Failed -= OnFailed;
    }

    protected override void OnFrame()
    {
        if (connector is not { IsReconnecting: true } || countdown is null)
        {
            return;
        }

        int seconds = Math.Clamp((int)MathF.Ceiling(connector.ReconnectSecondsLeft), 0, SecondsLabels.Length - 1);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            countdown.Value = SecondsLabels[seconds];
        }
    }

    private static string[] MakeSecondsLabels()
    {
        var labels = new string[(int)RoomConnector.RejoinWindowSeconds + 1];
        for (int i = 0; i < labels.Length; i++)
        {
            labels[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return labels;
    }

    private void OnConnectionLost()
    {
        StoreFuel();
        shownSeconds = -1;
        notice?.SetActive(true);
    }

    private void OnRejoined() => notice?.SetActive(false);

    private void OnRejoinFailed(string reason) => EndDrive(LostKey);

    private void OnFailed(string reason)
    {
        if (connector?.Client.RefusingServerProtocol is int server)
        {
            EndDrive(ProtocolMismatchKey, server, RoomClient.ProtocolVersion);
        }
        else
        {
            EndDrive(CannotConnectKey);
        }
    }

    private void EndDrive(string messageKey, params object[] values)
    {
        notice?.SetActive(false);
        StoreFuel();
        Engine.Services.GetOrAdd<MenuMessage>().Post(messageKey, values);
        disconnect?.OnDisconnectedFromServer();
    }

    private void StoreFuel() => Engine.FindWithTag(gameController.Tag)?.Get<gameController>()?.btnPause();
}
