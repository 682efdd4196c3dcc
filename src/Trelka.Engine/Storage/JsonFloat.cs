using System.Text.Json;

namespace Trelka.Engine;

/// <summary>
/// Float reading and writing shared by the vector converters, matching what System.Text.Json does for
/// plain float fields under <see cref="System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals"/>,
/// so a NaN reads back the same whether it sat in a vector or in a plain field.
/// </summary>
internal static class JsonFloat
{
    public static void Write(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
            writer.WriteNumberValue(value);
        else if (float.IsNaN(value))
            writer.WriteStringValue("NaN");
        else
            writer.WriteStringValue(value > 0 ? "Infinity" : "-Infinity");
    }

    public static float Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return reader.GetSingle();
        if (reader.TokenType == JsonTokenType.String)
        {
            if (reader.ValueTextEquals("NaN"))
                return float.NaN;
            if (reader.ValueTextEquals("Infinity"))
                return float.PositiveInfinity;
            if (reader.ValueTextEquals("-Infinity"))
                return float.NegativeInfinity;
        }
        throw new JsonException($"Expected a number, \"NaN\", \"Infinity\" or \"-Infinity\", found {reader.TokenType}.");
    }
}
