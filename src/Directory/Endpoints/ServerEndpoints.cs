/*
 * Serves the HTTP side of the server directory: four routes that turn requests into calls on the
 * store and its answers into status codes. Registration is the longest path: server key, body, a
 * check of the announced address, and only then the store, with any failure ending the request
 * before an entry exists. Heartbeat and removal instead prove themselves with the token that
 * registration returned, and share one translation of the store's outcome. Listing needs no
 * credential and only validates its query. No state is held here; store, verifier, metrics and
 * throttled warnings arrive together in the parts object.
 */
using System.Net;
using System.Security.Cryptography;
using CityDrive.ServerDirectory.Store;
using CityDrive.Net.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace CityDrive.ServerDirectory.Endpoints;

/// <summary>Room servers register, beat and leave; games list them a page at a time.</summary>
public static class ServerEndpoints
{
    public const int DefaultPageSize = 50;
    public const int MaxPageSize = 200;

    public static void Map(IEndpointRouteBuilder routes, DirectoryParts parts)
    {
        routes.MapPost("/servers", context => JsonBody.Answer(context, Register(context, parts)));
        routes.MapPost("/servers/{id}/heartbeat", context => JsonBody.Answer(context, Heartbeat(context, Id(context), parts)));
        routes.MapDelete("/servers/{id}", context => JsonBody.Answer(context, Remove(context, Id(context), parts)));
        routes.MapGet("/servers", context => JsonBody.Answer(context, List(context, parts)));
    }

    /// <summary>
    /// A missing route value becomes an empty string, so callers put the id through
    /// RequestRules.IsId before it reaches the store.
    /// </summary>
    private static string Id(HttpContext context) => context.Request.RouteValues["id"] as string ?? string.Empty;

    private static async Task<IResult> Register(HttpContext context, DirectoryParts parts)
    {
        IPAddress? from = context.Connection.RemoteIpAddress;
        string keyLabel = "open";
        // An open directory skips the key check altogether, and the label "open" then stands in
        // the log where a key's label would.
        if (!parts.Open)
        {
            // The label is null both when no key was sent and when the key is unknown, so the
            // caller gets the same 401 for either.
            string? label = JsonBody.Bearer(context) is { } key ? parts.Keys.LabelOf(key) : null;
            if (label is null)
            {
                parts.Metrics.Registrations.WithLabels("bad_key").Inc();
                parts.Warnings.Warn($"registration from {from} refused: no key, or one that was never issued");
                return JsonBody.Refuse(StatusCodes.Status401Unauthorized, "a server key issued by this directory's operator is needed");
            }

            keyLabel = label;
        }

        var (request, refusal) = await JsonBody.ReadAsync(context, DirectoryJson.Default.RegisterRequest);
        // Twelve random bytes give an id of 24 lowercase hex digits. It is drawn before the body
        // is judged because the record is built with it.
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        ServerRecord? record = null;
        byte[] identityKey = [];
        string? problem = refusal is null ? null : "malformed body";
        if (request is not null)
        {
            record = RequestRules.Record(request, from, id, out identityKey, out problem);
            refusal = record is null ? JsonBody.Refuse(StatusCodes.Status400BadRequest, problem!) : null;
        }

        // A null record covers two cases: the body could not be read, where the refusal came from
        // ReadAsync, or a rule rejected it, where the refusal was built from the problem. Either
        // way the refusal is set by now.
        if (record is null)
        {
            parts.Metrics.Registrations.WithLabels("malformed").Inc();
            parts.Warnings.Warn($"registration from {from} refused: {problem}");
            return refusal!;
        }

        // This waits on a UDP exchange with the announced address, so a registration can take up
        // to the verifier's timeout. It must finish before the store is touched, or an unproven
        // address would be listed meanwhile.
        string? unverified = await parts.Verifier.VerifyAsync(new IPEndPoint(IPAddress.Parse(record.Host), record.Port), record.Name, identityKey);
        if (unverified is not null)
        {
            parts.Metrics.Registrations.WithLabels("unverified").Inc();
            parts.Warnings.Warn($"registration of \"{record.Name}\" from {from} refused: {unverified}");
            return JsonBody.Refuse(StatusCodes.Status422UnprocessableEntity, unverified);
        }

        // The store gets only the token's hash; the token itself goes out once, in the 201
        // response. A server that loses it cannot beat or remove this entry and has to register
        // again.
        string token = TokenHash.NewSecret();
        await parts.Store.RegisterAsync(record, TokenHash.Of(token));
        parts.Metrics.Registrations.WithLabels("listed").Inc();
        parts.Log.LogInformation("listed \"{Name}\" at {Host}:{Port} in {Region} (protocol {Protocol}, {Capacity} places, rooms of {RoomSize}; key \"{Key}\")",
            record.Name, record.Host, record.Port, record.Region, record.Protocol, record.Capacity, record.RoomSize, keyLabel);
        return Results.Json(new RegisterResponse(id, token, parts.HeartbeatSeconds), DirectoryJson.Default.RegisterResponse,
            statusCode: StatusCodes.Status201Created);
    }

    private static async Task<IResult> Heartbeat(HttpContext context, string id, DirectoryParts parts)
    {
        if (!RequestRules.IsId(id) || JsonBody.Bearer(context) is not { } token)
        {
            parts.Metrics.Heartbeats.WithLabels("malformed").Inc();
            return JsonBody.Refuse(StatusCodes.Status400BadRequest, "a heartbeat names an entry's id and carries its token");
        }

        var (beat, refusal) = await JsonBody.ReadAsync(context, DirectoryJson.Default.HeartbeatRequest);
        // The problem stays null when the body was unreadable, which is why the warning below
        // falls back to "malformed body" and the answer prefers the refusal from ReadAsync.
        string? problem = beat is null ? null : RequestRules.Heartbeat(beat);
        if (beat is null || problem is not null)
        {
            parts.Metrics.Heartbeats.WithLabels("malformed").Inc();
            parts.Warnings.Warn($"heartbeat from {context.Connection.RemoteIpAddress} refused: {problem ?? "malformed body"}");
            return refusal ?? JsonBody.Refuse(StatusCodes.Status400BadRequest, problem!);
        }

        EntryOutcome outcome = await parts.Store.HeartbeatAsync(id, TokenHash.Of(token), beat.Players, beat.Rooms);
        return Answer(outcome, parts.Metrics.Heartbeats, parts, context, "heartbeat");
    }

    private static async Task<IResult> Remove(HttpContext context, string id, DirectoryParts parts)
    {
        if (!RequestRules.IsId(id) || JsonBody.Bearer(context) is not { } token)
        {
            return JsonBody.Refuse(StatusCodes.Status400BadRequest, "a removal names an entry's id and carries its token");
        }

        EntryOutcome outcome = await parts.Store.RemoveAsync(id, TokenHash.Of(token));
        if (outcome == EntryOutcome.Done)
        {
            parts.Log.LogInformation("entry {Id} removed by its server", id);
        }

        // Passing no counter means removals are answered like heartbeats but leave no mark in the
        // metrics.
        return Answer(outcome, null, parts, context, "removal");
    }

    private static async Task<IResult> List(HttpContext context, DirectoryParts parts)
    {
        IQueryCollection query = context.Request.Query;
        string? region = query["region"];
        string? protocolText = query["protocol"];
        string? limitText = query["limit"];
        string? after = query["after"];
        int limit = DefaultPageSize;
        int protocol = 0;
        // The first failing check names the problem. The parses also fill protocol and limit as
        // they go; without a limit parameter TryParse never runs, so DefaultPageSize survives. For
        // example, limit=200 passes, while limit=0, limit=201 and protocol=-1 are refused.
        string? problem = region is not null && RequestRules.Text(region) != region ? "region: not a region name"
            : protocolText is not null && (!int.TryParse(protocolText, out protocol) || protocol < 0) ? "protocol: a number"
            : limitText is not null && (!int.TryParse(limitText, out limit) || limit is < 1 or > MaxPageSize) ? $"limit: 1 to {MaxPageSize}"
            : after is not null && !RequestRules.IsId(after) ? "after: the next cursor of a page"
            : null;
        if (problem is not null)
        {
            return JsonBody.Refuse(StatusCodes.Status400BadRequest, problem);
        }

        // An absent protocol becomes null, meaning no filter, which keeps it apart from an
        // explicit protocol=0. Only the exact text "true" turns notFull on.
        var filter = new ServerFilter(region, protocolText is null ? null : protocol, query["notFull"] == "true");
        ServerPage page = await parts.Store.ListAsync(filter, after, limit);
        return Results.Json(page, DirectoryJson.Default.ServerPage);
    }

    private static IResult Answer(EntryOutcome outcome, Prometheus.Counter? counter, DirectoryParts parts, HttpContext context, string what)
    {
        // The metric label is the outcome's name in lowercase, so renaming an EntryOutcome member
        // also renames a series; heartbeats add "malformed" before they get this far.
        counter?.WithLabels(outcome.ToString().ToLowerInvariant()).Inc();
        switch (outcome)
        {
            case EntryOutcome.Done:
                return Results.NoContent();
            case EntryOutcome.Unknown:
                return JsonBody.Refuse(StatusCodes.Status404NotFound, "no such entry: register again");
            // What remains here is Forbidden, the one outcome that also writes a warning.
            default:
                parts.Warnings.Warn($"{what} from {context.Connection.RemoteIpAddress} refused: not the entry's token");
                return JsonBody.Refuse(StatusCodes.Status403Forbidden, "not this entry's token");
        }
    }
}
