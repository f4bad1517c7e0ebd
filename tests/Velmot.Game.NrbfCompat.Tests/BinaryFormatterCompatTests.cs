/*
 * Holds the save writer and reader to BinaryFormatter, which serves as the reference. Each model
 * is serialised by both sides and the bytes compared; most tests then also cross over, reading our
 * bytes with the formatter and the formatter's bytes with our reader. The models come from Models:
 * fixed shapes, extreme amounts and seeded random edits. Two helpers wrap the formatter and are
 * shared with the headless run's test.
 */
using System.Globalization;
using System.Runtime.Serialization.Formatters.Binary;
using Velmot.Game.Data;

namespace Velmot.Game.NrbfCompat.Tests;

/// <summary>
/// The save file against the platform's own binary formatter, both ways: what our writer writes is what the
/// formatter writes (byte for byte) and deserialises into an equal model; what the formatter writes loads
/// with our reader.
/// </summary>
public sealed class BinaryFormatterCompatTests
{
    /// <summary>
    /// Values on both sides of the signed and unsigned 32-bit and 64-bit limits, minus 2 to the
    /// power 128, and two numbers of 1001 digits.
    /// </summary>
    public static TheoryData<string> Golds => new()
    {
        "0", "1", "-1", "2147483647", "-2147483647", "-2147483648", "2147483648", "-2147483649",
        "4294967295", "4294967296", "9223372036854775807", "-9223372036854775808",
        "18446744073709551615", "18446744073709551616", "-340282366920938463463374607431768211456",
        "1" + new string('0', 1000), "-" + new string('9', 1001),
    };

    [Theory]
    [MemberData(nameof(Golds))]
    public void Gold_of_any_size_and_sign(string gold)
    {
        GameDataModel m = Models.Typical(BigInt.Parse(gold, CultureInfo.InvariantCulture));
        AssertBothWays(m);
    }

    /// <summary>
    /// Each name must match a case in Models.Shape, which throws on any other.
    /// </summary>
    public static TheoryData<string> Shapes => new()
    {
        "new player", "five cities and sixty flags", "never filled maps", "cleared maps", "emptied by removal",
        "no cities", "a city shared by two ids", "grown and cleared", "large keys",
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_of_the_maps(string shape)
    {
        AssertBothWays(Models.Shape(shape));
    }

    [Fact]
    public void Missing_maps_are_written_as_the_formatter_writes_nulls()
    {
        GameDataModel m = Models.Typical(12);
        m.GetMapProgress(1)!.pieces = null!;
        m.GetMapProgress(2)!.attrLevels = null!;
        AssertSameBytes(m);
        // Only the bytes are compared here: Models.AssertEqual walks mapProgress and would throw
        // on null.
        GameDataModel n = new() { mapProgress = null! };
        AssertSameBytes(n);
    }

    [Fact]
    public void Random_histories_of_edits_give_the_same_bytes()
    {
        // The fixed seed makes a failing run repeatable.
        Random rng = new(20260101);
        for (int run = 0; run < 300; run++)
        {
            GameDataModel m = Models.Random(rng);
            AssertSameBytes(m);
            Models.AssertEqual(m, ThroughFormatter(new SaveFileWriter().Write(m).ToArray()));
            Models.AssertEqual(m, SaveFileReader.Read(FormatterBytes(m)));
        }
    }

    [Fact]
    public void A_reused_writer_matches_the_formatter_save_after_save()
    {
        // One writer serves all 50 saves, so anything it carried over from an earlier save would
        // show up as a difference.
        SaveFileWriter w = new();
        GameDataModel m = Models.Typical(0);
        for (int tick = 0; tick < 50; tick++)
        {
            // Adding 1, 7, 49 and so on takes the amount from one digit to beyond 128 bits, so the
            // length of the save changes along the way.
            m.Gold += BigInt.Pow(7, tick);
            m.LastIdleIncomeTime += 1;
            // Typical fills pieces 0 to 11 of this city, so most ticks overwrite a flag, while
            // tick 12 adds key 12 and makes the map grow.
            m.GetMapProgress(m.LatestMapId)!.pieces[tick % 13] = tick % 2 == 0;
            Assert.Equal(FormatterBytes(m), w.Write(m).ToArray());
        }
    }

    private static void AssertBothWays(GameDataModel m)
    {
        AssertSameBytes(m);
        byte[] ours = new SaveFileWriter().Write(m).ToArray();
        Models.AssertEqual(m, ThroughFormatter(ours));
        Models.AssertEqual(m, SaveFileReader.Read(FormatterBytes(m)));
    }

    private static void AssertSameBytes(GameDataModel m)
    {
        byte[] expected = FormatterBytes(m);
        byte[] actual = new SaveFileWriter().Write(m).ToArray();
        if (!expected.AsSpan().SequenceEqual(actual))
        {
            int at = 0;
            // Finds the first differing offset for the message. If one array is a prefix of the
            // other, this stops at the shorter length.
            while (at < expected.Length && at < actual.Length && expected[at] == actual[at])
            {
                at++;
            }

            Assert.Fail($"the bytes differ first at {at} (formatter {expected.Length} bytes, ours {actual.Length})");
        }
    }

#pragma warning disable SYSLIB0011 // the formatter is the reference here and nowhere else
    internal static byte[] FormatterBytes(GameDataModel m)
    {
        using MemoryStream s = new();
        new BinaryFormatter().Serialize(s, m);
        return s.ToArray();
    }

    internal static GameDataModel ThroughFormatter(byte[] bytes)
    {
        using MemoryStream s = new(bytes);
        object o = new BinaryFormatter().Deserialize(s);
        // The formatter must use up the whole input; bytes left over after the model would
        // otherwise go unnoticed.
        Assert.Equal(bytes.Length, s.Position);
        return Assert.IsType<GameDataModel>(o);
    }
#pragma warning restore SYSLIB0011
}
