namespace CityDrive.Net.Client;

/// <summary>
/// A bad network on purpose, for developers, tests and benchmarks: each datagram waits
/// <see cref="LatencyMs"/> ± <see cref="JitterMs"/> and is lost with <see cref="LossPercent"/> chance,
/// in each direction.
/// </summary>
public sealed record LinkImpairment(float LatencyMs, float JitterMs, float LossPercent)
{
    public const string LatencyKey = "netSimLatencyMs";
    public const string JitterKey = "netSimJitterMs";
    public const string LossKey = "netSimLossPercent";

    public bool IsClean => LatencyMs <= 0f && JitterMs <= 0f && LossPercent <= 0f;
}
