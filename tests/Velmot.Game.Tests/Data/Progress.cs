/*
 * Supplies predictable progress records for save tests and checks that two records match field by
 * field. The sample varies its values by city, so data that ends up under the wrong city is
 * noticed by the comparison.
 */
using Velmot.Game.Data;

namespace Velmot.Game.Tests.Data;

/// <summary>Sample progress records and a full comparison of two of them.</summary>
internal static class Progress
{
    public static GameDataModel Sample(BigInt gold, int cities = 3, int pieces = 12)
    {
        GameDataModel m = new() { Gold = gold, LocationMapId = 1, LatestMapId = cities, LastIdleIncomeTime = 1_767_268_800L };
        for (int c = 1; c <= cities; c++)
        {
            GameLevelDataModel p = new() { index = c - 1 };
            // Only the newest city gets pieces; older ones stay empty. Every third flag, from 0
            // on, is false, so both values occur.
            for (int i = 0; i < pieces * (c == cities ? 1 : 0); i++)
            {
                p.pieces[i] = i % 3 != 0;
            }

            p.UpdateAttrLevel(GameAttrType.Speed, c);
            p.UpdateAttrLevel(GameAttrType.Quantity, 2 * c);
            // Power is set for odd cities only, so attribute tables of different sizes occur.
            if (c % 2 == 1)
            {
                p.UpdateAttrLevel(GameAttrType.Power, 3);
            }

            m.UpdateProgress(c, p);
        }

        return m;
    }

    public static void AssertEqual(GameDataModel expected, GameDataModel actual)
    {
        Assert.Equal(expected.Gold, actual.Gold);
        Assert.Equal(expected.LocationMapId, actual.LocationMapId);
        Assert.Equal(expected.LatestMapId, actual.LatestMapId);
        Assert.Equal(expected.LastIdleIncomeTime, actual.LastIdleIncomeTime);
        // Comparing the keys first catches a city present only in actual, which the loop over
        // expected would miss.
        Assert.Equal(expected.mapProgress.Keys, actual.mapProgress.Keys);
        foreach (KeyValuePair<int, GameLevelDataModel> kv in expected.mapProgress)
        {
            GameLevelDataModel a = actual.mapProgress[kv.Key];
            Assert.Equal(kv.Value.index, a.index);
            Assert.Equal(kv.Value.pieces, a.pieces);
            Assert.Equal(kv.Value.attrLevels, a.attrLevels);
        }
    }
}
