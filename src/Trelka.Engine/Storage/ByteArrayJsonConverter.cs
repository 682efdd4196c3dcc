using System.Text.Json;
using System.Text.Json.Serialization;

namespace Trelka.Engine;

/// <summary>
/// byte[] as a JSON array of numbers. System.Text.Json would write base64; the records on disk hold
/// the bytes one number each, like any other array.
/// </summary>
internal sealed class ByteArrayJsonConverter : JsonConverter<byte[]>
{
    public override byte[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"Expected an array of bytes, found {reader.TokenType}.");
        var bytes = new List<byte>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out byte b))
                throw new JsonException("Expected a whole number from 0 to 255 in an array of bytes.");
            bytes.Add(b);
        }
        return bytes.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (byte b in value)
            writer.WriteNumberValue(b);
        writer.WriteEndArray();
    }
}
