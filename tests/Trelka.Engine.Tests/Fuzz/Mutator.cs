using System.Text;

namespace Trelka.Fuzz;

/// <summary>
/// Makes damaged copies of a good input from a fixed seed: random bytes, cuts, bit flips, splices,
/// forged sizes and counts, and for text the tokens that hostile files carry (NaN, huge numbers,
/// nulls, lone surrogates, deep nesting). The same seed always gives the same cases.
/// </summary>
internal sealed class Mutator(int seed)
{
    private static readonly string[] Tokens =
    [
        "NaN", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "1e39", "-1e39", "1e20", "3.4e38", "-0", "0",
        "null", "true", "\"\"", "\"\\ud800\"", "\"\\udfff\"", "\"\\u0000\"", "2147483648", "-1", "[", "]",
        "{", "}", ",", ":", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[",
        "{\"x\":\"NaN\",\"y\":1,\"z\":1}", "[null]", "\"../../x\"",
    ];

    private readonly Random random = new(seed);

    public int Next(int max) => random.Next(max);

    /// <summary>One damaged copy of <paramref name="good"/>; one to three changes stacked.</summary>
    public byte[] Bytes(byte[] good)
    {
        byte[] data = good;
        int changes = 1 + random.Next(3);
        for (int i = 0; i < changes; i++)
            data = Once(data);
        return data;
    }

    /// <summary>One damaged copy of a text; the tokens go in at places where JSON values stand.</summary>
    public string Text(string good)
    {
        string text = good;
        int changes = 1 + random.Next(3);
        for (int i = 0; i < changes; i++)
        {
            if (random.Next(3) == 0)
                text = Encoding.UTF8.GetString(Once(Encoding.UTF8.GetBytes(text)));
            else
                text = WithToken(text);
        }
        return text;
    }

    private string WithToken(string text)
    {
        string token = Tokens[random.Next(Tokens.Length)];
        // A value follows a colon, a bracket or a comma: replacing the value there keeps most of the
        // file readable, so the damage reaches the code after the parser.
        var starts = new List<int>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] is ':' or '[' or ',')
                starts.Add(i + 1);
        }
        if (starts.Count == 0)
            return text + token;
        int start = starts[random.Next(starts.Count)];
        int end = start;
        while (end < text.Length && text[end] is not (',' or '}' or ']'))
            end++;
        if (text[start..end].TrimStart().StartsWith('{') || text[start..end].TrimStart().StartsWith('['))
            end = start;
        return text[..start] + token + text[end..];
    }

    private byte[] Once(byte[] data)
    {
        switch (random.Next(6))
        {
            case 0: // cut
                return data.Length == 0 ? data : data[..random.Next(data.Length)];
            case 1: // bit flips
            {
                var copy = (byte[])data.Clone();
                for (int i = 0, n = 1 + random.Next(8); i < n && copy.Length > 0; i++)
                    copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                return copy;
            }
            case 2: // splice: a piece of the input again somewhere else
            {
                if (data.Length < 2)
                    return data;
                int from = random.Next(data.Length), length = random.Next(Math.Min(64, data.Length - from)) + 1;
                int at = random.Next(data.Length);
                return [.. data[..at], .. data[from..(from + length)], .. data[at..]];
            }
            case 3: // forged size or count: a big or negative number written over two or four bytes
            {
                var copy = (byte[])data.Clone();
                if (copy.Length < 4)
                    return copy;
                int at = random.Next(copy.Length - 3);
                uint value = random.Next(4) switch { 0 => 0xFFFFFFFF, 1 => 0x7FFFFFFF, 2 => 0xFFFF, _ => (uint)random.Next() };
                copy[at] = (byte)(value >> 24);
                copy[at + 1] = (byte)(value >> 16);
                if (random.Next(2) == 0)
                {
                    copy[at + 2] = (byte)(value >> 8);
                    copy[at + 3] = (byte)value;
                }
                return copy;
            }
            case 4: // random bytes in place of a stretch
            {
                var copy = (byte[])data.Clone();
                if (copy.Length == 0)
                    return copy;
                int at = random.Next(copy.Length);
                random.NextBytes(copy.AsSpan(at, Math.Min(copy.Length - at, 1 + random.Next(32))));
                return copy;
            }
            default: // all random
            {
                var bytes = new byte[random.Next(256)];
                random.NextBytes(bytes);
                return bytes;
            }
        }
    }
}
