/*
 * Checks how PlainJson writes records to JSON and reads them back. Most write tests start from one
 * filled PoseRecord and its expected compact text, so a change in field order, number format or
 * null handling shows up as a text difference. The read tests feed hand-written JSON and look at
 * the resulting object, telling apart members that are missing, null, unknown or malformed. The
 * last tests cover reading into an object that already exists, where fields not named must survive
 * and a failed read must leave no trace.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.Storage;

public class PlainJsonTests
{
    /// <summary>
    /// Builds a new record on each call, so a test that overwrites its copy cannot disturb another.
    /// The null `unset` and `nothing` and the non-zero `runtimeOnly` are there on purpose: they
    /// exercise the null and ignore rules.
    /// </summary>
    private static PoseRecord Sample() => new()
    {
        zName = "Анна",
        count = 3,
        position = new Vector3(1, -2.5f, 0.1f),
        rotation = new Quaternion(0, 0.70710677f, 0, 0.70710677f),
        tint = new Rgba(1, 0.5f, 0, 0.25f),
        shade = Shade.Dark,
        bytes = [0, 255, 7],
        tags = ["a", "b"],
        parts = [new PartRecord { id = "hand", weight = 0.75f }],
        unset = null,
        note = "n",
        nothing = null,
        value = 2,
        runtimeOnly = 9,
    };

    /// <summary>
    /// The exact text expected for the sample. The fields of BaseRecord come first, then those of
    /// PoseRecord as declared; the enum is written as its number, the byte array as plain numbers,
    /// a null list as [] and a null string as "". Keep it in step with Sample, since several tests
    /// compare against it.
    /// </summary>
    private const string SampleCompact =
        "{\"zName\":\"Анна\",\"count\":3," +
        "\"position\":{\"x\":1,\"y\":-2.5,\"z\":0.1}," +
        "\"rotation\":{\"x\":0,\"y\":0.70710677,\"z\":0,\"w\":0.70710677}," +
        "\"tint\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":0.25}," +
        "\"shade\":2,\"bytes\":[0,255,7],\"tags\":[\"a\",\"b\"]," +
        "\"parts\":[{\"id\":\"hand\",\"weight\":0.75}]," +
        "\"unset\":[],\"note\":\"n\",\"nothing\":\"\",\"value\":2}";

    [Fact]
    public void Compact_form_lists_base_fields_first_then_declaration_order_with_lower_case_vectors()
    {
        Assert.Equal(SampleCompact, PlainJson.ToJson(Sample()));
    }

    [Fact]
    public void Indented_form_uses_four_spaces_per_level_and_holds_the_same_record()
    {
        var part = new PartRecord { id = "x", weight = 1 };
        // ReplaceLineEndings turns the joining \n into the platform's newline, so the indented
        // form is expected to use that newline too.
        string expected = string.Join("\n",
            "{",
            "    \"id\": \"x\",",
            "    \"weight\": 1",
            "}").ReplaceLineEndings();

        Assert.Equal(expected, PlainJson.ToJson(part, indented: true));
        Assert.Equal("{\"id\":\"x\",\"weight\":1}", PlainJson.ToJson(part));
        // Reading the indented text and writing it compactly must give the sample text again,
        // which shows that white space carries no data.
        Assert.Equal(SampleCompact, PlainJson.ToJson(PlainJson.FromJson<PoseRecord>(PlainJson.ToJson(Sample(), indented: true))));
    }

    [Fact]
    public void Record_round_trips_every_member_kind()
    {
        PoseRecord back = PlainJson.FromJson<PoseRecord>(PlainJson.ToJson(Sample()));

        Assert.Equal("Анна", back.zName);
        Assert.Equal(3, back.count);
        Assert.Equal(new Vector3(1, -2.5f, 0.1f), back.position);
        Assert.Equal(new Quaternion(0, 0.70710677f, 0, 0.70710677f), back.rotation);
        Assert.Equal(new Rgba(1, 0.5f, 0, 0.25f), back.tint);
        Assert.Equal(Shade.Dark, back.shade);
        Assert.Equal(new byte[] { 0, 255, 7 }, back.bytes);
        Assert.Equal(["a", "b"], back.tags);
        PartRecord part = Assert.Single(back.parts);
        Assert.Equal(("hand", 0.75f), (part.id, part.weight));
        // The round trip is not exact for nulls: `unset` went out as [] and `nothing` as "", so
        // they come back empty instead of null.
        Assert.NotNull(back.unset);
        Assert.Empty(back.unset);
        Assert.Equal("n", back.note);
        Assert.Equal("", back.nothing);
        Assert.Equal(2, back.value);
        // The sample held 9, but the field is never written, so the new object keeps the float
        // default of 0.
        Assert.Equal(0, back.runtimeOnly);
    }

    [Fact]
    public void Properties_statics_and_ignored_fields_stay_out_of_the_file()
    {
        string json = PlainJson.ToJson(Sample());

        Assert.DoesNotContain("Label", json);
        Assert.DoesNotContain("CountTwice", json);
        Assert.DoesNotContain("Shared", json);
        Assert.DoesNotContain("runtimeOnly", json);
    }

    [Fact]
    public void Unknown_members_are_skipped_at_any_depth()
    {
        // Puts unknown members at the root, inside a vector and inside a list element. In the
        // vector, "q" stands between x and y, so its whole array must be skipped for y to be read
        // as 2.
        const string json =
            "{\"extra\":{\"deep\":[1,{\"x\":2}]},\"count\":4,\"position\":{\"x\":1,\"q\":[9],\"y\":2,\"z\":3}," +
            "\"parts\":[{\"id\":\"p\",\"gone\":true}],\"more\":null}";

        PoseRecord back = PlainJson.FromJson<PoseRecord>(json);

        Assert.Equal(4, back.count);
        Assert.Equal(new Vector3(1, 2, 3), back.position);
        Assert.Equal("p", Assert.Single(back.parts).id);
    }

    [Fact]
    public void Missing_members_keep_the_records_initialisers_and_lists_are_never_null()
    {
        // With only `count` given, initialisers stay as they are. Two members without an
        // initialiser differ: the string `nothing` stays null, while the list `unset` is filled
        // with an empty list.
        PoseRecord back = PlainJson.FromJson<PoseRecord>("{\"count\":1}");

        Assert.Equal("base", back.zName);
        Assert.Equal("initial", back.note);
        Assert.Null(back.nothing);
        Assert.Equal(Quaternion.Identity, back.rotation);
        Assert.NotNull(back.unset);
        Assert.Empty(back.unset);
        Assert.Empty(back.tags);
    }

    [Fact]
    public void Json_nulls_read_as_empty_strings_and_empty_lists()
    {
        // An explicit null is not the same as a missing member: `note` becomes "" here, although
        // its initialiser "initial" survives when the member is absent.
        PoseRecord back = PlainJson.FromJson<PoseRecord>(
            "{\"zName\":null,\"note\":null,\"bytes\":null,\"tags\":null,\"parts\":null,\"unset\":null}");

        Assert.Equal("", back.zName);
        Assert.Equal("", back.note);
        Assert.Empty(back.bytes);
        Assert.Empty(back.tags);
        Assert.Empty(back.parts);
        Assert.NotNull(back.unset);
    }

    [Fact]
    public void Null_lists_and_strings_are_written_empty()
    {
        // The null! marks let nulls into fields declared non-nullable, so the writer is tested on
        // values the type annotations rule out.
        var record = new PoseRecord { zName = null!, bytes = null!, tags = null!, parts = null!, unset = null, nothing = null };

        string json = PlainJson.ToJson(record);

        Assert.Contains("\"zName\":\"\"", json);
        Assert.Contains("\"bytes\":[]", json);
        Assert.Contains("\"tags\":[]", json);
        Assert.Contains("\"parts\":[]", json);
        Assert.Contains("\"unset\":[]", json);
        Assert.Contains("\"nothing\":\"\"", json);
    }

    /// <summary>
    /// Each text is the shortest that still parses to the same float, so 0.1f gives 0.1 and not the
    /// longer digits of its exact value. The cases include the largest finite float and the
    /// smallest positive one.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e-8f, "1E-08")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(float.Epsilon, "1E-45")]
    [InlineData(-0.3f, "-0.3")]
    [InlineData(16777216f, "16777216")]
    public void Floats_are_written_in_shortest_form_and_read_back_to_the_same_bits(float value, string text)
    {
        var record = new FloatRecord { f = value, uv = new Vector2(value, -value), v4 = new Vector4(value), c = new Rgba { r = value } };

        string json = PlainJson.ToJson(record);
        FloatRecord back = PlainJson.FromJson<FloatRecord>(json);

        // Doubled braces in the interpolated string stand for single ones. The prefix checks the
        // number both as a direct field and inside a vector.
        Assert.StartsWith($"{{\"f\":{text},\"uv\":{{\"x\":{text},", json);
        // Comparing bit patterns leaves no room for a tolerance: a last-digit rounding error fails
        // the test.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.f));
        Assert.Equal(BitConverter.SingleToInt32Bits(-value), BitConverter.SingleToInt32Bits(back.uv.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.v4.W));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.c.r));
    }

    /// <summary>
    /// JSON has no number token for these values, so they travel as quoted names, and the reader
    /// must accept those names where it expects a float.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    public void Non_finite_floats_save_as_named_literals_and_read_back(float value, string literal)
    {
        var record = new FloatRecord { f = value, uv = new Vector2(value, 1), c = new Rgba { a = value } };

        string json = PlainJson.ToJson(record);
        FloatRecord back = PlainJson.FromJson<FloatRecord>(json);

        Assert.Equal(
            $"{{\"f\":{literal},\"uv\":{{\"x\":{literal},\"y\":1}},\"v4\":{{\"x\":0,\"y\":0,\"z\":0,\"w\":0}}," +
            $"\"c\":{{\"r\":0,\"g\":0,\"b\":0,\"a\":{literal}}}}}",
            json);
        // This also holds for NaN, because Assert.Equal compares through Equals, which treats NaN
        // as equal to itself, unlike the == operator.
        Assert.Equal(value, back.f);
        Assert.Equal(value, back.uv.X);
        Assert.Equal(value, back.c.a);
    }

    /// <summary>
    /// Covers more than broken syntax. Some cases are valid JSON with the wrong root, such as null
    /// or an array; others have a wrong member type, a byte over 255, a string where the byte array
    /// belongs, or text after the closing brace.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"count\":\"three\"}")]
    [InlineData("{\"position\":[1,2,3]}")]
    [InlineData("{\"position\":{\"x\":\"wide\"}}")]
    [InlineData("{\"bytes\":[1,256]}")]
    [InlineData("{\"bytes\":\"AAE=\"}")]
    [InlineData("{\"count\":1} trailing")]
    public void Bad_json_throws_a_format_exception_naming_the_record(string json)
    {
        // Assert.Throws accepts only this exact type, so a parser's own exception must be turned
        // into a FormatException whose message names the record type.
        var error = Assert.Throws<FormatException>(() => PlainJson.FromJson<PoseRecord>(json));
        Assert.Contains(nameof(PoseRecord), error.Message);
    }

    [Fact]
    public void A_colour_struct_reads_through_its_fields_with_missing_channels_at_zero()
    {
        // The three-argument constructor sets alpha to 1, so the written text ends with "a":1.
        Assert.Equal("{\"r\":0.25,\"g\":1,\"b\":0,\"a\":1}", PlainJson.ToJson(new Rgba(0.25f, 1, 0)));
        // Alpha reads as 0, not 1, so the reader starts from a zeroed struct and does not go
        // through the constructor that defaults alpha. "Grey" names a computed property and is
        // skipped like an unknown member.
        Assert.Equal(new Rgba(0, 0.5f, 0, 0), PlainJson.FromJson<Rgba>("{\"g\":0.5,\"Grey\":9}"));
    }

    [Fact]
    public void Non_generic_read_gives_the_asked_type()
    {
        // The type is known only at run time here; IsType then demands exactly PartRecord, not a
        // subclass.
        object back = PlainJson.FromJson("{\"id\":\"q\"}", typeof(PartRecord));

        Assert.Equal("q", Assert.IsType<PartRecord>(back).id);
    }

    [Fact]
    public void Overwrite_sets_only_the_named_fields_of_the_existing_object()
    {
        var target = Sample();
        // Keeps the reference, so the test can later tell an untouched list from an equal copy.
        List<string> tagsBefore = target.tags;

        PlainJson.FromJsonOverwrite("{\"count\":8,\"note\":null,\"position\":{\"x\":5},\"unknown\":1,\"unset\":null}", target);

        Assert.Equal(8, target.count);
        Assert.Equal("", target.note);
        // A named struct is replaced whole, not merged: the old (1, -2.5, 0.1) with {"x":5} gives
        // (5, 0, 0).
        Assert.Equal(new Vector3(5, 0, 0), target.position);
        Assert.Equal("Анна", target.zName);
        Assert.Same(tagsBefore, target.tags);
        Assert.NotNull(target.unset);
        Assert.Empty(target.unset);
    }

    /// <summary>
    /// In the first two cases a valid count of 8 comes before the error. The input must therefore
    /// be read and checked in full before a field of the target is set.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":8,\"note\":\"z\",\"value\":\"x\"}")]
    [InlineData("{\"count\":8,")]
    [InlineData("[]")]
    public void Overwrite_with_bad_json_throws_and_changes_nothing(string json)
    {
        var target = Sample();

        Assert.Throws<FormatException>(() => PlainJson.FromJsonOverwrite(json, target));

        // Comparing the whole written form catches a change in any saved field, not just in the
        // ones named by the input.
        Assert.Equal(SampleCompact, PlainJson.ToJson(target));
    }
}
