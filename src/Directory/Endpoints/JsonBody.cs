using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http;

namespace CityDrive.ServerDirectory.Endpoints;

/// <summary>Reads a request's JSON within the body bound; a body that is too long or not the JSON asked for is a clear 413 or 400.</summary>
public static class JsonBody
{
    public static async Task<(T? Value, IResult? Refusal)> ReadAsync<T>(HttpContext context, JsonTypeInfo<T> type)
        where T : class
    {
        try
        {
            T? value = await JsonSerializer.DeserializeAsync(context.Request.Body, type, context.RequestAborted);
            return value is null ? (null, Refuse(StatusCodes.Status400BadRequest, "the body is empty")) : (value, null);
        }
        catch (JsonException e)
        {
            return (null, Refuse(StatusCodes.Status400BadRequest, $"the body is not the JSON asked for: {e.Message}"));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Refuse(StatusCodes.Status413PayloadTooLarge, "the body is longer than the directory takes"));
        }
    }

    /// <summary>Writes the result once it is there.</summary>
    public static async Task Answer(HttpContext context, Task<IResult> result) => await (await result).ExecuteAsync(context);

    /// <summary>A refusal with its reason as the body.</summary>
    public static IResult Refuse(int status, string reason) =>
        Results.Json(new Net.Protocol.DirectoryError(reason), Net.Protocol.DirectoryJson.Default.DirectoryError, statusCode: status);

    /// <summary>The bearer credential of the request, or null.</summary>
    public static string? Bearer(HttpContext context)
    {
        string? header = context.Request.Headers.Authorization;
        const string scheme = "Bearer ";
        return header is not null && header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }
}
