using System.Text.Json;
using System.Text.Json.Serialization;

namespace Trelka.Engine;

/// <summary>
/// Writes a System.Numerics value as an object with lower-case members ({"x":..,"y":..}) rather than the
/// upper-case fields the type declares: the records on disk use the lower-case names.
/// Missing components read as 0 and unknown members are skipped, as for any record.
/// </summary>
internal abstract class FloatComponentsJsonConverter<T> : JsonConverter<T> where T : struct
{
    private readonly JsonEncodedText[] names;

    protected FloatComponentsJsonConverter(params string[] names)
    {
        this.names = Array.ConvertAll(names, n => JsonEncodedText.Encode(n));
    }

    protected abstract float Get(in T value, int index);

    protected abstract void Set(ref T value, int index, float component);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"Expected an object for {typeof(T).Name}, found {reader.TokenType}.");
        T value = default;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            int index = IndexOf(ref reader);
            reader.Read();
            if (index < 0)
                reader.Skip();
            else
                Set(ref value, index, JsonFloat.Read(ref reader));
        }
        return value;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        for (int i = 0; i < names.Length; i++)
        {
            writer.WritePropertyName(names[i]);
            JsonFloat.Write(writer, Get(value, i));
        }
        writer.WriteEndObject();
    }

    private int IndexOf(ref Utf8JsonReader reader)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (reader.ValueTextEquals(names[i].EncodedUtf8Bytes))
                return i;
        }
        return -1;
    }
}
