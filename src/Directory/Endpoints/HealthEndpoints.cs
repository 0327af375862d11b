/*
 * Maps three GET routes for monitoring, all exempt from the rate limit so that frequent probes are
 * not refused.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace CityDrive.ServerDirectory.Endpoints;

/// <summary>For load balancers, orchestrators and Prometheus: alive, ready (its store answers), and the figures.</summary>
public static class HealthEndpoints
{
    public static void Map(IEndpointRouteBuilder routes, DirectoryParts parts)
    {
        // Does not ask the store, so a store outage fails /readyz with a 503 while this still
        // answers.
        routes.MapGet("/healthz", () => Results.Text("ok\n")).DisableRateLimiting();
        routes.MapGet("/readyz", async () => await parts.Store.IsReachableAsync()
            ? Results.Text("ready\n")
            : Results.Text("the store does not answer\n", statusCode: StatusCodes.Status503ServiceUnavailable)).DisableRateLimiting();
        routes.MapGet("/metrics", async context =>
        {
            // Set before the export, since headers cannot change once the body has begun.
            context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
            await parts.Metrics.WriteAsync(context.Response.Body, context.RequestAborted);
        }).DisableRateLimiting();
    }
}
