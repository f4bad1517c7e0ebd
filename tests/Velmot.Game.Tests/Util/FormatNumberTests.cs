/*
 * Pins the text form of amounts and the epoch stamps. BigInt amounts are cut, not rounded, to two
 * decimals and take a suffix from a table indexed by groups of three digits, which grows when an
 * amount runs past its end; uint amounts go through an overload of their own. The stamp tests put
 * a manual clock into the runtime, so the expected counts can be computed.
 */
using System.Globalization;
using Velmot.Engine;
using Velmot.Game.Tests.Data;
using Velmot.Game.Util;

namespace Velmot.Game.Tests.Util;

// The suffix table is shared static state that grows on demand; the game uses it from one thread only.
[Collection(RuntimeCollection.Name)]
public sealed class FormatNumberTests
{
    /// <summary>
    /// The suffix index is (digits - 1) / 3, and the one to three digits left over lead: 12345 has
    /// index 1, leads with 12 and keeps 34. Trailing zeros go, so 1009 cuts to 1.00 and shows 1k.
    /// Index 680 is zz, the last starting entry; 2043 zeros give index 681, the first grown one.
    /// Single letters fill 25 places from there and doubled ones 26, so aaa comes at 681 + 51.
    /// </summary>
    public static TheoryData<string, string> SuffixCases => new()
    {
        { "0", "0" },
        { "7", "7" },
        { "999", "999" },
        { "1000", "1k" },
        { "1009", "1k" },
        { "1050", "1.05k" },
        { "1090", "1.09k" },
        { "1100", "1.1k" },
        { "1234", "1.23k" },
        { "1500", "1.5k" },
        { "1999", "1.99k" },
        { "10000", "10k" },
        { "12345", "12.34k" },
        { "100000", "100k" },
        { "100500", "100.5k" },
        { "999999", "999.99k" },
        { "1000000", "1M" },
        { "123456789", "123.45M" },
        { "1" + Zeros(12), "1T" },
        { "999" + Zeros(12), "999T" },
        { "1" + Zeros(15), "1aa" },
        { "1" + Zeros(18), "1ab" },
        { "1" + Zeros(90), "1az" },
        { "1" + Zeros(93), "1ba" },
        { "25" + Zeros(2041), "250zz" },
        { "1" + Zeros(2040), "1zz" },
        { "1" + Zeros(2043), "1a" },
        { "1" + Zeros(2043 + 30), "1l" },     // k is skipped: a..j, l..
        { "1" + Zeros(2043 + (3 * 24)), "1z" },
        { "1" + Zeros(2043 + (3 * 25)), "1aa" }, // the doubled generation repeats earlier suffixes
        { "1" + Zeros(2043 + (3 * 50)), "1zz" },
        { "1" + Zeros(2043 + (3 * 51)), "1aaa" },
        { "-5", "-5" },
        { "-999", "-999" },
        { "-1000", "-1k" },
        { "-1500", "-1.5k" },
        { "-1999", "-1.99k" },
        { "-123456789", "-123.45M" },
        { "-1" + Zeros(15), "-1aa" },
        { "2147483648", "2.14B" },
        { "-2147483648", "-2.14B" },
    };

    [Theory]
    [MemberData(nameof(SuffixCases))]
    public void Amounts_show_leading_digits_two_cut_decimals_and_a_suffix(string value, string expected)
    {
        BigInt n = BigInt.Parse(value, CultureInfo.InvariantCulture);
        Assert.Equal(expected, Utils.FormatNumber(n));
        Assert.Equal(expected, BigIntegerFormatter.FormatNumberWithSuffixString(value));
    }

    [Fact]
    public void Three_thousand_digit_amounts_format_through_the_pooled_buffer()
    {
        BigInt n = BigInt.Pow(10, 2999) * 7;
        int index = 2999 / 3; // 3000 digits: three leading digits, suffix index 999
        string expected = "700" + BigIntegerFormatter.GetSuffixForNumber(index);
        Assert.Equal(expected, Utils.FormatNumber(n));
        Assert.Equal("-" + expected, Utils.FormatNumber(-n));
    }

    [Fact]
    public void The_table_has_681_entries_in_order_and_grows_by_whole_generations()
    {
        List<string> t = BigIntegerFormatter.CreateSuffixesList();
        // The empty entry, four single letters and 26 * 26 pairs make 681. Pairs start at index 5,
        // so az is at 5 + 25 = 30.
        Assert.Equal(681, t.Count);
        Assert.Equal(new[] { string.Empty, "k", "M", "B", "T", "aa" }, t.Take(6));
        Assert.Equal(("az", "ba", "zz"), (t[30], t[31], t[680]));

        List<string> grown = BigIntegerFormatter.CreateSuffixesList();
        // The counter is static and other tests may have raised it, so only its growth is checked.
        int before = BigIntegerFormatter.GenerationCount;
        // Index 681 is one past the end; the 25 single letters without k bring the count to at
        // least 706.
        BigIntegerFormatter.FillSuffixesList(grown, 681);
        Assert.True(grown.Count >= 706, "a generation is appended whole");
        Assert.DoesNotContain("k", grown.Skip(681));
        Assert.True(BigIntegerFormatter.GenerationCount > before);
    }

    /// <summary>
    /// The exponent is the digit count less one and the mantissa is cut to three decimals:
    /// 123456789 has nine digits and gives 1.234e8. Below 1000 the number stays plain.
    /// </summary>
    [Theory]
    [InlineData("999", "999")]
    [InlineData("1234", "1.234e3")]
    [InlineData("123456789", "1.234e8")]
    [InlineData("-123456", "-1.234e5")]
    public void Scientific_form(string value, string expected)
    {
        Assert.Equal(expected, BigIntegerFormatter.FormatScientific(BigInt.Parse(value, CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Whole_number_literals_take_the_suffix_form()
    {
        Assert.Equal("7.2k", Utils.FormatNumber(7200));
        Assert.Equal("-1.5k", Utils.FormatNumber(-1500));
        // The quotient 9223372036854775 has 16 digits, hence index 5, aa.
        Assert.Equal("9.22aa", Utils.FormatNumber(long.MaxValue / 1000));
        // The u picks the uint overload, which writes thousands with a capital K.
        Assert.Equal("7.2K", Utils.FormatNumber(7200u));
    }

    [Theory]
    [InlineData(0u, "0")]
    [InlineData(999u, "999")]
    [InlineData(1000u, "1K")]
    [InlineData(1999u, "1.99K")]
    [InlineData(1500000u, "1.5M")]
    [InlineData(4294967295u, "4.29B")]
    public void The_32_bit_form_steps_by_thousands(uint value, string expected)
    {
        Assert.Equal(expected, Utils.FormatNumber(value));
    }

    private static string Zeros(int n) => new('0', n);
}

[Collection(RuntimeCollection.Name)]
public sealed class TimeStampTests
{
    [Fact]
    public void Stamps_read_the_local_wall_clock_as_an_epoch_count()
    {
        Runtime.Reset();
        ManualClock clock = new(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        Runtime.Clock = clock;
        // DateTime subtraction ignores Kind, so this counts local wall-clock seconds, which differ
        // from Unix time by the zone's offset.
        long expected = (long)(new DateTime(2026, 1, 1, 12, 0, 0) - new DateTime(1970, 1, 1)).TotalSeconds;
        Assert.Equal(expected, Utils.GetTimeStamp());
        Assert.Equal(expected * 1000, Utils.GetTimeStampMS());

        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(expected + 60, Utils.GetTimeStamp());
    }

    /// <summary>
    /// The start is an even second, so 500 ms ties down to it, while 1500 ms lies between an odd
    /// second and the next even one and goes up to 2.
    /// </summary>
    [Theory]
    [InlineData(400, 0)]
    [InlineData(500, 0)]   // an exact half goes to the even neighbour
    [InlineData(600, 1)]
    [InlineData(1500, 2)]
    public void Stamps_round_to_the_nearest_second(int milliseconds, int extra)
    {
        Runtime.Reset();
        DateTime start = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Local);
        Runtime.Clock = new ManualClock(start.AddMilliseconds(milliseconds));
        long whole = (long)(start - new DateTime(1970, 1, 1)).TotalSeconds;
        Assert.Equal(whole + extra, Utils.GetTimeStamp());
    }
}
