/*
 * Answers POST /match: reads the request, works out which regions to try first and asks the store
 * for a placement. Each request is counted once, as malformed, none or placed.
 */
using System.Security.Cryptography;
using CityDrive.ServerDirectory.Store;
using CityDrive.Net.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace CityDrive.ServerDirectory.Endpoints;

/// <summary>A player asks for a game and gets one server and room, with a place kept for it.</summary>
public static class MatchEndpoints
{
    /// <summary>
    /// Leaves out l, o, 0 and 1. The 32 characters that remain give 32^6, about 1.07 billion names.
    /// </summary>
    private const string RoomAlphabet = "abcdefghijkmnpqrstuvwxyz23456789";

    public static void Map(IEndpointRouteBuilder routes, DirectoryParts parts) =>
        routes.MapPost("/match", context => JsonBody.Answer(context, Match(context, parts)));

    private static async Task<IResult> Match(HttpContext context, DirectoryParts parts)
    {
        var (request, refusal) = await JsonBody.ReadAsync(context, DirectoryJson.Default.MatchRequest);
        string? problem = null;
        IReadOnlyList<string>? regions = request is null ? null : RequestRules.Regions(request, out problem);
        // Two failures meet here: an unreadable body brings its own refusal, while a broken rule
        // leaves that null and sets problem. An empty region list is valid and goes on to the
        // store.
        if (request is null || regions is null)
        {
            parts.Metrics.Matches.WithLabels("malformed").Inc();
            parts.Warnings.Warn($"match from {context.Connection.RemoteIpAddress} refused: {problem ?? "malformed body"}");
            return refusal ?? JsonBody.Refuse(StatusCodes.Status400BadRequest, problem!);
        }

        Placement? placement = await parts.Store.MatchAsync(request.Protocol, regions, NewRoomName());
        parts.Metrics.Matches.WithLabels(placement is null ? "none" : "placed").Inc();
        // A null placement is an ordinary outcome, answered with 404 and counted as "none".
        return placement is null
            ? JsonBody.Refuse(StatusCodes.Status404NotFound, $"no server of protocol {request.Protocol} has a place")
            : Results.Json(new MatchResponse(placement.Server, placement.Room), DirectoryJson.Default.MatchResponse);
    }

    /// <summary>A room name nobody picks by hand: "room-" and six letters and digits that cannot be misread.</summary>
    private static string NewRoomName() => "room-" + RandomNumberGenerator.GetString(RoomAlphabet, 6);
}
