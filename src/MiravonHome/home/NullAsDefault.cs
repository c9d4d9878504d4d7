using System.Text.Json;
using System.Text.Json.Serialization;

namespace MiravonHome.Home;

/// <summary>
/// Reads a JSON null into a number or flag member as that type's zero value. The server leaves optional numbers
/// null (a session without warm-up, a phase without heart-rate band); refusing them would refuse the whole programme.
/// </summary>
public sealed class NullAsDefault<T> : JsonConverter<T> where T : struct
{
    public override bool HandleNull => true;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? default : JsonSerializer.Deserialize<T>(ref reader, options);

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value, options);
}
