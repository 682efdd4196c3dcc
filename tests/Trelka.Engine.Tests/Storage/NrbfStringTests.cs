/*
 * Checks NrbfString, which stores one string as a .NET binary-format stream: a header record, an
 * object string record and an end marker. Stream assembles those bytes by hand, so Write and Read
 * are each held to the layout and not merely to each other. Malformed input, or a valid stream
 * with another kind of root, must give a FormatException.
 */
using System.Text;

namespace Trelka.Engine.Tests.Storage;

public class NrbfStringTests
{
    // Header record: type 0, root id 1, header id -1, major version 1, minor version 0 (int32 little-endian).
    private static readonly byte[] Header = [0x00, 0x01, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>
    /// The caller supplies the length prefix, so the expected encoding is spelled out in each test
    /// and not computed.
    /// </summary>
    private static byte[] Stream(int objectId, byte[] lengthPrefix, byte[] utf8) =>
        [.. Header, 0x06, .. BitConverter.GetBytes(objectId), .. lengthPrefix, .. utf8, 0x0B];

    [Fact]
    public void Abc_is_written_as_header_object_string_and_message_end()
    {
        byte[] expected =
        [
            0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
            0x06, 0x01, 0x00, 0x00, 0x00, 0x03, 0x61, 0x62, 0x63,
            0x0B,
        ];

        Assert.Equal(expected, NrbfString.Write("abc"));
    }

    [Fact]
    public void A_300_byte_string_takes_a_two_byte_length_prefix()
    {
        string text = new('q', 300);

        byte[] bytes = NrbfString.Write(text);

        // The prefix holds seven bits a byte, lowest first: 300 = 2 * 128 + 44, giving 44 + 0x80 =
        // 0xAC and then 0x02.
        Assert.Equal(Stream(1, [0xAC, 0x02], Encoding.ASCII.GetBytes(text)), bytes);
        Assert.Equal(text, NrbfString.Read(bytes));
    }

    [Fact]
    public void Length_prefix_counts_utf8_bytes_not_characters()
    {
        const string text = "Поза ☃";
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        // Four Cyrillic letters take 8 bytes, the space 1 and the snowman 3, though the text has
        // only 6 characters.
        Assert.Equal(12, utf8.Length);

        byte[] bytes = NrbfString.Write(text);

        Assert.Equal(Stream(1, [12], utf8), bytes);
        Assert.Equal(text, NrbfString.Read(bytes));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"pose\":[1,2,3]}")]
    [InlineData("\0 and \n and 🎭")]
    public void Written_strings_read_back(string text)
    {
        Assert.Equal(text, NrbfString.Read(NrbfString.Write(text)));
    }

    [Fact]
    public void Reads_a_stream_built_from_the_format_with_another_object_id_from_a_stream_position()
    {
        byte[] payload = Stream(7, [5], Encoding.UTF8.GetBytes("hello"));
        // The header's root id must name the string object, so its low byte changes from 1 to 7 as
        // well.
        payload[1] = 7;
        // The stray leading byte would break a reader that rewinds instead of starting at the
        // current position.
        using var stream = new MemoryStream([0xEE, .. payload]);
        stream.Position = 1;

        Assert.Equal("hello", NrbfString.Read(stream));
        // The caller keeps ownership: Read must leave the stream open.
        Assert.True(stream.CanRead);
    }

    /// <summary>
    /// Dropping one byte removes the end marker; dropping three leaves a string that declares 3
    /// bytes but has 1.
    /// </summary>
    public static TheoryData<byte[]> BadStreams => new()
    {
        Array.Empty<byte>(),
        new byte[] { 1, 2, 3, 4 },
        Header,
        NrbfString.Write("abc")[..^1],
        NrbfString.Write("abc")[..^3],
        Encoding.UTF8.GetBytes("{\"not\":\"binary\"}"),
        IntArrayRoot,
    };

    // A well-formed stream whose root is an int32 array { 5 } rather than a string.
    private static readonly byte[] IntArrayRoot = [.. Header, 0x0F, 0x01, 0, 0, 0, 0x01, 0, 0, 0, 0x08, 0x05, 0, 0, 0, 0x0B];

    [Theory]
    [MemberData(nameof(BadStreams))]
    public void Bad_bytes_throw_a_format_exception(byte[] bytes)
    {
        Assert.Throws<FormatException>(() => NrbfString.Read(bytes));
    }
}
