/*
 * Reads and writes a MapColor as a JSON string, leaving the format itself to MapColor.Parse and
 * ToString.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvane.Game.Ship.Maps;

public sealed class MapColorJsonConverter : JsonConverter<MapColor>
{
    public override MapColor Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException("a colour is written as \"#RRGGBBAA\"");
        }

        try
        {
            return MapColor.Parse(reader.GetString()!);
        }
        catch (FormatException e)
        {
            // Turned into a JsonException so that a malformed colour surfaces as a JSON error,
            // with the parser's message kept.
            throw new JsonException(e.Message, e);
        }
    }

    public override void Write(Utf8JsonWriter writer, MapColor value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());
}
