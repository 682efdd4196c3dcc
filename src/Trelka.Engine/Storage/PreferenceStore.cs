using System.Text.Encodings.Web;
using System.Text.Json;

namespace Trelka.Engine;

/// <summary>
/// Small named settings that outlive the program: each key holds a string, an integer or a float, and
/// setting a key to another kind replaces it. Kept in memory; <see cref="Save"/> writes them atomically
/// to <c>prefs.json</c> in the folder given at construction, which is read once when the store is made.
/// <para>
/// The file is indented JSON with one section per kind, keys in ordinal order:
/// <c>{"strings": {"name": "a"}, "ints": {"count": 3}, "floats": {"volume": 0.5}}</c>.
/// Floats are written in the shortest form that reads back to the same bits, and NaN and the infinities
/// as the strings "NaN", "Infinity" and "-Infinity".
/// </para>
/// <para>
/// A file that cannot be read or understood (not JSON, not UTF-8, a lone surrogate, a number too large
/// for its kind) is not fatal: the store starts empty and <see cref="LoadError"/>
/// says why, for the caller to log. The next <see cref="Save"/> replaces the bad file.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>The largest preferences file that is read; sixteen settings take well under a kilobyte.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly JsonEncodedText StringsSection = JsonEncodedText.Encode("strings");
    private static readonly JsonEncodedText IntsSection = JsonEncodedText.Encode("ints");
    private static readonly JsonEncodedText FloatsSection = JsonEncodedText.Encode("floats");

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        IndentSize = 4,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Values are boxed string, int or float; the box's type is the key's kind.
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public PreferenceStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        LoadError = Load();
    }

    public string FilePath { get; }

    /// <summary>Why the file could not be read at construction, or null when it was read or did not exist.</summary>
    public string? LoadError { get; }

    public bool HasKey(string key) => values.ContainsKey(Checked(key));

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(Checked(key), out object? value) && value is string text ? text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(Checked(key), out object? value) && value is int number ? number : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        values.TryGetValue(Checked(key), out object? value) && value is float number ? number : defaultValue;

    public void SetString(string key, string value) => values[Checked(key)] = value ?? "";

    public void SetInt(string key, int value) => values[Checked(key)] = value;

    public void SetFloat(string key, float value) => values[Checked(key)] = value;

    public void DeleteKey(string key) => values.Remove(Checked(key));

    public void DeleteAll() => values.Clear();

    /// <summary>Writes every key to the file; I/O failures are thrown for the caller to report.</summary>
    public void Save()
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        AtomicFile.Write(FilePath, stream =>
        {
            using var writer = new Utf8JsonWriter(stream, WriterOptions);
            writer.WriteStartObject();
            WriteSection<string>(writer, StringsSection, keys, (w, s) => w.WriteStringValue(s));
            WriteSection<int>(writer, IntsSection, keys, (w, i) => w.WriteNumberValue(i));
            WriteSection<float>(writer, FloatsSection, keys, JsonFloat.Write);
            writer.WriteEndObject();
        });
    }

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private void WriteSection<T>(Utf8JsonWriter writer, JsonEncodedText section, List<string> keys, Action<Utf8JsonWriter, T> write)
    {
        writer.WriteStartObject(section);
        foreach (string key in keys)
        {
            if (values[key] is T value)
            {
                writer.WritePropertyName(key);
                write(writer, value);
            }
        }
        writer.WriteEndObject();
    }

    private string? Load()
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Could not read {FilePath}: {e.Message}";
        }

        try
        {
            Parse(bytes);
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The reader reports text it cannot turn into a string (bytes that are not UTF-8, a lone
            // surrogate) as an invalid operation; to the store that is just another damaged file.
            values.Clear();
            return $"Could not understand {FilePath}: {e.Message}";
        }
    }

    private void Parse(byte[] bytes)
    {
        // A byte order mark from a hand edit is harmless.
        ReadOnlySpan<byte> json = bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;
        var reader = new Utf8JsonReader(json);
        Expect(ref reader, JsonTokenType.StartObject);
        while (Next(ref reader) == JsonTokenType.PropertyName)
        {
            bool strings = reader.ValueTextEquals(StringsSection.EncodedUtf8Bytes);
            bool ints = reader.ValueTextEquals(IntsSection.EncodedUtf8Bytes);
            bool floats = reader.ValueTextEquals(FloatsSection.EncodedUtf8Bytes);
            if (!strings && !ints && !floats)
            {
                Next(ref reader);
                reader.Skip();
                continue;
            }

            Expect(ref reader, JsonTokenType.StartObject);
            while (Next(ref reader) == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                Next(ref reader);
                if (strings)
                    values[key] = ReadString(ref reader);
                else if (ints)
                    values[key] = ReadInt(ref reader);
                else
                    values[key] = ReadFloat(ref reader);
            }
        }
        if (reader.Read())
            throw new JsonException($"Unexpected {reader.TokenType} after the preferences.");
    }

    private static string ReadString(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw new JsonException($"Expected a string, found {reader.TokenType}.");

    private static int ReadInt(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value)
            ? value
            : throw new JsonException($"Expected a 32-bit integer, found {reader.TokenType}.");

    // The store writes the infinities as words; a number too large for a float is damage, not infinity.
    private static float ReadFloat(ref Utf8JsonReader reader)
    {
        bool number = reader.TokenType == JsonTokenType.Number;
        float value = JsonFloat.Read(ref reader);
        return number && !float.IsFinite(value)
            ? throw new JsonException($"{System.Text.Encoding.UTF8.GetString(reader.ValueSpan)} does not fit in a float.")
            : value;
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader) =>
        reader.Read() ? reader.TokenType : throw new JsonException("The preferences end too early.");

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType token)
    {
        if (Next(ref reader) != token)
            throw new JsonException($"Expected {token}, found {reader.TokenType}.");
    }
}
