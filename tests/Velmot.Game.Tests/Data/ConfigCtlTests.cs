/*
 * Checks how ConfigCtl turns the arrays "ditu", "guanqia" and "shuxing" into City, Level and
 * AttrLevel records, how its lookups follow the current city, and what it reports for a document
 * it refuses. A typical test bends a ConfigDoc, loads it and reads the result from
 * ConfigCtl.Instance. TestWorld.Configure loads the documents that must work, while LoadFromText
 * and LoadFromBytes are called directly where a ConfigException is expected. The last tests run
 * the Load sequence through the asset system, where a failure ends up in LoadError instead of
 * being thrown.
 */
using System.Text;
using System.Text.Json.Nodes;
using Velmot.Engine;
using Velmot.Game.Data;

namespace Velmot.Game.Tests.Data;

/// <summary>
/// The tests change process-wide singletons such as ConfigCtl.Instance, DataCtl.Instance and
/// Runtime. Sharing one xUnit collection keeps them from running in parallel with the other classes
/// in it.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class ConfigCtlTests
{
    /// <summary>
    /// Runs before every test and every theory row, because xUnit creates a new instance for each.
    /// </summary>
    public ConfigCtlTests()
    {
        TestWorld.Fresh();
    }

    /// <summary>
    /// Raw JSON on the left, expected value on the right. Only strings are parsed: "1500" in quotes
    /// gives 1500, the bare number 1500 gives 0. The 30-digit case is beyond any 64-bit integer.
    /// </summary>
    public static TheoryData<string, string> BigNumberCases => new()
    {
        { "\"1500\"", "1500" },
        { "1500", "0" },
        { "\"-42\"", "-42" },
        { "\"+7\"", "7" },
        { "\"123456789012345678901234567890\"", "123456789012345678901234567890" },
        { "null", "0" },
        { "true", "0" },
        { "[1]", "0" },
        { "{}", "0" },
    };

    [Theory]
    [MemberData(nameof(BigNumberCases))]
    public void Big_number_columns_parse_strings_and_read_anything_else_as_zero(string rawJson, string expected)
    {
        ConfigDoc d = ConfigDoc.Standard();
        // The six columns get the same value, so one row of the table shows that they share one
        // parsing rule.
        foreach (string key in new[] { "quantityCost", "speedCost", "powerCost", "income", "hangUp", "pass" })
        {
            d.Element("shuxing", 0)[key] = JsonNode.Parse(rawJson);
        }

        TestWorld.Configure(d.ToJson());
        AttrLevel row = ConfigCtl.Instance.attrLevels[0];
        BigInt want = BigInt.Parse(expected);
        Assert.Equal(want, row.peopleCost);
        Assert.Equal(want, row.speedCost);
        Assert.Equal(want, row.powerCost);
        Assert.Equal(want, row.perPieceIncome);
        Assert.Equal(want, row.income);
        Assert.Equal(want, row.passReward);
    }

    [Theory]
    [InlineData(150, 1.5f)]
    [InlineData(5, 0.05f)]
    [InlineData(100, 1f)]
    [InlineData(0, 0f)]
    public void Speed_is_a_hundredth_of_the_number(int raw, float expected)
    {
        ConfigDoc d = ConfigDoc.Standard();
        d.Element("shuxing", 0)["speed"] = raw;
        TestWorld.Configure(d.ToJson());
        // Compared to five decimals, since 5 / 100 has no exact float value.
        Assert.Equal(expected, ConfigCtl.Instance.attrLevels[0].speed, 5);
    }

    /// <summary>
    /// The first two parts count and later ones are dropped, so "2;30;99" gives (2, 30). Spaces
    /// around a part are ignored and the decimal separator is a point.
    /// </summary>
    [Theory]
    [InlineData("1;30", 1f, 30f)]
    [InlineData("0.5;12.25", 0.5f, 12.25f)]
    [InlineData("2;30;99", 2f, 30f)]
    [InlineData(" 3 ; 4 ", 3f, 4f)]
    [InlineData("-1;0", -1f, 0f)]
    public void Pair_strings_split_at_the_semicolon(string text, float x, float y)
    {
        ConfigDoc d = ConfigDoc.Standard();
        d.Element("ditu", 0)["doubled"] = text;
        d.Element("ditu", 0)["temporaryWorker"] = text;
        d.Element("ditu", 0)["double"] = text;
        TestWorld.Configure(d.ToJson());
        City c = ConfigCtl.Instance.GetCity(1)!;
        Assert.Equal(new System.Numerics.Vector2(x, y), c.incomeDouble);
        Assert.Equal(new System.Numerics.Vector2(x, y), c.tmpWorker);
        Assert.Equal(new System.Numerics.Vector2(x, y), c.doubleSpeed);
    }

    /// <summary>
    /// The text is kept as written: 1.50 stays "1.50" and is not shortened to "1.5", which would
    /// change the name of an image.
    /// </summary>
    [Theory]
    [InlineData("\"b7\"", "b7")]
    [InlineData("12", "12")]
    [InlineData("1.50", "1.50")]
    [InlineData("-3", "-3")]
    public void Any_scalar_fields_take_the_value_text(string rawJson, string expected)
    {
        ConfigDoc d = ConfigDoc.Standard();
        // A parsed JsonNode writes a number back with its original spelling, so the loader really
        // sees 1.50.
        d.Element("ditu", 0)["Image"] = JsonNode.Parse(rawJson);
        d.Element("ditu", 0)["background"] = JsonNode.Parse(rawJson);
        d.Element("guanqia", 0)["image"] = JsonNode.Parse(rawJson);
        TestWorld.Configure(d.ToJson());
        City c = ConfigCtl.Instance.GetCity(1)!;
        Assert.Equal(expected, c.image);
        Assert.Equal(expected, c.bgImage);
        Assert.Equal(expected, c.levels[0].image);
    }

    [Fact]
    public void City_and_level_fields_land_in_their_records()
    {
        // The numbers set within one record differ from each other, so two columns swapped in the
        // loader would show up in the comparisons below.
        ConfigDoc d = ConfigDoc.Standard();
        JsonObject city = d.Element("ditu", 1);
        city["name"] = "Copperhill";
        city["advertising"] = 3;
        // In the standard document guanqia[3] is the second level of city 2, found again below as
        // levels[1].
        JsonObject level = d.Element("guanqia", 3);
        level["id"] = 77;
        level["checkpoint"] = 9;
        level["quantity"] = 14;
        level["advertising"] = 5;
        JsonObject row = d.Element("shuxing", 1); // city 2's first row
        row["level"] = 12;
        row["quantity"] = 6;
        row["power"] = 4;
        TestWorld.Configure(d.ToJson());

        City c = ConfigCtl.Instance.GetCity(2)!;
        Assert.Equal(("Copperhill", 3), (c.name, c.adReward));
        Level l = c.levels[1];
        // The column names change on the way in: "checkpoint" becomes index, "quantity" becomes
        // pieceNum and "advertising" becomes adReward.
        Assert.Equal((77, 2, 9, 14, 5), (l.id, l.mapId, l.index, l.pieceNum, l.adReward));
        AttrLevel a = ConfigCtl.Instance.attrLevels[1];
        // In the rows "quantity" is read into people. attrLevels is indexed by document position,
        // so entry 1 is the row changed above.
        Assert.Equal((2, 12, 6, 4), (a.map, a.level, a.people, a.power));
    }

    /// <summary>
    /// A level may stand before its city or between levels of other cities; only its "map" decides
    /// where it goes. A level for city 9, which does not exist, does not make the load fail.
    /// </summary>
    [Fact]
    public void Levels_are_attached_by_walking_the_whole_array_in_document_order()
    {
        ConfigDoc d = new();
        d.AddLevel(2, 1); // before its city
        d.AddCity(1).AddCity(2);
        d.AddLevel(1, 1).AddLevel(2, 2).AddLevel(9, 1).AddLevel(1, 2).AddLevel(2, 3);
        d.AddRow(1, 0).AddRow(2, 0);
        TestWorld.Configure(d.ToJson());

        Assert.Equal(new[] { "b1_1", "b1_2" }, Images(ConfigCtl.Instance.GetCity(1)!));
        // City 2 collects the entries at positions 0, 3 and 6 of the array, in that order.
        Assert.Equal(new[] { "b2_1", "b2_2", "b2_3" }, Images(ConfigCtl.Instance.GetCity(2)!));
        Assert.Null(ConfigCtl.Instance.GetCity(9));
    }

    [Fact]
    public void Every_row_is_kept_in_document_order_whatever_its_city()
    {
        ConfigDoc d = ConfigDoc.Standard();
        // No city has the id 9, yet its row is kept: unlike the lookups, attrLevels is not
        // filtered by city.
        d.AddRow(9, 0);
        TestWorld.Configure(d.ToJson());
        List<AttrLevel> all = ConfigCtl.Instance.attrLevels;
        Assert.Equal(9, all.Count);
        Assert.Equal(new[] { 1, 2, 1, 2, 1, 2, 1, 2, 9 }, all.Select(r => r.map));
    }

    /// <summary>
    /// Levels count from 0, so four rows give levels 0 to 3 and the maximum is the count minus one.
    /// A level outside that range, negative ones included, gives null instead of an exception.
    /// </summary>
    [Fact]
    public void Four_rows_give_max_level_three_and_nothing_beyond()
    {
        TestWorld.Configure(ConfigDoc.Standard().ToJson(), city: 1);
        ConfigCtl cfg = ConfigCtl.Instance;
        Assert.Equal(3, cfg.GetMaxAttrLevel());
        // City 1's rows hold 10, 11, 12 and 13 people, so the value also tells which row was
        // returned.
        Assert.Equal(13, cfg.GetAttrLevel(3)!.people);
        Assert.Null(cfg.GetAttrLevel(4));
        Assert.Null(cfg.GetAttrLevel(-1));
        Assert.Same(cfg.GetAttrLevel(3), cfg.GetLastAttrLevel());
    }

    [Fact]
    public void Interleaved_cities_keep_their_own_order_and_lookups_follow_the_current_city()
    {
        TestWorld.Configure(ConfigDoc.Standard().ToJson(), city: 1);
        ConfigCtl cfg = ConfigCtl.Instance;
        Assert.Equal(new[] { 10, 11, 12, 13 }, cfg.GetAttrLevels().Select(r => r.people));
        // The level is a position among the city's own rows. Level 2 of city 1 is attrLevels[4],
        // because the rows of the two cities alternate.
        Assert.Equal(12, cfg.GetAttrLevel(2)!.people);

        // Changing the current city is enough; the lookups must follow without a new load.
        DataCtl.Instance.GameData.LocationMapId = 2;
        Assert.Equal(new[] { 20, 21, 22, 23 }, cfg.GetAttrLevels().Select(r => r.people));
        Assert.Equal(22, cfg.GetAttrLevel(2)!.people);
        Assert.Equal(23, cfg.GetLastAttrLevel()!.people);

        DataCtl.Instance.GameData.LocationMapId = 7;
        Assert.Empty(cfg.GetAttrLevels());
        Assert.Null(cfg.GetAttrLevel(0));
        Assert.Null(cfg.GetLastAttrLevel());
        // With no rows the maximum is 0 - 1 = -1, so a caller must not use it as a level without a
        // check.
        Assert.Equal(-1, cfg.GetMaxAttrLevel());
    }

    /// <summary>
    /// Callers may change the list they get: clearing it must leave the tables untouched, and the
    /// next call still finds four rows.
    /// </summary>
    [Fact]
    public void Each_lookup_returns_a_new_list()
    {
        TestWorld.Configure(ConfigDoc.Standard().ToJson());
        List<AttrLevel> a = ConfigCtl.Instance.GetAttrLevels();
        a.Clear();
        Assert.Equal(4, ConfigCtl.Instance.GetAttrLevels().Count);
    }

    // Each case bends one place of a good document and names the message the designer must see.
    public static TheoryData<string, string, string, string> BadElementCases => new()
    {
        { "guanqia", "1", "-quantity", "c_base.json: guanqia[1]: key \"quantity\" is missing" },
        { "ditu", "0", "-name", "c_base.json: ditu[0]: key \"name\" is missing" },
        { "ditu", "1", "-doubled", "c_base.json: ditu[1]: key \"doubled\" is missing" },
        { "shuxing", "5", "-hangUp", "c_base.json: shuxing[5]: key \"hangUp\" is missing" },
        { "shuxing", "2", "-speed", "c_base.json: shuxing[2]: key \"speed\" is missing" },
        { "ditu", "0", "id=\"1\"", "c_base.json: ditu[0]: key \"id\" must be an integer, not the string \"1\"" },
        { "ditu", "0", "name=5", "c_base.json: ditu[0]: key \"name\" must be a string, not the number 5" },
        { "ditu", "0", "Image=null", "c_base.json: ditu[0]: key \"Image\" must be a string or a number, not null" },
        { "ditu", "0", "doubled=1", "c_base.json: ditu[0]: key \"doubled\" must be a string, not the number 1" },
        { "guanqia", "0", "quantity=8.5", "c_base.json: guanqia[0]: key \"quantity\" must be a whole number that fits in 32 bits, not 8.5" },
        { "guanqia", "0", "quantity=1e1", "c_base.json: guanqia[0]: key \"quantity\" must be a whole number that fits in 32 bits, not 1e1" },
        { "guanqia", "0", "map=3000000000", "c_base.json: guanqia[0]: key \"map\" must be a whole number that fits in 32 bits, not 3000000000" },
        { "guanqia", "2", "advertising=true", "c_base.json: guanqia[2]: key \"advertising\" must be an integer, not true" },
        { "shuxing", "3", "speed=1.5", "c_base.json: shuxing[3]: key \"speed\" must be a whole number that fits in 32 bits, not 1.5" },
        { "shuxing", "0", "quantityCost=\"12a\"", "c_base.json: shuxing[0]: key \"quantityCost\" must hold a whole decimal number, not \"12a\"" },
        { "shuxing", "0", "pass=\"\"", "c_base.json: shuxing[0]: key \"pass\" must hold a whole decimal number, not \"\"" },
        { "shuxing", "0", "income=\"1.5\"", "c_base.json: shuxing[0]: key \"income\" must hold a whole decimal number, not \"1.5\"" },
        { "shuxing", "0", "income=\" 15\"", "c_base.json: shuxing[0]: key \"income\" must hold a whole decimal number, not \" 15\"" },
        { "shuxing", "0", "income=\"-\"", "c_base.json: shuxing[0]: key \"income\" must hold a whole decimal number, not \"-\"" },
        { "ditu", "1", "double=\"2,30\"", "c_base.json: ditu[1]: key \"double\" must hold two numbers separated by \";\", not \"2,30\"" },
        { "ditu", "0", "temporaryWorker=\"a;b\"", "c_base.json: ditu[0]: key \"temporaryWorker\" must hold two numbers separated by \";\" (with \".\" as the decimal point), not \"a;b\"" },
        { "ditu", "0", "doubled=\"1;\"", "c_base.json: ditu[0]: key \"doubled\" must hold two numbers separated by \";\" (with \".\" as the decimal point), not \"1;\"" },
        { "ditu", "1", "id=1", "c_base.json: ditu[1]: key \"id\": the city id 1 is used twice" },
    };

    /// <summary>
    /// The change is a small notation: "-name" removes the key, while "name=5" sets it to the JSON
    /// after the equals sign.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadElementCases))]
    public void A_bad_element_gives_a_message_naming_the_file_the_element_and_the_key(string array, string index, string change, string message)
    {
        ConfigDoc d = ConfigDoc.Standard();
        JsonObject e = d.Element(array, int.Parse(index, System.Globalization.CultureInfo.InvariantCulture));
        if (change[0] == '-')
        {
            e.Remove(change[1..]);
        }
        else
        {
            // The split is at the first equals sign, and the rest is parsed as JSON. Quotes
            // therefore matter: id="1" stores a string, id=1 a number.
            int eq = change.IndexOf('=');
            e[change[..eq]] = JsonNode.Parse(change[(eq + 1)..]);
        }

        ConfigException ex = Assert.Throws<ConfigException>(() => ConfigCtl.Instance.LoadFromText(d.ToJson()));
        Assert.Equal(message, ex.Message);
        // A refused document must not count as loaded.
        Assert.False(ConfigCtl.Instance.IsLoaded);
    }

    /// <summary>
    /// Where a document has two faults, the case also pins which one is told. A bad "shuxing"
    /// element is reported even though "ditu" is empty, but a bad "guanqia" element is not: there
    /// the missing cities are reported.
    /// </summary>
    public static TheoryData<string, string> BadDocumentCases => new()
    {
        { "", "c_base.json: the file is empty" },
        { " \r\n\t ", "c_base.json: the file is empty" },
        { "[]", "c_base.json: the document must be a JSON object, not an array" },
        { "\"x\"", "c_base.json: the document must be a JSON object, not the string \"x\"" },
        { "{\"guanqia\":[],\"shuxing\":[]}", "c_base.json: key \"ditu\" is missing" },
        { "{\"ditu\":{},\"guanqia\":[],\"shuxing\":[]}", "c_base.json: key \"ditu\" must be an array, not an object" },
        { "{\"ditu\":[],\"shuxing\":[]}", "c_base.json: key \"guanqia\" is missing" },
        { "{\"ditu\":[],\"guanqia\":[]}", "c_base.json: key \"shuxing\" is missing" },
        { "{\"ditu\":[],\"guanqia\":[],\"shuxing\":[]}", "c_base.json: \"ditu\" lists no city" },
        { "{\"ditu\":[1],\"guanqia\":[],\"shuxing\":[]}", "c_base.json: ditu[0]: must be an object, not the number 1" },
        { "{\"ditu\":[], \"guanqia\":[1],\"shuxing\":[]}", "c_base.json: \"ditu\" lists no city" },
        { "{\"ditu\":[],\"guanqia\":[],\"shuxing\":[null]}", "c_base.json: shuxing[0]: must be an object, not null" },
    };

    [Theory]
    [MemberData(nameof(BadDocumentCases))]
    public void A_bad_document_gives_a_named_message(string json, string message)
    {
        ConfigException ex = Assert.Throws<ConfigException>(() => ConfigCtl.Instance.LoadFromText(json));
        Assert.Equal(message, ex.Message);
    }

    [Theory]
    [InlineData("{\"ditu\": [", 1, 11)]
    [InlineData("{\n  \"ditu\": [],\n  \"guanqia\": [,]\n}", 3, 15)]
    [InlineData("{\"ditu\":[]} trailing", 1, 13)]
    public void Malformed_json_names_the_line_and_byte(string json, int line, int col)
    {
        ConfigException ex = Assert.Throws<ConfigException>(() => ConfigCtl.Instance.LoadFromText(json));
        Assert.StartsWith($"c_base.json: not valid JSON at line {line}, byte {col}: ", ex.Message);
        // The messages of System.Text.Json carry their own LineNumber, counted from zero, which
        // would contradict the position given at the front.
        Assert.DoesNotContain("LineNumber", ex.Message);
    }

    [Fact]
    public void Binary_garbage_gives_a_named_message()
    {
        byte[] bytes = new byte[256];
        // A fixed seed gives the same bytes on each run.
        new Random(7).NextBytes(bytes);
        bytes[0] = 0x89; // never a JSON start
        ConfigException ex = Assert.Throws<ConfigException>(() => ConfigCtl.Instance.LoadFromBytes(bytes));
        Assert.StartsWith("c_base.json: not valid JSON at line ", ex.Message);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        byte[] body = Encoding.UTF8.GetBytes(ConfigDoc.Standard().ToJson());
        // Editors may put these three bytes in front of a UTF-8 file; the loader has to skip them,
        // as a JSON reader does not take them as part of the document.
        ConfigCtl.Instance.LoadFromBytes([0xEF, 0xBB, 0xBF, .. body]);
        Assert.True(ConfigCtl.Instance.IsLoaded);
        Assert.Equal(2, ConfigCtl.Instance.cities.Count);
    }

    /// <summary>
    /// Each case strips one array of everything that belongs to city 2. The city itself is still
    /// listed, and it needs at least one level and one row.
    /// </summary>
    [Theory]
    [InlineData("guanqia", 2, "\"guanqia\" has no level for the city 2")]
    [InlineData("shuxing", 2, "\"shuxing\" has no row for the city 2")]
    public void A_city_the_game_cannot_play_is_reported(string array, int map, string message)
    {
        ConfigDoc d = ConfigDoc.Standard();
        JsonArray a = d.Array(array);
        // Walks backwards, because RemoveAt shifts the later elements down and a forward loop
        // would skip the one after each removal.
        for (int i = a.Count - 1; i >= 0; i--)
        {
            if ((int)a[i]!["map"]! == map)
            {
                a.RemoveAt(i);
            }
        }

        ConfigException ex = Assert.Throws<ConfigException>(() => ConfigCtl.Instance.LoadFromText(d.ToJson()));
        Assert.Equal("c_base.json: " + message, ex.Message);
    }

    [Fact]
    public void Without_city_one_a_new_game_cannot_start()
    {
        ConfigDoc d = new();
        // City 2 has its level and its row, so the missing city 1 is the only thing left to
        // refuse.
        d.AddCity(2).AddLevel(2, 1).AddRow(2, 0);
        ConfigException ex = Assert.Throws<ConfigException>(() => ConfigCtl.Instance.LoadFromText(d.ToJson()));
        Assert.Equal("c_base.json: \"ditu\" has no city with id 1, where a new game starts", ex.Message);
    }

    [Fact]
    public void Load_requests_the_asset_logs_its_text_and_then_the_finish_line()
    {
        // The constructor has already made a fresh world but dropped its log; this call makes
        // another one and keeps the log to read it below.
        MemoryLog log = TestWorld.Fresh();
        string json = ConfigDoc.Standard().ToJson();
        // Must come before the probe is built, since the probe's constructor already runs the
        // first step of the load.
        Runtime.Assets.Register(ConfigCtl.AssetKey, () => new TextAsset(ConfigCtl.AssetKey, Encoding.UTF8.GetBytes(json)));

        IEnumeratorProbe probe = new(ConfigCtl.Instance.Load());
        Assert.True(probe.FirstStepWaits, "the load must wait for the asset request");
        TestWorld.RunToEnd(probe.Rest());

        Assert.Null(ConfigCtl.Instance.LoadError);
        Assert.True(ConfigCtl.Instance.IsLoaded);
        Assert.Equal(2, ConfigCtl.Instance.cities.Count);
        // The whole list is compared, so the order counts and any further info line would fail the
        // test.
        Assert.Equal(new[] { json, "加载完成" }, log.Infos);
    }

    /// <summary>
    /// Nothing is registered under the asset key. The sequence still runs to its end: the failure
    /// is kept in LoadError and cities is an empty list, not null.
    /// </summary>
    [Fact]
    public void Load_of_a_missing_asset_leaves_the_tables_empty_and_names_the_file()
    {
        MemoryLog log = TestWorld.Fresh();
        TestWorld.RunToEnd(ConfigCtl.Instance.Load());
        Assert.Empty(ConfigCtl.Instance.cities);
        Assert.StartsWith("c_base.json: the file could not be read", ConfigCtl.Instance.LoadError);
        Assert.DoesNotContain("加载完成", log.Infos);
    }

    /// <summary>
    /// The same fault makes LoadFromText throw; through Load the identical message is stored in
    /// LoadError and the sequence ends normally.
    /// </summary>
    [Fact]
    public void Load_of_a_malformed_asset_keeps_the_message_and_skips_the_finish_line()
    {
        MemoryLog log = TestWorld.Fresh();
        ConfigDoc d = ConfigDoc.Standard();
        d.Element("guanqia", 3).Remove("quantity");
        string json = d.ToJson();
        Runtime.Assets.Register(ConfigCtl.AssetKey, () => new TextAsset(ConfigCtl.AssetKey, Encoding.UTF8.GetBytes(json)));
        TestWorld.RunToEnd(ConfigCtl.Instance.Load());
        Assert.Equal("c_base.json: guanqia[3]: key \"quantity\" is missing", ConfigCtl.Instance.LoadError);
        Assert.False(ConfigCtl.Instance.IsLoaded);
        Assert.DoesNotContain("加载完成", log.Infos);
    }

    /// <summary>
    /// The image names the city and the level, as in "b2_1", so the list shows both membership and
    /// order.
    /// </summary>
    private static string[] Images(City c) => c.levels.Select(l => l.image).ToArray();

    // Runs the first step of a sequence by hand to see that it yields a pending request.
    private sealed class IEnumeratorProbe
    {
        private readonly System.Collections.IEnumerator inner;

        public IEnumeratorProbe(System.Collections.IEnumerator inner)
        {
            this.inner = inner;
            // Takes the first step right away and fails if the sequence ends without yielding
            // anything.
            Assert.True(inner.MoveNext());
            // Read here, before anything else runs, because the request may be done by the time
            // the test looks.
            FirstStepWaits = inner.Current is AssetRequest { IsDone: false };
        }

        public bool FirstStepWaits { get; }

        /// <summary>
        /// Hands the sequence on to a runner. As an iterator it does nothing until it is
        /// enumerated, and it should be run once, since it uses up inner.
        /// </summary>
        public System.Collections.IEnumerator Rest()
        {
            // The constructor has already consumed this step, so it is yielded again; without it
            // the runner would never see the request and would go on without waiting for it.
            yield return inner.Current;
            while (inner.MoveNext())
            {
                yield return inner.Current;
            }
        }
    }
}
