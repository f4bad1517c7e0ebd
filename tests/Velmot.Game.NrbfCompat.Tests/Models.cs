/*
 * Builds the progress records that the compatibility tests save and load, and compares two of them
 * field by field. Records come in three kinds: a typical one with a chosen amount of gold, named
 * shapes that each pin down one edge case, and random ones made by a series of edits. Many shapes
 * differ only in how their maps reached the present content, because the tests compare bytes as
 * well as values.
 */
using Velmot.Game.Data;

namespace Velmot.Game.NrbfCompat.Tests;

/// <summary>Progress records of every shape, and a full comparison.</summary>
internal static class Models
{
    /// <summary>
    /// Three cities with rising levels, of which only the third, the latest, is given pieces. The
    /// reused-writer test depends on that city existing and holding keys 0 to 11.
    /// </summary>
    public static GameDataModel Typical(BigInt gold)
    {
        GameDataModel m = new() { Gold = gold, LocationMapId = 2, LatestMapId = 3, LastIdleIncomeTime = 1_767_268_800L };
        for (int c = 1; c <= 3; c++)
        {
            GameLevelDataModel p = new() { index = c };
            p.UpdateAttrLevel(GameAttrType.Speed, c);
            p.UpdateAttrLevel(GameAttrType.Quantity, c + 1);
            m.UpdateProgress(c, p);
        }

        for (int i = 0; i < 12; i++)
        {
            // False for 0, 4 and 8 and true for the rest, so both values occur.
            m.GetMapProgress(3)!.pieces[i] = i % 4 != 0;
        }

        return m;
    }

    /// <summary>
    /// Returns a new record for each call. The names are those listed in
    /// BinaryFormatterCompatTests.Shapes.
    /// </summary>
    public static GameDataModel Shape(string shape)
    {
        GameDataModel m = new() { Gold = 1234, LocationMapId = 1, LatestMapId = 1 };
        switch (shape)
        {
            case "new player":
                m.UpdateProgress(1, new GameLevelDataModel());
                break;
            case "five cities and sixty flags":
                m.LatestMapId = 5;
                m.LocationMapId = 5;
                for (int c = 1; c <= 5; c++)
                {
                    // Runs from 10 down to 6, so the index never equals the city's id and a mix-up
                    // of the two would show.
                    GameLevelDataModel p = new() { index = 11 - c };
                    for (int t = 1; t <= 3; t++)
                    {
                        // Gives levels from 8 (city 1, type 1) to 38 (city 5, type 3), all
                        // different, so a swapped value cannot pass.
                        p.UpdateAttrLevel(t, (c * 7) + t);
                    }

                    for (int i = 0; i < 12; i++)
                    {
                        // Shifting by the city moves the false flags: city 1 has them at 2, 5, 8
                        // and 11, city 2 at 1, 4, 7 and 10.
                        p.pieces[i] = (i + c) % 3 != 0;
                    }

                    m.UpdateProgress(c, p);
                }

                break;
            case "never filled maps":
                m.UpdateProgress(1, new GameLevelDataModel());
                m.UpdateProgress(2, new GameLevelDataModel());
                m.LatestMapId = 2;
                break;
            case "cleared maps":
                // These maps end up as empty as new ones but have been filled before. An untouched
                // city sits between two cleared ones, so the writer must tell them apart within
                // one save.
                GameLevelDataModel cleared = new();
                cleared.pieces[0] = true;
                cleared.pieces.Clear();
                cleared.attrLevels[1] = 3;
                cleared.attrLevels.Clear();
                m.UpdateProgress(1, cleared);
                GameLevelDataModel fresh = new();
                m.UpdateProgress(2, fresh);
                GameLevelDataModel clearedAgain = new();
                clearedAgain.pieces[4] = false;
                clearedAgain.pieces.Clear();
                m.UpdateProgress(3, clearedAgain);
                m.LatestMapId = 3;
                break;
            case "emptied by removal":
                GameLevelDataModel removed = new();
                removed.pieces[0] = true;
                removed.pieces[1] = true;
                // Emptied key by key rather than with Clear, another way to reach an empty map.
                removed.pieces.Remove(0);
                removed.pieces.Remove(1);
                m.UpdateProgress(1, removed);
                break;
            case "no cities":
                break;
            case "a city shared by two ids":
                // One object is handed in under two ids. BinaryFormatter keeps object identity,
                // writing an object it meets again as a reference; AssertEqual compares values
                // only, so it is the byte comparison that covers this.
                GameLevelDataModel shared = new() { index = 2 };
                shared.pieces[3] = true;
                m.UpdateProgress(1, shared);
                m.UpdateProgress(2, shared);
                m.LatestMapId = 2;
                break;
            case "grown and cleared":
                GameLevelDataModel grown = new();
                // The map grows to 200 keys before it is cleared, then holds a single entry: small
                // content with a large past.
                for (int i = 0; i < 200; i++)
                {
                    grown.pieces[i] = true;
                }

                grown.pieces.Clear();
                grown.pieces[5] = false;
                m.UpdateProgress(1, grown);
                break;
            case "large keys":
                GameLevelDataModel keys = new() { index = int.MaxValue };
                // Keys and values at the ends of the int range, and negative ones, which would
                // expose a narrowing or a lost sign.
                keys.pieces[int.MinValue] = true;
                keys.pieces[int.MaxValue] = false;
                keys.attrLevels[-5] = int.MinValue;
                m.UpdateProgress(int.MaxValue, keys);
                m.UpdateProgress(int.MinValue, new GameLevelDataModel { index = -1 });
                m.LocationMapId = int.MinValue;
                m.LatestMapId = int.MaxValue;
                m.LastIdleIncomeTime = long.MinValue;
                break;
            default:
                throw new ArgumentException(shape);
        }

        return m;
    }

    // A record built by a random history of the edits the game makes (and a few it does not).
    public static GameDataModel Random(Random rng)
    {
        // The order of the calls to rng is part of the test data: adding or moving one changes
        // every later record made from the same seed.
        GameDataModel m = new()
        {
            Gold = RandomGold(rng),
            LocationMapId = rng.Next(1, 6),
            LatestMapId = rng.Next(1, 7),
            LastIdleIncomeTime = rng.NextInt64(),
        };

        // From none to five cities, chosen apart from the map ids above, so those ids may name a
        // city that does not exist.
        int cities = rng.Next(0, 6);
        for (int c = 1; c <= cities; c++)
        {
            GameLevelDataModel p = new() { index = rng.Next(0, 12) };
            int edits = rng.Next(0, 80);
            for (int e = 0; e < edits; e++)
            {
                // Six edits in ten set a piece; clearing, removing a piece, setting a level and
                // removing a level get one in ten each. Removals may name a key that is absent,
                // which leaves the map as it was.
                switch (rng.Next(0, 10))
                {
                    case 0:
                        p.pieces.Clear();
                        break;
                    case 1:
                        p.pieces.Remove(rng.Next(0, 40));
                        break;
                    case 2:
                        p.attrLevels[rng.Next(1, 4)] = rng.Next(0, 40);
                        break;
                    case 3:
                        p.attrLevels.Remove(rng.Next(1, 4));
                        break;
                    default:
                        p.pieces[rng.Next(0, 40)] = rng.Next(2) == 0;
                        break;
                }
            }

            m.UpdateProgress(c, p);
            // Once in eight times a city from 1 to c is removed, possibly the one just added or
            // one already gone. Later cities are then added to a map that has had a removal.
            if (rng.Next(8) == 0)
            {
                m.mapProgress.Remove(rng.Next(1, c + 1));
            }
        }

        return m;
    }

    /// <summary>
    /// Needs a non-null mapProgress on both sides.
    /// </summary>
    public static void AssertEqual(GameDataModel expected, GameDataModel actual)
    {
        Assert.Equal(expected.Gold, actual.Gold);
        Assert.Equal(expected.LocationMapId, actual.LocationMapId);
        Assert.Equal(expected.LatestMapId, actual.LatestMapId);
        Assert.Equal(expected.LastIdleIncomeTime, actual.LastIdleIncomeTime);
        // Compared as sequences, so the order of the cities counts too. It also guarantees that
        // the lookups below find their key.
        Assert.Equal(expected.mapProgress.Keys, actual.mapProgress.Keys);
        foreach (KeyValuePair<int, GameLevelDataModel> kv in expected.mapProgress)
        {
            GameLevelDataModel a = actual.mapProgress[kv.Key];
            Assert.Equal(kv.Value.index, a.index);
            Assert.Equal(kv.Value.pieces, a.pieces);
            Assert.Equal(kv.Value.attrLevels, a.attrLevels);
        }
    }

    private static BigInt RandomGold(Random rng)
    {
        // Picks a size class first, each with a chance of one in four, so short amounts occur as
        // often as ones of up to 1199 digits.
        int digits = rng.Next(1, 5) switch
        {
            1 => rng.Next(1, 10),
            2 => rng.Next(10, 21),
            3 => rng.Next(21, 60),
            _ => rng.Next(60, 1200),
        };

        char[] c = new char[digits];
        for (int i = 0; i < digits; i++)
        {
            // The first digit is 1 to 9, so the number really has the chosen length and is never
            // zero.
            c[i] = (char)('0' + rng.Next(i == 0 ? 1 : 0, 10));
        }

        BigInt v = BigInt.Parse(c);
        return rng.Next(2) == 0 ? v : -v;
    }
}
