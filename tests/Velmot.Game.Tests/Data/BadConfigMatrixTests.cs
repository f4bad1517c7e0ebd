/*
 * Feeds ConfigCtl altered copies of the document from ConfigDoc.Standard() and compares the error
 * text it gives. The Keys table drives four of the tests: it pairs a column with a Kind, and the
 * Kind decides which values are tried and which message is expected. Documents reach the loader
 * through TryLoad, when loading may succeed, or Fail, when it must not. The loads of one test go
 * one after another into the shared ConfigCtl.Instance, so a result must not depend on what an
 * earlier load left there.
 */
using System.Text;
using System.Text.Json.Nodes;
using Velmot.Game.Data;
using Xunit.Abstractions;

namespace Velmot.Game.Tests.Data;

/// <summary>
/// Broken configuration documents by the hundred: each key missing in turn, each key given every JSON type,
/// bad numbers, bad pairs, a duplicate id, empty and cut-off files, binary garbage. Every one either loads
/// (where the tables allow the value) or fails with a message that names the file, the element and the key.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class BadConfigMatrixTests
{
    /// <summary>
    /// 25 columns: 12 Int, 1 Str, 3 Scalar, 6 Big and 3 Pair. A column added to the tables needs a
    /// line here, or none of the key tests covers it.
    /// </summary>
    private static readonly (string Array, string Key, Kind Kind)[] Keys =
    [
        ("ditu", "id", Kind.Int), ("ditu", "name", Kind.Str), ("ditu", "Image", Kind.Scalar), ("ditu", "background", Kind.Scalar),
        ("ditu", "advertising", Kind.Int), ("ditu", "doubled", Kind.Pair), ("ditu", "temporaryWorker", Kind.Pair), ("ditu", "double", Kind.Pair),
        ("guanqia", "map", Kind.Int), ("guanqia", "id", Kind.Int), ("guanqia", "checkpoint", Kind.Int), ("guanqia", "image", Kind.Scalar),
        ("guanqia", "quantity", Kind.Int), ("guanqia", "advertising", Kind.Int),
        ("shuxing", "map", Kind.Int), ("shuxing", "level", Kind.Int), ("shuxing", "quantity", Kind.Int), ("shuxing", "quantityCost", Kind.Big),
        ("shuxing", "speed", Kind.Int), ("shuxing", "speedCost", Kind.Big), ("shuxing", "power", Kind.Int), ("shuxing", "powerCost", Kind.Big),
        ("shuxing", "income", Kind.Big), ("shuxing", "hangUp", Kind.Big), ("shuxing", "pass", Kind.Big),
    ];

    // Every JSON type, and for each kind of key whether the tables take it.
    private static readonly (string Json, Kind[] Accepted)[] Types =
    [
        ("\"text\"", [Kind.Str, Kind.Scalar]),
        ("12", [Kind.Int, Kind.Scalar, Kind.Big]),
        ("-3", [Kind.Int, Kind.Scalar, Kind.Big]),
        ("1.5", [Kind.Scalar, Kind.Big]),
        ("true", [Kind.Scalar, Kind.Big]),
        ("false", [Kind.Scalar, Kind.Big]),
        ("null", [Kind.Big]),
        ("{}", [Kind.Big]),
        ("[]", [Kind.Big]),
        ("[\"1\"]", [Kind.Big]),
    ];

    /// <summary>
    /// The first two are one past either end of the 32-bit range. 1.0 and 1e3 are whole in value
    /// and still refused, because a fraction or exponent in the spelling is enough.
    /// </summary>
    private static readonly string[] BadIntegers = ["2147483648", "-2147483649", "1e3", "1E3", "1.0", "-0.0", "99999999999999999999", "1.5e9"];

    /// <summary>
    /// Each entry carries its JSON quotes, since only a string in such a column is parsed. The
    /// escaped entries are digits outside ASCII, which a Unicode-wide digit test would let through.
    /// </summary>
    private static readonly string[] BadBigNumbers =
        ["\"\"", "\" 1\"", "\"1 \"", "\"0x10\"", "\"1e5\"", "\"1.0\"", "\"--1\"", "\"+\"", "\"-\"", "\"1_000\"", "\"1,000\"", "\"\u0661\u0662\"", "\"\uFF11\uFF12\"", "\"NaN\"", "\"Infinity\""];

    /// <summary>
    /// "1;;2" fails because the part after the first semicolon is empty; the 2 behind it is not
    /// looked at in its place.
    /// </summary>
    private static readonly string[] BadPairs = ["\"1\"", "\"1,5\"", "\";\"", "\"a;1\"", "\"1;b\"", "\"\"", "\";5\"", "\"1;\"", "\"1;;2\"", "\"x\""];

    /// <summary>
    /// A third part is ignored even when it is no number, and spaces around a number are allowed,
    /// unlike in the big-number columns.
    /// </summary>
    private static readonly string[] GoodPairs = ["\"1;2;x\"", "\"1.5;2\"", "\"1e2;3\"", "\"-1;0\"", "\" 2 ; 30 \""];

    private readonly ITestOutputHelper output;

    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts from a fresh world.
    /// </summary>
    public BadConfigMatrixTests(ITestOutputHelper output)
    {
        this.output = output;
        TestWorld.Fresh();
    }

    private enum Kind
    {
        /// <summary>
        /// Takes a JSON number written as a plain 32-bit integer.
        /// </summary>
        Int,
        /// <summary>
        /// Takes a JSON string and nothing else.
        /// </summary>
        Str,
        /// <summary>
        /// Takes a string, a number or a boolean, but not null, an object or an array.
        /// </summary>
        Scalar,
        /// <summary>
        /// A string must be a whole decimal number; any other JSON type is accepted, and for that
        /// reason only "text" in Types is refused.
        /// </summary>
        Big,
        /// <summary>
        /// Takes a string of two numbers split by a semicolon. No entry of Types accepts it: "text"
        /// is a string but not a pair.
        /// </summary>
        Pair,
    }

    [Fact]
    public void Every_key_missing_in_turn_is_named()
    {
        int cases = 0;
        foreach ((string array, string key, _) in Keys)
        {
            // Two positions are tried so that the index in the message is shown to follow the
            // element: 25 keys give 50 documents.
            for (int index = 0; index < 2; index++)
            {
                ConfigDoc d = ConfigDoc.Standard();
                d.Element(array, index).Remove(key);
                Assert.Equal($"c_base.json: {array}[{index}]: key \"{key}\" is missing", Fail(d.ToJson()));
                cases++;
            }
        }

        output.WriteLine($"missing keys: {cases} documents, {cases} named messages");
    }

    [Fact]
    public void Every_key_with_every_json_type_loads_or_is_named()
    {
        int refused = 0;
        int loaded = 0;
        int laterInvariant = 0;
        foreach ((string array, string key, Kind kind) in Keys)
        {
            foreach ((string json, Kind[] accepted) in Types)
            {
                // The expectation comes from the Accepted list, not from the loader, so a change
                // in what the loader takes fails here until Types is changed too.
                bool takes = Array.IndexOf(accepted, kind) >= 0;
                ConfigDoc d = ConfigDoc.Standard();
                // Parsing "null" returns a null reference, and assigning that keeps the key with a
                // JSON null, so this case differs from a missing key.
                d.Element(array, 1)[key] = JsonNode.Parse(json);
                string? message = TryLoad(d.ToJson());
                if (!takes)
                {
                    Assert.NotNull(message);
                    Assert.StartsWith($"c_base.json: {array}[1]: key \"{key}\" must ", message);
                    refused++;
                }
                else if (message == null)
                {
                    loaded++;
                }
                else
                {
                    // Taken, but the table then misses something the game needs (a city without levels...).
                    Assert.StartsWith("c_base.json: \"", message);
                    // The quote after the file name marks a complaint about a whole array. Setting
                    // the id of ditu[1] to 12, for example, is a valid integer but leaves city 12
                    // without rows.
                    laterInvariant++;
                }
            }
        }

        output.WriteLine($"wrong JSON types: {Keys.Length * Types.Length} documents: {refused} named type errors, {loaded} loaded (values the tables take), {laterInvariant} taken but then refused as unplayable");
        // Each case raises one counter, so the three must add up to 25 x 10 = 250; by the Accepted
        // lists 153 of them are type errors.
        Assert.Equal(Keys.Length * Types.Length, refused + loaded + laterInvariant);
    }

    [Fact]
    public void Bad_numbers_and_bad_pairs_are_named()
    {
        int cases = 0;
        foreach ((string array, string key, Kind kind) in Keys)
        {
            // Str and Scalar have no bad spellings and are skipped, which leaves 12 x 8 + 6 x 15 +
            // 3 x 10 = 216 documents.
            string[] bad = kind switch
            {
                Kind.Int => BadIntegers,
                Kind.Big => BadBigNumbers,
                Kind.Pair => BadPairs,
                _ => [],
            };

            foreach (string json in bad)
            {
                ConfigDoc d = ConfigDoc.Standard();
                d.Element(array, 1)[key] = JsonNode.Parse(json);
                string message = Fail(d.ToJson());
                string expected = kind switch
                {
                    Kind.Int => $"c_base.json: {array}[1]: key \"{key}\" must be a whole number that fits in 32 bits, not {json}",
                    Kind.Big => $"c_base.json: {array}[1]: key \"{key}\" must hold a whole decimal number, not {json}",
                    _ => $"c_base.json: {array}[1]: key \"{key}\" must hold two numbers separated by \";\"",
                };
                // Only the start is compared, because some pair messages go on with a hint about
                // the decimal point before they quote the value.
                Assert.StartsWith(expected, message);
                cases++;
            }
        }

        foreach (string json in GoodPairs)
        {
            ConfigDoc d = ConfigDoc.Standard();
            d.Element("ditu", 1)["doubled"] = JsonNode.Parse(json);
            Assert.Null(TryLoad(d.ToJson()));
        }

        output.WriteLine($"bad numbers and pairs: {cases} documents, {cases} named messages; {GoodPairs.Length} odd but valid pairs loaded");
    }

    [Fact]
    public void Duplicate_city_ids_are_named_wherever_they_are()
    {
        for (int second = 1; second < 4; second++)
        {
            ConfigDoc d = new();
            for (int c = 1; c <= 4; c++)
            {
                d.AddCity(c).AddLevel(c, 1).AddRow(c, 0);
            }

            // The later of the two elements is blamed: with second = 2 the ids are 1, 2, 1, 4 and
            // the message names ditu[2].
            d.Element("ditu", second)["id"] = 1;
            Assert.Equal($"c_base.json: ditu[{second}]: key \"id\": the city id 1 is used twice", Fail(d.ToJson()));
        }
    }

    [Fact]
    public void Empty_cut_off_and_garbage_files_are_named()
    {
        byte[] good = Encoding.UTF8.GetBytes(ConfigDoc.Standard().ToJson());
        int cut = 0;
        for (int n = 0; n < good.Length; n++)
        {
            string message = Fail(good[..n]);
            Assert.True(message == "c_base.json: the file is empty" || message.StartsWith("c_base.json: not valid JSON at line 1, byte ", StringComparison.Ordinal), message);
            cut++;
        }

        // The fixed seed repeats the same bytes on every run, so a failure can be reproduced.
        Random rng = new(11);
        int garbage = 0;
        for (int k = 0; k < 300; k++)
        {
            byte[] b = new byte[rng.Next(1, 3000)];
            rng.NextBytes(b);
            if (k % 3 == 0)
            {
                b[0] = (byte)'{'; // starts like a document, then noise
            }

            Assert.StartsWith("c_base.json: ", Fail(b));
            garbage++;
        }

        Assert.Equal("c_base.json: the file is empty", Fail([0xEF, 0xBB, 0xBF]));
        // The brackets balance, so it is the depth alone that must be reported as invalid JSON.
        Assert.StartsWith("c_base.json: not valid JSON at line 1, byte ", Fail(Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000))));
        // 0xC3 opens a two-byte sequence that 0x28 cannot continue. The broken text is a property
        // name here, so it matches no key and the missing "ditu" is reported.
        Assert.Equal("c_base.json: key \"ditu\" is missing", Fail([(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']));
        output.WriteLine($"cut-off documents: {cut}, garbage files: {garbage}, plus a bare byte-order mark, deep nesting and bad UTF-8: all named");
    }

    [Fact]
    public void Text_that_is_not_valid_utf8_is_named_for_every_key()
    {
        int cases = 0;
        foreach ((string array, string key, Kind kind) in Keys)
        {
            ConfigDoc d = ConfigDoc.Standard();
            d.Element(array, 1)[key] = "@@";
            byte[] bytes = Encoding.UTF8.GetBytes(d.ToJson());
            // A string cannot hold broken UTF-8, so a marker is written first and its two bytes
            // are overwritten in place. The + 1 steps over the opening quote.
            int at = bytes.AsSpan().IndexOf("\"@@\""u8) + 1;
            bytes[at] = 0xC3;
            bytes[at + 1] = 0x28;
            string message = Fail(bytes);
            // An integer column refuses the string for its type, before its text matters; the
            // other kinds get as far as reading the text.
            string expected = kind == Kind.Int
                ? $"c_base.json: {array}[1]: key \"{key}\" must be an integer, not the string (not valid UTF-8)"
                : $"c_base.json: {array}[1]: key \"{key}\" holds text that is not valid UTF-8";
            Assert.Equal(expected, message);
            cases++;
        }

        output.WriteLine($"text not valid UTF-8: {cases} documents, {cases} named messages");
    }

    /// <summary>
    /// Returns null when the document loads. Only ConfigException is caught, so any other exception
    /// escapes and fails the test.
    /// </summary>
    private static string? TryLoad(string json)
    {
        try
        {
            ConfigCtl.Instance.LoadFromText(json);
            return null;
        }
        catch (ConfigException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Assert.Throws wants exactly ConfigException, so a load that succeeds or fails with another
    /// type fails the test.
    /// </summary>
    private static string Fail(string json) => Assert.Throws<ConfigException>(() => ConfigCtl.Instance.LoadFromText(json)).Message;

    private static string Fail(byte[] bytes) => Assert.Throws<ConfigException>(() => ConfigCtl.Instance.LoadFromBytes(bytes)).Message;
}
