using CityDrive.Net.Protocol;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace CityDrive.ServerDirectory.Store;

/// <summary>Drops entries that missed their heartbeats, once a second; with a shared store whichever directory comes first does it.</summary>
public sealed class StoreSweeper(IDirectoryStore store, DirectoryMetrics metrics, ILogger<StoreSweeper> log) : BackgroundService
{
    private bool _storeDown;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                foreach (ServerListing gone in await store.SweepAsync())
                {
                    metrics.Expired.Inc();
                    log.LogInformation("\"{Name}\" at {Address}:{Port} missed {Beats} heartbeats; no longer listed", gone.Name, gone.Address, gone.Port, StoreTimes.MissedBeats);
                }

                if (_storeDown)
                {
                    log.LogInformation("the store answers again");
                    _storeDown = false;
                }
            }
            catch (StackExchange.Redis.RedisException e)
            {
                if (!_storeDown)
                {
                    // The client's message goes on with a page of its own state; its first sentence says it.
                    int end = e.Message.IndexOf(" - ", StringComparison.Ordinal);
                    log.LogError("the store does not answer: {Problem}", end > 0 ? e.Message[..end] : e.Message);
                    _storeDown = true;
                }
            }
        }
    }
}
