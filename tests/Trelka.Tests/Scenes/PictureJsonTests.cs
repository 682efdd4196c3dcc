/*
 * Holds the scene record's own JSON code for picture bytes against PlainJson, which serves as the
 * reference. Writing is checked for the same text from ToJson, ToUtf8Json and the plain writer;
 * reading is checked by giving the same text to SceneDescription.FromJson and, through ByTokens,
 * to the plain reader. No expected result is stored with the odd texts: the plain reader decides
 * whether a text is valid and what it holds. A last test repeats the comparison on a list long
 * enough to be handled in pieces.
 */
using System.Text;
using Trelka.Engine;
using Trelka.Scenes;

namespace Trelka.Tests.Scenes;

/// <summary>
/// The picture's pixels in a scene record's JSON: written in one go and read by a plain loop, both
/// giving exactly what the JSON reader and writer give one number at a time.
/// </summary>
[Collection("System")]
public sealed class PictureJsonTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own host.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The size stays 1 by 1 whatever the array's length, so the byte list has to survive by
    /// itself, without being checked against the size. The array is handed over as it is, which the
    /// Assert.Same further down relies on.
    /// </summary>
    private static SceneDescription WithPixels(byte[] pixels) => new()
    {
        sceneName = "p",
        bgImageData = new BGImageData { widthHeight = new(1, 1), textureFormat = 4, bgTextureBytes = pixels },
    };

    /// <summary>The record as the JSON reader alone reads it (no loop of ours), or the failure it gives.</summary>
    private static (SceneDescription? Record, bool Failed) ByTokens(string json)
    {
        // Only FormatException counts as a refusal; any other exception passes through and fails
        // the test.
        try
        {
            return (PlainJson.FromJson<SceneDescription>(json), false);
        }
        catch (FormatException)
        {
            return (null, true);
        }
    }

    [Fact]
    public void Pixels_are_written_as_the_writer_writes_each_number()
    {
        var every = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        // The third array sits on the edges where the number of digits changes (9 to 10, 99 to
        // 100); the last covers every byte value.
        foreach (var pixels in new[] { Array.Empty<byte>(), new byte[] { 0 }, new byte[] { 255, 0, 9, 10, 99, 100 }, every })
        {
            var json = WithPixels(pixels).ToJson();
            Assert.Contains("\"bgTextureBytes\":[" + string.Join(",", pixels) + "]", json);
            Assert.Equal(json, Encoding.UTF8.GetString(WithPixels(pixels).ToUtf8Json()));
            Assert.Equal(pixels, SceneDescription.FromJson(json).bgImageData.bgTextureBytes);
        }
        // Indented text keeps one number a line.
        Assert.Contains("\"bgTextureBytes\": [\n", PlainJson.ToJson(WithPixels(new byte[] { 1, 2 }), true).ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// The first string only names the case. The texts with the key inside a string, as a value, at
    /// another depth or escaped catch a reader that simply searches for the key's characters.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "spaces", "{\"bgImageData\" : { \"bgTextureBytes\" : [ 1 , 2,\n\t3 ] } }" },
        { "empty", "{\"bgImageData\":{\"bgTextureBytes\":[ ]}}" },
        { "zero", "{\"bgImageData\":{\"bgTextureBytes\":[0,0,255]}}" },
        { "leading zero", "{\"bgImageData\":{\"bgTextureBytes\":[01]}}" },
        { "too big", "{\"bgImageData\":{\"bgTextureBytes\":[256]}}" },
        { "four digits", "{\"bgImageData\":{\"bgTextureBytes\":[1000]}}" },
        { "sign", "{\"bgImageData\":{\"bgTextureBytes\":[-1]}}" },
        { "fraction", "{\"bgImageData\":{\"bgTextureBytes\":[1.0]}}" },
        { "exponent", "{\"bgImageData\":{\"bgTextureBytes\":[1e2]}}" },
        { "string", "{\"bgImageData\":{\"bgTextureBytes\":[\"1\"]}}" },
        { "trailing comma", "{\"bgImageData\":{\"bgTextureBytes\":[1,]}}" },
        { "double comma", "{\"bgImageData\":{\"bgTextureBytes\":[1,,2]}}" },
        { "nested", "{\"bgImageData\":{\"bgTextureBytes\":[[1]]}}" },
        { "not a list", "{\"bgImageData\":{\"bgTextureBytes\":7}}" },
        { "cut short", "{\"bgImageData\":{\"bgTextureBytes\":[1,2" },
        { "key in a string", "{\"sceneName\":\"\\\"bgTextureBytes\\\":[9]\",\"bgImageData\":{\"bgTextureBytes\":[4]}}" },
        { "key as a value", "{\"sceneName\":\"bgTextureBytes\",\"bgImageData\":{\"bgTextureBytes\":[5]}}" },
        { "key elsewhere", "{\"bgTextureBytes\":[7],\"lights\":[{\"bgTextureBytes\":[8]}],\"bgImageData\":{\"x\":{\"bgTextureBytes\":[6]},\"bgTextureBytes\":[3]}}" },
        { "escaped key", "{\"bgImageData\":{\"bgTexture\\u0042ytes\":[2,3]}}" },
        { "picture after", "{\"bgImageData\":{\"bgTextureBytes\":[1]},\"sceneName\":\"after\"}" },
        { "twice", "{\"bgImageData\":{\"bgTextureBytes\":[1],\"bgTextureBytes\":[2]}}" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_loop_reads_what_the_json_reader_reads_and_fails_where_it_fails(string what, string json)
    {
        var (expected, failed) = ByTokens(json);
        if (failed)
        {
            Assert.Throws<FormatException>(() => SceneDescription.FromJson(json));
            return;
        }
        var actual = SceneDescription.FromJson(json);
        // The name goes into the message, since a bare false would not tell which text differed.
        Assert.True(expected!.bgImageData.bgTextureBytes.SequenceEqual(actual.bgImageData.bgTextureBytes), what);
        // Comparing the whole records also catches a reader that gets the pixels right but loses
        // its place after the list, as "picture after" would show.
        Assert.Equal(expected.ToJson(), actual.ToJson());
    }

    [Fact]
    public void A_list_longer_than_a_piece_is_read_whole_and_one_bad_number_anywhere_fails_it()
    {
        // Random bytes average about 2.6 digits plus a comma, so the list comes to roughly 5.4
        // million characters.
        var pixels = new byte[1_500_000];
        new Random(5).NextBytes(pixels);
        var record = WithPixels(pixels);
        var json = record.ToJson();
        Assert.Equal(pixels, SceneDescription.FromJson(json).bgImageData.bgTextureBytes);
        // Written in pieces on several threads, the text is the writer's own, and the record keeps its pixels.
        Assert.Equal(PlainJson.ToJson(record), Encoding.UTF8.GetString(record.ToUtf8Json()));
        // The same array object is required, not just equal contents, so a writer that left a
        // substitute in the record would fail.
        Assert.Same(pixels, record.bgImageData.bgTextureBytes);

        // Spaces after every comma put the pieces' edges between a comma and its number.
        var spaced = json.Replace(",", ", ");
        Assert.Equal(pixels, SceneDescription.FromJson(spaced).bgImageData.bgTextureBytes);

        int list = json.IndexOf("\"bgTextureBytes\":[", StringComparison.Ordinal);
        // Near the start of the list, halfway between its start and the end of the text, and close
        // to the end, so that the bad number falls in different pieces.
        foreach (int at in new[] { list + 40, list + json.Length / 2 - list / 2, json.Length - 20 })
        {
            int comma = json.IndexOf(',', at);
            // Turns "7,8" into "7,256,8": the list stays well formed and only the value is out of
            // a byte's range.
            var spoiled = json[..comma] + ",256" + json[comma..];
            Assert.Throws<FormatException>(() => SceneDescription.FromJson(spoiled));
        }
    }
}
