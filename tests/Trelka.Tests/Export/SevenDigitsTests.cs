using System.Globalization;
using Trelka.Export;

namespace Trelka.Tests.Export;

public sealed class SevenDigitsTests
{
    private static void AssertSameAsGeneralFormat(float value)
    {
        Span<char> into = stackalloc char[24];
        int n = SevenDigits.Format(value, into);
        Assert.Equal(value.ToString("G7", CultureInfo.InvariantCulture), into[..n].ToString());
    }

    [Fact]
    public void Every_sampled_float_is_written_as_the_general_format_writes_it()
    {
        // A stride through every float from 1e-6 to 1e8 and its negative, crossing every power of ten and every binade.
        uint from = BitConverter.SingleToUInt32Bits(1e-6f), to = BitConverter.SingleToUInt32Bits(1e8f);
        for (uint bits = from; bits < to; bits += 397)
        {
            float f = BitConverter.UInt32BitsToSingle(bits);
            AssertSameAsGeneralFormat(f);
            AssertSameAsGeneralFormat(-f);
        }
    }

    [Fact]
    public void The_floats_next_to_every_power_of_ten_and_every_halfway_case_match()
    {
        for (int p = -6; p <= 8; p++)
        {
            float power = MathF.Pow(10f, p);
            uint bits = BitConverter.SingleToUInt32Bits(power);
            for (uint b = bits - 64; b <= bits + 64; b++)
                AssertSameAsGeneralFormat(BitConverter.UInt32BitsToSingle(b));
        }
        // Floats whose exact value ends in a 5 just past the seventh digit: the rounding of halves.
        foreach (float f in new[] { 4194304.5f, 2097152.25f, 1048576.125f, 1234567.5f, 0.5f, 8.5f, 1.00000025f, 3.0000005f })
            AssertSameAsGeneralFormat(f);
        for (int i = 0; i < 20000; i++)
            AssertSameAsGeneralFormat(4194304f + i + 0.5f);
    }
}
