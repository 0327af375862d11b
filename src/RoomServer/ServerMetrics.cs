/*
 * Publishes a room server's figures over HTTP for Prometheus, beside two plain health pages. Serve
 * does the wiring once: it creates the metrics, ties them to the server and hands three pages to a
 * MetricsEndpoint, whose constructor starts to listen. Gauges and totals are copied from the
 * server when a scrape collects them, while relay times are recorded as the server raises its
 * event. Disposing closes the endpoint and leaves the server running.
 */
using CityDrive.Net.Server;
using Prometheus;

namespace CityDrive.RoomServer;

/// <summary>The server's figures at /metrics in the Prometheus text format, and /healthz (alive) and /readyz (listening) for orchestrators.</summary>
internal sealed class ServerMetrics : IDisposable
{
    private readonly MetricsEndpoint _http;

    private ServerMetrics(MetricsEndpoint http) => _http = http;

    public int Port => _http.Port;

    /// <summary>Serves the figures of <paramref name="server"/> at the address and port; throws a <see cref="System.Net.Sockets.SocketException"/> when they cannot be had.</summary>
    public static ServerMetrics Serve(Net.Server.RoomServer server, System.Net.IPAddress address, int port)
    {
        // A registry of its own keeps out whatever the library's default registry holds, so
        // /metrics shows only what this factory makes.
        CollectorRegistry registry = Metrics.NewCustomRegistry();
        MetricFactory factory = Metrics.WithCustomRegistry(registry);
        Gauge players = factory.CreateGauge("roomserver_players", "Connections held, in rooms or not.");
        Gauge capacity = factory.CreateGauge("roomserver_capacity_players", "Connections the server allows at once.");
        Gauge rooms = factory.CreateGauge("roomserver_rooms", "Rooms open.");
        Counter datagramsIn = factory.CreateCounter("roomserver_datagrams_received_total", "UDP datagrams received.");
        Counter datagramsOut = factory.CreateCounter("roomserver_datagrams_sent_total", "UDP datagrams sent.");
        Counter bytesIn = factory.CreateCounter("roomserver_bytes_received_total", "Bytes received in UDP datagrams.");
        Counter bytesOut = factory.CreateCounter("roomserver_bytes_sent_total", "Bytes sent in UDP datagrams.");
        Counter drops = factory.CreateCounter("roomserver_dropped_total", "Connection attempts, connections and packets dropped, by reason.", "reason");
        // Bucket bounds start at 50 µs and double 13 times, so the last is 0.00005 × 2^13 = 0.4096
        // s; slower relays count only in the +Inf bucket.
        Histogram relay = factory.CreateHistogram(
            "roomserver_relay_latency_seconds",
            "Time a state spends in the server, from its datagram's arrival to its hand-off to the sockets.",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.00005, 2, 14) });

        DropReason[] reasons = Enum.GetValues<DropReason>();
        // Runs before each collection. IncTo lifts a counter to the server's own running total,
        // where Inc would add that total again: readings of 100 and then 130 must show 130, not
        // 230.
        registry.AddBeforeCollectCallback(() =>
        {
            players.Set(server.PlayerCount);
            capacity.Set(server.Capacity);
            rooms.Set(server.RoomCount);
            datagramsIn.IncTo(server.DatagramsReceived);
            datagramsOut.IncTo(server.DatagramsSent);
            bytesIn.IncTo(server.BytesReceived);
            bytesOut.IncTo(server.BytesSent);
            foreach (DropReason reason in reasons)
            {
                // Going through all reasons gives each its own series, even while its count is
                // still zero.
                drops.WithLabels(ReasonLabel(reason)).IncTo(server.Counters.Dropped(reason));
            }
        });
        server.Counters.StateRelayed += relay.Observe;

        var pages = new Dictionary<string, MetricsEndpoint.Page>(StringComparer.Ordinal)
        {
            ["/metrics"] = new("text/plain; version=0.0.4; charset=utf-8", registry.CollectAndExportAsTextAsync),
            ["/healthz"] = new("text/plain; charset=utf-8", (body, cancel) => body.WriteAsync("ok\n"u8.ToArray(), cancel).AsTask()),
            ["/readyz"] = new("text/plain; charset=utf-8", (body, cancel) => body.WriteAsync(
                (server.IsListening ? "listening\n"u8 : "not listening\n"u8).ToArray(), cancel).AsTask(), () => server.IsListening),
        };
        // Comes last because requests can arrive as soon as the endpoint is constructed, and the
        // pages must be complete by then.
        return new ServerMetrics(new MetricsEndpoint(address, port, pages));
    }

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// These strings identify time series, so changing one breaks the queries that use it. A reason
    /// without an arm here appears under its enum name.
    /// </summary>
    private static string ReasonLabel(DropReason reason) => reason switch
    {
        DropReason.RateLimit => "rate_limit",
        DropReason.Malformed => "malformed",
        DropReason.NotAllowed => "not_allowed",
        DropReason.ConnectionRefused => "connection_refused",
        DropReason.JoinTimeout => "join_timeout",
        DropReason.Oversize => "oversize",
        DropReason.SendFailed => "send_failed",
        _ => reason.ToString(),
    };
}
