namespace CityDrive.Net.Client;

/// <summary>What a client connection reports, from inside <see cref="ClientConnection.Receive"/>.</summary>
internal interface IConnectionListener
{
    void OnConnected();

    /// <param name="serverProtocol">The protocol a refusing server said it speaks, when it said one.</param>
    void OnConnectFailed(string reason, int? serverProtocol);

    void OnDisconnected(string reason);

    /// <summary>One packet; the bytes are valid only during the call.</summary>
    void OnMessage(byte[] data, int offset, int length);
}
