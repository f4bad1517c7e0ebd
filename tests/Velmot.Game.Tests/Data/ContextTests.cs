using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.Data;

namespace Velmot.Game.Tests.Data;

[Collection(RuntimeCollection.Name)]
public sealed class ContextTests
{
    public ContextTests()
    {
        TestWorld.Fresh();
        ConfigDoc d = new();
        for (int c = 1; c <= 3; c++)
        {
            d.AddCity(c).AddLevel(c, 1);
            for (int r = 0; r < 4; r++)
            {
                d.AddRow(c, r); // "hangUp" of city c, row r is 100c + r
            }
        }

        ConfigCtl.Instance.LoadFromText(d.ToJson());
        DataCtl.Instance.CreateDefault();
    }

    private static GameDataModel Data => DataCtl.Instance.GameData;

    [Fact]
    public void Only_the_first_city_open_pays_nothing()
    {
        Assert.Equal(BigInt.Zero, Context.Instance.CalcPerSecIncome());
    }

    // (city the player is in, newest city, Quantity levels of cities 1..3 or -1 for no entry, expected income)
    [Theory]
    [InlineData(3, 3, 1, 2, 0, 301 + 302)]    // rows of the current table (city 3), not each city's own
    [InlineData(1, 3, 1, 2, 0, 101 + 102)]    // the city the player is in counts too
    [InlineData(2, 3, 0, 0, 0, 200 + 200)]    // levels never raised select row 0
    [InlineData(3, 4, 3, 1, 2, 303 + 301 + 302)] // after the last city: every configured city pays
    [InlineData(3, 3, -1, 2, 0, 302)]         // a city without an entry adds nothing
    [InlineData(3, 3, 9, 2, 0, 302)]          // a level with no row in the current table adds nothing
    public void Idle_income_sums_the_cities_behind_the_newest(int location, int latest, int q1, int q2, int q3, int expected)
    {
        Data.mapProgress.Clear();
        int[] levels = [q1, q2, q3];
        for (int c = 1; c <= 3; c++)
        {
            if (levels[c - 1] >= 0)
            {
                GameLevelDataModel p = new();
                p.UpdateAttrLevel(GameAttrType.Quantity, levels[c - 1]);
                p.UpdateAttrLevel(GameAttrType.Speed, 3); // never selects the income row
                Data.UpdateProgress(c, p);
            }
        }

        Data.LocationMapId = location;
        Data.LatestMapId = latest;
        Assert.Equal(new BigInt(expected), Context.Instance.CalcPerSecIncome());
    }

    [Fact]
    public void SetupLevelData_points_into_the_saved_progress()
    {
        Data.OpenNewCity();
        Data.LocationMapId = 2;
        Context.Instance.SetupLevelData();
        Assert.Same(Data.GetMapProgress(2), Context.Instance.CurrentLevelData);
        Context.Instance.CurrentLevelData!.index = 1;
        Assert.Equal(1, Data.GetMapProgress(2)!.index);
    }

    [Fact]
    public void Multipliers_start_neutral()
    {
        Assert.Equal(1f, Context.Instance.SpeedMultiple);
        Assert.Equal(0f, Context.Instance.IncomeMultiple);
        Assert.False(Context.Instance.IsOffline);
    }

    [Fact]
    public void Load_takes_the_three_assets_by_key()
    {
        Material gray = new("m_ui_gray", "ui/gray");
        Material color = new("m_ui_color", "ui/tint");
        Template spall = new("ps_spall", parent => new GameObject("spall", parent));
        Runtime.Assets.Register("m_ui_gray", () => gray);
        Runtime.Assets.Register("m_ui_color", () => color);
        Runtime.Assets.Register("ps_spall", () => spall);

        TestWorld.RunToEnd(Context.Instance.Load());
        Assert.True(Context.Instance.IsOffline);
        Assert.Same(gray, Context.Instance.UIGrayMaterial);
        Assert.Same(color, Context.Instance.UIColorMaterial);
        Assert.Same(spall, Context.Instance.PSSpall);
    }

    [Fact]
    public void Load_leaves_a_missing_asset_empty_and_goes_on()
    {
        Material color = new("m_ui_color", "ui/tint");
        Runtime.Assets.Register("m_ui_color", () => color);
        Runtime.Assets.Register("ps_spall", () => throw new IOException("broken"));

        StepSequence s = TestWorld.RunToEnd(Context.Instance.Load());
        Assert.Null(s.Error);
        Assert.Null(Context.Instance.UIGrayMaterial);
        Assert.Same(color, Context.Instance.UIColorMaterial);
        Assert.Null(Context.Instance.PSSpall);
        Assert.True(Context.Instance.IsOffline);
    }
}
