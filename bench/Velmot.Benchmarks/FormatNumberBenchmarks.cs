using BenchmarkDotNet.Attributes;
using Velmot.Game.Util;

namespace Velmot.Benchmarks;

/// <summary>The display format of amounts, redrawn whenever the gold changes.</summary>
[MemoryDiagnoser]
public class FormatNumberBenchmarks
{
    private BigInt value;

    /// <summary>Number of decimal digits of the amount.</summary>
    [Params(3, 30, 300, 3000)]
    public int Digits { get; set; }

    /// <summary>An amount of that many digits: 123456789 repeated.</summary>
    [GlobalSetup]
    public void Setup()
    {
        char[] digits = new char[Digits];
        for (int i = 0; i < Digits; i++)
        {
            digits[i] = (char)('1' + (i % 9));
        }

        value = BigInt.Parse(new string(digits), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>One formatting.</summary>
    [Benchmark]
    public string FormatNumber() => Utils.FormatNumber(value);
}
