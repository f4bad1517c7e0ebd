/*
 * Builds configuration JSON in memory for tests that load it into the game. Chained add calls
 * append template objects to three arrays, a test may then change any node in place, and the JSON
 * text is produced last from whatever the arrays hold at that moment. Elements keep the order in
 * which they were added, and nothing checks ids or references, so a broken document is built as
 * easily as a valid one.
 */
using System.Text.Json.Nodes;

namespace Velmot.Game.Tests.Data;

/// <summary>A small, valid configuration document that a test bends in one place.</summary>
internal sealed class ConfigDoc
{
    public JsonArray Ditu { get; } = new();

    public JsonArray Guanqia { get; } = new();

    public JsonArray Shuxing { get; } = new();

    /// <summary>Two cities with two levels each and four rows each, interleaved in the row array.</summary>
    public static ConfigDoc Standard()
    {
        ConfigDoc d = new();
        d.AddCity(1).AddCity(2);
        d.AddLevel(1, 1).AddLevel(1, 2).AddLevel(2, 1).AddLevel(2, 2);
        // Row r of city m lands at index 2r + m - 1: city 2, row 3 is element 7.
        for (int r = 0; r < 4; r++)
        {
            d.AddRow(1, r).AddRow(2, r);
        }

        return d;
    }

    public static JsonObject City(int id) => new()
    {
        ["id"] = id,
        ["name"] = "City " + id,
        ["Image"] = "city_" + id,
        ["background"] = "bg_" + id,
        ["advertising"] = 2,
        ["doubled"] = "1;60",
        ["temporaryWorker"] = "0.5;30",
        ["double"] = "2;30",
    };

    /// <summary>
    /// The id joins both numbers, so city 2, checkpoint 1 gets 201; ids stay distinct while
    /// checkpoints are below 100.
    /// </summary>
    public static JsonObject Level(int map, int checkpoint) => new()
    {
        ["map"] = map,
        ["id"] = (map * 100) + checkpoint,
        ["checkpoint"] = checkpoint,
        ["image"] = $"b{map}_{checkpoint}",
        ["quantity"] = 8,
        ["advertising"] = 2,
    };

    /// <summary>A row whose numbers carry the city and row position, so a test can tell rows apart.</summary>
    public static JsonObject Row(int map, int r) => new()
    {
        ["map"] = map,
        ["level"] = r + 1,
        ["quantity"] = (map * 10) + r,
        ["quantityCost"] = ((map * 1000) + r).ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["speed"] = 100,
        ["speedCost"] = "100",
        ["power"] = 1,
        ["powerCost"] = "200",
        ["income"] = "10",
        ["hangUp"] = ((map * 100) + r).ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["pass"] = "3000",
    };

    public ConfigDoc AddCity(int id)
    {
        Ditu.Add(City(id));
        return this;
    }

    public ConfigDoc AddLevel(int map, int checkpoint)
    {
        Guanqia.Add(Level(map, checkpoint));
        return this;
    }

    public ConfigDoc AddRow(int map, int r)
    {
        Shuxing.Add(Row(map, r));
        return this;
    }

    /// <summary>
    /// Returns the live node, so an edit made through it shows up in the next ToJson.
    /// </summary>
    public JsonObject Element(string array, int index) => (JsonObject)Array(array)[index]!;

    public JsonArray Array(string name) => name switch
    {
        "ditu" => Ditu,
        "guanqia" => Guanqia,
        "shuxing" => Shuxing,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// A JsonNode can have only one parent, so the arrays are cloned; attaching them directly would
    /// make a second call throw.
    /// </summary>
    public string ToJson() => new JsonObject
    {
        ["ditu"] = Ditu.DeepClone(),
        ["guanqia"] = Guanqia.DeepClone(),
        ["shuxing"] = Shuxing.DeepClone(),
    }.ToJsonString();
}
