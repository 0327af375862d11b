/*
 * Holds the directory's Prometheus figures and writes them out on request. The constructor
 * registers them in a private registry; other code raises the public counters and the histogram as
 * things happen. The runtime and store gauges are instead read in a callback that the registry
 * runs before each export, so WriteAsync both refreshes and writes them.
 */
using CityDrive.ServerDirectory.Store;
using Prometheus;

namespace CityDrive.ServerDirectory;

/// <summary>The directory's figures at /metrics in the Prometheus text format.</summary>
public sealed class DirectoryMetrics
{
    /// <summary>
    /// A registry of its own keeps the library's default metrics out of the export and lets several
    /// instances exist without sharing counts.
    /// </summary>
    private readonly CollectorRegistry _registry = Metrics.NewCustomRegistry();

    public DirectoryMetrics(IDirectoryStore store)
    {
        MetricFactory factory = Metrics.WithCustomRegistry(_registry);
        Requests = factory.CreateCounter("directory_requests_total", "HTTP requests answered, by endpoint and status.", "endpoint", "status");
        // Sixteen buckets, each twice the last, run from 0.0001 s up to 0.0001 * 2^15 = 3.2768 s;
        // slower requests land in the implicit infinite bucket.
        Latency = factory.CreateHistogram("directory_request_duration_seconds", "Time from a request's arrival to its answer, by endpoint.",
            new HistogramConfiguration { LabelNames = ["endpoint"], Buckets = Histogram.ExponentialBuckets(0.0001, 2, 16) });
        Registrations = factory.CreateCounter("directory_registrations_total", "Registrations, by result (listed, bad_key, unverified, malformed).", "result");
        Heartbeats = factory.CreateCounter("directory_heartbeats_total", "Heartbeats, by result (done, unknown, forbidden, malformed).", "result");
        Matches = factory.CreateCounter("directory_matches_total", "Match requests, by result (placed, none, malformed).", "result");
        Expired = factory.CreateCounter("directory_expired_total", "Entries dropped for missing their heartbeats.");
        Gauge servers = factory.CreateGauge("directory_servers", "Servers listed (in the store, so the same for every directory on it).");
        Gauge up = factory.CreateGauge("directory_store_up", "1 when the store answers, 0 when it does not.");
        // What the runtime costs the answers: collections pause every request under way.
        Counter collections = factory.CreateCounter("directory_gc_collections_total", "Garbage collections, by generation.", "generation");
        Counter paused = factory.CreateCounter("directory_gc_pause_seconds_total", "Time every thread stood still for garbage collections.");
        Counter allocated = factory.CreateCounter("directory_allocated_bytes_total", "Bytes allocated.");
        Gauge queued = factory.CreateGauge("directory_threadpool_queued", "Work items waiting for a thread.");
        _registry.AddBeforeCollectCallback(async cancel =>
        {
            // With runtime counts of 10, 4 and 1 for generations 0, 1 and 2, the figures become 10
            // - 4 = 6, 4 - 1 = 3 and 1, which add up to the 10 collections that really ran.
            for (int generation = 0; generation <= GC.MaxGeneration; generation++)
            {
                // A collection of a generation collects the younger ones too; counted once, at the oldest.
                int only = GC.CollectionCount(generation) - (generation < GC.MaxGeneration ? GC.CollectionCount(generation + 1) : 0);
                // The runtime reports totals since the start, so IncTo raises the counter to the
                // total; Inc would add the whole total again at each scrape.
                collections.WithLabels(generation.ToString(System.Globalization.CultureInfo.InvariantCulture)).IncTo(only);
            }

            paused.IncTo(GC.GetTotalPauseDuration().TotalSeconds);
            allocated.IncTo(GC.GetTotalAllocatedBytes());
            queued.Set(ThreadPool.PendingWorkItemCount);
            bool reachable = await store.IsReachableAsync();
            up.Set(reachable ? 1 : 0);
            // While the store is unreachable the count is not asked for, and directory_servers
            // keeps its last value; read it together with directory_store_up.
            if (reachable)
            {
                servers.Set(await store.CountAsync());
            }
        });
    }

    public Counter Requests { get; }

    public Histogram Latency { get; }

    public Counter Registrations { get; }

    public Counter Heartbeats { get; }

    public Counter Matches { get; }

    public Counter Expired { get; }

    public Task WriteAsync(Stream stream, CancellationToken cancel) => _registry.CollectAndExportAsTextAsync(stream, cancel);
}
