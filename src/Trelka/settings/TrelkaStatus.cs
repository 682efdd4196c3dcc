using System.Text.Json;
using System.Text.Json.Serialization;

namespace Trelka.Settings;

/// <summary>What the status file keeps between starts: the version last opened and whether the file is a first run's.</summary>
public struct TrelkaStatus
{
    public int lastOpenedVersion;
    public bool firstTimeAppOpen;

    public TrelkaStatus(int lastOpenedVersion, bool firstTimeAppOpen)
    {
        this.lastOpenedVersion = lastOpenedVersion;
        this.firstTimeAppOpen = firstTimeAppOpen;
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>Compact JSON by field name.</summary>
    public readonly string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>The record a status text holds; anything that is not one throws FormatException.</summary>
    public static TrelkaStatus FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new FormatException("The status file is empty.");
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(nameof(lastOpenedVersion), out var version)
                || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v)
                || !doc.RootElement.TryGetProperty(nameof(firstTimeAppOpen), out var first)
                || first.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new FormatException("The status file does not hold a status record.");
            return new TrelkaStatus(v, first.GetBoolean());
        }
        catch (JsonException e)
        {
            throw new FormatException("The status file is not JSON: " + e.Message, e);
        }
    }
}
