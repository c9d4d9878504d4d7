using System.Text.Json.Serialization;

namespace MiravonHome.Frame;

/// <summary>One server environment: the JSON API's base address (ending "/api/v1/app/") and the media host root.</summary>
public sealed class ServerEnvironment
{
    [JsonPropertyName("api")] public string Api { get; set; } = "";
    [JsonPropertyName("media")] public string Media { get; set; } = "";
}
