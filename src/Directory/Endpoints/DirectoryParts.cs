using CityDrive.ServerDirectory.Registration;
using CityDrive.ServerDirectory.Store;
using Microsoft.Extensions.Logging;

namespace CityDrive.ServerDirectory.Endpoints;

/// <summary>What the endpoints work with: the store, the address check, the keys, the figures and the log.</summary>
public sealed record DirectoryParts(
    IDirectoryStore Store,
    AddressVerifier Verifier,
    ServerKeys Keys,
    bool Open,
    int HeartbeatSeconds,
    DirectoryMetrics Metrics,
    ILogger Log)
{
    public LogThrottle Warnings { get; } = new(Log);
}
