using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CityDrive.RoomServer;

/// <summary>
/// A small HTTP/1.1 server for the few GET pages an operator's tools read. It holds at most
/// <see cref="MaxConnections"/> connections: a new one beyond that closes the oldest, so slow or silent
/// clients can neither pile up open files nor keep a scrape out. A request head must arrive within
/// <see cref="HeaderTimeout"/> and no read or write may stall for <see cref="IdleTimeout"/>; each
/// connection carries one request and is closed after its answer.
/// </summary>
internal sealed class MetricsEndpoint : IDisposable
{
    public const int MaxConnections = 32;
    public const int MaxHeadBytes = 8192;
    public static readonly TimeSpan HeaderTimeout = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan IdleTimeout = TimeSpan.FromSeconds(2);

    private static readonly Encoding Ascii = Encoding.ASCII;

    private readonly TcpListener _listener;
    private readonly IReadOnlyDictionary<string, Page> _pages;
    private readonly CancellationTokenSource _stop = new();
    private readonly LinkedList<CancellationTokenSource> _open = new();
    private readonly Task _accepting;

    /// <summary>Writes a page's body; its content type is given beside it.</summary>
    public delegate Task WriteBody(Stream body, CancellationToken cancel);

    /// <summary>A page, and whether what it stands for holds now: when <see cref="Holds"/> says no, the answer is 503 with the same body.</summary>
    public sealed record Page(string ContentType, WriteBody Write, Func<bool>? Holds = null);

    /// <summary>Listens at once; throws a <see cref="SocketException"/> when the address and port cannot be had.</summary>
    public MetricsEndpoint(IPAddress address, int port, IReadOnlyDictionary<string, Page> pages)
    {
        _pages = pages;
        _listener = new TcpListener(address, port);
        _listener.Start(backlog: MaxConnections);
        _accepting = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Connections held right now.</summary>
    public int OpenConnections
    {
        get
        {
            lock (_open)
            {
                return _open.Count;
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // It ends by the listener's stop.
        }

        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (_stop.IsCancellationRequested)
                {
                    return;
                }

                continue;
            }

            var cancel = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            LinkedListNode<CancellationTokenSource> node;
            CancellationTokenSource? oldest = null;
            lock (_open)
            {
                if (_open.Count >= MaxConnections)
                {
                    oldest = _open.First!.Value;
                    _open.RemoveFirst();
                }

                node = _open.AddLast(cancel);
            }

            try
            {
                oldest?.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // It had just finished.
            }

            _ = ServeAsync(socket, cancel, node);
        }
    }

    private async Task ServeAsync(Socket socket, CancellationTokenSource cancel, LinkedListNode<CancellationTokenSource> node)
    {
        using (socket)
        using (cancel)
        {
            using CancellationTokenRegistration closeOnCancel = cancel.Token.Register(socket.Dispose);
            try
            {
                cancel.CancelAfter(HeaderTimeout);
                using var stream = new NetworkStream(socket, ownsSocket: false);
                string? target = await ReadTargetAsync(stream, cancel.Token).ConfigureAwait(false);

                // The head is in: what is left is the answer, bounded by the idle timeout alone.
                cancel.CancelAfter(Timeout.InfiniteTimeSpan);
                await AnswerAsync(stream, target, cancel.Token).ConfigureAwait(false);
                socket.Shutdown(SocketShutdown.Send);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // Too slow, evicted, or gone: the connection just closes.
            }
            finally
            {
                lock (_open)
                {
                    if (node.List is not null)
                    {
                        _open.Remove(node);
                    }
                }
            }
        }
    }

    /// <summary>The request's path when its head is a GET, "" for another request, null for no request at all.</summary>
    private static async Task<string?> ReadTargetAsync(NetworkStream stream, CancellationToken cancel)
    {
        byte[] head = new byte[MaxHeadBytes];
        int length = 0;
        while (true)
        {
            int end = head.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
            if (end >= 0)
            {
                return TargetOf(Ascii.GetString(head, 0, end));
            }

            if (length == head.Length)
            {
                return "";
            }

            int read = await WithIdleTimeout(c => stream.ReadAsync(head.AsMemory(length), c), cancel).ConfigureAwait(false);
            if (read == 0)
            {
                return null;
            }

            length += read;
        }
    }

    private static string TargetOf(string head)
    {
        int lineEnd = head.IndexOf('\r');
        string[] parts = (lineEnd < 0 ? head : head[..lineEnd]).Split(' ');
        if (parts.Length != 3 || parts[0] != "GET" || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
        {
            return "";
        }

        int query = parts[1].IndexOf('?');
        return query < 0 ? parts[1] : parts[1][..query];
    }

    private async Task AnswerAsync(NetworkStream stream, string? target, CancellationToken cancel)
    {
        if (target is null)
        {
            return;
        }

        using var body = new MemoryStream();
        string status;
        string contentType = "text/plain; charset=utf-8";
        if (target.Length == 0)
        {
            status = "400 Bad Request";
            body.Write("a GET request with a head of at most 8 KB\n"u8);
        }
        else if (_pages.TryGetValue(target, out Page? page))
        {
            status = page.Holds is null || page.Holds() ? "200 OK" : "503 Service Unavailable";
            contentType = page.ContentType;
            await page.Write(body, cancel).ConfigureAwait(false);
        }
        else
        {
            status = "404 Not Found";
            body.Write("no such page\n"u8);
        }

        byte[] head = Ascii.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        byte[] answer = new byte[head.Length + body.Length];
        head.CopyTo(answer, 0);
        body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(answer.AsSpan(head.Length));
        await WithIdleTimeout(async c =>
        {
            await stream.WriteAsync(answer, c).ConfigureAwait(false);
            return answer.Length;
        }, cancel).ConfigureAwait(false);
    }

    private static async Task<int> WithIdleTimeout(Func<CancellationToken, ValueTask<int>> io, CancellationToken cancel)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        idle.CancelAfter(IdleTimeout);
        return await io(idle.Token).ConfigureAwait(false);
    }
}
