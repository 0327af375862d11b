using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using CityDrive.Net.Protocol;
using LiteNetLib;

namespace CityDrive.ServerDirectory.Registration;

/// <summary>
/// Before an entry is listed, asks its address the room server's own discovery question and waits for
/// the answer of the server that registered: from that address and port, with the registered name,
/// and with the proof that only a holder of the server's identity key can give. So an address that
/// nobody answers at, or where another server answers, is never listed.
/// </summary>
public sealed class AddressVerifier : IDisposable
{
    private readonly NetManager _manager;
    private readonly TimeSpan _timeout;
    private readonly ConcurrentDictionary<int, Asked> _asked = new();

    public AddressVerifier(TimeSpan timeout)
    {
        _timeout = timeout;
        var listener = new EventBasedNetListener();
        _manager = new NetManager(listener)
        {
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = true,
            UnsyncedEvents = true,
        };
        listener.NetworkReceiveUnconnectedEvent += OnAnswer;
        if (!_manager.Start(0))
        {
            throw new InvalidOperationException("no UDP socket for checking servers' addresses could be opened");
        }
    }

    /// <summary>Null when the server at <paramref name="at"/> proved it is the one registering; otherwise why not.</summary>
    public async Task<string?> VerifyAsync(IPEndPoint at, string name, byte[] identityKey)
    {
        int token;
        var asked = new Asked(at);
        do
        {
            token = RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        }
        while (!_asked.TryAdd(token, asked));

        try
        {
            var request = new WireWriter(DiscoveryProtocol.RequestBytes);
            DiscoveryProtocol.WriteRequest(request, token);
            byte[] datagram = request.Written.ToArray();

            // One resend halfway covers a datagram lost on the way.
            for (int attempt = 0; attempt < 2 && !asked.Answer.Task.IsCompleted; attempt++)
            {
                _manager.SendUnconnectedMessage(datagram, at);
                await Task.WhenAny(asked.Answer.Task, Task.Delay(_timeout / 2));
            }

            if (!asked.Answer.Task.IsCompleted)
            {
                return $"nothing answered at {at} within {_timeout.TotalSeconds:0.#} s";
            }

            (ServerFigures figures, long proof) = await asked.Answer.Task;
            if (proof != DiscoveryProtocol.Proof(identityKey, token))
            {
                return $"the server at {at} is another one (it answered as \"{NetworkText.ForLog(figures.Name)}\" without this server's proof)";
            }

            string answered = NetworkText.Name(figures.Name);
            return answered == name ? null : $"the server at {at} answers as \"{NetworkText.ForLog(answered)}\", not \"{NetworkText.ForLog(name)}\"";
        }
        finally
        {
            _asked.TryRemove(token, out _);
        }
    }

    public void Dispose() => _manager.Stop();

    private void OnAnswer(IPEndPoint from, NetPacketReader packet, UnconnectedMessageType type)
    {
        var answer = DiscoveryProtocol.ReadAnswer(packet.RawData.AsSpan(packet.UserDataOffset, packet.UserDataSize), out _);
        if (answer is { } read && _asked.TryGetValue(read.Token, out Asked? asked) && asked.At.Equals(from))
        {
            asked.Answer.TrySetResult((read.Figures, read.Proof));
        }
    }

    private sealed record Asked(IPEndPoint At)
    {
        public TaskCompletionSource<(ServerFigures Figures, long Proof)> Answer { get; } =
            new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
