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

        // The decimal exponent of the leading digit: guessed from the binary one (log10 2 is about
        // 1233/4096), then corrected until the scaled value (before rounding) has seven digits in front of the point.
        int exponent = ((int)(bits >> 23) - 127) * 1233 >> 12;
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

        int significant = 7;
        while (significant > 1 && digits % 10 == 0)
        {
            digits /= 10;
            significant--;
        }

        int at = 0;
        if (value < 0f)
            into[at++] = '-';
        if (exponent >= 0)
        {
            int whole = exponent + 1;
            if (significant <= whole)
            {
                // Whole digits only: the significant ones, then zeros up to the point.
                WriteDigits(into.Slice(at, significant), digits);
                at += significant;
                for (int i = significant; i < whole; i++)
                    into[at++] = '0';
            }
            else
            {
                int fraction = significant - whole;
                ulong power = PowersOfTen[fraction];
                WriteDigits(into.Slice(at, whole), digits / power);
                at += whole;
                into[at++] = '.';
                WriteDigits(into.Slice(at, fraction), digits % power);
                at += fraction;
            }
        }
        else
        {
            into[at++] = '0';
            into[at++] = '.';
            for (int i = -1; i > exponent; i--)
                into[at++] = '0';
            WriteDigits(into.Slice(at, significant), digits);
            at += significant;
        }
        written = at;
        return true;
    }

    /// <summary>The number's decimal digits filling the span exactly, with leading zeros where it is shorter.</summary>
    private static void WriteDigits(Span<char> into, ulong number)
    {
        for (int i = into.Length - 1; i >= 0; i--)
        {
            into[i] = (char)('0' + (int)(number % 10));
            number /= 10;
        }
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
