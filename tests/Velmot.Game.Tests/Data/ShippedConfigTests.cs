/*
 * Loads the shipped configuration file and checks its numbers against the rules the game's balance
 * depends on. The constructor resets the runtime and loads the file anew for each test, and the
 * tests then read it through the shared ConfigCtl. They cover the shape of cities and levels, the
 * growth from row to row within a city, the step from one city to the next, and the estimated
 * length of the first level. A change to the shipped numbers that breaks one of these rules fails
 * here.
 */
using Velmot.Game.Data;

namespace Velmot.Game.Tests.Data;

/// <summary>The configuration the game ships with keeps the shape the economy and the screens rely on.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class ShippedConfigTests
{
    public ShippedConfigTests()
    {
        TestWorld.Fresh();
        ConfigCtl.Instance.LoadFromText(File.ReadAllText(TestWorld.ShippedConfigPath));
    }

    /// <summary>
    /// Looks the singleton up on each use, so it cannot hold on to an instance from before a reset.
    /// </summary>
    private static ConfigCtl Cfg => ConfigCtl.Instance;

    [Fact]
    public void Five_cities_numbered_from_one_with_eight_to_twelve_levels()
    {
        // The keys are sorted first because the map promises no order.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Cfg.cities.Keys.OrderBy(k => k));
        foreach (City c in Cfg.cities.Values)
        {
            Assert.False(string.IsNullOrWhiteSpace(c.name));
            Assert.InRange(c.levels.Count, 8, 12);
            Assert.True(c.adReward > 1, $"city {c.id}: a video must multiply the reward");
            Assert.True(c.incomeDouble.X > 0 && c.incomeDouble.Y > 0);
            Assert.True(c.tmpWorker.X > 0 && c.tmpWorker.Y > 0);
            Assert.True(c.doubleSpeed.X > 1 && c.doubleSpeed.Y > 0);

            // The collected amount is (1 + multiple) x 100 read back as a whole number.
            Assert.Equal(MathF.Round((1 + c.incomeDouble.X) * 100f), (1 + c.incomeDouble.X) * 100f);
            for (int i = 0; i < c.levels.Count; i++)
            {
                // Each level must name the city it is stored under.
                Assert.Equal(c.id, c.levels[i].mapId);
                Assert.True(c.levels[i].pieceNum > 0);
                Assert.False(string.IsNullOrEmpty(c.levels[i].image));
            }
        }
    }

    [Fact]
    public void Level_images_are_unique()
    {
        // The images of all cities go into one list, so a picture shared by two cities fails as
        // well as one repeated within a city.
        List<string> images = Cfg.cities.Values.SelectMany(c => c.levels).Select(l => l.image).ToList();
        Assert.Equal(images.Count, images.Distinct().Count());
    }

    [Fact]
    public void Every_city_has_the_same_number_of_rows_and_at_least_thirty()
    {
        // One count per city, each compared with the first. The comparison between cities by row
        // index depends on these being equal.
        int[] counts = Cfg.cities.Keys.Select(id => Cfg.attrLevels.Count(r => r.map == id)).ToArray();
        Assert.All(counts, n => Assert.Equal(counts[0], n));
        Assert.True(counts[0] >= 30);
        Assert.All(Cfg.attrLevels, r => Assert.InRange(r.map, 1, 5));
    }

    [Fact]
    public void Rows_follow_idle_game_growth()
    {
        foreach (int id in Cfg.cities.Keys)
        {
            // The rows are taken in loaded order and not sorted, so the checks also require the
            // file to list them with levels rising by exactly one.
            List<AttrLevel> rows = Cfg.attrLevels.Where(r => r.map == id).ToList();
            Assert.InRange(rows[0].people, 1, 3);
            Assert.True(rows[^1].people >= 20);
            Assert.Equal(1f, rows[0].speed, 5);
            Assert.Equal(1, rows[0].power);
            for (int i = 1; i < rows.Count; i++)
            {
                Assert.Equal(rows[i - 1].level + 1, rows[i].level);
                Assert.True(rows[i].people >= rows[i - 1].people);
                // Speed must rise with each row, while people and power may stay the same from one
                // row to the next.
                Assert.True(rows[i].speed > rows[i - 1].speed);
                Assert.True(rows[i].power >= rows[i - 1].power);
                AssertRate(rows[i - 1].peopleCost, rows[i].peopleCost, $"city {id} row {i} quantityCost");
                AssertRate(rows[i - 1].speedCost, rows[i].speedCost, $"city {id} row {i} speedCost");
                AssertRate(rows[i - 1].powerCost, rows[i].powerCost, $"city {id} row {i} powerCost");
                Assert.True(rows[i].perPieceIncome >= rows[i - 1].perPieceIncome);
                Assert.True(rows[i].income >= rows[i - 1].income);
                Assert.True(rows[i].passReward >= rows[i - 1].passReward);
            }

            // A stroke takes a tenth of a piece's income in whole units: anything not a multiple of ten is lost.
            Assert.All(rows, r => Assert.True(r.perPieceIncome > 0 && r.perPieceIncome % 10 == 0));
            Assert.All(rows, r => Assert.True(r.income > 0 && r.passReward > 0));
        }
    }

    [Fact]
    public void Each_city_pays_clearly_more_than_the_one_before()
    {
        for (int id = 2; id <= 5; id++)
        {
            List<AttrLevel> prev = Cfg.attrLevels.Where(r => r.map == id - 1).ToList();
            List<AttrLevel> cur = Cfg.attrLevels.Where(r => r.map == id).ToList();
            // Compares rows at the same index, which needs the previous city to have at least as
            // many rows. An income of 100 in one city calls for 200 or more in the same row of the
            // next.
            for (int i = 0; i < cur.Count; i++)
            {
                Assert.True(cur[i].perPieceIncome >= prev[i].perPieceIncome * 2, $"city {id} row {i} income");
                Assert.True(cur[i].income >= prev[i].income * 2, $"city {id} row {i} hangUp");
                Assert.True(cur[i].passReward >= prev[i].passReward * 2, $"city {id} row {i} pass");
            }
        }
    }

    [Fact]
    public void The_first_level_is_sized_for_about_a_minute_without_upgrades()
    {
        // Without upgrades a worker clears one piece per trip (power 1): a walk of 6 s each way plus ten strokes.
        AttrLevel row = Cfg.attrLevels.First(r => r.map == 1);
        int pieces = Cfg.GetCity(1)!.levels[0].pieceNum;
        // Division rounded up, since a last, partly used trip takes as long as a full one: 25
        // pieces and 2 workers give (25 + 1) / 2 = 13 trips.
        int trips = (pieces + row.people - 1) / row.people;
        // Only the walk gets shorter with speed; the 3 seconds of strokes are fixed. At speed 1 a
        // trip takes 15 seconds, so the range below allows three to five trips (45 to 75 seconds).
        float seconds = trips * (6f / row.speed * 2f + 3f);
        Assert.InRange(seconds, 40f, 80f);
    }

    private static void AssertRate(BigInt before, BigInt after, string what)
    {
        // Converted to double before dividing, because whole-number division would turn 110 / 100
        // into 1. A previous price of zero gives infinity or no number at all, and both fail the
        // range.
        double rate = (double)after / (double)before;

        // Prices are whole numbers; the rounding moves a rate by far less than the margin here.
        Assert.True(rate >= 1.065 && rate <= 1.155, $"{what}: rate {rate:F4}");
    }
}
