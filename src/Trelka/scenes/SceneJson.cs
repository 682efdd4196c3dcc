using System.Buffers;
using Trelka.Engine;

namespace Trelka.Scenes;

/// <summary>
/// Reading a scene record's JSON with its picture: the pixels are millions of numbers, read here by
/// a plain loop rather than one token at a time. The array of the picture's pixels
/// ("bgTextureBytes" of the root's "bgImageData") is found by a walk that knows strings and
/// nesting, read when it is a plain list of whole numbers 0..255, and left out of the text the JSON
/// reader then reads. Whatever the walk does not recognise goes to the JSON reader whole, which
/// reads it or fails as it always has.
/// </summary>
internal static class SceneJson
{
    private static ReadOnlySpan<byte> PictureKey => "bgImageData"u8;

    private static ReadOnlySpan<byte> PixelsKey => "bgTextureBytes"u8;

    private static readonly SearchValues<byte> Structure = SearchValues.Create("\"{}[]"u8);

    private static readonly SearchValues<byte> StringEnd = SearchValues.Create("\"\\"u8);

    /// <summary>
    /// The compact JSON of a record: a large picture's numbers are written piece by piece on
    /// several threads and put in place of the empty list the JSON writer wrote for them, the very
    /// text the writer would make.
    /// </summary>
    public static byte[] Write(SceneDescription sd)
    {
        var pixels = sd.bgImageData?.bgTextureBytes;
        if (pixels is null || pixels.Length <= PieceBytes)
            return PlainJson.ToUtf8Json(sd);
        var rest = PlainJson.ToUtf8Json(sd.WithoutPixels());
        if (!TryFindPixels(rest, out int open, out int close, out _))
            return PlainJson.ToUtf8Json(sd);
        int pieces = (pixels.Length + PieceBytes - 1) / PieceBytes;
        var texts = new byte[pieces][];
        var lengths = new int[pieces];
        try
        {
            Parallel.For(0, pieces, i =>
            {
                var piece = pixels.AsSpan(i * PieceBytes, Math.Min(PieceBytes, pixels.Length - i * PieceBytes));
                texts[i] = ArrayPool<byte>.Shared.Rent(piece.Length * 4);
                lengths[i] = PlainJson.WriteByteNumbers(piece, texts[i]);
            });
            long digits = 0;
            foreach (int n in lengths)
                digits += n;
            var output = new byte[checked(open + 1 + (int)digits + (rest.Length - close - 1))];
            rest.AsSpan(0, open + 1).CopyTo(output);
            int at = open + 1;
            for (int i = 0; i < pieces; i++)
            {
                texts[i].AsSpan(0, lengths[i]).CopyTo(output.AsSpan(at));
                at += lengths[i];
            }
            // The last number's comma closes the list.
            output[at - 1] = (byte)']';
            rest.AsSpan(close + 1).CopyTo(output.AsSpan(at));
            return output;
        }
        finally
        {
            foreach (var t in texts)
                if (t is not null)
                    ArrayPool<byte>.Shared.Return(t);
        }
    }

    public static SceneDescription Read(ReadOnlyMemory<byte> memory)
    {
        var json = memory.Span;
        if (!TryFindPixels(memory, out int open, out int close, out var pixels))
            return PlainJson.FromUtf8Json<SceneDescription>(json);
        var rest = new byte[json.Length - (close - open + 1) + 2];
        json[..open].CopyTo(rest);
        rest[open] = (byte)'[';
        rest[open + 1] = (byte)']';
        json[(close + 1)..].CopyTo(rest.AsSpan(open + 2));
        var sd = PlainJson.FromUtf8Json<SceneDescription>(rest);
        // A second list of pixels in the same object is the one the JSON reader keeps; so do we.
        if (sd.bgImageData is { } bg && bg.bgTextureBytes.Length == 0)
            bg.bgTextureBytes = pixels;
        return sd;
    }

    /// <summary>Finds the picture's array of pixels and reads it; false when there is none or it is not a plain list of bytes.</summary>
    internal static bool TryFindPixels(ReadOnlyMemory<byte> memory, out int open, out int close, out byte[] pixels)
    {
        var json = memory.Span;
        open = close = 0;
        pixels = Array.Empty<byte>();
        int depth = 0, pictureDepth = -1;
        bool pictureKeyLast = false;
        int i = 0;
        while (true)
        {
            int next = json[i..].IndexOfAny(Structure);
            if (next < 0)
                return false;
            i += next;
            byte c = json[i];
            if (c == (byte)'"')
            {
                int end = StringClose(json, i);
                if (end < 0)
                    return false;
                var name = json[(i + 1)..end];
                int after = SkipSpace(json, end + 1);
                i = end + 1;
                if (after >= json.Length || json[after] != (byte)':')
                    continue;
                if (depth == 1)
                    pictureKeyLast = name.SequenceEqual(PictureKey);
                else if (depth == pictureDepth && name.SequenceEqual(PixelsKey))
                {
                    int start = SkipSpace(json, after + 1);
                    if (start >= json.Length || json[start] != (byte)'[')
                        return false;
                    open = start;
                    return TryReadBytes(memory, start, out close, out pixels);
                }
                i = after + 1;
                continue;
            }
            if (c is (byte)'{' or (byte)'[')
            {
                depth++;
                if (c == (byte)'{' && depth == 2 && pictureKeyLast)
                    pictureDepth = 2;
                pictureKeyLast = false;
            }
            else
            {
                if (depth == pictureDepth)
                    pictureDepth = -1;
                depth--;
            }
            i++;
        }
    }

    /// <summary>The index of the quote that closes the string opening at <paramref name="quote"/>, or -1.</summary>
    private static int StringClose(ReadOnlySpan<byte> json, int quote)
    {
        int i = quote + 1;
        while (true)
        {
            int next = json[i..].IndexOfAny(StringEnd);
            if (next < 0)
                return -1;
            i += next;
            if (json[i] == (byte)'"')
                return i;
            i += 2;
            if (i >= json.Length)
                return -1;
        }
    }

    private static int SkipSpace(ReadOnlySpan<byte> json, int i)
    {
        while (i < json.Length && json[i] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')
            i++;
        return i;
    }

    /// <summary>Lists longer than this are read in pieces on several threads.</summary>
    private const int PieceBytes = 1 << 20;

    /// <summary>
    /// Reads "[n,n,...]" from <paramref name="open"/>: whole numbers 0..255 as JSON writes them (no
    /// sign, no fraction, no leading zero), whitespace between. The list's size comes from its own
    /// commas, so nothing bigger than the text is ever made.
    /// </summary>
    private static bool TryReadBytes(ReadOnlyMemory<byte> memory, int open, out int close, out byte[] pixels)
    {
        var json = memory.Span;
        pixels = Array.Empty<byte>();
        close = json[open..].IndexOf((byte)']');
        if (close < 0)
            return false;
        close += open;
        var body = json[(open + 1)..close];
        if (SkipSpace(body, 0) == body.Length)
            return true;
        // Pieces end just before a comma; each holds "n,...,n" and knows where its values go.
        var starts = new List<int> { 0 };
        var firsts = new List<int> { 0 };
        int values = 0;
        for (int from = 0; ;)
        {
            int cut = from + PieceBytes >= body.Length ? -1 : body[(from + PieceBytes)..].IndexOf((byte)',');
            int end = cut < 0 ? body.Length : from + PieceBytes + cut;
            values += body[from..end].Count((byte)',') + 1;
            if (cut < 0)
                break;
            from = end + 1;
            starts.Add(from);
            firsts.Add(values);
        }
        starts.Add(body.Length + 1);
        var output = new byte[values];
        bool good;
        if (starts.Count == 2)
            good = ReadPiece(body, output);
        else
        {
            var text = memory.Slice(open + 1, close - open - 1);
            int bad = 0;
            Parallel.For(0, starts.Count - 1, i =>
            {
                int to = i + 1 < firsts.Count ? firsts[i + 1] : values;
                if (!ReadPiece(text.Span.Slice(starts[i], starts[i + 1] - 1 - starts[i]), output.AsSpan(firsts[i], to - firsts[i])))
                    Interlocked.Exchange(ref bad, 1);
            });
            good = bad == 0;
        }
        if (good)
            pixels = output;
        return good;
    }

    /// <summary>Reads "n,...,n" (whitespace allowed between) into exactly <paramref name="output"/>.</summary>
    private static bool ReadPiece(ReadOnlySpan<byte> text, Span<byte> output)
    {
        int i = SkipSpace(text, 0), k = 0;
        while (true)
        {
            if (i < text.Length && (uint)(text[i] - '0') > 9)
                i = SkipSpace(text, i);
            if (i >= text.Length || (uint)(text[i] - '0') > 9 || k >= output.Length)
                return false;
            int value = text[i++] - '0';
            if (value != 0)
            {
                for (int digits = 1; i < text.Length && (uint)(text[i] - '0') <= 9; digits++)
                {
                    if (digits == 3)
                        return false;
                    value = value * 10 + (text[i++] - '0');
                }
                if (value > 255)
                    return false;
            }
            output[k++] = (byte)value;
            if (i < text.Length && text[i] == (byte)',')
            {
                i++;
                continue;
            }
            i = SkipSpace(text, i);
            if (i == text.Length)
                break;
            if (text[i] != (byte)',')
                return false;
            i = SkipSpace(text, i + 1);
        }
        return k == output.Length;
    }
}
