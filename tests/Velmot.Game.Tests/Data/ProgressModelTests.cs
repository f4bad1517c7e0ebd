/*
 * Tests the rules of player progress: moving through levels, opening cities, recording pieces and
 * reading income. xUnit constructs the class anew for each test, so every test starts from a fresh
 * world, a three-city configuration and a default save, loaded in that order. The progress objects
 * take level counts and income rows from the shared singletons, using the city in LocationMapId,
 * so tests set that field before they call them. The collection attribute keeps these tests from
 * running in parallel with others of the same collection, which use the same singletons.
 */
using Velmot.Game.Data;

namespace Velmot.Game.Tests.Data;

[Collection(RuntimeCollection.Name)]
public sealed class ProgressModelTests
{
    public ProgressModelTests()
    {
        TestWorld.Fresh();

        // City 1 has five levels, city 2 two, city 3 one; each has four rows.
        ConfigDoc d = new();
        d.AddCity(1).AddCity(2).AddCity(3);
        for (int k = 1; k <= 5; k++)
        {
            d.AddLevel(1, k);
        }

        d.AddLevel(2, 1).AddLevel(2, 2).AddLevel(3, 1);
        for (int r = 0; r < 4; r++)
        {
            d.AddRow(1, r).AddRow(2, r).AddRow(3, r);
        }

        ConfigCtl.Instance.LoadFromText(d.ToJson());
        DataCtl.Instance.CreateDefault();
    }

    private static GameDataModel Data => DataCtl.Instance.GameData;

    [Fact]
    public void A_new_game_opens_city_one_and_stands_in_it()
    {
        GameDataModel d = Data;
        Assert.Equal((BigInt.Zero, 1, 1, 0L), (d.Gold, d.LocationMapId, d.LatestMapId, d.LastIdleIncomeTime));
        GameLevelDataModel p = Assert.Single(d.mapProgress).Value;
        Assert.Equal(1, d.mapProgress.Keys.Single());
        Assert.Equal(0, p.index);
        Assert.Empty(p.pieces);
        Assert.Empty(p.attrLevels);
    }

    [Theory]
    [InlineData(GameAttrType.Speed)]
    [InlineData(GameAttrType.Quantity)]
    [InlineData(GameAttrType.Power)]
    public void Attribute_levels_start_at_zero_and_are_replaced(GameAttrType type)
    {
        GameLevelDataModel p = new();
        Assert.Equal(0, p.GetAttrLevel(type));
        p.UpdateAttrLevel(type, 2);
        p.UpdateAttrLevel(type, 3);
        // The int overload reads the same entry as the enum one, and the single entry shows that
        // the second update overwrote the first.
        Assert.Equal(3, p.GetAttrLevel((int)type));
        Assert.Single(p.attrLevels);
    }

    /// <summary>
    /// City 1 has indexes 0 to 4. The result is the old index plus one, so index 3 gives 4, and the
    /// pieces are emptied even when the index can't advance.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1, 1)]
    [InlineData(3, false, 4, 4)]
    [InlineData(4, true, 5, 4)]  // the last level: the result is not limited, the index is
    public void OpenNext_clears_the_pieces_and_stops_at_the_last_level(int index, bool piecesBefore, int result, int indexAfter)
    {
        GameLevelDataModel p = Data.GetMapProgress(1)!;
        p.index = index;
        if (piecesBefore)
        {
            p.pieces[0] = true;
            p.pieces[1] = false;
        }

        Assert.Equal(result, p.OpenNext());
        Assert.Equal(indexAfter, p.index);
        Assert.Empty(p.pieces);
    }

    /// <summary>
    /// With five levels the last index is 4; smaller indexes must come back unchanged, since this
    /// query also writes.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(3, false, 3)]
    [InlineData(4, true, 4)]
    [InlineData(7, true, 4)]  // an index beyond a shortened list is corrected and stored
    public void IsLastLevel_corrects_the_index(int index, bool last, int stored)
    {
        GameLevelDataModel p = Data.GetMapProgress(1)!;
        p.index = index;
        Assert.Equal(last, p.IsLastLevel());
        Assert.Equal(stored, p.index);
    }

    [Fact]
    public void Level_rules_read_the_city_the_player_is_in()
    {
        // This object belongs to no city, so the level count can only come from LocationMapId.
        // Index 1 is the last of city 2's two levels but would not be the last in city 1.
        GameLevelDataModel p = new() { index = 1 };
        Data.LocationMapId = 2; // two levels
        Assert.True(p.IsLastLevel());
        Assert.Equal(2, p.OpenNext());
        Assert.Equal(1, p.index);
    }

    [Fact]
    public void OpenNewCity_opens_the_next_city_once()
    {
        GameDataModel d = Data;
        d.OpenNewCity();
        Assert.Equal(2, d.LatestMapId);
        Assert.Equal(1, d.LocationMapId);
        Assert.NotNull(d.GetMapProgress(2));
        GameLevelDataModel second = d.GetMapProgress(2)!;

        // The player still stands in city 1 while city 2 is now the newest, so a repeated call
        // must neither advance further nor replace the entry, which would lose its progress.
        d.OpenNewCity();
        Assert.Equal(2, d.LatestMapId);
        Assert.Same(second, d.GetMapProgress(2));
    }

    [Fact]
    public void OpenNewCity_does_nothing_while_the_player_is_behind_the_newest_city()
    {
        // The default save has an entry for city 1 only, so the two null checks prove that the
        // call created nothing.
        GameDataModel d = Data;
        d.LatestMapId = 3;
        d.LocationMapId = 1;
        d.OpenNewCity();
        Assert.Equal(3, d.LatestMapId);
        Assert.Null(d.GetMapProgress(2));
        Assert.Null(d.GetMapProgress(3));
    }

    [Fact]
    public void OpenNewCity_in_the_last_city_moves_past_it_without_an_entry()
    {
        // Three cities are configured, so 4 means that all are finished. Idle income relies on
        // this value: it pays for cities below the newest, and only at 4 does city 3 count.
        GameDataModel d = Data;
        d.LatestMapId = 3;
        d.LocationMapId = 3;
        d.OpenNewCity();
        Assert.Equal(4, d.LatestMapId);
        Assert.Null(d.GetMapProgress(4));
        Assert.Equal(3, d.LocationMapId);
    }

    [Fact]
    public void UpdatePieces_records_every_piece_by_its_pool()
    {
        GameLevelDataModel p = new();
        p.pieces[9] = true; // a flag of another layout stays: only the given positions are written
        // The array position is the piece number, and any value above zero counts as true: 0.0001
        // does, while 0 and -0.1 do not.
        p.UpdatePieces(new[] { 0f, 0.3f, 1f, -0.1f, 0.0001f });
        Assert.Equal(
            new Dictionary<int, bool> { [0] = false, [1] = true, [2] = true, [3] = false, [4] = true, [9] = true },
            p.pieces);
    }

    [Fact]
    public void Income_and_reward_come_from_the_Quantity_row_of_the_current_table()
    {
        GameLevelDataModel p = Data.GetMapProgress(1)!;
        p.UpdateAttrLevel(GameAttrType.Quantity, 2);
        p.UpdateAttrLevel(GameAttrType.Speed, 3); // other attributes do not select the income row
        // The row returned here is the object the income methods read, so values written to it are
        // what they must return.
        AttrLevel row = ConfigCtl.Instance.GetAttrLevel(2)!;
        row.perPieceIncome = 70;
        row.passReward = 1500;
        Assert.Equal(new BigInt(70), p.GetPerPieceIncome());
        Assert.Equal(new BigInt(1500), p.GetPassReward());

        // Same progress object, other table: after the move, Quantity level 2 selects city 2's
        // row. The row has to be fetched again after LocationMapId changes, because the lookup
        // follows the current city.
        Data.LocationMapId = 2;
        ConfigCtl.Instance.GetAttrLevel(2)!.perPieceIncome = 90;
        Assert.Equal(new BigInt(90), p.GetPerPieceIncome());
    }

    [Fact]
    public void A_Quantity_level_past_the_table_reads_the_last_row()
    {
        GameLevelDataModel p = Data.GetMapProgress(1)!;
        int max = ConfigCtl.Instance.GetMaxAttrLevel();
        AttrLevel last = ConfigCtl.Instance.GetLastAttrLevel()!;
        last.perPieceIncome = 4321;
        last.passReward = 98765;
        // Five past the maximum must fall back to the last row instead of failing. The idle income
        // sum behaves differently and adds nothing for a level without a row.
        p.UpdateAttrLevel(GameAttrType.Quantity, max + 5);
        Assert.Equal(new BigInt(4321), p.GetPerPieceIncome());
        Assert.Equal(new BigInt(98765), p.GetPassReward());
    }

    [Fact]
    public void UpdateProgress_replaces_an_entry()
    {
        GameLevelDataModel other = new() { index = 3 };
        Data.UpdateProgress(1, other);
        Assert.Same(other, Data.GetMapProgress(1));
        // A city without an entry yields null rather than an exception, so callers have to check.
        Assert.Null(Data.GetMapProgress(5));
    }
}
