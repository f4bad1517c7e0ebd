using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Velmot.Engine;
using Velmot.Game.App;

namespace Velmot.Game.Data;

/// <summary>The configuration tables read from "c_base.json": cities, their levels and the attribute rows.</summary>
public sealed class ConfigCtl : Singleton<ConfigCtl>
{
    /// <summary>The asset key and file name of the configuration document.</summary>
    public const string AssetKey = "c_base.json";

    /// <summary>Cities by id.</summary>
    public readonly Dictionary<int, City> cities = new();

    /// <summary>Every attribute row of every city, in document order.</summary>
    public readonly List<AttrLevel> attrLevels = new();

    /// <summary>
    /// Why the last load failed (the file, the place and the problem), or null after a good load or before any.
    /// Start-up reads it after waiting for <see cref="Load"/>.
    /// </summary>
    public string? LoadError { get; private set; }

    /// <summary>True once a document has been read through to its end.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The load step sequence: requests "c_base.json", logs its text and parses it.</summary>
    public IEnumerator Load()
    {
        AssetRequest request = Runtime.Assets.LoadAsync<TextAsset>(AssetKey);
        yield return request;
        if (!request.IsValid)
        {
            // The tables stay empty; start-up sees the error and stops at this step.
            LoadError = $"{AssetKey}: the file could not be read ({request.Error ?? "no result"})";
            yield break;
        }

        byte[] bytes = request.As<TextAsset>()!.Bytes;
        Runtime.Log.Info(Encoding.UTF8.GetString(bytes));
        try
        {
            LoadFromBytes(bytes);
        }
        catch (ConfigException e)
        {
            LoadError = e.Message;
            yield break;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the parser did not foresee still ends the load with a message, never a stalled start-up.
            LoadError = $"{AssetKey}: the file cannot be read ({e.Message})";
            yield break;
        }

        Runtime.Log.Info("加载完成");
    }

    /// <summary>Parses a document given as text (tests and tools). Throws <see cref="ConfigException"/>.</summary>
    public void LoadFromText(string json) => LoadFromBytes(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Parses a document given as UTF-8 bytes into the tables. Throws <see cref="ConfigException"/> at the first
    /// problem; the tables then keep what was filled before it, as the load promises nothing more.
    /// </summary>
    public void LoadFromBytes(byte[] utf8)
    {
        cities.Clear();
        attrLevels.Clear();
        IsLoaded = false;
        LoadError = null;

        ReadOnlySpan<byte> span = utf8;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }

        if (IsBlank(span))
        {
            throw Fail("the file is empty");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(span.ToArray());
        }
        catch (JsonException e)
        {
            throw new ConfigException(
                $"{AssetKey}: not valid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {ParserReason(e)}",
                e);
        }

        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail($"the document must be a JSON object, not {Kind(root)}");
            }

            JsonElement ditu = RootArray(root, "ditu");
            JsonElement guanqia = RootArray(root, "guanqia");

            int cityIndex = 0;
            foreach (JsonElement c in ditu.EnumerateArray())
            {
                string at = $"ditu[{cityIndex}]";
                City city = ReadCity(c, at);

                // Every city walks the whole level array, so a level may come before its city.
                int levelIndex = 0;
                foreach (JsonElement l in guanqia.EnumerateArray())
                {
                    string lat = $"guanqia[{levelIndex}]";
                    RequireObject(l, lat);
                    if (Int(l, lat, "map") == city.id)
                    {
                        city.levels.Add(ReadLevel(l, lat));
                    }

                    levelIndex++;
                }

                if (!cities.TryAdd(city.id, city))
                {
                    throw Fail($"{at}: key \"id\": the city id {city.id} is used twice");
                }

                cityIndex++;
            }

            JsonElement shuxing = RootArray(root, "shuxing");
            int rowIndex = 0;
            foreach (JsonElement r in shuxing.EnumerateArray())
            {
                attrLevels.Add(ReadAttrLevel(r, $"shuxing[{rowIndex}]"));
                rowIndex++;
            }
        }

        CheckInvariants();
        IsLoaded = true;
    }

    /// <summary>The city with that id, or null.</summary>
    public City? GetCity(int id) => cities.TryGetValue(id, out City? c) ? c : null;

    /// <summary>The current city's rows, in document order, as a new list.</summary>
    public List<AttrLevel> GetAttrLevels()
    {
        int map = DataCtl.Instance.GameData.LocationMapId;
        List<AttrLevel> rows = new();
        for (int i = 0; i < attrLevels.Count; i++)
        {
            if (attrLevels[i].map == map)
            {
                rows.Add(attrLevels[i]);
            }
        }

        return rows;
    }

    /// <summary>The current city's row at position <paramref name="level"/>, or null.</summary>
    public AttrLevel? GetAttrLevel(int level)
    {
        // Every dig stroke asks for its row: walk the table in place instead of building the city's list.
        if (level < 0)
        {
            return null;
        }

        int map = DataCtl.Instance.GameData.LocationMapId;
        int seen = 0;
        for (int i = 0; i < attrLevels.Count; i++)
        {
            if (attrLevels[i].map == map)
            {
                if (seen == level)
                {
                    return attrLevels[i];
                }

                seen++;
            }
        }

        return null;
    }

    /// <summary>The current city's last row (null only when the city has no rows at all).</summary>
    public AttrLevel? GetLastAttrLevel()
    {
        int map = DataCtl.Instance.GameData.LocationMapId;
        for (int i = attrLevels.Count - 1; i >= 0; i--)
        {
            if (attrLevels[i].map == map)
            {
                return attrLevels[i];
            }
        }

        return null;
    }

    /// <summary>The highest reachable attribute level: the number of rows minus one.</summary>
    public int GetMaxAttrLevel()
    {
        int map = DataCtl.Instance.GameData.LocationMapId;
        int count = 0;
        for (int i = 0; i < attrLevels.Count; i++)
        {
            if (attrLevels[i].map == map)
            {
                count++;
            }
        }

        return count - 1;
    }

    private static City ReadCity(JsonElement e, string at)
    {
        RequireObject(e, at);
        return new City
        {
            id = Int(e, at, "id"),
            name = Str(e, at, "name"),
            image = Scalar(e, at, "Image"),
            bgImage = Scalar(e, at, "background"),
            adReward = Int(e, at, "advertising"),
            incomeDouble = Pair(e, at, "doubled"),
            tmpWorker = Pair(e, at, "temporaryWorker"),
            doubleSpeed = Pair(e, at, "double"),
        };
    }

    private static Level ReadLevel(JsonElement e, string at)
    {
        RequireObject(e, at);
        return new Level
        {
            mapId = Int(e, at, "map"),
            id = Int(e, at, "id"),
            index = Int(e, at, "checkpoint"),
            image = Scalar(e, at, "image"),
            pieceNum = Int(e, at, "quantity"),
            adReward = Int(e, at, "advertising"),
        };
    }

    private static AttrLevel ReadAttrLevel(JsonElement e, string at)
    {
        RequireObject(e, at);
        return new AttrLevel
        {
            map = Int(e, at, "map"),
            level = Int(e, at, "level"),
            people = Int(e, at, "quantity"),
            peopleCost = Big(e, at, "quantityCost"),
            speed = Int(e, at, "speed") * 0.01f,
            speedCost = Big(e, at, "speedCost"),
            power = Int(e, at, "power"),
            powerCost = Big(e, at, "powerCost"),
            perPieceIncome = Big(e, at, "income"),
            income = Big(e, at, "hangUp"),
            passReward = Big(e, at, "pass"),
        };
    }

    // The game cannot run a city it has nowhere to play: these are checked once, here, so that start-up
    // stops with a message instead of failing later inside a round.
    private void CheckInvariants()
    {
        if (cities.Count == 0)
        {
            throw Fail("\"ditu\" lists no city");
        }

        if (!cities.ContainsKey(1))
        {
            throw Fail("\"ditu\" has no city with id 1, where a new game starts");
        }

        foreach (City city in cities.Values)
        {
            if (city.levels.Count == 0)
            {
                throw Fail($"\"guanqia\" has no level for the city {city.id}");
            }

            bool hasRow = false;
            for (int i = 0; i < attrLevels.Count && !hasRow; i++)
            {
                hasRow = attrLevels[i].map == city.id;
            }

            if (!hasRow)
            {
                throw Fail($"\"shuxing\" has no row for the city {city.id}");
            }
        }
    }

    private static JsonElement RootArray(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out JsonElement a))
        {
            throw Fail($"key \"{key}\" is missing");
        }

        if (a.ValueKind != JsonValueKind.Array)
        {
            throw Fail($"key \"{key}\" must be an array, not {Kind(a)}");
        }

        return a;
    }

    private static void RequireObject(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail($"{at}: must be an object, not {Kind(e)}");
        }
    }

    private static JsonElement Get(JsonElement e, string at, string key)
    {
        if (!e.TryGetProperty(key, out JsonElement v))
        {
            throw Fail($"{at}: key \"{key}\" is missing");
        }

        return v;
    }

    // A JSON number without fraction or exponent that fits in 32 bits.
    private static int Int(JsonElement e, string at, string key)
    {
        JsonElement v = Get(e, at, key);
        if (v.ValueKind != JsonValueKind.Number)
        {
            throw Fail($"{at}: key \"{key}\" must be an integer, not {Kind(v)}");
        }

        string raw = v.GetRawText();
        if (raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0 || !v.TryGetInt32(out int n))
        {
            throw Fail($"{at}: key \"{key}\" must be a whole number that fits in 32 bits, not {raw}");
        }

        return n;
    }

    private static string Str(JsonElement e, string at, string key)
    {
        JsonElement v = Get(e, at, key);
        if (v.ValueKind != JsonValueKind.String)
        {
            throw Fail($"{at}: key \"{key}\" must be a string, not {Kind(v)}");
        }

        return Text(v, at, key);
    }

    // A string's own characters, a number's decimal text as written, a boolean's literal.
    private static string Scalar(JsonElement e, string at, string key)
    {
        JsonElement v = Get(e, at, key);
        return v.ValueKind switch
        {
            JsonValueKind.String => Text(v, at, key),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => throw Fail($"{at}: key \"{key}\" must be a string or a number, not {Kind(v)}"),
        };
    }

    // Only a string is parsed; any other JSON value reads as 0, as the tables have always been written that way.
    private static BigInt Big(JsonElement e, string at, string key)
    {
        JsonElement v = Get(e, at, key);
        if (v.ValueKind != JsonValueKind.String)
        {
            return BigInt.Zero;
        }

        string s = Text(v, at, key);
        if (!IsDecimalInteger(s) || !BigInt.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out BigInt n))
        {
            throw Fail($"{at}: key \"{key}\" must hold a whole decimal number, not \"{s}\"");
        }

        return n;
    }

    private static Vector2 Pair(JsonElement e, string at, string key)
    {
        string s = Str(e, at, key);
        int semi = s.IndexOf(';');
        if (semi < 0)
        {
            throw Fail($"{at}: key \"{key}\" must hold two numbers separated by \";\", not \"{s}\"");
        }

        // Parts after the second are ignored.
        int end = s.IndexOf(';', semi + 1);
        ReadOnlySpan<char> first = s.AsSpan(0, semi);
        ReadOnlySpan<char> second = end < 0 ? s.AsSpan(semi + 1) : s.AsSpan(semi + 1, end - semi - 1);
        if (!float.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(second, NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
        {
            throw Fail($"{at}: key \"{key}\" must hold two numbers separated by \";\" (with \".\" as the decimal point), not \"{s}\"");
        }

        return new Vector2(x, y);
    }

    // The parser checks the encoding of a string only when its text is taken.
    private static string Text(JsonElement v, string at, string key)
    {
        try
        {
            return v.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw Fail($"{at}: key \"{key}\" holds text that is not valid UTF-8");
        }
    }

    private static bool IsDecimalInteger(string s)
    {
        int i = s.Length > 0 && (s[0] == '-' || s[0] == '+') ? 1 : 0;
        if (i >= s.Length)
        {
            return false;
        }

        for (; i < s.Length; i++)
        {
            if (s[i] < '0' || s[i] > '9')
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsBlank(ReadOnlySpan<byte> s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != ' ' && s[i] != '\t' && s[i] != '\r' && s[i] != '\n')
            {
                return false;
            }
        }

        return true;
    }

    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string {Raw(v)}",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    private static string Raw(JsonElement v)
    {
        try
        {
            return v.GetRawText();
        }
        catch (InvalidOperationException)
        {
            return "(not valid UTF-8)";
        }
    }

    private static string ParserReason(JsonException e)
    {
        string m = e.Message;
        int cut = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? m[..cut] : m;
    }

    private static ConfigException Fail(string what) => new($"{AssetKey}: {what}");
}
