using System.Globalization;

namespace Trelka.Export;

/// <summary>
/// A float in the invariant culture's general format with 7 significant digits, the same characters
/// as <c>ToString("G7", CultureInfo.InvariantCulture)</c>. Most of an exported file's numbers lie
/// between 0.0001 and 10^7, where the result has no exponent: there the digits come from exact
/// integer arithmetic on the float's bits (a float times a power of ten up to 10^11 fits in 64 bits),
/// which is several times faster than the general formatter; every other value goes to it.
/// </summary>
public static class SevenDigits
{
    private static readonly ulong[] PowersOfTen =
    {
        1, 10, 100, 1_000, 10_000, 100_000, 1_000_000, 10_000_000, 100_000_000, 1_000_000_000,
        10_000_000_000, 100_000_000_000,
    };

    /// <summary>Writes the number into <paramref name="into"/> (at least 16 characters) and returns how many characters it took.</summary>
    public static int Format(float value, Span<char> into)
    {
        if (TryPlain(value, into, out int written))
            return written;
        value.TryFormat(into, out written, "G7", CultureInfo.InvariantCulture);
        return written;
    }

    private static bool TryPlain(float value, Span<char> into, out int written)
    {
        written = 0;
        float magnitude = MathF.Abs(value);
        if (!(magnitude >= 1e-4f && magnitude < 1e7f))
            return false;

        uint bits = BitConverter.SingleToUInt32Bits(magnitude);
        ulong mantissa = (bits & 0x7FFFFF) | 0x800000;
        int shift = 150 - (int)(bits >> 23); // magnitude = mantissa / 2^shift; normal floats only in this range

        // The decimal exponent of the leading digit: guessed, then corrected until the scaled value
        // (before rounding) has exactly seven digits in front of the point.
        int exponent = (int)MathF.Floor(MathF.Log10(magnitude));
        ulong digits;
        while (true)
        {
            int scale = 6 - exponent;
            if (scale < 0 || scale >= PowersOfTen.Length)
                return false;
            var (whole, rounding) = Scaled(mantissa, shift, PowersOfTen[scale]);
            if (whole < 1_000_000)
            {
                exponent--;
                continue;
            }
            if (whole >= 10_000_000)
            {
                exponent++;
                continue;
            }
            digits = whole + rounding;
            break;
        }
        if (digits == 10_000_000)
        {
            // Rounded up to the next power of ten: one digit more to the left.
            digits = 1_000_000;
            exponent++;
            if (exponent > 6)
                return false;
        }

        Span<char> d = stackalloc char[7];
        for (int i = 6; i >= 0; i--)
        {
            d[i] = (char)('0' + (int)(digits % 10));
            digits /= 10;
        }
        int significant = 7;
        while (significant > 1 && d[significant - 1] == '0')
            significant--;

        int at = 0;
        if (value < 0f)
            into[at++] = '-';
        if (exponent >= 0)
        {
            int whole = exponent + 1;
            for (int i = 0; i < whole; i++)
                into[at++] = i < significant ? d[i] : '0';
            if (significant > whole)
            {
                into[at++] = '.';
                for (int i = whole; i < significant; i++)
                    into[at++] = d[i];
            }
        }
        else
        {
            into[at++] = '0';
            into[at++] = '.';
            for (int i = -1; i > exponent; i--)
                into[at++] = '0';
            for (int i = 0; i < significant; i++)
                into[at++] = d[i];
        }
        written = at;
        return true;
    }

    /// <summary>
    /// mantissa × 10^scale / 2^shift as its whole part and the 0 or 1 that rounding to the nearest
    /// adds, a half going to the even neighbour, as the general formatter rounds.
    /// </summary>
    private static (ulong Whole, ulong Rounding) Scaled(ulong mantissa, int shift, ulong power)
    {
        ulong product = mantissa * power;
        if (shift <= 0)
            return (product << -shift, 0);
        ulong whole = product >> shift;
        ulong rest = product & ((1UL << shift) - 1);
        ulong half = 1UL << (shift - 1);
        bool up = rest > half || (rest == half && (whole & 1) == 1);
        return (whole, up ? 1UL : 0UL);
    }
}
