/*
 * Checks how the ad settings are read: Parse on JSON text, and Load on the choice between the
 * shipped folder and the data folder. Parse throws an AdSettingsException for a bad document,
 * while Load returns an AdSettingsLoad that holds either the settings or a message. xUnit makes a
 * new instance for each test, so each gets its own two empty folders under the temp path, and
 * Dispose removes them again. Most Load tests fill the folders through Write and then look at
 * which file was taken.
 */
using Velmot.Game.Ads;

namespace Velmot.Game.Tests.Ads;

public sealed class AdSettingsTests : IDisposable
{
    /// <summary>
    /// Names the document in messages only; the Parse tests open no file. The constant hides
    /// System.IO.File in this class, which is why Write spells out the full name.
    /// </summary>
    private const string File = "/game/Assets/ads.json";
    /// <summary>
    /// The random part sits in the parent folder, so the whole of it can be deleted and parallel
    /// runs do not meet.
    /// </summary>
    private readonly string assets = Path.Combine(Path.GetTempPath(), "velmot-ads-" + Guid.NewGuid().ToString("N"), "Assets");
    private readonly string data = Path.Combine(Path.GetTempPath(), "velmot-ads-" + Guid.NewGuid().ToString("N"), "data");

    public AdSettingsTests()
    {
        Directory.CreateDirectory(assets);
        Directory.CreateDirectory(data);
    }

    /// <summary>
    /// Each row pairs a document with a part of the expected problem text. Some rows guard against
    /// easy shortcuts: the game id in Arabic-Indic digits passes char.IsDigit, so only 0 to 9 may
    /// be accepted; the one with a leading space has the right length of seven; a zero videoSeconds
    /// lies on the edge of 0 to 600 and gets its own message; a number out of range is quoted as
    /// written, 1e9; and a repeated key is an error instead of the last one winning.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { "", "is not valid JSON" },
        { "{ \"gameId\": \"1234567\", ", "is not valid JSON" },
        { "[1, 2]", "must hold one JSON object, found an array" },
        { "\"1234567\"", "must hold one JSON object, found a string" },
        { "{ \"offlinePlacementId\": \"offline\" }", "\"gameId\" is missing" },
        { "{ \"gameId\": \"1234567\" }", "\"offlinePlacementId\" is missing" },
        { "{ \"gameId\": 1234567, \"offlinePlacementId\": \"offline\" }", "\"gameId\" must be a string of seven decimal digits, found a number" },
        { "{ \"gameId\": \"123456\", \"offlinePlacementId\": \"offline\" }", "\"gameId\" must be seven decimal digits, found \"123456\"" },
        { "{ \"gameId\": \"12345678\", \"offlinePlacementId\": \"offline\" }", "\"gameId\" must be seven decimal digits, found \"12345678\"" },
        { "{ \"gameId\": \"12a4567\", \"offlinePlacementId\": \"offline\" }", "\"gameId\" must be seven decimal digits, found \"12a4567\"" },
        { "{ \"gameId\": \" 234567\", \"offlinePlacementId\": \"offline\" }", "\"gameId\" must be seven decimal digits" },
        { "{ \"gameId\": \"١٢٣٤٥٦٧\", \"offlinePlacementId\": \"offline\" }", "\"gameId\" must be seven decimal digits" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": 5 }", "\"offlinePlacementId\" must be a string, found a number" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": \"  \" }", "\"offlinePlacementId\" must not be empty" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": \"AD_PASS_PLACEMENT_ID\" }", "is the same as the placement AD_PASS_PLACEMENT_ID" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": \"AD_DOUBLE_INCOME_PLANCEMENT_ID\" }", "is the same as the placement AD_DOUBLE_INCOME_PLANCEMENT_ID" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": \"AD_TMP_WORKER_PLANCEMENT_ID\" }", "is the same as the placement AD_TMP_WORKER_PLANCEMENT_ID" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": \"AD_DOUBLE_SPEED_PLANCEMENT_ID\" }", "is the same as the placement AD_DOUBLE_SPEED_PLANCEMENT_ID" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": \"offline\", \"loadDelaySeconds\": -1 }", "\"loadDelaySeconds\" must be between 0 and 3600, found -1" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": \"offline\", \"loadDelaySeconds\": \"2\" }", "\"loadDelaySeconds\" must be a number, found \"2\"" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": \"offline\", \"videoSeconds\": 0 }", "\"videoSeconds\" must be above 0, found 0" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": \"offline\", \"videoSeconds\": 1e9 }", "\"videoSeconds\" must be between 0 and 600, found 1e9" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": \"offline\", \"skipAfterSeconds\": -0.5 }", "\"skipAfterSeconds\" must be between 0 and 600" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": \"offline\", \"fillRate\": 1.5 }", "\"fillRate\" must be between 0 and 1, found 1.5" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": \"offline\", \"failRate\": -0.1 }", "\"failRate\" must be between 0 and 1, found -0.1" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": \"offline\", \"retrySeconds\": true }", "\"retrySeconds\" must be a number, found true" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": \"offline\", \"seed\": 1.5 }", "\"seed\" must be a whole number (32-bit), found 1.5" },
        { "{ \"gameId\": \"1234567\", \"offlinePlacementId\": \"offline\", \"loadDelay\": 2 }", "unknown setting \"loadDelay\"" },
        { "{ \"gameId\": \"1234567\", \"gameId\": \"7654321\", \"offlinePlacementId\": \"offline\" }", "\"gameId\" is given twice" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void EachBadDocumentIsNamedWithItsFileAndProblem(string json, string problem)
    {
        AdSettingsException e = Assert.Throws<AdSettingsException>(() => AdSettings.Parse(json, File));

        Assert.Equal(File, e.File);
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith(File + ": ", e.Message);
    }

    [Fact]
    public void MissingTimingsTakeTheirDefaults()
    {
        AdSettings s = AdSettings.Parse("{ \"gameId\": \"0000000\", \"offlinePlacementId\": \"ad_pass_placement_id\" }", File);

        // Seven zeros are a valid id: it is kept as text, so leading zeros count and are not lost.
        Assert.Equal("0000000", s.GameId);

        // Placements compare case-sensitively, so a differently cased name is its own placement.
        Assert.Equal("ad_pass_placement_id", s.OfflinePlacementId);
        // In order: 2 s to load, 5 s of video, skip after 2 s, always filled, never failing, retry
        // after 10 s, seed 1. The frame counts in the LocalAdService tests rest on these values.
        Assert.Equal((2f, 5f, 2f, 1f, 0f, 10f, 1), (s.LoadDelaySeconds, s.VideoSeconds, s.SkipAfterSeconds, s.FillRate, s.FailRate, s.RetrySeconds, s.Seed));
    }

    [Fact]
    public void EveryValueIsRead()
    {
        // The comment and the trailing comma are not strict JSON and must be accepted. Several
        // values sit on the edge of their range: 0 for the load delay and the retry, 1 for
        // failRate. The seed may be negative.
        const string json = """
            {
              // a player's override may carry notes
              "gameId": "9876543", "offlinePlacementId": "offline",
              "loadDelaySeconds": 0, "videoSeconds": 30, "skipAfterSeconds": 4.5,
              "fillRate": 0.25, "failRate": 1, "retrySeconds": 0, "seed": -7,
            }
            """;

        AdSettings s = AdSettings.Parse(json, File);

        Assert.Equal(("9876543", "offline"), (s.GameId, s.OfflinePlacementId));
        Assert.Equal((0f, 30f, 4.5f, 0.25f, 1f, 0f, -7), (s.LoadDelaySeconds, s.VideoSeconds, s.SkipAfterSeconds, s.FillRate, s.FailRate, s.RetrySeconds, s.Seed));
    }

    [Fact]
    public void TheShippedFileIsValidAndKeepsTheOfflinePlacementApart()
    {
        // The real file, which the build must have copied next to the test assembly.
        string shipped = Path.Combine(AppContext.BaseDirectory, "Assets", AdSettings.FileName);

        // The data folder is empty here, so no override can take the place of the shipped file.
        AdSettingsLoad load = AdSettings.Load(Path.GetDirectoryName(shipped)!, data);

        Assert.True(load.IsValid, load.Message);
        Assert.Equal(shipped, load.File);
        Assert.Equal(AdSettings.DefaultOfflinePlacementId, load.Settings!.OfflinePlacementId);
        Assert.Equal((2f, 5f), (load.Settings.LoadDelaySeconds, load.Settings.VideoSeconds));
    }

    [Fact]
    public void AFileInTheDataFolderReplacesTheShippedOne()
    {
        // 9 is not the default, so a merge of the two files would show up as 9 instead of 5 below.
        Write(assets, "{ \"gameId\": \"1111111\", \"offlinePlacementId\": \"shipped\", \"videoSeconds\": 9 }");
        Write(data, "{ \"gameId\": \"2222222\", \"offlinePlacementId\": \"mine\" }");

        AdSettingsLoad load = AdSettings.Load(assets, data);

        Assert.Equal(Path.Combine(data, AdSettings.FileName), load.File);
        Assert.Equal(("2222222", "mine"), (load.Settings!.GameId, load.Settings.OfflinePlacementId));

        // The whole file is replaced: values the override leaves out take their defaults, not the shipped ones.
        Assert.Equal(5f, load.Settings.VideoSeconds);
    }

    [Fact]
    public void ABrokenOverrideIsReportedAndTheShippedFileIsNotUsedInstead()
    {
        // This file is valid, so falling back to it would make the load valid and hide the mistake
        // in the override.
        Write(assets, "{ \"gameId\": \"1111111\", \"offlinePlacementId\": \"shipped\" }");
        Write(data, "{ \"gameId\": \"22\", \"offlinePlacementId\": \"mine\" }");

        AdSettingsLoad load = AdSettings.Load(assets, data);

        Assert.False(load.IsValid);
        Assert.Equal(Path.Combine(data, AdSettings.FileName) + ": \"gameId\" must be seven decimal digits, found \"22\"", load.Message);
    }

    [Fact]
    public void WithoutOverrideTheShippedFileIsRead()
    {
        Write(assets, "{ \"gameId\": \"1111111\", \"offlinePlacementId\": \"shipped\" }");

        AdSettingsLoad load = AdSettings.Load(assets, data);

        Assert.Equal(Path.Combine(assets, AdSettings.FileName), load.File);
        Assert.Equal("1111111", load.Settings!.GameId);
    }

    [Fact]
    public void AMissingFileIsReportedWithItsPath()
    {
        // Both folders exist but are empty. The message names the shipped path, not the override,
        // which is optional.
        AdSettingsLoad load = AdSettings.Load(assets, data);

        Assert.False(load.IsValid);
        Assert.Null(load.Settings);
        Assert.Equal(Path.Combine(assets, AdSettings.FileName) + ": the file is missing", load.Message);
    }

    [Fact]
    public void AFolderNamedLikeTheFileIsNoOverride()
    {
        Write(assets, "{ \"gameId\": \"1111111\", \"offlinePlacementId\": \"shipped\" }");
        // Load has to look for a file: a check that also accepts folders would try to open this
        // one and fail.
        Directory.CreateDirectory(Path.Combine(data, AdSettings.FileName));

        AdSettingsLoad load = AdSettings.Load(assets, data);

        Assert.Equal("1111111", load.Settings!.GameId);
    }

    /// <summary>
    /// xUnit calls this after each test, passed or failed. The parent folders go, since the
    /// constructor made them along with Assets and data.
    /// </summary>
    public void Dispose()
    {
        TryDelete(Path.GetDirectoryName(assets)!);
        TryDelete(Path.GetDirectoryName(data)!);
    }

    private static void Write(string folder, string json) => System.IO.File.WriteAllText(Path.Combine(folder, AdSettings.FileName), json);

    /// <summary>
    /// Deletes recursively, as the folders hold files and subfolders; the check avoids an exception
    /// for a folder that is not there.
    /// </summary>
    private static void TryDelete(string dir)
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }
}
