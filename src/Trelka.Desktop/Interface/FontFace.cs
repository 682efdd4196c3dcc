using System.Buffers.Binary;

namespace Trelka.Desktop;

/// <summary>
/// A TrueType file and the vertical metrics raylib does not report: ascent, descent and line gap
/// in ems, read from its 'head' and 'hhea' tables. raylib scales a font so that ascent to descent
/// spans the requested pixel size, while the interface sizes text by the em; these convert.
/// </summary>
internal sealed class FontFace
{
    private FontFace(string path, float ascent, float descent, float lineGap)
    {
        Path = path;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
    }

    public string Path { get; }

    /// <summary>Above the baseline, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Below the baseline, in ems (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>The pixel size to load the font at in raylib for an em of <paramref name="emPixels"/>.</summary>
    public int RaylibSize(float emPixels) => Math.Max(1, (int)MathF.Round(emPixels * (Ascent + Descent)));

    public static FontFace? Read(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            if (!FindTable(data, "head", out int head) || !FindTable(data, "hhea", out int hhea))
                return null;
            float unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
            float ascent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
            float descent = -BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
            float gap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 8));
            if (unitsPerEm <= 0f || ascent + descent <= 0f)
                return null;
            return new FontFace(path, ascent / unitsPerEm, descent / unitsPerEm, gap / unitsPerEm);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static bool FindTable(byte[] data, string tag, out int offset)
    {
        offset = 0;
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int record = 12 + i * 16;
            if (data[record] == tag[0] && data[record + 1] == tag[1] && data[record + 2] == tag[2] && data[record + 3] == tag[3])
            {
                offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
                return offset > 0 && offset < data.Length;
            }
        }
        return false;
    }
}
