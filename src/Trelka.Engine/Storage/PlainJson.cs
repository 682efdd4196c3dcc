using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Trelka.Engine;

/// <summary>
/// JSON for plain records: classes and structs whose public instance fields are the data.
/// <list type="bullet">
/// <item>Only public instance fields are written; properties never are; a field marked [JsonIgnore] is left out.</item>
/// <item>Member names exactly as declared; order is base class fields first, then each derived class's,
/// each class in declaration order (metadata token order, which reflection does not promise).</item>
/// <item>Vector2, Vector3, Vector4 and Quaternion as objects with lower-case members; a struct with
/// public fields r, g, b, a (the colour) is a record like any other, so it comes out as {"r":..,"g":..}.</item>
/// <item>Enums as integers, byte[] as an array of numbers.</item>
/// <item>Floats in the shortest form that reads back to the same bits. NaN and the infinities are written
/// as the strings "NaN", "Infinity" and "-Infinity" and read back, so no value makes a save fail.</item>
/// <item>Lists and arrays are never null: a null one is written as [], and after a read every list or
/// array field that was null, missing or JSON null holds an empty one.</item>
/// <item>A null string is written as ""; a JSON null reads as ""; a missing string keeps whatever the
/// record's own field initialiser gave it.</item>
/// <item>Unknown members are skipped; missing members keep the record's initialisers.</item>
/// <item>Compact, or indented with four spaces per level.</item>
/// </list>
/// Malformed JSON, or JSON of the wrong shape for the record, throws <see cref="FormatException"/>;
/// the caller decides what to log.
/// </summary>
public static class PlainJson
{
    private static readonly JsonSerializerOptions Compact = CreateOptions();

    private static readonly JsonSerializerOptions Indented = new(Compact) { WriteIndented = true, IndentSize = 4 };

    public static string ToJson(object record, bool indented = false)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), indented ? Indented : Compact);
    }

    /// <summary>The compact JSON of <paramref name="record"/> as UTF-8 bytes (no byte-order mark).</summary>
    public static byte[] ToUtf8Json(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.SerializeToUtf8Bytes(record, record.GetType(), Compact);
    }

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <summary>
    /// Writes the bytes as the numbers of a JSON list, each followed by a comma ("0,17,255,"), the
    /// text a list of bytes is written in; <paramref name="text"/> needs room for 4 bytes a value.
    /// Gives the length written.
    /// </summary>
    public static int WriteByteNumbers(ReadOnlySpan<byte> value, Span<byte> text)
    {
        if (text.Length < value.Length * 4L)
            throw new ArgumentException("There is room for fewer than 4 bytes a value.", nameof(text));
        return ByteArrayJsonConverter.WriteNumbers(value, text);
    }

    /// <summary>The record UTF-8 JSON holds, read and failing as the text form is.</summary>
    public static T FromUtf8Json<T>(ReadOnlySpan<byte> json)
    {
        object? record;
        try
        {
            record = JsonSerializer.Deserialize(json, typeof(T), Compact);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw Malformed(typeof(T), e);
        }
        return (T)(record ?? throw new FormatException($"JSON for a {typeof(T).Name} record holds null, not an object."));
    }

    public static object FromJson(string json, Type t)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(t);
        object? record;
        try
        {
            record = JsonSerializer.Deserialize(json, t, Compact);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw Malformed(t, e);
        }
        return record ?? throw new FormatException($"JSON for a {t.Name} record holds null, not an object.");
    }

    /// <summary>
    /// Sets the fields of <paramref name="target"/> that the JSON names and leaves the others as they are.
    /// Nothing is changed when the JSON is bad.
    /// </summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        Type t = target.GetType();
        JsonTypeInfo info = Compact.GetTypeInfo(t);
        if (info.Kind != JsonTypeInfoKind.Object)
            throw new ArgumentException($"{t.Name} is not a record with fields.", nameof(target));

        var members = new Dictionary<string, JsonPropertyInfo>(StringComparer.Ordinal);
        foreach (JsonPropertyInfo member in info.Properties)
            members[member.Name] = member;

        var values = new List<(JsonPropertyInfo Member, object? Value)>();
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"JSON for a {t.Name} record holds {document.RootElement.ValueKind}, not an object.");
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (members.TryGetValue(property.Name, out JsonPropertyInfo? member) && member.Set != null)
                    values.Add((member, property.Value.Deserialize(member.PropertyType, Compact)));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A member name the reader cannot turn into a string (a lone surrogate) is an invalid operation.
            throw Malformed(t, e);
        }

        foreach ((JsonPropertyInfo member, object? value) in values)
            member.Set!(target, value);
        info.OnDeserialized?.Invoke(target);
    }

    private static FormatException Malformed(Type t, Exception e) =>
        new($"Bad JSON for a {t.Name} record: {e.Message}", e);

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // Records hold names typed by the user in any script; they stay readable in the file.
            // Nothing here is ever embedded in a web page.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { ShapeRecord } },
        };
        options.Converters.Add(new Vector2JsonConverter());
        options.Converters.Add(new Vector3JsonConverter());
        options.Converters.Add(new Vector4JsonConverter());
        options.Converters.Add(new QuaternionJsonConverter());
        options.Converters.Add(new ByteArrayJsonConverter());
        options.MakeReadOnly();
        return options;
    }

    private static void ShapeRecord(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;

        var kept = new List<(int Depth, int Token, JsonPropertyInfo Member)>();
        var lists = new List<(Func<object, object?> Get, Action<object, object?> Set, Func<object> Empty)>();
        foreach (JsonPropertyInfo member in info.Properties)
        {
            if (member.AttributeProvider is not FieldInfo field || !field.IsPublic || field.IsStatic)
                continue;
            kept.Add((Depth(field.DeclaringType!), field.MetadataToken, member));

            if (member.PropertyType == typeof(string))
                NeverNull(member, () => "");
            else if (EmptyFactory(member.PropertyType) is { } empty)
            {
                if (member.Get != null && member.Set != null)
                    lists.Add((member.Get, member.Set, empty));
                NeverNull(member, empty);
            }
        }

        kept.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Token.CompareTo(b.Token));
        info.Properties.Clear();
        foreach (var entry in kept)
            info.Properties.Add(entry.Member);

        if (lists.Count > 0)
        {
            Action<object>? previous = info.OnDeserialized;
            info.OnDeserialized = record =>
            {
                foreach (var list in lists)
                {
                    if (list.Get(record) == null)
                        list.Set(record, list.Empty());
                }
                previous?.Invoke(record);
            };
        }
    }

    private static void NeverNull(JsonPropertyInfo member, Func<object> empty)
    {
        if (member.Get is { } get)
            member.Get = record => get(record) ?? empty();
        if (member.Set is { } set)
            member.Set = (record, value) => set(record, value ?? empty());
    }

    private static Func<object>? EmptyFactory(Type type)
    {
        if (type.IsArray)
        {
            Array empty = Array.CreateInstance(type.GetElementType()!, 0);
            return () => empty;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return () => Activator.CreateInstance(type)!;
        return null;
    }

    private static int Depth(Type type)
    {
        int depth = 0;
        for (Type? t = type.BaseType; t != null; t = t.BaseType)
            depth++;
        return depth;
    }
}
