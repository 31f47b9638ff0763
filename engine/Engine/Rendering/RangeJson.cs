/*
 * Converts MinMax and ColorRange values to and from JSON, as a single value for a constant and a
 * min/max object for a range. Both writers pick the single value when the two ends are equal, and
 * both readers let a missing max take the value of min. MinMaxJson walks the tokens itself, while
 * ColorRangeJson buffers the value and leaves the colours to the serializer.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Rendering;

// Authors write a constant as a plain value and a random range as {"min", "max"}.
sealed class MinMaxJson : JsonConverter<MinMax>
{
    public override MinMax Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number) return new MinMax(reader.GetSingle());
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected a number or {\"min\", \"max\"}");
        float min = 0, max = 0;
        bool hasMax = false;
        // Each pass starts on a property name and must end on the last token of its value, or a
        // nested token would be taken for a key.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string key = reader.GetString() ?? "";
            reader.Read();
            if (key == "min") min = reader.GetSingle();
            else if (key == "max") { max = reader.GetSingle(); hasMax = true; }
            else reader.Skip();
        }
        // {"min": 2} gives 2 to 2, while {"max": 5} gives 0 to 5 because min starts at zero.
        return new MinMax(min, hasMax ? max : min);
    }

    public override void Write(Utf8JsonWriter writer, MinMax value, JsonSerializerOptions options)
    {
        if (value.min == value.max)
        {
            writer.WriteNumberValue(value.min);
            return;
        }
        writer.WriteStartObject();
        writer.WriteNumber("min", value.min);
        writer.WriteNumber("max", value.max);
        writer.WriteEndObject();
    }
}

sealed class ColorRangeJson : JsonConverter<ColorRange>
{
    public override ColorRange Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // An object without "min" is read as one colour, so the whole value is buffered and can be
        // searched before the form is chosen.
        using var doc = JsonDocument.ParseValue(ref reader);
        var e = doc.RootElement;
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("min", out var mn))
        {
            var min = mn.Deserialize<Color>(options);
            var max = e.TryGetProperty("max", out var mx) ? mx.Deserialize<Color>(options) : min;
            return new ColorRange(min, max);
        }
        return new ColorRange(e.Deserialize<Color>(options));
    }

    public override void Write(Utf8JsonWriter writer, ColorRange value, JsonSerializerOptions options)
    {
        if (value.min == value.max)
        {
            JsonSerializer.Serialize(writer, value.min, options);
            return;
        }
        writer.WriteStartObject();
        writer.WritePropertyName("min");
        JsonSerializer.Serialize(writer, value.min, options);
        writer.WritePropertyName("max");
        JsonSerializer.Serialize(writer, value.max, options);
        writer.WriteEndObject();
    }
}
