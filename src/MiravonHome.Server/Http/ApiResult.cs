/*
 * Carries a handler's answer as finished JSON text to ApiPipeline, which sends the body unchanged
 * and adds the token and LinkCode headers only on success.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace MiravonHome.Server.Http;

/// <summary>An answer: status, JSON text, and an optional "LinkCode" header.</summary>
public sealed record ApiResult(int Status, string Body, string? LinkCode = null)
{
    /// <summary>
    /// Any other status, even 204, makes ApiPipeline throw RefusedException inside a signed write.
    /// </summary>
    public bool IsSuccess => Status is 200 or 201;

    public static ApiResult Json(JsonNode? node, int status = 200) => new(status, node?.ToJsonString() ?? "null");

    /// <summary>
    /// The text goes out unparsed, so the caller must pass valid JSON.
    /// </summary>
    public static ApiResult Text(string json, int status = 200) => new(status, json);

    public static ApiResult Ok() => new(200, "{}");

    /// <summary>A refusal: {"errors":["message"]}.</summary>
    public static ApiResult Error(int status, string message) =>
        new(status, new JsonObject { ["errors"] = new JsonArray(message) }.ToJsonString());

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value);
}
