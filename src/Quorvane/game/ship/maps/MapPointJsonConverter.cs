/*
 * Reads and writes a MapPoint as a JSON array of exactly two numbers. Read starts on the opening
 * bracket and ends on the closing one, where System.Text.Json expects a converter to stop.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvane.Game.Ship.Maps;

public sealed class MapPointJsonConverter : JsonConverter<MapPoint>
{
    public override MapPoint Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("a point is written as [x, y]");
        }

        var x = ReadNumber(ref reader);
        var y = ReadNumber(ref reader);
        // A third element, as in [1, 2, 3], is met here and refused.
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray)
        {
            throw new JsonException("a point has exactly two numbers");
        }

        return new MapPoint(x, y);
    }

    public override void Write(Utf8JsonWriter writer, MapPoint value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }

    private static float ReadNumber(ref Utf8JsonReader reader)
    {
        // Moves to the next token before looking at it, so for [1] the second call meets the
        // closing bracket and throws.
        if (!reader.Read() || reader.TokenType != JsonTokenType.Number)
        {
            throw new JsonException("a point has exactly two numbers");
        }

        return reader.GetSingle();
    }
}
