/*
 * Assembles the directory's web application from its options, store and keys, and returns it
 * without starting it. Build first sets up logging, Kestrel and the services, then builds the app,
 * gathers what the endpoints share into one DirectoryParts and adds the middleware. The middleware
 * order matters: forwarded addresses are resolved first, then the measuring starts, then the rate
 * limit is applied. The endpoints are mapped last.
 */
using System.Diagnostics;
using System.Net;
using System.Threading.RateLimiting;
using CityDrive.ServerDirectory.Endpoints;
using CityDrive.ServerDirectory.Registration;
using CityDrive.ServerDirectory.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace CityDrive.ServerDirectory;

/// <summary>Puts the directory together: Kestrel within bounds, the service's log, the limits per address, the store and the endpoints.</summary>
public static class DirectoryService
{
    /// <summary>Longest body a request may have: a heartbeat of a big server's rooms fits well.</summary>
    public const int MaxBodyBytes = 256 * 1024;

    /// <summary>How long a registering server's address has to answer.</summary>
    public static readonly TimeSpan VerifyTimeout = TimeSpan.FromSeconds(1);

    public static WebApplication Build(DirectoryOptions options, IDirectoryStore store, ServerKeys keys)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Logging.AddConsole(console =>
        {
            console.FormatterName = ServiceLogFormatter.FormatterName;
            // Errors and worse go to standard error, the rest to standard output.
            console.LogToStandardErrorThreshold = LogLevel.Error;
        });
        builder.Logging.AddConsoleFormatter<ServiceLogFormatter, ConsoleFormatterOptions>();
        builder.Logging.SetMinimumLevel(options.LogLevel);
        // The framework's own chatter stays out unless something is wrong.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // Parse cannot throw on options from DirectoryOptions.Parse, which has already checked
            // the address.
            kestrel.Listen(IPAddress.Parse(options.BindAddress), options.Port);
            kestrel.AddServerHeader = false;
            // Reading past this bound raises the exception that JsonBody turns into a 413.
            kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });

        // Registered as a ready instance, which the container does not dispose; the store stays
        // with the caller.
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton<DirectoryMetrics>();
        builder.Services.AddHostedService<StoreSweeper>();
        // At a rate of 20 a bucket holds 40 tokens and regains 20 a second. With no queue, a
        // request that finds it empty is refused at once.
        var bucket = new TokenBucketRateLimiterOptions
        {
            TokenLimit = 2 * options.RatePerAddress,
            TokensPerPeriod = options.RatePerAddress,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        };
        // Made once: a request only looks its sender's bucket up.
        Func<IPAddress, RateLimiter> newBucket = _ => new TokenBucketRateLimiter(bucket);
        builder.Services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // One bucket per client address; connections that have no address share the one for
            // IPAddress.None.
            limits.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
                RateLimitPartition.Get(context.Connection.RemoteIpAddress ?? IPAddress.None, newBucket));
        });
        builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            options.TrustedProxies.ForEach(forwarded.KnownProxies.Add);
        });

        WebApplication app = builder.Build();
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("CityDrive.Directory");
        var metrics = app.Services.GetRequiredService<DirectoryMetrics>();
        var parts = new DirectoryParts(store, new AddressVerifier(VerifyTimeout), keys, options.Open, options.HeartbeatSeconds, metrics, log);
        // The verifier is made by hand, so the container will not dispose it; this does, once the
        // app has stopped.
        app.Lifetime.ApplicationStopped.Register(parts.Verifier.Dispose);

        // Must precede the rate limiter, which picks the bucket by the RemoteIpAddress this may
        // replace.
        app.UseForwardedHeaders();
        // Wraps the limiter, so refused requests are counted too, with their 429.
        app.Use(async (context, next) =>
        {
            long started = Stopwatch.GetTimestamp();
            await next(context);
            // The route's pattern is the label, not the path asked for: arbitrary paths all become
            // "unknown" and cannot add endless series.
            string endpoint = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "unknown";
            metrics.Requests.WithLabels(endpoint, context.Response.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture)).Inc();
            metrics.Latency.WithLabels(endpoint).Observe(Stopwatch.GetElapsedTime(started).TotalSeconds);
        });
        app.UseRateLimiter();

        HealthEndpoints.Map(app, parts);
        ServerEndpoints.Map(app, parts);
        MatchEndpoints.Map(app, parts);
        return app;
    }
}
