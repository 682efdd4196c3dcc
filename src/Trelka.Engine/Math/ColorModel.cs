using System.Globalization;

namespace Trelka.Engine;

/// <summary>Hue/saturation/value and "#RRGGBB" forms of a colour.</summary>
public static class ColorModel
{
    /// <summary>Hue, saturation and value in 0..1 (hue 0 = red; a grey has hue 0 and saturation 0).</summary>
    public static (float h, float s, float v) ToHsv(Color c)
    {
        float r = Mathx.Clamp01(c.r), g = Mathx.Clamp01(c.g), b = Mathx.Clamp01(c.b);
        float max = MathF.Max(r, MathF.Max(g, b));
        float min = MathF.Min(r, MathF.Min(g, b));
        float d = max - min;
        float h = 0f;
        if (d > 1e-6f)
        {
            if (max == r)
                h = (g - b) / d;
            else if (max == g)
                h = 2f + (b - r) / d;
            else
                h = 4f + (r - g) / d;
            h /= 6f;
            if (h < 0f)
                h += 1f;
        }
        float s = max > 1e-6f ? d / max : 0f;
        return (h, s, max);
    }

    /// <summary>The opaque colour of hue, saturation and value in 0..1 (a hue of 1 wraps to red).</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        h = float.IsFinite(h) ? h - MathF.Floor(h) : 0f;
        s = Mathx.Clamp01(float.IsFinite(s) ? s : 0f);
        v = Mathx.Clamp01(float.IsFinite(v) ? v : 0f);
        float x = h * 6f;
        int sector = (int)MathF.Floor(x) % 6;
        float f = x - MathF.Floor(x);
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>"#RRGGBB", each channel clamped and rounded to 0..255.</summary>
    public static string ToHex(Color c) => $"#{Byte(c.r):X2}{Byte(c.g):X2}{Byte(c.b):X2}";

    /// <summary>Reads "RRGGBB" or "#RRGGBB" (surrounding spaces allowed); anything else is refused.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = Color.White;
        if (text is null)
            return false;
        var t = text.AsSpan().Trim();
        if (t.StartsWith("#"))
            t = t[1..];
        if (t.Length != 6 || !uint.TryParse(t, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
            return false;
        color = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
        return true;
    }

    private static int Byte(float channel) => (int)MathF.Round(Mathx.Clamp01(float.IsNaN(channel) ? 0f : channel) * 255f);
}
